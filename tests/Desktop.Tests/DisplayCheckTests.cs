using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Tests;

/// <summary>Without a display the window must not be opened: raylib would take the process down.</summary>
public sealed class DisplayCheckTests
{
    [Theory]
    // DISPLAY value (none when empty), what the reason must say
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":97", "cannot open display ':97'")]
    public void NoDisplay_IsReported_AndRunReturnsWithoutOpeningAWindow(string display, string reason)
    {
        string? name = display.Length == 0 ? null : display;
        Assert.False(DesktopWindow.DisplayAvailable(name, out string why));
        Assert.Contains(reason, why);

        var messages = new List<string>();
        using var host = new GameHost();
        host.Log.MessageLogged += (_, text) => messages.Add(text);
        ExitCode exit = new DesktopWindow().Run(host, new WindowOptions { MaxFrames = 1 }, name);

        Assert.Equal(ExitCode.NoDisplay, exit);
        Assert.Contains(messages, m => m.Contains("--headless") && m.Contains(reason));
    }
}
