using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Enemies;

/// <summary>
/// An enemy's face: a random face set chosen on creation, the hit expression (by chance) once badly
/// hurt, the dead one when smashed, and fading out while it freezes. Driven by its enemy.
/// </summary>
public sealed class FaceController : Behaviour
{
    /// <summary>0..1, hit-point ratio at or below which the enemy counts as badly hurt</summary>
    [Designer(Min = 0, Max = 1)]
    private float _hittedThreshold = 0.3f;

    /// <summary>0..1, chance the hit expression shows on becoming badly hurt</summary>
    [Designer(Min = 0, Max = 1)]
    private float _hittedChance = 0.5f;

    [Designer]
    private FacesOptions? _options;

    /// <summary>The face renderer.</summary>
    [Designer]
    private Renderer? _renderer;

    private Sprite? _default;
    private Sprite? _hitted;
    private Sprite? _dead;
    private Material? _material;
    private FaceState _state = FaceState.Default;

    public FaceState State => _state;

    /// <summary>The sprite shown now.</summary>
    public Sprite? Shown { get; private set; }

    public Sprite? DefaultSprite => _default;

    public Sprite? HittedSprite => _hitted;

    public Sprite? DeadSprite => _dead;

    protected override void OnCreate()
    {
        _material = _renderer?.Material;
        SetRandomFace();
    }

    public void SetExpression(float hitPointsRatio)
    {
        if (hitPointsRatio <= _hittedThreshold)
        {
            if (_state == FaceState.Hitted)
            {
                return;
            }
            _state = FaceState.Hitted;
            // A failed draw leaves the face as it is until the ratio rises above the threshold again.
            if (Host.Random.Value < _hittedChance)
            {
                SetSprite(_hitted);
            }
        }
        else if (_state != FaceState.Default)
        {
            _state = FaceState.Default;
            SetSprite(_default);
        }
    }

    public void SetDeadFace() => SetSprite(_dead);

    /// <summary>0 opaque, 1 fully transparent; the colour is kept.</summary>
    public void SetFadingStep(float step)
    {
        if (_material is null)
        {
            return;
        }
        Rgba c = _material.Color;
        _material.Color = new Rgba(c.R, c.G, c.B, 1f - step);
    }

    private void SetRandomFace()
    {
        if (_options is null)
        {
            return;
        }
        FaceOption face = _options.GetRandomFace(Host.Random);
        _default = face.DefaultFace;
        _hitted = face.HittedFace;
        _dead = face.DeadFace;
        SetSprite(_default);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (sprite is null)
        {
            return;
        }
        Shown = sprite;
        if (_material is not null)
        {
            _material.MainTexture = sprite.Texture;
        }
    }
}
