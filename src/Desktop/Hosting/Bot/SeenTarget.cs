using System.Numerics;
using Foamstrike.Enemies;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>A living target of the fight where it shows on screen.</summary>
/// <param name="ScreenPoint">Its origin in game-view pixels (origin bottom left); the points of its body parts join it when targets have body parts.</param>
/// <param name="InFront">In front of the camera, so the point means something.</param>
public readonly record struct SeenTarget(Target Target, Vector2 ScreenPoint, bool InFront);
