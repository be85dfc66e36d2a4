using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// The world matrices things are drawn with: bodies between their last two physics steps, so
/// motion is smooth at any frame rate, and everything under a body moved along with it. Read from
/// the physics world each drawn frame; the nodes the game reads are never written.
/// </summary>
/// <remarks>Allocates nothing once its table has grown to the scene's bodies.</remarks>
public sealed class DrawPoses
{
    // Per body node: from its node's placement to its drawn one (identity when drawn where it is),
    // so that a child drawn under it is its world matrix times this.
    private readonly Dictionary<Node, Matrix4x4> _shift = new();
    private bool _anyMoved;

    /// <summary>Reads where this frame's bodies are drawn; call once per drawn frame, after the frame ran.</summary>
    public void Update(GameHost host)
    {
        _shift.Clear();
        _anyMoved = false;
        float alpha = host.Time.PhysicsInterpolation;
        IReadOnlyList<Rigidbody> bodies = host.Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody body = bodies[i];
            Node node = body.Node;
            Matrix4x4 shift = Matrix4x4.Identity;
            if (host.Physics.TryGetDrawPose(body, alpha, out Vector3 position, out Quaternion rotation))
            {
                Matrix4x4 placed = Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
                Matrix4x4 drawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                if (Matrix4x4.Invert(placed, out Matrix4x4 inverse))
                {
                    shift = inverse * drawn;
                    _anyMoved = true;
                }
            }
            // A body that is drawn where it is still stops the walk up: its own pose rules its children.
            _shift[node] = shift;
        }
    }

    /// <summary>The world matrix to draw a node with.</summary>
    public Matrix4x4 WorldOf(Node node)
    {
        Matrix4x4 world = node.LocalToWorld;
        if (!_anyMoved)
        {
            return world;
        }
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (_shift.TryGetValue(n, out Matrix4x4 shift))
            {
                return world * shift;
            }
        }
        return world;
    }

    /// <summary>Where to draw a node's origin.</summary>
    public Vector3 PositionOf(Node node) => WorldOf(node).Translation;
}
