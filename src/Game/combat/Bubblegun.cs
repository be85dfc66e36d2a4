/*
 * Extends the hold weapon's press and release to a barrel animator and a list of bubble emitters,
 * so one Firing call switches the main effect, barrel and bubbles together, while drag aiming and
 * the return to rest are inherited.
 */
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Particles;

namespace Foamstrike.Combat;

/// <summary>A hold weapon with a spinning barrel and bubble effects while it fires.</summary>
public sealed class Bubblegun : HoldWeapon
{
    [Designer]
    private Animator? _barrelAnimator;

    [Designer]
    private ParticleEmitter[] _bubbles = Array.Empty<ParticleEmitter>();

    public override void Firing(bool value)
    {
        base.Firing(value);
        _barrelAnimator?.SetBool(FiringParameter, value);
        SetBubblesActivity(value);
    }

    public void SetBubblesActivity(bool value)
    {
        foreach (ParticleEmitter bubble in _bubbles)
        {
            // An unfilled slot is skipped so the emitters after it still switch.
            if (bubble is null)
            {
                continue;
            }
            if (value)
            {
                bubble.Play();
            }
            else
            {
                bubble.Stop();
            }
        }
    }
}
