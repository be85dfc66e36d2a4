namespace Foamstrike.Engine.UI;

/// <summary>How a filled image cuts its visible part.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, like a clock hand.</summary>
    Radial,
}
