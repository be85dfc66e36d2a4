using System.Numerics;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>A level waits for its first tap: once per scene, when it has settled, tap the tap area (never a button).</summary>
public sealed class TapToStartRule : IBotRule
{
    /// <summary>Frames a scene is on screen before the tap, as a player takes in a new level.</summary>
    public const int SettleFrames = 20;

    // Where to try, as fractions of the view: the middle first, then above and below it.
    private static readonly Vector2[] _spots = [new(0.5f, 0.45f), new(0.5f, 0.3f), new(0.5f, 0.65f), new(0.25f, 0.45f), new(0.75f, 0.45f)];

    private Scene? _tappedIn;

    public string Name => "tap to start";

    public bool TryAct(PlayerView view, BotHands hands)
    {
        if (view.Scene is null || view.Scene == _tappedIn || view.FramesInScene < SettleFrames)
        {
            return false;
        }
        foreach (Vector2 spot in _spots)
        {
            Vector2 at = spot * view.ScreenSize;
            if (view.IsOverTapArea(at) && hands.Tap(view, at))
            {
                _tappedIn = view.Scene;
                return true;
            }
        }
        return false;
    }
}
