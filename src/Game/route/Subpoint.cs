using System.Numerics;

namespace Foamstrike.Route;

/// <summary>One sampled point of a waypoint's path to its next waypoint, in world space.</summary>
public readonly struct Subpoint
{
    private readonly Vector3 _position;

    public Subpoint(Vector3 position) => _position = position;

    public Vector3 Position => _position;

    public override string ToString() => _position.ToString();
}
