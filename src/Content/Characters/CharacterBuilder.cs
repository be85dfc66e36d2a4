using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Content.Characters;

/// <summary>
/// The humanoid every character is built on: a model with a skeleton of bone nodes (about 1.8 m
/// tall) dressed in a <see cref="CharacterLook"/>; and the player's character, a root carrying the
/// route runner, locomotion, facing and combat over such a model driven by its animation controller.
/// </summary>
/// <remarks>
/// The root's route runner has no start waypoint: the level sets it. The weapon goes under
/// <see cref="WeaponSocketPath"/>, in the right hand. Paths are relative to the model.
/// </remarks>
public static class CharacterBuilder
{
    public const string PrefabName = "Player";
    public const string ModelName = "Model";

    /// <summary>Cruising speed, metres per second; the run clip's feet match it at playback speed 1.</summary>
    public const float RunSpeed = 5f;

    public const string PelvisPath = "Pelvis";
    public const string TorsoPath = "Pelvis/Torso";
    public const string HeadPath = "Pelvis/Torso/Head";
    public const string ArmLPath = "Pelvis/Torso/ArmL";
    public const string ForearmLPath = "Pelvis/Torso/ArmL/ForearmL";
    public const string ArmRPath = "Pelvis/Torso/ArmR";
    public const string ForearmRPath = "Pelvis/Torso/ArmR/ForearmR";
    public const string WeaponSocketPath = "Pelvis/Torso/ArmR/ForearmR/WeaponSocket";
    public const string UpLegLPath = "Pelvis/UpLegL";
    public const string LegLPath = "Pelvis/UpLegL/LegL";
    public const string FootLPath = "Pelvis/UpLegL/LegL/FootL";
    public const string UpLegRPath = "Pelvis/UpLegR";
    public const string LegRPath = "Pelvis/UpLegR/LegR";
    public const string FootRPath = "Pelvis/UpLegR/LegR/FootR";
    public const string HairPath = HeadPath + "/" + CharacterDress.HairName;

    /// <summary>The face patch, whose material's main texture is the face shown.</summary>
    public const string FacePath = HeadPath + "/" + CharacterDress.FaceName;
    public const string HandLPath = ForearmLPath + "/" + CharacterDress.HandName + "L";
    public const string HandRPath = ForearmRPath + "/" + CharacterDress.HandName + "R";

    /// <summary>The pelvis joint's rest place in the model, metres above the feet.</summary>
    public static readonly Vector3 PelvisRest = new(0f, 0.95f, 0f);

    // Joint offsets from the parent joint, metres. Legs: hip 0.95 → knee 0.52 → ankle 0.09 → sole 0.
    private static readonly (string Name, string Parent, Vector3 Offset)[] _bones =
    {
        ("Pelvis", "", PelvisRest),
        ("Torso", "Pelvis", new(0f, 0.08f, 0f)),
        ("Head", "Torso", new(0f, 0.45f, 0f)),
        ("ArmL", "Torso", new(-0.24f, 0.4f, 0f)),
        ("ForearmL", "ArmL", new(0f, -0.3f, 0f)),
        ("ArmR", "Torso", new(0.24f, 0.4f, 0f)),
        ("ForearmR", "ArmR", new(0f, -0.3f, 0f)),
        ("WeaponSocket", "ForearmR", new(0f, -0.28f, 0.02f)),
        ("UpLegL", "Pelvis", new(-0.1f, -0.02f, 0f)),
        ("LegL", "UpLegL", new(0f, -0.41f, 0f)),
        ("FootL", "LegL", new(0f, -0.43f, 0f)),
        ("UpLegR", "Pelvis", new(0.1f, -0.02f, 0f)),
        ("LegR", "UpLegR", new(0f, -0.41f, 0f)),
        ("FootR", "LegR", new(0f, -0.43f, 0f)),
    };

    public static void Register(PrefabLibrary library) => library.Register(PrefabName, Build);

    /// <summary>
    /// A dressed model named <see cref="ModelName"/>, feet at its origin, facing +Z, with no
    /// animator: the caller adds its own controller (the clips animate the paths above).
    /// </summary>
    public static SceneObject BuildModel(GameHost host, CharacterLook look)
    {
        var model = new SceneObject(host, ModelName);
        var bones = new Dictionary<string, SceneObject>(StringComparer.Ordinal) { [""] = model };
        foreach ((string name, string parent, Vector3 offset) in _bones)
        {
            var bone = new SceneObject(host, name);
            bone.Node.SetParent(bones[parent].Node, keepWorldPlacement: false);
            bone.Node.LocalPosition = offset;
            bones[name] = bone;
        }
        CharacterDress.Dress(bones, look);
        return model;
    }

    /// <summary>A dormant player character in the hero's look, standing at the origin facing +Z.</summary>
    public static SceneObject Build(GameHost host)
    {
        var root = new SceneObject(host, PrefabName) { Tag = "Player" };
        SceneObject model = BuildModel(host, CharacterLook.Hero);
        model.Node.SetParent(root.Node, keepWorldPlacement: false);

        var animator = model.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.Build();

        var player = root.AddComponent<Player>();
        var ratio = root.AddComponent<MoveAndAnimSpeedRatio>().Set("_movementSpeedRatio", RunSpeed);
        var movement = root.AddComponent<PlayerMovementController>()
            .Set("_viewAnimator", animator).Set("_speedAnimRatio", ratio)
            .Set("_defaultSpeed", RunSpeed).Set("_acceleration", 3f);
        var combat = root.AddComponent<PlayerCombatController>().Set("_player", player);
        Weapons.WeaponsBuilder.Arm(host, model, combat);
        var rotate = root.AddComponent<PlayerRotateController>()
            .Set("_movementController", movement).Set("_attackController", combat);
        root.AddComponent<WaypointsHandler>()
            .Set("_movementController", movement).Set("_rotateController", rotate).Set("_attackController", combat);
        return root;
    }
}
