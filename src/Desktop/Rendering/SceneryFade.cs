using System.Numerics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// How see-through each piece of scenery that may fade is drawn: pieces right at the lens, or
/// wholly nearer than the camera's focus (the foreground the frame's edges cut through), fade out;
/// pieces across the line from the lens to the focus drop to a faint ghost. Changes ease over a
/// quarter of a second so nothing pops. Particles near the lens shrink away for the same reason.
/// </summary>
/// <remarks>
/// Pieces are tested in their own space against their mesh's bounds, so a turned house is not
/// judged by the much larger box round it. Allocates nothing once every fading piece has an entry.
/// </remarks>
internal sealed class SceneryFade
{
    /// <summary>Opacity of a piece that hides the focus.</summary>
    public const float BlockingOpacity = 0.3f;

    // Metres from the lens: nearer than the first a piece is gone, beyond the second untouched.
    private const float _nearGone = 1.2f;
    private const float _nearClear = 4f;
    // Particles shrink to nothing at the first distance and keep their size past the second.
    private const float _particleGone = 0.4f;
    private const float _particleClear = 2.5f;
    // Metres in front of the focus, along the view, where a piece's far side starts and ends
    // fading: beside the character it stays, a couple of metres nearer it is gone.
    private const float _foregroundStart = 0.6f;
    private const float _foregroundGone = 2f;
    // Metres round a piece's bounds that still count as across the line, so the body is clear too.
    private const float _lineMargin = 0.35f;
    // Opacity change per second.
    private const float _speed = 4f;
    private const int _idleFrames = 120;

    private readonly Dictionary<Renderer, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private Vector3 _eye;
    private Vector3 _forward;
    private Vector3? _focus;
    private float _deltaTime;
    private long _frame;

    public void BeginFrame(Vector3 eye, Vector3 forward, Vector3? focus, float deltaTime, long frame)
    {
        _eye = eye;
        _forward = forward;
        _focus = focus;
        _deltaTime = deltaTime;
        _frame = frame;
    }

    /// <summary>The piece's opacity this frame, eased towards where it should be; 1 draws it as usual.</summary>
    public float Opacity(Renderer renderer, Mesh mesh, Matrix4x4 world)
    {
        float target = TargetOpacity(_eye, _forward, _focus, mesh.BoundsMin, mesh.BoundsMax, world, mesh.Vertices);
        if (!_entries.TryGetValue(renderer, out Entry entry))
        {
            if (target >= 1f)
            {
                return 1f;
            }
            // A piece first seen already in the way (a level's first frame) starts faded.
            entry.Opacity = target;
        }
        float step = _speed * _deltaTime;
        entry.Opacity = entry.Opacity < target
            ? MathF.Min(target, entry.Opacity + step)
            : MathF.Max(target, entry.Opacity - step);
        entry.LastFrame = _frame;
        if (entry.Opacity >= 1f)
        {
            _entries.Remove(renderer);
            return 1f;
        }
        _entries[renderer] = entry;
        return entry.Opacity;
    }

    /// <summary>The opacity a piece was last drawn with (1 when it is not faded), so its shadow fades with it.</summary>
    public float Current(Renderer renderer) => _entries.TryGetValue(renderer, out Entry entry) ? entry.Opacity : 1f;

    /// <summary>Forgets pieces not looked at for a while (gone, switched off or out of view).</summary>
    public void Sweep(long frame)
    {
        foreach (KeyValuePair<Renderer, Entry> pair in _entries)
        {
            if (frame - pair.Value.LastFrame > _idleFrames)
            {
                _entries.Remove(pair.Key);
            }
        }
    }

