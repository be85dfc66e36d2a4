namespace Foamstrike.Combat;

/// <summary>A tap weapon whose emitter throws a spread of foam per tap.</summary>
public sealed class Shotgun : TapWeapon
{
    public Shotgun() => _maxRayDistance = 15f;
}
