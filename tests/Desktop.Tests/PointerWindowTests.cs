using System.Numerics;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Raylib_cs;

namespace Foamstrike.Desktop.Tests;

/// <summary>The real mouse, through the X server, reaches the game's pointer in game-view coordinates.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerWindowTests
{
    [WindowFact]
    public void MouseTap_InTheLetterboxedWindow_ReachesThePointerAtItsGameViewPoint()
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Empty", (_, _) => { }));
        using var input = new XTest();
        var pressedAt = new List<Vector2>();
        int releases = 0, frame = 0;

        // frame 3 move · 6 press · 10 release; each event shows up a frame or so later
        int exit = new DesktopWindow().Run(host, new WindowOptions
        {
            Width = 640,
            Height = 480,
            MaxFrames = 20,
            FixedFrameTime = 1f / 60f,
            VSync = false,
            BeforeFrame = h =>
            {
                if (h.Pointer.Pressed)
                {
                    pressedAt.Add(h.Pointer.Position);
                }
                releases += h.Pointer.Released ? 1 : 0;
                Vector2 window = Raylib.GetWindowPosition();
                switch (frame++)
                {
                    case 3:
                        input.MoveTo((int)window.X + 320, (int)window.Y + 120);
                        break;
                    case 6:
                        input.Button(true);
                        break;
                    case 10:
                        input.Button(false);
                        break;
                }
                // Give the server a moment so each event lands before the next poll.
                Thread.Sleep(5);
            },
        });

        Assert.Equal(DesktopWindow.ExitOk, exit);
        Vector2 at = Assert.Single(pressedAt);
        // 720x1280 in 640x480: scale 0.375, view from x = 185; window (320, 120) is game (360, 960).
        Assert.Equal(360f, at.X, 2f);
        Assert.Equal(960f, at.Y, 2f);
        Assert.Equal(1, releases);
    }
}
