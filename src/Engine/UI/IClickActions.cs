using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.UI;

/// <summary>
/// A pressable element whose click runs a designer-wired action list (the engine's button, the
/// game's press-down button): what a player, or the bot reading the screen, can press.
/// </summary>
public interface IClickActions
{
    /// <summary>What a click runs; read it to know what the element does, never to change it.</summary>
    ActionList Actions { get; }

    /// <summary>Whether a press would do anything now (beyond being switched on).</summary>
    bool IsInteractable();
}
