using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// A fingerprint of a running scene's state: the exact bits of every body's pose and every live
/// particle's position, in scene order. Two runs that played out the same way have the same one.
/// </summary>
public static class PoseHash
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>Hashes the poses of the bodies and particles live now (a whole-scene walk; not for every frame).</summary>
    public static ulong Of(GameHost host)
    {
        ulong hash = FnvOffset;
        foreach (Rigidbody body in host.FindComponents<Rigidbody>())
        {
            Add(ref hash, body.Node.Position);
            Quaternion q = body.Node.Rotation;
            Add(ref hash, q.X);
            Add(ref hash, q.Y);
            Add(ref hash, q.Z);
            Add(ref hash, q.W);
        }
        IReadOnlyList<ParticleEmitter> emitters = host.Particles.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            ReadOnlySpan<Particle> particles = emitters[e].Particles;
            Add(ref hash, particles.Length);
            for (int i = 0; i < particles.Length; i++)
            {
                Add(ref hash, particles[i].Position);
            }
        }
        return hash;
    }

    /// <summary>The hash as sixteen hex digits.</summary>
    public static string Text(GameHost host) => Of(host).ToString("x16");

    private static void Add(ref ulong hash, Vector3 v)
    {
        Add(ref hash, v.X);
        Add(ref hash, v.Y);
        Add(ref hash, v.Z);
    }

    private static void Add(ref ulong hash, float value) => Add(ref hash, BitConverter.SingleToInt32Bits(value));

    private static void Add(ref ulong hash, int value)
    {
        uint bits = unchecked((uint)value);
        for (int i = 0; i < 4; i++)
        {
            hash = unchecked((hash ^ (bits & 0xFF)) * FnvPrime);
            bits >>= 8;
        }
    }
}
