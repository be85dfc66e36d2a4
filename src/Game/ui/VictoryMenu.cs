namespace Foamstrike.UI;

/// <summary>The panel shown after a win; its class makes the title read the victory word.</summary>
public sealed class VictoryMenu : Menu
{
}
