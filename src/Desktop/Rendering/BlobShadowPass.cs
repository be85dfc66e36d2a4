using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Raylib_cs;
using Texture = Foamstrike.Engine.Rendering.Texture;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Soft round shadows on the ground under renderers that cast them and under
/// <see cref="BlobShadow"/> components: one textured quad each,
/// all in one batch, laid on whatever a downward ray strikes (the ground plane y = 0 when it
/// strikes nothing), fading and widening as the object rises.
/// </summary>
internal sealed class BlobShadowPass
{
    // Lift off the surface against depth fighting, world units.
    private const float _lift = 0.04f;
    private const float _maxRayDistance = 60f;
    // Extra casts past the object's own colliders.
    private const int _maxSelfHits = 3;

    private readonly Texture _disc = TextureBuilder.Disc("BlobShadow", 64, Rgba.White, softness: 0.65f);

    /// <summary>Where things are drawn this frame, so a shadow lies under the drawn pose.</summary>
    public DrawPoses Poses { get; set; } = new();

    public int LastCount { get; private set; }

    /// <summary>Lays the shadows that can show in the view: inside <paramref name="view"/> and nearer than the full fog.</summary>
    public void Draw(GameHost host, TextureCache textures, SceneLighting lighting, SceneryFade fade, long frame, Vector3 eye, in Frustum view)
    {
        float fullFog = lighting.FullFogDistance;
        IReadOnlyList<MeshRenderer> renderers = host.Renderers.MeshRenderers;
        Texture2D disc = textures.Get(_disc, frame);
        int drawn = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(disc.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int r = 0; r < renderers.Count; r++)
        {
            MeshRenderer renderer = renderers[r];
            if (!renderer.CastsBlobShadow || renderer.Mesh is not { } mesh)
            {
                continue;
            }
            WorldBounds(mesh, Poses.WorldOf(renderer.Node), out Vector3 min, out Vector3 max);
            Vector3 center = (min + max) * 0.5f;
            // Half the footprint's diagonal: the shadow peeks out all round a box's base.
            float radius = 0.5f * MathF.Sqrt((max.X - min.X) * (max.X - min.X) + (max.Z - min.Z) * (max.Z - min.Z)) * 1.05f;
            // A piece faded out of the camera's way takes its shadow with it.
            float opacity = renderer.MayFade ? fade.Current(renderer) : 1f;
            var origin = new Vector3(center.X, min.Y + 0.05f, center.Z);
            if (!MayShow(origin, min.Y, radius, eye, view, fullFog))
            {
                continue;
            }
            if (AddShadow(host, renderer.SceneObject, origin, min.Y, radius, opacity, lighting))
            {
                drawn++;
            }
        }
        IReadOnlyList<BlobShadow> shadows = host.Renderers.BlobShadows;
        for (int s = 0; s < shadows.Count; s++)
        {
            BlobShadow shadow = shadows[s];
            // Its node rests the rest height above the ground, so its foot is that far below; the ray
            // starts at the node, so a crouch that dips the foot into the floor still finds the floor.
            Vector3 node = shadow.Node.Position;
            if (!MayShow(node, node.Y - shadow.RestHeight, shadow.Radius, eye, view, fullFog))
            {
                continue;
            }
            if (AddShadow(host, shadow.SceneObject, node, node.Y - shadow.RestHeight, shadow.Radius, shadow.Opacity, lighting))
            {
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        LastCount = drawn;
    }

    // Whether the shadow AddShadow would lay could show: the box it may fall in, from the origin down
    // to where it fades out, as wide as it grows there, meets the view short of the full fog. Tested
    // before the ground is looked for, as the ray casts are the pass's cost.
    private static bool MayShow(Vector3 origin, float footY, float radius, Vector3 eye, in Frustum view, float fullFog)
    {
        float reach = radius * 3f + 1.5f;
        float size = radius * (1f + reach * 0.3f);
        // A tilted ground turns the quad up or down by up to its size; no ground found puts it at y = 0.
        var min = new Vector3(origin.X - size, MathF.Min(footY - reach, 0f) - size, origin.Z - size);
        var max = new Vector3(origin.X + size, MathF.Max(MathF.Max(origin.Y, footY), 0f) + size, origin.Z + size);
        return view.Intersects(min, max) && !Frustum.BeyondDistance(eye, min, max, fullFog);
    }

    // One shadow on the ground below the ray's origin for a thing whose lowest point is at footY;
    // false when it is too high to cast one.
    private static bool AddShadow(GameHost host, SceneObject owner, Vector3 origin, float footY, float radius, float opacity, SceneLighting lighting)
    {
        if (radius <= 1e-3f || opacity <= 0f)
        {
            return false;
        }
        FindGround(host, owner, origin, out Vector3 point, out Vector3 normal);
        float height = MathF.Max(0f, footY - point.Y);
        float fade = Math.Clamp(1f - height / (radius * 3f + 1.5f), 0f, 1f);
        if (fade <= 0.01f)
        {
            return false;
        }
        float size = radius * (1f + height * 0.3f);
        Rgba tint = lighting.BlobShadowColor;
        Color color = RaylibColors.ToColor(tint.WithAlpha(tint.A * fade * Math.Min(opacity, 1f)));
        AddQuad(point + normal * _lift, normal, size, color);
        return true;
    }

    private static void FindGround(GameHost host, SceneObject owner, Vector3 origin, out Vector3 point, out Vector3 normal)
    {
        Vector3 from = origin;
        for (int attempt = 0; attempt <= _maxSelfHits; attempt++)
        {
            if (!host.Physics.Raycast(from, -Vector3.UnitY, _maxRayDistance, out RaycastHit hit, Layers.DefaultRaycastLayers, QueryTriggers.Ignore))
            {
                break;
            }
            if (!BelongsTo(hit.SceneObject, owner))
            {
                point = hit.Point;
                normal = hit.Normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.Normal) : Vector3.UnitY;
                if (normal.Y < 0.2f)
                {
                    normal = Vector3.UnitY;
                }
                return;
            }
            from = hit.Point - Vector3.UnitY * 0.01f;
        }
        point = new Vector3(origin.X, 0f, origin.Z);
        normal = Vector3.UnitY;
    }

    // The object's own colliders (on it, its parents or children) do not catch its shadow.
    private static bool BelongsTo(SceneObject hit, SceneObject owner) =>
        hit == owner || hit.Node.IsChildOf(owner.Node) || owner.Node.IsChildOf(hit.Node);

    private static void AddQuad(Vector3 center, Vector3 normal, float size, Color color)
    {
        Vector3 tangent = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        Vector3 bitangent = Vector3.Cross(tangent, normal);
        Vector3 a = center + (-tangent - bitangent) * size;
        Vector3 b = center + (tangent - bitangent) * size;
        Vector3 c = center + (tangent + bitangent) * size;
        Vector3 d = center + (-tangent + bitangent) * size;
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(normal.X, normal.Y, normal.Z);
        // Wound counter-clockwise seen from above the surface.
        Vertex(a, 0f, 0f);
        Vertex(d, 0f, 1f);
        Vertex(c, 1f, 1f);
        Vertex(b, 1f, 0f);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>The world-space box around a mesh's local bounds under a transform.</summary>
    public static void WorldBounds(Foamstrike.Engine.Rendering.Mesh mesh, Matrix4x4 m, out Vector3 min, out Vector3 max)
    {
        Vector3 center = (mesh.BoundsMin + mesh.BoundsMax) * 0.5f;
        Vector3 extent = (mesh.BoundsMax - mesh.BoundsMin) * 0.5f;
        Vector3 worldCenter = Vector3.Transform(center, m);
        var worldExtent = new Vector3(
            MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z,
            MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z,
            MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z);
        min = worldCenter - worldExtent;
        max = worldCenter + worldExtent;
    }
}
