using System.Numerics;
using Foamstrike.Enemies;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>A living target of the fight where it shows on screen, with the parts a player aims at.</summary>
/// <param name="ScreenPoint">Its origin in game-view pixels (origin bottom left).</param>
/// <param name="InFront">In front of the camera, so the point means something.</param>
/// <param name="Freezing">Turning to gypsum: already beaten, no need to shoot it again.</param>
public readonly record struct SeenTarget(
    Target Target, Vector2 ScreenPoint, bool InFront, bool Freezing,
    SeenBodyPoint Head, SeenBodyPoint LeftLeg, SeenBodyPoint RightLeg);
