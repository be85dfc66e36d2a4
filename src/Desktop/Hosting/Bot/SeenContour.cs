using System.Numerics;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>The glowing outline of a structure waiting to be built, where it shows on screen (filled once structures exist).</summary>
public readonly record struct SeenContour(Vector2 ScreenPoint);
