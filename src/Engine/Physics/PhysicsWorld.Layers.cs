namespace Foamstrike.Engine.Physics;

// Layer names and the layer collision matrix.
public sealed partial class PhysicsWorld
{
    public const int LayerCount = 32;

    private readonly string[] _layerNames = new string[LayerCount];
    private readonly uint[] _ignoredLayers = new uint[LayerCount];

    private void InitializeLayers()
    {
        Array.Fill(_layerNames, string.Empty);
        _layerNames[Layers.Default] = "Default";
        _layerNames[Layers.TransparentFx] = "TransparentFX";
        _layerNames[Layers.IgnoreRaycast] = "Ignore Raycast";
        _layerNames[Layers.Water] = "Water";
        _layerNames[Layers.UI] = "UI";
    }

    public void SetLayerName(int layer, string name)
    {
        if ((uint)layer < LayerCount)
        {
            _layerNames[layer] = name ?? string.Empty;
        }
    }

    /// <summary>The layer's name, or an empty text for an unnamed or invalid layer.</summary>
    public string LayerToName(int layer) => (uint)layer < LayerCount ? _layerNames[layer] : string.Empty;

    /// <summary>The index of a named layer, or -1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }
        for (int i = 0; i < LayerCount; i++)
        {
            if (_layerNames[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>Whether colliders on the two layers pass through each other (and never trigger each other).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerCount || (uint)layerB >= LayerCount)
        {
            return;
        }
        if (ignore)
        {
            _ignoredLayers[layerA] |= 1u << layerB;
            _ignoredLayers[layerB] |= 1u << layerA;
        }
        else
        {
            _ignoredLayers[layerA] &= ~(1u << layerB);
            _ignoredLayers[layerB] &= ~(1u << layerA);
        }
        // Sleeping bodies are not filtered again until they wake.
        foreach (Rigidbody rb in _bodies)
        {
            rb._state.Body?.SetActivationState(true);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA < LayerCount && (uint)layerB < LayerCount && LayersIgnore(layerA, layerB);

    private bool LayersIgnore(int layerA, int layerB) => (_ignoredLayers[layerA] & (1u << layerB)) != 0;
}
