/*
 * Moves and clicks the X pointer through XTest while a DesktopWindow runs an empty scene, and
 * checks what arrives at host.Pointer. BeforeFrame does the work: it first reads the pointer's
 * state, then injects the next event on a fixed frame number, so an event can only be noticed on a
 * later frame. The callback records into captured locals, which are asserted after Run has
 * returned.
 */
using System.Numerics;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Raylib_cs;

namespace Foamstrike.Desktop.Tests;

/// <summary>The real mouse, through the X server, reaches the game's pointer in game-view coordinates.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerWindowTests
{
    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void MouseTap_InTheLetterboxedWindow_ReachesThePointerAtItsGameViewPoint(bool rawEvents)
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Empty", (_, _) => { }));
        using var input = new XTest();
        var pressedAt = new List<Vector2>();
        int releases = 0, frame = 0;

        // frame 3 move · 6 press · 10 release; each event shows up a frame or so later
        var window = new DesktopWindow { PreferRawPointerEvents = rawEvents };
        ExitCode exit = window.Run(host, new WindowOptions
        {
            Width = 640,
            Height = 480,
            MaxFrames = 20,
            FixedFrameTime = 1f / 60f,
            VSync = false,
            BeforeFrame = h =>
            {
                // Adds one entry for each frame that reports a press, so a press reported on two
                // frames would fail Assert.Single below.
                if (h.Pointer.Pressed)
                {
                    pressedAt.Add(h.Pointer.Position);
                }
                releases += h.Pointer.Released ? 1 : 0;
                Vector2 window = Raylib.GetWindowPosition();
                // The switch sees the count before the increment, so the first call is frame 0.
                // The gaps leave three frames between move and press, and four between press and
                // release, for the events to arrive.
                switch (frame++)
                {
                    case 3:
                        // XTest takes desktop coordinates, so the window's own position is added
                        // to reach (320, 120) inside it.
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

        Assert.Equal(ExitCode.Ok, exit);
        // A fall back to the other event path fails here instead of passing under the wrong case.
        Assert.Equal(rawEvents, window.UsesRawPointerEvents);
        Vector2 at = Assert.Single(pressedAt);
        // 720x1280 in 640x480: scale 0.375, view from x = 185; window (320, 120) is game (360, 960).
        Assert.Equal(360f, at.X, 2f);
        // Game Y grows upwards while window Y grows downwards: (480 - 120) / 0.375 = 960. For X,
        // the 185 wide bar comes off first: (320 - 185) / 0.375 = 360.
        Assert.Equal(960f, at.Y, 2f);
        Assert.Equal(1, releases);
    }

    [WindowFact]
    public void QuickClick_PressAndReleaseBetweenTwoFrames_StillCountsAsOneTap()
    {
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Empty", (_, _) => { }));
        using var input = new XTest();
        int presses = 0, releases = 0, frame = 0, pressFrame = -1, releaseFrame = -1;

        var window = new DesktopWindow();
        ExitCode exit = window.Run(host, new WindowOptions
        {
            Width = 540,
            Height = 960,
            MaxFrames = 16,
            FixedFrameTime = 1f / 60f,
            VSync = false,
            BeforeFrame = h =>
            {
                if (h.Pointer.Pressed)
                {
                    presses++;
                    pressFrame = frame;
                }
                if (h.Pointer.Released)
                {
                    releases++;
                    releaseFrame = frame;
                }
                Vector2 at = Raylib.GetWindowPosition();
                if (frame == 3)
                {
                    // The middle of the 540x960 window; this test checks only the count and timing
                    // of events, not where they land.
                    input.MoveTo((int)at.X + 270, (int)at.Y + 480);
                }
                else if (frame == 6)
                {
                    // Back to back, as a touchpad tap arrives: raylib's own state never sees it.
                    input.Button(true);
                    input.Button(false);
                }
                // Incremented last, so pressFrame and releaseFrame hold the number of the frame on
                // which the state was seen.
                frame++;
                Thread.Sleep(5);
            },
        });

        Assert.Equal(ExitCode.Ok, exit);
        Assert.True(window.UsesRawPointerEvents, "the X server offers no XInput 2 raw events");
        Assert.Equal(1, presses);
        Assert.Equal(1, releases);
        // Although both events were sent within one frame, the release has to show exactly one
        // frame after the press, so game code sees a down frame and then an up frame.
        Assert.Equal(pressFrame + 1, releaseFrame);
    }
}
