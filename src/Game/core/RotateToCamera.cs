using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Core;

/// <summary>Keeps its object turned away from the main camera (forward axis along the view), after every update.</summary>
public sealed class RotateToCamera : Behaviour
{
    private Node? _camera;

    protected override void OnFirstFrame() => _camera = Host.MainCamera?.Node;

    protected override void OnLateUpdate()
    {
        if (_camera is null)
        {
            return;
        }
        Vector3 along = Node.Position - _camera.Position;
        if (along.LengthSquared() < 1e-12f)
        {
            return;
        }
        Node.Rotation = MathUtil.LookRotation(Vector3.Normalize(along), Vector3.UnitY);
    }
}
