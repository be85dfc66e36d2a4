namespace Foamstrike.Enemies;

/// <summary>Marks a shoe renderer: every shoe of an enemy shares one material.</summary>
public sealed class ShoesRendererManager : RendererManager
{
}
