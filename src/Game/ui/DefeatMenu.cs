namespace Foamstrike.UI;

/// <summary>The panel shown after a loss; its class makes the title read the defeat word.</summary>
public sealed class DefeatMenu : Menu
{
}
