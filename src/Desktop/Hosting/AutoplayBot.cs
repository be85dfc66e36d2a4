using Foamstrike.Desktop.Hosting.Bot;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// Plays the way a person would, through synthetic pointer events only: it never calls the game's
/// operations. Each frame it reads what a player sees (<see cref="PlayerView"/>) and lets the first
/// of its rules that meets its situation act (<see cref="IBotRule"/>). In idle mode it only taps to
/// start and then touches nothing.
/// </summary>
public sealed class AutoplayBot
{
    private readonly PlayerView _view;
    private readonly BotHands _hands;
    private readonly IBotRule[] _rules;

    public AutoplayBot(GameHost host, bool idle)
    {
        IsIdle = idle;
        _view = new PlayerView(host);
        _hands = new BotHands(host.Pointer);
        _rules = idle
            ? [new TapToStartRule()]
            : [new TapToStartRule(), new PressNextOrRetryRule(), new BuildStructureRule(), new FireAtTargetRule()];
    }

    public bool IsIdle { get; }

    /// <summary>The rules in the order they are asked, first one to act wins the frame.</summary>
    public IReadOnlyList<IBotRule> Rules => _rules;

    public PlayerView View => _view;

    public BotHands Hands => _hands;

    /// <summary>Queues this frame's pointer events; call before the frame runs.</summary>
    public void BeforeFrame()
    {
        _hands.BeforeFrame();
        _view.Refresh();
        if (_hands.IsBusy)
        {
            // A held trigger belongs to the rule that pressed it: it drags, or lifts the finger. A
            // rule before it may take the finger over first (the build rule, from the fire rule).
            IBotRule? holder = _hands.HeldBy;
            for (int i = 0; holder is not null && i < _rules.Length && _rules[i] != holder; i++)
            {
                if (_rules[i].TryTakeOver(_view, _hands))
                {
                    return;
                }
            }
            _hands.HeldBy?.TryAct(_view, _hands);
            return;
        }
        for (int i = 0; i < _rules.Length; i++)
        {
            if (_rules[i].TryAct(_view, _hands))
            {
                return;
            }
        }
    }
}
