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
    /// otherwise or when code has moved the node away from the last step's pose. True when that
    /// differs from the node's pose.
    /// </summary>
    /// <remarks>Reads only: what is drawn never reaches the nodes that the game reads. Allocates nothing.</remarks>
    public bool TryGetDrawPose(Rigidbody body, float alpha, out Vector3 position, out Quaternion rotation)
    {
        Node node = body.Node;
        position = node.Position;
        rotation = node.Rotation;
        // A node put somewhere by code is drawn where it was put; the next step takes it from there.
        if (_disposed || body.IsKinematic || body.Interpolation == RigidbodyInterpolation.None
            || !SamePose(position, rotation, body.Position, body.Rotation))
        {
            return false;
        }
        body.GetInterpolatedPose(alpha, out Vector3 drawnPosition, out Quaternion drawnRotation);
        if (drawnPosition == position && drawnRotation == rotation)
        {
            return false;
        }
        position = drawnPosition;
        rotation = drawnRotation;
        return true;
    }

    // A body under a parent reads back its world pose through the parent's matrix, a rounding off
    // the pose the step wrote.
    private static bool SamePose(Vector3 a, Quaternion p, Vector3 b, Quaternion q) =>
        Vector3.DistanceSquared(a, b) < 1e-10f && MathF.Abs(Quaternion.Dot(p, q)) > 1f - 1e-6f;
}
