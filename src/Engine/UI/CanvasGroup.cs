using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.UI;

/// <summary>
/// Fades and locks a whole branch of UI at once: its alpha multiplies every graphic below it, and it
/// can stop the branch from taking the pointer (a menu fading out) or its buttons from reacting.
/// </summary>
/// <remarks>Groups nest: alphas multiply, and any group above that blocks or locks wins.</remarks>
public sealed class CanvasGroup : Behaviour, IAnimatedProperties
{
    /// <summary>0..1, multiplies the alpha of every graphic of the branch.</summary>
    [Designer(Min = 0, Max = 1)]
    private float _alpha = 1f;

    /// <summary>Whether buttons of the branch react.</summary>
    [Designer]
    private bool _interactable = true;

    /// <summary>Whether graphics of the branch can be hit by the pointer.</summary>
    [Designer]
    private bool _blocksRaycasts = true;

    // Group is the nearest live group above this one.
    internal UiPlacement _placement;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => _blocksRaycasts = value;
    }

    /// <summary>This group's alpha times those of the live groups above it.</summary>
    public float EffectiveAlpha
    {
        get
        {
            Host.Ui.EnsureBuilt();
            float alpha = 1f;
            for (CanvasGroup? g = this; g is not null; g = g._placement.Group)
            {
                alpha *= g._alpha;
            }
            return alpha;
        }
    }

    /// <inheritdoc />
    /// <remarks>"Alpha".</remarks>
    public bool SetAnimatedProperty(string property, ReadOnlySpan<float> values)
    {
        if (property == AnimatedPropertyNames.Alpha && values.Length > 0)
        {
            Alpha = values[0];
            return true;
        }
        return false;
    }

    /// <inheritdoc />
    public bool TryGetAnimatedProperty(string property, Span<float> values)
    {
        if (property == AnimatedPropertyNames.Alpha && values.Length > 0)
        {
            values[0] = _alpha;
            return true;
        }
        return false;
    }
}
