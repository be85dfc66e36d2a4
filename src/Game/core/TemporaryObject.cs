using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Core;

/// <summary>
/// Switches its object off a fixed time after it was switched on (or after <see cref="StartDeactivating"/>
/// for a manual one). A switched-off object is what the pools lend again.
/// </summary>
public sealed class TemporaryObject : Behaviour
{
    /// <summary>Count from every activation; otherwise only from <see cref="StartDeactivating"/>.</summary>
    [Designer]
    private bool _automaticStart = true;

    /// <summary>seconds of game time the object stays on</summary>
    [Designer(Min = 0)]
    private float _lifetime = 3f;

    private CustomCoroutine? _timer;

    private WaitSeconds? _wait;

    protected override void OnCreate() => _timer = new CustomCoroutine(this, Timer);

    protected override void OnActivate()
    {
        if (_automaticStart)
        {
            _timer?.Start();
        }
    }

    /// <summary>Starts the count of a manual object; an automatic one ignores it.</summary>
    [Callable]
    public void StartDeactivating()
    {
        if (!_automaticStart)
        {
            _timer?.Start();
        }
    }

    private IEnumerator<object?> Timer()
    {
        // The lifetime is designer data: cache its wait so a reused object allocates nothing.
        if (_wait is null || _wait.Seconds != _lifetime)
        {
            _wait = new WaitSeconds(_lifetime);
        }
        yield return _wait;
        SceneObject.SetActive(false);
    }
}
