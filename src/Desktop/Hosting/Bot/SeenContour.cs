using System.Numerics;
using Foamstrike.Buildables;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>The glowing outline of a structure waiting to be built: its middle in the world, and where that shows on screen.</summary>
public readonly record struct SeenContour(Buildable Structure, Vector2 ScreenPoint, Vector3 World);
