using System.Numerics;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The bodies in the world, in the order they joined.</summary>
    /// <remarks>Changes as bodies come and go; read it within a frame, do not keep it.</remarks>
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>
    /// Where a body is drawn: <paramref name="alpha"/> of the way between its last two step poses
    /// for an interpolating dynamic body (pass <c>GameTime.PhysicsInterpolation</c>), its node's pose
    /// otherwise or when code has moved the node since the last step. True when that differs from
    /// the node's pose.
    /// </summary>
    /// <remarks>Reads only: what is drawn never reaches the nodes that the game reads. Allocates nothing.</remarks>
    public bool TryGetDrawPose(Rigidbody body, float alpha, out Vector3 position, out Quaternion rotation)
    {
        Node node = body.Node;
        if (_disposed || body._body is null || body.IsKinematic || body.Interpolation == RigidbodyInterpolation.None
            || body._movedByCode || node.Version != body._nodeVersion)
        {
            position = node.Position;
            rotation = node.Rotation;
            return false;
        }
        body.GetInterpolatedPose(alpha, out position, out rotation);
        return position != node.Position || rotation != node.Rotation;
    }
}
