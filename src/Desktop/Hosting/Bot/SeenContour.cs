using System.Numerics;
using Foamstrike.Buildables;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>The glowing outline of a structure waiting to be built, and where its middle shows on screen.</summary>
public readonly record struct SeenContour(Buildable Structure, Vector2 ScreenPoint);
