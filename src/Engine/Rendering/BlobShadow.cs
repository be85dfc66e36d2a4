using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under its node, for something built of many meshes that
/// stands as one (a character's bones): the renderer lays it where a ray down from the node meets
/// the ground, fading and widening as the node rises above its rest height.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>world units</summary>
    [Designer(Min = 0.01)]
    private float _radius = 0.5f;

    /// <summary>How far above the ground the node is when the thing stands, world units.</summary>
    [Designer(Min = 0)]
    private float _restHeight;

    /// <summary>0..1, multiplies the renderer's shadow colour.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _opacity = 1f;

    public float Radius { get => _radius; set => _radius = value; }

    public float RestHeight { get => _restHeight; set => _restHeight = value; }

    public float Opacity { get => _opacity; set => _opacity = value; }
}
