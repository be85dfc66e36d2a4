using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Raylib_cs;
using EngineCamera = Foamstrike.Engine.Rendering.Camera;
using RaylibMaterial = Raylib_cs.Material;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// The sun's depth map: an orthographic view along the sun fitted around the near part of the
/// camera's view, drawn depth-only before the view itself; the lit shader's SHADOW_MAP build
/// reads it from <see cref="TextureSlot"/>.
/// </summary>
/// <remarks>
/// Depth in an orthographic view is linear, so the clip planes are kept tight around the fitted
/// box (plus a reach towards the sun for casters outside it) and the bias is given in world units.
/// The box moves in whole texels of the map, so edges do not crawl as the camera moves.
/// </remarks>
internal sealed unsafe class ShadowMapPass : IDisposable
{
    public const int Size = 2048;

    /// <summary>Far from the camera's material maps, which raylib binds from slot 0 up.</summary>
    public const int TextureSlot = 10;

    /// <summary>How far along the view the map reaches, world units.</summary>
    public const float MaxDistance = 30f;

    // Casters this far towards the sun beyond the fitted box still throw their shadow into it.
    private const float _casterReach = 30f;
    // Depth bias and the push along the surface normal, in texels of the map.
    private const float _biasTexels = 1.5f;
    private const float _normalOffsetTexels = 1.2f;

    private readonly uint _frameBuffer;
    private readonly uint _depthTexture;
    private readonly RenderTexture2D _target;
    private readonly Shader _shader;
    private RaylibMaterial _material;
    private Matrix4x4 _view;
    private Matrix4x4 _projection;

    public ShadowMapPass()
    {
        _frameBuffer = Rlgl.LoadFramebuffer();
        if (_frameBuffer == 0)
        {
            throw new InvalidOperationException("The shadow map's frame buffer could not be made.");
        }
        _depthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_frameBuffer, _depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (_depthTexture == 0 || !Rlgl.FramebufferComplete(_frameBuffer))
        {
            Rlgl.UnloadFramebuffer(_frameBuffer);
            throw new InvalidOperationException("The shadow map's frame buffer is incomplete.");
        }
        // Shaped as a render texture so raylib's texture mode sets the viewport to the map.
        _target = new RenderTexture2D
        {
            Id = _frameBuffer,
            Texture = new Texture2D { Id = 0, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Texture2D { Id = _depthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR32 },
        };
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            Rlgl.UnloadFramebuffer(_frameBuffer);
            throw new InvalidOperationException("The shadow map's depth shader failed to compile.");
        }
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>The depth-only material casters are drawn with inside <see cref="Begin"/>.</summary>
    public RaylibMaterial Material => _material;

    /// <summary>World to the map's clip space, as the lit shader takes it (read back from raylib's matrices).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>The lit shader's shadowParams: depth bias, one texel, normal offset, sun left in shade.</summary>
    public Vector4 ShaderParameters { get; private set; }

    /// <summary>The volume the map covers, casters' reach included, for choosing what to draw into it.</summary>
    public Frustum Volume { get; private set; }

    /// <summary>Fits the light's box around the camera's view out to <see cref="MaxDistance"/>.</summary>
    public void Fit(EngineCamera camera, float aspect, Vector3 toSun, float sunLeft)
    {
        Vector3 eye = camera.Node.Position;
        Vector3 forward = camera.Node.Forward, up = camera.Node.Up;
        Vector3 right = Vector3.Cross(forward, up);
        float tan = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float near = camera.NearClip, far = MathF.Max(near + 0.01f, MathF.Min(camera.FarClip, MaxDistance));
        // A sphere around the view's slice keeps the box one size whichever way the camera turns.
        Vector3 center = eye + forward * ((near + far) * 0.5f);
        float radius = 0f;
        for (int i = 0; i < 8; i++)
        {
            float d = (i & 4) == 0 ? near : far;
            Vector3 corner = eye + forward * d
                + right * (((i & 1) == 0 ? -1f : 1f) * d * tan * aspect)
                + up * (((i & 2) == 0 ? -1f : 1f) * d * tan);
            radius = MathF.Max(radius, Vector3.Distance(center, corner));
        }
        radius = MathF.Max(radius, 1f);

        // Snap the centre to whole texels in the light's own axes.
        Vector3 lightUp = MathF.Abs(toSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        Matrix4x4 axes = Matrix4x4.CreateLookAt(Vector3.Zero, -toSun, lightUp);
        float texel = 2f * radius / Size;
        Vector3 local = Vector3.Transform(center, axes);
        local.X = MathF.Floor(local.X / texel) * texel;
        local.Y = MathF.Floor(local.Y / texel) * texel;
        Matrix4x4.Invert(axes, out Matrix4x4 back);
        center = Vector3.Transform(local, back);

        Vector3 lightEye = center + toSun * (radius + _casterReach);
        float depthRange = 2f * radius + _casterReach;
        _view = Matrix4x4.CreateLookAt(lightEye, center, lightUp);
        _projection = GlOrthographic(radius, 0f, depthRange);
        Volume = new Frustum(_view * Matrix4x4.Transpose(_projection));
        ShaderParameters = new Vector4(_biasTexels * texel / depthRange, 1f / Size, _normalOffsetTexels * texel, Math.Clamp(sunLeft, 0f, 1f));
    }

    /// <summary>Starts the depth pass: the map cleared and the light's matrices in place.</summary>
    public void Begin()
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.ClearScreenBuffers();
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 1f, CameraProjection.Orthographic));
        Rlgl.SetMatrixProjection(_projection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
    }

    public void End()
    {
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>Binds the map to <see cref="TextureSlot"/> for the view's draws.</summary>
    public void Bind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.EnableTexture(_depthTexture);
        Rlgl.ActiveTextureSlot(0);
    }

    public void Unbind()
    {
        Rlgl.ActiveTextureSlot(TextureSlot);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    // Orthographic in OpenGL's depth range, laid out as raylib expects (see SceneRenderer.GlProjection).
    private static Matrix4x4 GlOrthographic(float halfSize, float near, float far) => new(
        1f / halfSize, 0f, 0f, 0f,
        0f, 1f / halfSize, 0f, 0f,
        0f, 0f, -2f / (far - near), -(far + near) / (far - near),
        0f, 0f, 0f, 1f);

    public void Dispose()
    {
        // Unloading the frame buffer deletes its depth texture too.
        Rlgl.UnloadFramebuffer(_frameBuffer);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }
}
