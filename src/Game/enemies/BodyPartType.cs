namespace Foamstrike.Enemies;

/// <summary>The kinds of hit zone on an enemy's body.</summary>
public enum BodyPartType
{
    Head = 0,
    Torso = 1,
    Pelvis = 2,
    Arm = 3,
    Forearm = 4,
    UpLeg = 5,
    Leg = 6,
}
