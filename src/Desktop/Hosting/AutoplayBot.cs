using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// Plays through synthetic pointer events only, the way a person would: it never calls the game's
/// operations. In idle mode it only taps to start each level.
/// </summary>
public sealed class AutoplayBot
{
    // Frames to wait after a level appears before tapping, and how long a tap is held.
    private const int _settleFrames = 20;
    private const int _tapHoldFrames = 3;

    private readonly bool _idle;
    private Scene? _scene;
    private int _framesInScene;
    private bool _tapped;
    private int _releaseAt = -1;

    public AutoplayBot(bool idle) => _idle = idle;

    public bool IsIdle => _idle;

    /// <summary>Queues this frame's pointer events; call before the frame runs.</summary>
    public void BeforeFrame(GameHost host)
    {
        Scene? active = host.Scenes.ActiveScene;
        if (active != _scene)
        {
            _scene = active;
            _framesInScene = 0;
            _tapped = false;
            _releaseAt = -1;
        }
        _framesInScene++;
        var center = new Vector2(host.Screen.Width * 0.5f, host.Screen.Height * 0.45f);
        if (!_tapped && _framesInScene >= _settleFrames)
        {
            host.Pointer.Enqueue(PointerEventKind.Down, center);
            _tapped = true;
            _releaseAt = _framesInScene + _tapHoldFrames;
        }
        else if (_releaseAt == _framesInScene)
        {
            host.Pointer.Enqueue(PointerEventKind.Up, center);
        }
    }
}
