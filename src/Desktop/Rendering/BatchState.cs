using System.Numerics;

namespace Foamstrike.Desktop.Rendering;

/// <summary>What a batched draw shares: the texture, the lit shader's emission and surface values, and whether it lays over a base pass.</summary>
internal readonly record struct BatchState(uint TextureId, Vector4 Emission, Vector4 Surface, bool Overlay);
