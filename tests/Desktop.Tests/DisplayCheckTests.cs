using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Tests;

/// <summary>Without a display the window must not be opened: raylib would take the process down.</summary>
[Collection(WindowCollection.Name)]
public sealed class DisplayCheckTests
{
    [Theory]
    // DISPLAY value, a word the reason must contain
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":97", "cannot open display ':97'")]
    public void NoDisplay_IsReported_AndRunReturnsWithoutOpeningAWindow(string display, string reason)
    {
        string? saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display.Length == 0 ? null : display);
            Assert.False(DesktopWindow.DisplayAvailable(out string why));
            Assert.Contains(reason, why);

            var messages = new List<string>();
            using var host = new GameHost();
            host.Log.MessageLogged += (_, text) => messages.Add(text);
            int exit = new DesktopWindow().Run(host, new WindowOptions { MaxFrames = 1 });

            Assert.Equal(DesktopWindow.ExitNoDisplay, exit);
            Assert.Contains(messages, m => m.Contains("--headless") && m.Contains(reason));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
