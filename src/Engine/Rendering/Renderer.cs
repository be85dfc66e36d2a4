using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world: a list of material slots, shared until a copy is asked for.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Designer]
    private List<Material> _sharedMaterials = new();

    private bool _ownsMaterials;

    /// <summary>Draws a soft round shadow on the ground beneath.</summary>
    [Designer]
    private bool _castsBlobShadow;

    /// <summary>
    /// Scenery that may turn see-through where it would hide what the camera looks at or sits
    /// right at the lens (see <see cref="Camera.FocusPoint"/>); the ground and walkways keep this off.
    /// </summary>
    [Designer]
    private bool _mayFade;

    public IReadOnlyList<Material> SharedMaterials => _sharedMaterials;

    public bool CastsBlobShadow { get => _castsBlobShadow; set => _castsBlobShadow = value; }

    public bool MayFade { get => _mayFade; set => _mayFade = value; }

    /// <summary>The first slot's material, shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Count > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                _sharedMaterials.Clear();
            }
            else if (_sharedMaterials.Count == 0)
            {
                _sharedMaterials.Add(value);
            }
            else
            {
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>This renderer's own copies of its materials, made on first use.</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (!_ownsMaterials)
            {
                for (int i = 0; i < _sharedMaterials.Count; i++)
                {
                    _sharedMaterials[i] = _sharedMaterials[i].Copy();
                }
                _ownsMaterials = true;
            }
            return _sharedMaterials;
        }
    }

    public Material? Material => Materials.Count > 0 ? Materials[0] : null;

    /// <summary>Replaces the material slots (shared, not copied).</summary>
    public void SetMaterials(params Material[] materials)
    {
        _sharedMaterials = new List<Material>(materials);
        _ownsMaterials = false;
    }

    public void SetMaterial(int slot, Material material)
    {
        while (_sharedMaterials.Count <= slot)
        {
            _sharedMaterials.Add(material);
        }
        _sharedMaterials[slot] = material;
    }
}
