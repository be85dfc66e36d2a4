using Foamstrike.Engine.Core;
using Foamstrike.Foams;

namespace Foamstrike.Buildables;

/// <summary>On a collider of a structure, on the buildable layer: hands the foam hits it takes to its structure.</summary>
public sealed class BuildableContactHandler : Behaviour, IBuildableHitHandler
{
    [Designer(Required = true)]
    private Buildable? _buildable;

    public Buildable? Buildable => _buildable;

    public void RegisterHit(float impact) => _buildable?.CalculateHitsImpact(impact);
}