    /// <summary>
    /// Where a piece's opacity should be: by its distance from the lens, by how far its far side
    /// lies in front of the focus along the view, and faint when it crosses the line to the focus.
    /// </summary>
    /// <param name="vertices">The mesh's points, when known: the far side is then the shape's own, not its box's.</param>
    internal static float TargetOpacity(Vector3 eye, Vector3 forward, Vector3? focus, Vector3 boundsMin, Vector3 boundsMax, Matrix4x4 world,
        ReadOnlySpan<Vector3> vertices = default)
    {
        if (!Matrix4x4.Invert(world, out Matrix4x4 toLocal))
        {
            return 1f;
        }
        Vector3 localEye = Vector3.Transform(eye, toLocal);
        Vector3 closest = Vector3.Transform(Vector3.Clamp(localEye, boundsMin, boundsMax), world);
        float opacity = SmoothStep(_nearGone, _nearClear, Vector3.Distance(closest, eye));
        if (focus is { } point && opacity > 0f)
        {
            float focusDepth = Vector3.Dot(point - eye, forward);
            float farDepth = float.MinValue, nearDepth = float.MaxValue;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? boundsMin.X : boundsMax.X,
                    (corner & 2) == 0 ? boundsMin.Y : boundsMax.Y,
                    (corner & 4) == 0 ? boundsMin.Z : boundsMax.Z);
                float depth = Vector3.Dot(Vector3.Transform(local, world) - eye, forward);
                farDepth = MathF.Max(farDepth, depth);
                nearDepth = MathF.Min(nearDepth, depth);
            }
            // A box's far corners can be empty air (an umbrella's canopy is wide, its foot is not,
            // so the box's far bottom corner lies well beyond anything drawn): where that decides the
            // fade, the shape's own farthest point does.
            if (!vertices.IsEmpty && farDepth > focusDepth - _foregroundGone && nearDepth < focusDepth - _foregroundStart)
            {
                farDepth = FarthestDepth(vertices, world, eye, forward);
            }
            opacity = MathF.Min(opacity, SmoothStep(focusDepth - _foregroundGone, focusDepth - _foregroundStart, farDepth));
        }
        if (focus is { } target && opacity > BlockingOpacity)
        {
            // The margin is in world metres; the piece's own axes may be scaled.
            var scale = new Vector3(
                new Vector3(world.M11, world.M12, world.M13).Length(),
                new Vector3(world.M21, world.M22, world.M23).Length(),
                new Vector3(world.M31, world.M32, world.M33).Length());
            Vector3 margin = new Vector3(_lineMargin) / Vector3.Max(scale, new Vector3(1e-4f));
            if (SegmentHitsBox(localEye, Vector3.Transform(target, toLocal), boundsMin - margin, boundsMax + margin))
            {
                opacity = BlockingOpacity;
            }
        }
        return opacity;
    }

    private static float FarthestDepth(ReadOnlySpan<Vector3> vertices, Matrix4x4 world, Vector3 eye, Vector3 forward)
    {
        // The view direction taken into the piece's space once, so each point costs one dot product.
        Vector3 axis = new(
            world.M11 * forward.X + world.M12 * forward.Y + world.M13 * forward.Z,
            world.M21 * forward.X + world.M22 * forward.Y + world.M23 * forward.Z,
            world.M31 * forward.X + world.M32 * forward.Y + world.M33 * forward.Z);
        float offset = Vector3.Dot(world.Translation - eye, forward);
        float far = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            far = MathF.Max(far, Vector3.Dot(vertices[i], axis));
        }
        return far + offset;
    }

    /// <summary>Size and opacity factor of a particle at this distance from the lens.</summary>
    public static float ParticleScale(float distance) => SmoothStep(_particleGone, _particleClear, distance);

    // Slab test of the segment from a to b against the box.
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float enter = 0f, exit = 1f;
        Vector3 d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = a[axis], delta = d[axis], low = min[axis], high = max[axis];
            if (MathF.Abs(delta) < 1e-8f)
            {
                if (origin < low || origin > high)
                {
                    return false;
                }
                continue;
            }
            float t0 = (low - origin) / delta, t1 = (high - origin) / delta;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }
        return true;
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private struct Entry
    {
        public float Opacity;
        public long LastFrame;
    }
}
