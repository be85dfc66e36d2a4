namespace Foamstrike.Engine.UI;

/// <summary>
/// Where a filled image starts: left or right for a horizontal fill, bottom or top for a vertical
/// one, and the side a radial sweep starts from.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
