using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.UI;

namespace Foamstrike.UI;

/// <summary>
/// The start-game hint's hand: tells its controller which gesture to loop (the flag "Tap" for tap
/// weapons, a hold and drag otherwise). The tutorials hub sends the hint away at the first tap.
/// </summary>
public sealed class StartGameHint : Behaviour
{
    public const string TapFlag = "Tap";

    /// <summary>The gesture of the level's weapon; a level with a tap weapon sets Tap.</summary>
    [Designer]
    private HintGesture _gesture = HintGesture.HoldAndDrag;

    [Designer]
    private Animator? _animator;

    /// <summary>The line under the hand, if any: the words of the gesture.</summary>
    [Designer]
    private UiText? _label;

    [Designer]
    private string _holdText = "HOLD AND DRAG TO AIM";

    [Designer]
    private string _tapText = "TAP TO SHOOT";

    public HintGesture Gesture => _gesture;

    protected override void OnCreate()
    {
        bool tap = _gesture == HintGesture.Tap;
        _animator?.SetBool(TapFlag, tap);
        if (_label is not null)
        {
            _label.Text = tap ? _tapText : _holdText;
        }
    }
}
