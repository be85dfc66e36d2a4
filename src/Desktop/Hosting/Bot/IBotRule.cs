namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>One plain rule of the bot, for one situation a player meets.</summary>
public interface IBotRule
{
    /// <summary>What the README calls the rule.</summary>
    string Name { get; }

    /// <summary>Acts through the hands when the view shows its situation; true when it did (no other rule acts this frame).</summary>
    bool TryAct(PlayerView view, BotHands hands);

    /// <summary>
    /// Asked while a rule after this one holds the finger down: takes the held finger over when its
    /// situation comes (<see cref="BotHands.TakeOver"/>); true when it did. Most rules never do.
    /// </summary>
    bool TryTakeOver(PlayerView view, BotHands hands) => false;
}
