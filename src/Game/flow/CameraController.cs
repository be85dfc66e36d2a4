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

    private EventsManager? _events;

    protected override void OnFirstFrame()
    {
        if (_animator is null)
        {
            Host.Log.Warning(SceneObject.Path + ": " + _noAnimatorText);
        }
        _events = EventsManager.Instance;
        if (_events is not null)
        {
            _events.OnDefeat += DefeatCamera;
        }
    }

    protected override void OnDestroyed()
    {
        if (_events is not null)
        {
            _events.OnDefeat -= DefeatCamera;
            _events = null;
        }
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
