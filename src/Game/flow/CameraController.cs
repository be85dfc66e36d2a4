using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;

namespace Foamstrike.Flow;

/// <summary>On the camera rig: shakes and lifts the camera when the character is killed.</summary>
public sealed class CameraController : Behaviour
{
    public const string ShakingTrigger = "Shaking";
    public const string RiseTrigger = "Rise";

    private const string _noAnimatorText = "не задан аниматор камеры, камера не отреагирует на поражение.";

    /// <summary>The rig's animation controller, answering <see cref="ShakingTrigger"/> and <see cref="RiseTrigger"/>.</summary>
    [Designer]
    private Animator? _animator;

    protected override void OnFirstFrame()
    {
        if (_animator is null)
        {
            Host.Log.Warning(SceneObject.Path + ": " + _noAnimatorText);
        }
        SubscribeUntilDestroyed(EventsManager.Instance, hub => hub.OnDefeat += DefeatCamera, hub => hub.OnDefeat -= DefeatCamera);
    }

    public void DefeatCamera()
    {
        if (_animator is null)
        {
            return;
        }
        _animator.SetTrigger(ShakingTrigger);
        _animator.SetTrigger(RiseTrigger);
    }
}
