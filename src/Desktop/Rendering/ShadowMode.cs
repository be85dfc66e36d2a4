namespace Foamstrike.Desktop.Rendering;

/// <summary>How the renderer shows where the sun does not reach.</summary>
public enum ShadowMode
{
    /// <summary>Soft round discs under the objects that cast them; costs next to nothing.</summary>
    Blob,

    /// <summary>
    /// A depth map rendered from the sun, sampled with soft edges: true shapes on any surface,
    /// but everything is drawn twice (about a third less frame rate under software OpenGL).
    /// </summary>
    Map,
}
