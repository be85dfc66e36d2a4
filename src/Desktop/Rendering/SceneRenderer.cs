using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Foamstrike.Engine.Rendering.Camera;
using EngineMaterial = Foamstrike.Engine.Rendering.Material;
using EngineMesh = Foamstrike.Engine.Rendering.Mesh;
using EngineTexture = Foamstrike.Engine.Rendering.Texture;
using RaylibMaterial = Raylib_cs.Material;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Draws what the engine's renderers describe into the game view, a render texture of the
/// game screen's fixed size: sky gradient, lit opaque meshes, blob shadows (or, when
/// <see cref="SceneLighting.Shadows"/> asks for it, a shadow map drawn first from the sun),
/// then transparent meshes back to front. Needs an open window; one per window.
/// </summary>
/// <remarks>
/// Engine meshes and textures are uploaded on first use and again when their version changes.
/// Every material slot of a renderer is drawn as a pass over its mesh (meshes have no sub-meshes),
/// so a second slot can lay a glow over the first. Small opaque meshes are gathered by shading
/// state into a few big meshes (<see cref="OpaqueBatch"/>); big ones and transparent ones are drawn
/// one by one. Allocates nothing per frame once warm.
/// </remarks>
public sealed unsafe class SceneRenderer : IDisposable
{
    // Most materials have no highlight; theirs skips its cost per pixel.
    private readonly LitShader _lit;
    private readonly LitShader _shiny;
    // The shadow map's builds and the pass itself, made when the map is first asked for.
    private LitShader? _litShadowed;
    private LitShader? _shinyShadowed;
    private ShadowMapPass? _shadowMap;
    private bool _shadowMapFailed;
    private bool _mapThisFrame;
    private RaylibMaterial _material;
    private readonly Texture2D _white;
    private readonly MeshCache _meshes = new();
    private readonly TextureCache _textures = new();
    private readonly OpaqueBatch _batch = new();
    private readonly DrawPoses _poses = new();
    private readonly BlobShadowPass _shadows = new();
    private readonly SceneryFade _fade = new();
    private readonly ParticlePass _particles;
    private readonly List<TransparentDraw> _transparent = new();
    private readonly List<OpaqueDraw> _opaque = new();
    private readonly TransparentOrder _transparentOrder = new();
    private RenderTexture2D _target;
    private long _frame;

