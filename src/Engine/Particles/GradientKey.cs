using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Engine.Particles;

/// <summary>One colour of a gradient at a normalised time 0..1.</summary>
public readonly record struct GradientKey([property: Designer(Min = 0, Max = 1)] float Time, [property: Designer] Rgba Color);
