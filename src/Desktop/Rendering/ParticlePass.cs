using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Raylib_cs;
using RaylibMaterial = Raylib_cs.Material;
using RaylibMesh = Raylib_cs.Mesh;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// Draws particles cheaply under software OpenGL: small spheres as camera-facing quads shaded as
/// spheres (one instanced call), confetti as flat two-sided quads and debris as little cubes
/// (batched quads, lit on the CPU per face so they flicker as they tumble).
/// </summary>
/// <remarks>
/// Collect with the Add methods between <see cref="Begin"/> and <see cref="Draw"/>; the buffers grow
/// to the largest frame seen and are reused, so a steady frame allocates nothing.
/// </remarks>
internal sealed unsafe class ParticlePass : IDisposable
{
    private readonly Shader _shader;
    private readonly int _locRight, _locUp, _locToSun, _locSunColor, _locSkyColor, _locGroundColor;
    private RaylibMaterial _material;
    // Used only for instanced draws: raylib draws a mesh shared with plain draws wrongly.
    private RaylibMesh _quad;
    private Matrix4x4[] _spheres = new Matrix4x4[256];
    private int _sphereCount;
    private Piece[] _pieces = new Piece[128];
    private int _pieceCount;

    public ParticlePass()
    {
        _shader = Raylib.LoadShaderFromMemory(ShaderSources.ImpostorVertex, ShaderSources.ImpostorFragment);
        if (!Raylib.IsShaderValid(_shader))
        {
            throw new InvalidOperationException("The particle shader failed to compile.");
        }
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locRight = Raylib.GetShaderLocation(_shader, "cameraRight");
        _locUp = Raylib.GetShaderLocation(_shader, "cameraUp");
        _locToSun = Raylib.GetShaderLocation(_shader, "toSunView");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locSkyColor = Raylib.GetShaderLocation(_shader, "skyColor");
        _locGroundColor = Raylib.GetShaderLocation(_shader, "groundColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _quad = BuildQuad();
    }

    public int LastSphereCount { get; private set; }

    public int LastPieceCount { get; private set; }

    public void Begin()
    {
        _sphereCount = 0;
        _pieceCount = 0;
    }

    /// <summary>A small lit sphere of the given diameter; selfLight (0..1) is the share of its colour that shows unlit.</summary>
    public void AddSphere(Vector3 position, float size, Rgba color, float selfLight = 0f)
    {
        if (_sphereCount == _spheres.Length)
        {
            Array.Resize(ref _spheres, _spheres.Length * 2);
        }
        // Size on the diagonal, centre in the translation column, colour in the spare last row
        // (raylib's layout: M14/M24/M34 hold the translation), self light under the size.
        _spheres[_sphereCount++] = new Matrix4x4(
            size, 0f, 0f, position.X,
            selfLight, size, 0f, position.Y,
            0f, 0f, size, position.Z,
            color.R, color.G, color.B, color.A);
    }

    /// <summary>A flat square of the given side, turned by the rotation, lit on both sides.</summary>
    public void AddQuad(Vector3 position, Quaternion rotation, float size, Rgba color) =>
        AddPiece(new Piece(position, rotation, size, color, false));

    /// <summary>A cube of the given side, turned by the rotation.</summary>
    public void AddCube(Vector3 position, Quaternion rotation, float size, Rgba color) =>
        AddPiece(new Piece(position, rotation, size, color, true));

    private void AddPiece(Piece piece)
    {
        if (_pieceCount == _pieces.Length)
        {
            Array.Resize(ref _pieces, _pieces.Length * 2);
        }
        _pieces[_pieceCount++] = piece;
    }

    /// <summary>Draws what was added; call inside the 3D pass with the view's matrices set.</summary>
    public void Draw(Matrix4x4 view, SceneLighting lighting)
    {
        LastSphereCount = _sphereCount;
        LastPieceCount = _pieceCount;
        if (_sphereCount > 0)
        {
            var right = new Vector3(view.M11, view.M21, view.M31);
            var up = new Vector3(view.M12, view.M22, view.M32);
            Vector3 toSunView = Vector3.Normalize(Vector3.TransformNormal(lighting.ToSun, view));
            Raylib.SetShaderValue(_shader, _locRight, right, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locUp, up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locToSun, toSunView, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locSunColor, Rgb(lighting.SunColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locSkyColor, Rgb(lighting.SkyColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _locGroundColor, Rgb(lighting.GroundColor), ShaderUniformDataType.Vec3);
            Raylib.DrawMeshInstanced(_quad, _material, _spheres, _sphereCount);
        }
        if (_pieceCount > 0)
        {
            DrawPieces(lighting);
        }
    }

    private void DrawPieces(SceneLighting lighting)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < _pieceCount; i++)
        {
            Piece p = _pieces[i];
            float h = p.Size * 0.5f;
            Vector3 x = Vector3.Transform(Vector3.UnitX, p.Rotation) * h;
            Vector3 y = Vector3.Transform(Vector3.UnitY, p.Rotation) * h;
            Vector3 z = Vector3.Transform(Vector3.UnitZ, p.Rotation) * h;
            if (!p.Cube)
            {
                Face(p.Position, x, y, p.Color, lighting, twoSided: true);
                continue;
            }
            Face(p.Position + z, x, y, p.Color, lighting, false);
            Face(p.Position - z, -x, y, p.Color, lighting, false);
            Face(p.Position + x, -z, y, p.Color, lighting, false);
            Face(p.Position - x, z, y, p.Color, lighting, false);
            Face(p.Position + y, x, -z, p.Color, lighting, false);
            Face(p.Position - y, x, z, p.Color, lighting, false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // One square face spanned by two half-edge vectors, shaded like the lit shader's surfaces.
    private static void Face(Vector3 center, Vector3 u, Vector3 v, Rgba color, SceneLighting l, bool twoSided)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(u, v));
        float ndl = Vector3.Dot(n, l.ToSun);
        if (twoSided)
        {
            ndl = MathF.Abs(ndl);
        }
        float sun = Math.Clamp((ndl + 0.1f) / 1.1f, 0f, 1f);
        float t = (twoSided ? MathF.Abs(n.Y) : n.Y) * 0.5f + 0.5f;
        Rgba ambient = Rgba.Lerp(l.GroundColor, l.SkyColor, t);
        var shade = new Rgba(
            color.R * (ambient.R + l.SunColor.R * sun),
            color.G * (ambient.G + l.SunColor.G * sun),
            color.B * (ambient.B + l.SunColor.B * sun),
            color.A);
        Color c = RaylibColors.ToColor(shade);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(center - u - v);
        Vertex(center + u - v);
        Vertex(center + u + v);
        Vertex(center - u + v);
    }

    private static void Vertex(Vector3 p)
    {
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    private static RaylibMesh BuildQuad()
    {
        var mesh = new RaylibMesh { VertexCount = 4, TriangleCount = 2 };
        mesh.Vertices = (float*)Raylib.MemAlloc(4 * 3 * sizeof(float));
        mesh.TexCoords = (float*)Raylib.MemAlloc(4 * 2 * sizeof(float));
        mesh.Normals = (float*)Raylib.MemAlloc(4 * 3 * sizeof(float));
        mesh.Indices = (ushort*)Raylib.MemAlloc(6 * sizeof(ushort));
        ReadOnlySpan<float> corners = [-0.5f, -0.5f, 0.5f, -0.5f, 0.5f, 0.5f, -0.5f, 0.5f];
        for (int i = 0; i < 4; i++)
        {
            mesh.Vertices[i * 3] = corners[i * 2];
            mesh.Vertices[i * 3 + 1] = corners[i * 2 + 1];
            mesh.Vertices[i * 3 + 2] = 0f;
            mesh.TexCoords[i * 2] = corners[i * 2] + 0.5f;
            mesh.TexCoords[i * 2 + 1] = corners[i * 2 + 1] + 0.5f;
            mesh.Normals[i * 3 + 2] = 1f;
        }
        ReadOnlySpan<ushort> indices = [0, 1, 2, 0, 2, 3];
        for (int i = 0; i < 6; i++)
        {
            mesh.Indices[i] = indices[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_shader);
        Raylib.MemFree(_material.Maps);
    }

    private readonly record struct Piece(Vector3 Position, Quaternion Rotation, float Size, Rgba Color, bool Cube);
}
