using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.UI;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// A fingerprint of a running game's state: the exact bits of every scene object's world pose
/// (position, rotation, scale and whether it is switched on: the hero, the camera, enemies,
/// bodies, objects kept across loads; for UI elements also their rectangle and how opaque they
/// are drawn) in scene order, and every live particle's position.
/// Two runs that played out the same way have the same one; it changes while anything moves.
/// </summary>
public static class PoseHash
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>Hashes the poses of everything live now (a whole-scene walk; not for every frame).</summary>
    public static ulong Of(GameHost host)
    {
        ulong hash = FnvOffset;
        AddScene(ref hash, host.Scenes.Persistent);
        foreach (Scene scene in host.Scenes.LoadedScenes)
        {
            AddScene(ref hash, scene);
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

    private static void AddScene(ref ulong hash, Scene scene)
    {
        IReadOnlyList<SceneObject> roots = scene.Roots;
        Add(ref hash, roots.Count);
        for (int i = 0; i < roots.Count; i++)
        {
            AddObject(ref hash, roots[i].Node);
        }
    }

    private static void AddObject(ref ulong hash, Node node)
    {
        Add(ref hash, node.SceneObject.ActiveSelf ? 1 : 0);
        Add(ref hash, node.Position);
        Quaternion q = node.Rotation;
        Add(ref hash, q.X);
        Add(ref hash, q.Y);
        Add(ref hash, q.Z);
        Add(ref hash, q.W);
        Add(ref hash, node.LossyScale);
        // A UI element moves and fades by its rectangle and colour (menus sliding in, in real time).
        IReadOnlyList<Component> components = node.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UiRect rect:
                    Add(ref hash, rect.AnchoredPosition.X);
                    Add(ref hash, rect.AnchoredPosition.Y);
                    Add(ref hash, rect.SizeDelta.X);
                    Add(ref hash, rect.SizeDelta.Y);
                    break;
                case Graphic graphic:
                    Add(ref hash, graphic.DrawColour.A);
                    break;
            }
        }
        Add(ref hash, node.ChildCount);
        for (int i = 0; i < node.ChildCount; i++)
        {
            AddObject(ref hash, node.GetChild(i));
        }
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
