using System.Numerics;
using Foamstrike.Engine.Core;

namespace Foamstrike.Enemies;

/// <summary>One piece of a statue: put back in its place when the statue is switched off, so it is whole the next time.</summary>
public sealed class BodyShard : Behaviour
{
    private Vector3 _defaultPosition;
    private Quaternion _defaultRotation = Quaternion.Identity;

    protected override void OnCreate()
    {
        _defaultPosition = Node.LocalPosition;
        _defaultRotation = Node.LocalRotation;
    }

    protected override void OnDeactivate()
    {
        Node.LocalPosition = _defaultPosition;
        Node.LocalRotation = _defaultRotation;
    }
}
