using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Enemies;

/// <summary>
/// An enemy's skin: random materials per body part (shoes always matching) chosen before the first
/// frame, the slide to gypsum while it freezes and the grey of a smashed body. Driven by its enemy.
/// </summary>
public sealed class SkinController : Behaviour
{
    /// <summary>Every skin renderer of the enemy, shoes included.</summary>
    [Designer]
    private RendererManager[] _rendererManagers = Array.Empty<RendererManager>();

    /// <summary>Its main colour is the colour of a frozen enemy.</summary>
    [Designer]
    private Material? _gypsumMaterial;

    /// <summary>The material of a smashed enemy; none greys the enemy's own materials.</summary>
    [Designer]
    private Material? _grayscaledMaterial;

    [Designer]
    private SkinMaterialsOptions? _options;

    private readonly List<Rgba> _startColours = new();
    private readonly List<Material> _materials = new();
    private Material? _shoesMaterial;
    private Rgba _finalColour = Rgba.White;
    private bool _shoesColorWasSet;

    public IReadOnlyList<Material> SkinMaterials => _materials;

    protected override void OnCreate()
    {
        if (_gypsumMaterial is not null)
        {
            _finalColour = _gypsumMaterial.Color;
        }
    }

    protected override void OnFirstFrame() => Initialize();

    public void Initialize()
    {
        foreach (RendererManager manager in _rendererManagers)
        {
            if (manager is null)
            {
                continue;
            }
            Material[] slots = manager.GetMaterials();
            for (int i = 0; i < slots.Length; i++)
            {
                Material chosen = _options?.GetRandomMaterialByBaseMaterial(slots[i], Host.Random) ?? slots[i];
                Material material = chosen.Copy();
                if (manager is ShoesRendererManager)
                {
                    if (!_shoesColorWasSet)
                    {
                        _shoesMaterial = material;
                        _shoesColorWasSet = true;
                    }
                    material = _shoesMaterial!;
                }
                slots[i] = material;
                _materials.Add(material);
            }
            manager.SetMaterials(slots);
        }
        foreach (Material material in _materials)
        {
            _startColours.Add(material.Color);
        }
    }

    /// <summary>0 shows the enemy's own colours, 1 the gypsum colour.</summary>
    public void SetGypsumColoursIntensityStep(float step)
    {
        float t = Math.Clamp(step, 0f, 1f);
        for (int i = 0; i < _materials.Count && i < _startColours.Count; i++)
        {
            _materials[i].Color = Rgba.Lerp(_startColours[i], _finalColour, t);
        }
    }

    public void SetGrayscaledMaterials()
    {
        foreach (RendererManager manager in _rendererManagers)
        {
            if (manager is null)
            {
                continue;
            }
            Material[] slots = manager.GetMaterials();
            for (int i = 0; i < slots.Length; i++)
            {
                if (_grayscaledMaterial is null)
                {
                    Grey(slots[i], Material.ColorProperty);
                    Grey(slots[i], Material.EmissionProperty);
                }
                else
                {
                    slots[i] = _grayscaledMaterial.Copy();
                }
            }
            manager.SetMaterials(slots);
        }
    }

    /// <summary>The flat grey of a smashed body: v = 0.3 (r + g + b), opaque.</summary>
    public static Rgba Greyed(Rgba c)
    {
        float v = 0.3f * c.R + 0.3f * c.G + 0.3f * c.B;
        return new Rgba(v, v, v, 1f);
    }

    private static void Grey(Material material, string property)
    {
        if (material.HasProperty(property))
        {
            material.SetColor(property, Greyed(material.GetColor(property)));
        }
    }
}
