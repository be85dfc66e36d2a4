/*
 * Carries vectors and quaternions over to the physics library and back component by component, and
 * holds two small helpers for motion and scale. Nothing here keeps state.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Foamstrike.Engine.Physics;

/// <summary>Conversions between our numerics and Jitter's (same layout, same conventions).</summary>
internal static class JitterMath
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    /// <summary>Angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/> seconds.</summary>
    public static Vector3 AngularVelocity(Quaternion from, Quaternion to, float dt)
    {
        // The difference in world axes, for unit quaternions: a quarter turn about Y in 0.5 s
        // gives sin 0.707, angle 1.571 and a result of 3.14 rad/s about Y.
        Quaternion delta = to * Quaternion.Conjugate(from);
        // q and -q are the same rotation; a non-negative W picks the turn of at most 180 degrees.
        if (delta.W < 0f)
        {
            delta = -delta;
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        // Without a usable axis the division by sin below would blow up.
        if (sin < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis * (angle / (sin * dt));
    }

    /// <summary>
    /// The minimum holds per component: (-2, 0, 1) with 0.01 gives (2, 0.01, 1).
    /// </summary>
    public static Vector3 Abs(Vector3 v, float minimum)
    {
        v = Vector3.Abs(v);
        return Vector3.Max(v, new Vector3(minimum));
    }
}
