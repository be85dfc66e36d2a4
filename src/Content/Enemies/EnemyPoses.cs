using System.Numerics;
using Foamstrike.Content.Characters;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Enemies;

/// <summary>
/// The three death poses, as bone rotations (degrees, local) and a pelvis place: the death clips end
/// in them and the statues are carved in them, so a statue shows the pose its enemy froze in.
/// </summary>
public static class EnemyPoses
{
    public static readonly string[] DeathTriggers =
    {
        EnemyCombatController.LeftLegDeathTrigger,
        EnemyCombatController.RightLegDeathTrigger,
        EnemyCombatController.HeadDeathTrigger,
    };

    /// <summary>Bone rotations of a pose by bone path relative to the model; bones not listed stand straight.</summary>
    public static IReadOnlyDictionary<string, Vector3> Rotations(string pose) => pose switch
    {
        // Caught mid-stride on the left foot: left leg forward, right leg back, arms swinging.
        EnemyCombatController.LeftLegDeathTrigger => new Dictionary<string, Vector3>
        {
            [CharacterBuilder.TorsoPath] = new(14, 6, 0),
            [CharacterBuilder.HeadPath] = new(-10, 0, 0),
            [CharacterBuilder.UpLegLPath] = new(-38, 0, 0),
            [CharacterBuilder.LegLPath] = new(18, 0, 0),
            [CharacterBuilder.UpLegRPath] = new(30, 0, 0),
            [CharacterBuilder.LegRPath] = new(50, 0, 0),
            [CharacterBuilder.ArmLPath] = new(35, 0, -10),
            [CharacterBuilder.ForearmLPath] = new(-60, 0, 0),
            [CharacterBuilder.ArmRPath] = new(-55, 0, 12),
            [CharacterBuilder.ForearmRPath] = new(-70, 0, 0),
        },
        EnemyCombatController.RightLegDeathTrigger => new Dictionary<string, Vector3>
        {
            [CharacterBuilder.TorsoPath] = new(14, -6, 0),
            [CharacterBuilder.HeadPath] = new(-10, 0, 0),
            [CharacterBuilder.UpLegRPath] = new(-38, 0, 0),
            [CharacterBuilder.LegRPath] = new(18, 0, 0),
            [CharacterBuilder.UpLegLPath] = new(30, 0, 0),
            [CharacterBuilder.LegLPath] = new(50, 0, 0),
            [CharacterBuilder.ArmRPath] = new(35, 0, 10),
            [CharacterBuilder.ForearmRPath] = new(-60, 0, 0),
            [CharacterBuilder.ArmLPath] = new(-55, 0, -12),
            [CharacterBuilder.ForearmLPath] = new(-70, 0, 0),
        },
        // Both hands at the face, wiping: the blinded enemy froze cleaning it.
        _ => new Dictionary<string, Vector3>
        {
            [CharacterBuilder.TorsoPath] = new(22, 0, 0),
            [CharacterBuilder.HeadPath] = new(18, 0, 0),
            [CharacterBuilder.ArmLPath] = new(-120, 0, -30),
            [CharacterBuilder.ForearmLPath] = new(-85, 20, 0),
            [CharacterBuilder.ArmRPath] = new(-120, 0, 30),
            [CharacterBuilder.ForearmRPath] = new(-85, -20, 0),
            [CharacterBuilder.UpLegLPath] = new(-8, 0, -4),
            [CharacterBuilder.UpLegRPath] = new(-8, 0, 4),
            [CharacterBuilder.LegLPath] = new(14, 0, 0),
            [CharacterBuilder.LegRPath] = new(14, 0, 0),
        },
    };

    /// <summary>The pelvis's place in a pose: a little lower with the legs apart.</summary>
    public static Vector3 Pelvis(string pose) => pose == EnemyCombatController.HeadDeathTrigger
        ? CharacterBuilder.PelvisRest - new Vector3(0, 0.04f, 0)
        : CharacterBuilder.PelvisRest - new Vector3(0, 0.08f, 0);
}
