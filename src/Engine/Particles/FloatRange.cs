using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Particles;

/// <summary>A value drawn at random between two ends, or a constant when they are equal.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant)
    {
    }

    public bool IsConstant => Max <= Min;

    /// <summary>Min for a constant (drawing nothing), else a draw in [Min, Max].</summary>
    public float Draw(GameRandom random) => IsConstant ? Min : random.Range(Min, Max);
}