    public SceneRenderer()
    {
        _lit = new LitShader("");
        try
        {
            _shiny = new LitShader("#define SHINY");
        }
        catch
        {
            _lit.Dispose();
            throw;
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _lit.Shader;
        _particles = new ParticlePass();
        _shadows.Poses = _poses;
        _white = new Texture2D
        {
            Id = Rlgl.GetTextureIdDefault(),
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public SceneLighting Lighting { get; } = new();

    /// <summary>The game view as last drawn (y up in texture space, as raylib's render textures are).</summary>
    public RenderTexture2D Target => _target;

    /// <summary>Draw calls of meshes in the last frame.</summary>
    public int LastMeshDraws { get; private set; }

    /// <summary>Renderers skipped in the last frame because the camera could not see them.</summary>
    public int LastCulled { get; private set; }

    /// <summary>Blob shadows drawn in the last frame (none while the shadow map is in use).</summary>
    public int LastShadowCount => _mapThisFrame ? 0 : _shadows.LastCount;

    /// <summary>Whether the last frame's shadows came from the shadow map.</summary>
    public bool LastUsedShadowMap => _mapThisFrame;

    /// <summary>Scenery drawn see-through in the last frame, being near the lens or in the way of the camera's focus.</summary>
    public int LastFaded { get; private set; }

    /// <summary>Particles drawn in the last frame (spheres, then quads and chunks).</summary>
    public int LastParticleCount => _particles.LastSphereCount + _particles.LastPieceCount;

    /// <summary>Draws the scene of the host's main camera into <see cref="Target"/>.</summary>
    public void Render(GameHost host)
    {
        _frame++;
        // Bodies drawn between their last two physics steps, so motion is smooth at any frame rate;
        // read, never written back, so the next frame's game code sees the simulated poses.
        _poses.Update(host);
        EnsureTarget(host.Screen.Width, host.Screen.Height);
        EngineCamera? camera = host.MainCamera;
        Rgba background = camera?.Background ?? new Rgba(0.55f, 0.78f, 0.98f);
        Rgba horizon = Horizon(background);

        LastMeshDraws = 0;
        LastCulled = 0;
        LastFaded = 0;
        _mapThisFrame = camera is not null && Lighting.Shadows == ShadowMode.Map && EnsureShadowMap(host);
        if (camera is not null)
        {
            _fade.BeginFrame(camera.Node.Position, camera.Node.Forward, camera.FocusPoint, host.Time.UnscaledDeltaTime, _frame);
            Collect(host, camera);
            if (_mapThisFrame)
            {
                DrawShadowMap();
            }
        }

        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(RaylibColors.ToColor(horizon));
        DrawSky(camera, background, horizon);
        if (camera is not null)
        {
            Draw3D(host, camera, horizon);
        }
        Raylib.EndTextureMode();

        if (_frame % 120 == 0)
        {
            _meshes.Sweep(_frame);
            _textures.Sweep(_frame);
            _fade.Sweep(_frame);
        }
    }

    /// <summary>Draws the game view into the current frame buffer at the letterbox's place.</summary>
    public void Blit(Letterbox box)
    {
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(box.Offset.X, box.Offset.Y, box.Size.X, box.Size.Y);
        // Copied, not blended: translucent draws leave the target's alpha below one, which would
        // let the window's bars show through the picture.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return;
        }
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }
        _target = Raylib.LoadRenderTexture(Math.Max(1, width), Math.Max(1, height));
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    private static Rgba Horizon(Rgba background) => Rgba.Lerp(background, Rgba.White, 0.5f).WithAlpha(1f);

    private static Rgba Zenith(Rgba background) => new(background.R * 0.42f, background.G * 0.66f, background.B * 0.97f);

    // A deeper blue above fading to a light horizon; below the horizon line the horizon colour
    // (the fog colour too, so far ground melts into the sky).
    private void DrawSky(EngineCamera? camera, Rgba background, Rgba horizon)
    {
        int width = _target.Texture.Width, height = _target.Texture.Height;
        float horizonY = height * 0.5f;
        if (camera is not null)
        {
            Vector3 forward = camera.Node.Forward;
            var flat = new Vector3(forward.X, 0f, forward.Z);
            if (flat.LengthSquared() > 1e-6f)
            {
                Vector3 far = camera.Node.Position + Vector3.Normalize(flat) * camera.FarClip * 0.5f;
                Vector3 screen = camera.WorldToScreenPoint(far);
                horizonY = screen.Z > 0f ? height - screen.Y : height;
            }
            else
            {
                horizonY = forward.Y < 0f ? -1f : height + 1f;
            }
        }
        int top = (int)Math.Clamp(horizonY, -1f, height + 1f);
        if (top > 0)
        {
            // Two bands: the deep blue eases into a clear sky blue, which brightens at the horizon.
            Rgba zenith = Zenith(background);
            Rgba middle = Rgba.Lerp(zenith, horizon, 0.55f);
            int split = (int)(top * 0.6f);
            Raylib.DrawRectangleGradientV(0, 0, width, split + 1, RaylibColors.ToColor(zenith), RaylibColors.ToColor(middle));
            Raylib.DrawRectangleGradientV(0, split, width, top - split, RaylibColors.ToColor(middle), RaylibColors.ToColor(horizon));
        }
        Rlgl.DrawRenderBatchActive();
    }

    // Sorts what the camera (and, with the shadow map, the sun's box) can see into the batches,
    // the big opaque draws and the transparent ones, and builds the batches once for every pass.
    private void Collect(GameHost host, EngineCamera camera)
    {
        Vector3 eye = camera.Node.Position;
        Matrix4x4 projection = GlProjection(camera, _target.Texture.Width, _target.Texture.Height);
        var frustum = new Frustum(camera.ViewMatrix * Matrix4x4.Transpose(projection));
        if (_mapThisFrame)
        {
            _shadowMap!.Fit(camera, _target.Texture.Width / (float)Math.Max(1, _target.Texture.Height), Lighting.ToSun, Lighting.ShadowMapSunLeft);
        }

        _transparent.Clear();
        _opaque.Clear();
        _batch.Begin();
        IReadOnlyList<MeshRenderer> renderers = host.Renderers.MeshRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            MeshRenderer renderer = renderers[r];
            if (renderer.Mesh is not { } mesh || mesh.Indices.Length < 3 || mesh.Vertices.Length == 0)
            {
                continue;
            }
            bool batchable = OpaqueBatch.Fits(mesh);
            Matrix4x4 world = _poses.WorldOf(renderer.Node);
            BlobShadowPass.WorldBounds(mesh, world, out Vector3 min, out Vector3 max);
            bool seen = frustum.Intersects(min, max);
            // Out of sight but between the sun and the view, it still throws a shadow into it.
            if (!seen && !(_mapThisFrame && _shadowMap!.Volume.Intersects(min, max)))
            {
                LastCulled++;
                continue;
            }
            IReadOnlyList<EngineMaterial> materials = renderer.SharedMaterials;
            // Scenery in the way or at the lens joins the see-through draws; out of sight it keeps its shadow-map place.
            float opacity = seen && renderer.MayFade ? _fade.Opacity(renderer, mesh, world) : 1f;
            if (opacity < 1f)
            {
                LastFaded++;
            }
            for (int m = 0; m < materials.Count; m++)
            {
                EngineMaterial material = materials[m];
                if (opacity < 1f || material.Transparent || material.Color.A < 0.999f)
                {
                    if (seen && opacity > 0.01f)
                    {
                        float distance = Vector3.DistanceSquared(eye, world.Translation);
                        _transparent.Add(new TransparentDraw(renderer, m, distance, opacity));
                    }
                    continue;
                }
                if (batchable)
                {
                    _batch.Queue(mesh, world, RaylibColors.ToColor(material.Color), StateOf(material, overlay: m > 0));
                }
                else if (_meshes.TryGet(mesh, _frame, out Raylib_cs.Mesh gpu))
                {
                    _opaque.Add(new OpaqueDraw(gpu, material, world, m == 0));
                }
            }
        }
        _batch.Build();
    }

    // The opaque casters again, depth only, from the sun.
    private void DrawShadowMap()
    {
        ShadowMapPass map = _shadowMap!;
        map.Begin();
        RaylibMaterial depth = map.Material;
        _batch.DrawAll(depth);
        for (int i = 0; i < _opaque.Count; i++)
        {
            OpaqueDraw draw = _opaque[i];
            // Overlay slots lie on the same surface as the base: one depth draw is enough.
            if (draw.Base)
            {
                Raylib.DrawMesh(draw.Gpu, depth, Matrix4x4.Transpose(draw.World));
                LastMeshDraws++;
            }
        }
        map.End();
    }

    private bool EnsureShadowMap(GameHost host)
    {
        if (_shadowMap is not null)
        {
            return true;
        }
        if (_shadowMapFailed)
        {
            return false;
        }
        try
        {
            _litShadowed = new LitShader("#define SHADOW_MAP");
            _shinyShadowed = new LitShader("#define SHINY\n#define SHADOW_MAP");
            _shadowMap = new ShadowMapPass();
            return true;
        }
        catch (InvalidOperationException e)
        {
            _litShadowed?.Dispose();
            _shinyShadowed?.Dispose();
            _litShadowed = null;
            _shinyShadowed = null;
            _shadowMapFailed = true;
            host.Log.Warning($"The shadow map is not available, blob shadows are drawn instead: {e.Message}");
            return false;
        }
    }

    private void Draw3D(GameHost host, EngineCamera camera, Rgba horizon)
    {
        Vector3 eye = camera.Node.Position;
        // BeginMode3D pushes raylib's matrices; ours replace them so the picture matches the
        // engine camera's own projection exactly (and its near and far planes).
        Raylib.BeginMode3D(new Camera3D(eye, eye + camera.Node.Forward, camera.Node.Up, camera.FieldOfView, CameraProjection.Perspective));
        Matrix4x4 projection = GlProjection(camera, _target.Texture.Width, _target.Texture.Height);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        SetFrameUniforms(eye, horizon);
        if (_mapThisFrame)
        {
            _shadowMap!.Bind();
        }

        DrawBatches();
        LastMeshDraws += _batch.LastDraws;
        for (int i = 0; i < _opaque.Count; i++)
        {
            OpaqueDraw draw = _opaque[i];
            DrawMesh(draw.Gpu, draw.Material, draw.World);
        }
        _opaque.Clear();

        if (!_mapThisFrame)
        {
            _shadows.Draw(host, _textures, Lighting, _fade, _frame);
        }

        _particles.Begin();
        CollectParticles(host, eye);
        _particles.Draw(camera.ViewMatrix, Lighting);

        if (_transparent.Count > 0)
        {
            _transparent.Sort(_transparentOrder);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++)
            {
                TransparentDraw draw = _transparent[i];
                if (draw.Renderer.Mesh is { } mesh && _meshes.TryGet(mesh, _frame, out Raylib_cs.Mesh gpu))
                {
                    EngineMaterial material = draw.Renderer.SharedMaterials[draw.Slot];
                    Matrix4x4 world = _poses.WorldOf(draw.Renderer.Node);
                    if (draw.Opacity < 1f)
                    {
                        DrawFaded(gpu, material, world, draw.Opacity, depthFirst: draw.Slot == 0);
                    }
                    else
                    {
                        DrawMesh(gpu, material, world);
                    }
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _transparent.Clear();
        if (_mapThisFrame)
        {
            _shadowMap!.Unbind();
        }
        Raylib.EndMode3D();
    }

    // The live emitters' particles, by how each emitter wants them drawn; near the lens they
    // shrink and fade, so a confetti square never fills the view.
    private void CollectParticles(GameHost host, Vector3 eye)
    {
        IReadOnlyList<ParticleEmitter> emitters = host.Particles.Emitters;
        for (int e = 0; e < emitters.Count; e++)
        {
            ParticleEmitter emitter = emitters[e];
            ReadOnlySpan<Particle> particles = emitter.Particles;
            ParticleRenderMode mode = emitter.RenderMode;
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly Particle p = ref particles[i];
                if (p.Size <= 0f || p.Color.A <= 0f)
                {
                    continue;
                }
                float near = SceneryFade.ParticleScale(Vector3.Distance(eye, p.Position));
                if (near <= 0f)
                {
                    continue;
                }
                float size = p.Size * near;
                Rgba color = near < 1f ? p.Color.WithAlpha(p.Color.A * near) : p.Color;
                switch (mode)
                {
                    case ParticleRenderMode.Quad:
                        _particles.AddQuad(p.Position, p.Rotation, size, color);
                        break;
                    case ParticleRenderMode.CubeChunk:
                        _particles.AddCube(p.Position, p.Rotation, size, color);
                        break;
                    default:
                        _particles.AddSphere(p.Position, size, color, emitter.SelfLight);
                        break;
                }
            }
        }
    }

    private BatchState StateOf(EngineMaterial material, bool overlay)
    {
        EngineTexture? texture = material.MainTexture;
        uint textureId = texture is null ? _white.Id : _textures.Get(texture, _frame).Id;
        Vector4 emission = material.HasProperty(EngineMaterial.EmissionProperty)
            ? material.GetColor(EngineMaterial.EmissionProperty).ToVector4()
            : Vector4.Zero;
        var surface = new Vector4(material.Unlit ? 1f : 0f, material.Shininess, 0f, 0f);
        return new BatchState(textureId, emission, surface, overlay);
    }

    // Base passes first, then the overlays laid on them.
    private void DrawBatches()
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int g = 0; g < _batch.GroupCount; g++)
            {
                ref readonly BatchState state = ref _batch.State(g);
                if (state.Overlay != (pass == 1))
                {
                    continue;
                }
                SetState(state, Color.White);
                _batch.DrawGroup(g, _material);
            }
        }
    }

    private void SetState(in BatchState state, Color color)
    {
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D
        {
            Id = state.TextureId,
            Width = 1,
            Height = 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        LitShader shader = _mapThisFrame
            ? (state.Surface.Y > 0f ? _shinyShadowed! : _litShadowed!)
            : (state.Surface.Y > 0f ? _shiny : _lit);
        _material.Shader = shader.Shader;
        shader.SetSurface(state.Emission, state.Surface);
    }

    private void DrawMesh(Raylib_cs.Mesh gpu, EngineMaterial material, Matrix4x4 world)
    {
        SetState(StateOf(material, overlay: false), RaylibColors.ToColor(material.Color));
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(world));
        LastMeshDraws++;
    }

    // A see-through piece of scenery: its depth first, so only its front surface blends over what
    // is behind (a house's own walls and windows do not show through each other).
    private void DrawFaded(Raylib_cs.Mesh gpu, EngineMaterial material, Matrix4x4 world, float opacity, bool depthFirst)
    {
        SetState(StateOf(material, overlay: false), RaylibColors.ToColor(material.Color.WithAlpha(material.Color.A * opacity)));
        Matrix4x4 transform = Matrix4x4.Transpose(world);
        if (depthFirst)
        {
            Rlgl.EnableDepthMask();
            Rlgl.ColorMask(false, false, false, false);
            Raylib.DrawMesh(gpu, _material, transform);
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.DisableDepthMask();
            LastMeshDraws++;
        }
        Raylib.DrawMesh(gpu, _material, transform);
        LastMeshDraws++;
    }

    private void SetFrameUniforms(Vector3 eye, Rgba horizon)
    {
        _lit.SetFrame(Lighting, eye, horizon);
        _shiny.SetFrame(Lighting, eye, horizon);
        if (_mapThisFrame)
        {
            ShadowMapPass map = _shadowMap!;
            _litShadowed!.SetFrame(Lighting, eye, horizon);
            _shinyShadowed!.SetFrame(Lighting, eye, horizon);
            _litShadowed.SetShadowMap(ShadowMapPass.TextureSlot, map.LightViewProjection, map.ShaderParameters);
            _shinyShadowed.SetShadowMap(ShadowMapPass.TextureSlot, map.LightViewProjection, map.ShaderParameters);
        }
    }

    /// <summary>
    /// The engine camera's projection with OpenGL's depth range (-1..1), laid out as raylib
    /// expects: same picture as <see cref="EngineCamera.WorldToScreenPoint"/>.
    /// </summary>
    internal static Matrix4x4 GlProjection(EngineCamera camera, int width, int height)
    {
        float aspect = width / (float)Math.Max(1, height);
        float f = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float near = camera.NearClip, far = MathF.Max(camera.FarClip, camera.NearClip + 0.01f);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    public void Dispose()
    {
        _particles.Dispose();
        _batch.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        // The default material owns only the default texture; the shader is ours to unload.
        _lit.Dispose();
        _shiny.Dispose();
        _litShadowed?.Dispose();
        _shinyShadowed?.Dispose();
        _shadowMap?.Dispose();
        Raylib.MemFree(_material.Maps);
    }

    private readonly record struct OpaqueDraw(Raylib_cs.Mesh Gpu, EngineMaterial Material, Matrix4x4 World, bool Base);

    /// <param name="Opacity">Below 1 for scenery faded out of the way.</param>
    private readonly record struct TransparentDraw(MeshRenderer Renderer, int Slot, float DistanceSquared, float Opacity = 1f);

    private sealed class TransparentOrder : IComparer<TransparentDraw>
    {
        public int Compare(TransparentDraw a, TransparentDraw b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
