namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>One plain rule of the bot, for one situation a player meets.</summary>
public interface IBotRule
{
    /// <summary>What the README calls the rule.</summary>
    string Name { get; }

    /// <summary>Acts through the hands when the view shows its situation; true when it did (no other rule acts this frame).</summary>
    bool TryAct(PlayerView view, BotHands hands);
}
