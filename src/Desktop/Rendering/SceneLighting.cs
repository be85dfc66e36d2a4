using System.Numerics;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Desktop.Rendering;

/// <summary>
/// The light of the 3D view: a warm sun from the viewer's front-left about 50° up, a cool sky
/// from above and a warmer bounce from the ground, so each face of a box reads differently.
/// </summary>
public sealed class SceneLighting
{
    private Vector3 _toSun = Vector3.Normalize(new Vector3(0.514f, 0.766f, -0.386f));

    /// <summary>Unit direction from the ground towards the sun, in world space.</summary>
    public Vector3 ToSun
    {
        get => _toSun;
        set => _toSun = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : _toSun;
    }

    public Rgba SunColor { get; set; } = new(0.70f, 0.63f, 0.52f);

    public Rgba SkyColor { get; set; } = new(0.46f, 0.53f, 0.68f);

    public Rgba GroundColor { get; set; } = new(0.36f, 0.30f, 0.26f);

    /// <summary>world units from the camera where fog begins and where it is full.</summary>
    public float FogStart { get; set; } = 20f;

    public float FogEnd { get; set; } = 100f;

    /// <summary>0..1, how far fog at its end hides a surface.</summary>
    public float FogStrength { get; set; } = 1f;

    /// <summary>
    /// The distance from the camera beyond which the lit shader paints a surface wholly in the fog's
    /// colour (the colour of the sky at the horizon and of the cleared view), so nothing there needs
    /// drawing; infinity when the fog never hides a surface entirely.
    /// </summary>
    public float FullFogDistance =>
        FogStrength < 1f ? float.PositiveInfinity
        // The shader divides by at least a millimetre, so a fog ending before it starts is full just past its start.
        : FogEnd > FogStart + 0.001f ? FogEnd : FogStart + 0.001f;

    /// <summary>Blob shadows by default; a shadow map only when asked for, as it costs frame rate.</summary>
    public ShadowMode Shadows { get; set; } = ShadowMode.Blob;

    /// <summary>How much of the sun a surface in the shadow map's shade still gets, 0..1 (soft, not black).</summary>
    public float ShadowMapSunLeft { get; set; } = 0.2f;

    /// <summary>Colour and opacity of the soft round shadows under objects.</summary>
    public Rgba BlobShadowColor { get; set; } = new(0.18f, 0.16f, 0.30f, 0.55f);
}
