using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Enemies;

/// <summary>On a statue: each time it is shown, its pieces spring apart from its middle and tumble.</summary>
public sealed class StatueBurst : Behaviour
{
    /// <summary>metres per second outward, the pieces' push when the statue is shown</summary>
    [Designer(Min = 0)]
    private float _burstSpeed = 2.2f;

    /// <summary>metres per second upward added to every piece</summary>
    [Designer(Min = 0)]
    private float _lift = 1.6f;

    /// <summary>world units above the statue's feet from which the pieces fly apart</summary>
    [Designer(Min = 0)]
    private float _centreHeight = 0.9f;

    private readonly List<Rigidbody> _pieces = new();

    protected override void OnCreate()
    {
        foreach (BodyShard shard in GetComponentsInChildren<BodyShard>(includeInactive: true))
        {
            if (shard.GetComponent<Rigidbody>() is { } body)
            {
                _pieces.Add(body);
            }
        }
    }

    protected override void OnActivate()
    {
        Vector3 centre = Node.Position + Node.Up * (_centreHeight * Node.LossyScale.Y);
        foreach (Rigidbody piece in _pieces)
        {
            Vector3 away = piece.Node.Position - centre;
            away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitY;
            piece.Velocity = away * _burstSpeed * Host.Random.Range(0.6f, 1.2f) + Vector3.UnitY * _lift;
            piece.AngularVelocity = Host.Random.InsideUnitSphere() * 6f;
        }
    }
}
