/*
 * Compiles the lit fragment source with optional defines and feeds its uniforms at three rates.
 * The constructor looks the locations up once, since they stay fixed for a linked program.
 * SetFrame and SetShadowMap send their values on each call, while SetSurface compares with the
 * last pair sent and skips what is equal. Uniform values belong to one shader program, so each
 * instance needs its own calls and keeps its own record of what was sent.
 */
using System.Numerics;
using Foamstrike.Engine.Mathematics;
using Raylib_cs;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// One build of the lit shader with its uniform locations, and the last per-draw values sent to
/// it so unchanged ones are not sent again.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private readonly int _locToSun, _locSunColor, _locSkyColor, _locGroundColor, _locViewPosition;
    private readonly int _locFogColor, _locFogParams, _locEmission, _locSurface;
    private readonly int _locShadowMap, _locLightVP, _locShadowParams;
    /// <summary>
    /// NaN compares unequal to everything, itself included, so the first SetSurface call sends both
    /// vectors whatever they hold. A zero start would wrongly skip a first value of zero.
    /// </summary>
    private Vector4 _lastEmission = new(float.NaN);
    private Vector4 _lastSurface = new(float.NaN);

    /// <param name="defines">Lines put after the version line, e.g. "#define SHINY" or "#define SHADOW_MAP".</param>
    public LitShader(string defines)
    {
        // GLSL wants the version line before other code, so the defines go in just after the first
        // line break. The added line break keeps the last define from running into the source that
        // follows.
        string fragment = defines.Length == 0
            ? ShaderSources.LitFragment
            : ShaderSources.LitFragment.Insert(ShaderSources.LitFragment.IndexOf('\n') + 1, defines + "\n");
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex, fragment);
        if (!Raylib.IsShaderValid(Shader))
        {
            throw new InvalidOperationException("The lit shader failed to compile.");
        }
        // A name that is not an active uniform in this build gives location -1, which OpenGL
        // ignores when a value is set. One list of lookups therefore serves builds with different
        // defines.
        _locToSun = Raylib.GetShaderLocation(Shader, "toSun");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locSkyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _locGroundColor = Raylib.GetShaderLocation(Shader, "groundColor");
        _locViewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locFogParams = Raylib.GetShaderLocation(Shader, "fogParams");
        _locEmission = Raylib.GetShaderLocation(Shader, "emission");
        _locSurface = Raylib.GetShaderLocation(Shader, "surface");
        _locShadowMap = Raylib.GetShaderLocation(Shader, "shadowMap");
        _locLightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _locShadowParams = Raylib.GetShaderLocation(Shader, "shadowParams");
    }

    public Shader Shader { get; }

    public void SetFrame(SceneLighting l, Vector3 eye, Rgba horizon)
    {
        Raylib.SetShaderValue(Shader, _locToSun, l.ToSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, Rgb(l.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSkyColor, Rgb(l.SkyColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locGroundColor, Rgb(l.GroundColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewPosition, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogColor, Rgb(horizon), ShaderUniformDataType.Vec3);
        // Packed in the order start, end, strength as x, y, z; the shader has to read them in that
        // order.
        Raylib.SetShaderValue(Shader, _locFogParams, new Vector3(l.FogStart, l.FogEnd, l.FogStrength), ShaderUniformDataType.Vec3);
    }

    /// <summary>The shadow map's frame values (only the SHADOW_MAP build has them).</summary>
    public void SetShadowMap(int textureSlot, Matrix4x4 lightViewProjection, Vector4 parameters)
    {
        // Location -1 means this build has no active shadow map sampler, so the caller can make
        // this call on any build.
        if (_locShadowMap < 0)
        {
            return;
        }
        // A sampler uniform takes the texture unit's number, not the texture's id, hence the Int
        // type.
        Raylib.SetShaderValue(Shader, _locShadowMap, textureSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(Shader, _locLightVP, lightViewProjection);
        Raylib.SetShaderValue(Shader, _locShadowParams, parameters, ShaderUniformDataType.Vec4);
    }

    public void SetSurface(Vector4 emission, Vector4 surface)
    {
        // The record holds only while emission and surface are set through this method; a value
        // sent to the shader elsewhere would leave it stale and an equal value here would be
        // skipped.
        if (emission != _lastEmission)
        {
            Raylib.SetShaderValue(Shader, _locEmission, emission, ShaderUniformDataType.Vec4);
            _lastEmission = emission;
        }
        if (surface != _lastSurface)
        {
            Raylib.SetShaderValue(Shader, _locSurface, surface, ShaderUniformDataType.Vec4);
            _lastSurface = surface;
        }
    }

    private static Vector3 Rgb(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
