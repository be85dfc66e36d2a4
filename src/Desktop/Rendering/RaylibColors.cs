using Foamstrike.Engine.Mathematics;
using Raylib_cs;

namespace Foamstrike.Desktop.Rendering;

/// <summary>Conversions from engine colours to raylib's byte colours.</summary>
internal static class RaylibColors
{
    public static Color ToColor(Rgba c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
