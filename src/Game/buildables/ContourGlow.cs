using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Buildables;

/// <summary>
/// On a structure's contour: its renderers share one translucent glowing material that pulses
/// slowly, so the player sees at once what to shoot. Runs while the contour shows.
/// </summary>
/// <remarks>Allocates nothing per frame: the material is made once on creation.</remarks>
public sealed class ContourGlow : Behaviour
{
    [Designer]
    private Rgba _colour = new(0.4f, 0.95f, 1f, 0.45f);

    /// <summary>seconds of one pulse</summary>
    [Designer(Min = 0.05)]
    private float _period = 1.6f;

    /// <summary>Share of the colour's opacity and glow that the pulse takes away at its lowest, 0..1.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _depth = 0.4f;

    private Material? _material;
    private float _phase;

    public Material? GlowMaterial => _material;

    protected override void OnCreate()
    {
        _material = new Material("Contour", _colour) { Transparent = true, Unlit = true };
        foreach (MeshRenderer renderer in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.SetMaterials(_material);
            renderer.CastsBlobShadow = false;
        }
        Apply();
    }

    protected override void OnUpdate()
    {
        _phase += Host.Time.DeltaTime / _period;
        _phase -= MathF.Floor(_phase);
        Apply();
    }

    private void Apply()
    {
        if (_material is null)
        {
            return;
        }
        // 1 at the crest, 1 - depth at the trough.
        float pulse = 1f - _depth * 0.5f * (1f - MathF.Cos(_phase * MathF.Tau));
        _material.Color = new Rgba(_colour.R, _colour.G, _colour.B, _colour.A * pulse);
        _material.SetColor(Material.EmissionProperty, new Rgba(_colour.R * 0.8f * pulse, _colour.G * 0.8f * pulse, _colour.B * 0.8f * pulse, 1f));
    }
}
