using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.UI;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>A button a player can see and press now: shown, switched on, enabled and not covered at its centre.</summary>
/// <param name="ScreenRect">Where it shows, in game-view pixels (origin bottom left).</param>
public readonly record struct SeenButton(IClickActions Button, Rect ScreenRect)
{
    /// <summary>Whether its action list calls this operation: how the bot tells next from retry from home.</summary>
    public bool Calls(string operation)
    {
        IReadOnlyList<Foamstrike.Engine.Core.BoundCall> entries = Button.Actions.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Operation == operation)
            {
                return true;
            }
        }
        return false;
    }
}
