/*
 * Drives level one in a real window through a callback before each frame, which sends taps and
 * forces outcomes at set frame numbers. Shoot plays one moment and saves the last frame; the
 * theory calls it twice, with and without the UI, and counts coloured pixels inside rectangles
 * that OnWindow reads from the first run's layout. The click test runs its own loop, sends real
 * mouse input at the next button, and then reads the scene index and title from the host.
 */
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Input;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;
using Foamstrike.UI;
using Raylib_cs;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// Level one in the real window at a fixed 1/60 s frame: the start hint, the victory screen and the
/// defeat screen, each checked against the same frame drawn with the UI hidden; and a click sent
/// through the display server on the next button.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    /// <summary>
    /// The game view is 720 by 1280, and 540/720 and 960/1280 are both 0.75, so one factor serves
    /// both axes.
    /// </summary>
    private const float Scale = WindowWidth / 720f;
    private const int StartTapFrame = 20;
    private const int OutcomeFrame = 60;
    /// <summary>
    /// The outcome at frame 60 leaves 120 frames, two seconds of game time, for its screen to
    /// settle before the picture.
    /// </summary>
    private const int Frames = 180;

    // FOAMSTRIKE_SHOTS keeps the pictures for a person to look at.
    private readonly string _directory = Environment.GetEnvironmentVariable("FOAMSTRIKE_SHOTS")
        ?? Path.Combine(Path.GetTempPath(), "foamstrike-menus-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The names become part of the screenshot file names. The type is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Moment
    {
        StartHint,
        Victory,
        Defeat,
        BuildHint,
    }

    /// <summary>Where the build hint's structure stands: on the walk ahead of the hero.</summary>
    private static readonly Vector3 _structure = new(0f, 1f, 14f);

    /// <summary>
    /// A folder given by the variable is kept. The click test saves no picture, so the folder may
    /// not exist.
    /// </summary>
    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FOAMSTRIKE_SHOTS") is null && Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>
    /// The fixed seed and a fresh preferences object for each host let the two runs of a moment
    /// play alike, which the comparison of their pictures rests on.
    /// </summary>
    private static GameHost LevelOne()
    {
        var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        host.LoadSceneNow(0);
        return host;
    }

    /// <summary>Runs level one to the moment and saves the last frame; the host stays for reading the layout.</summary>
    private (GameHost Host, Screenshot Image) Shoot(Moment moment, bool hideUi)
    {
        // The host is returned undisposed because the caller still reads its layout; the caller
        // must dispose it.
        GameHost host = LevelOne();
        string path = Path.Combine(_directory, $"{moment}{(hideUi ? "-noui" : "")}.png");
        int frame = 0;
        var centre = new Vector2(360f, 640f);
        ExitCode exit = new DesktopWindow().Run(host, new WindowOptions
        {
            Width = WindowWidth,
            Height = WindowHeight,
            MaxFrames = Frames,
            FixedFrameTime = 1f / 60f,
            VSync = false,
            ScreenshotPath = path,
            BeforeFrame = h =>
            {
                // Counts from 1, so frame equals Frames on the last frame, the one that is saved.
                frame++;
                // The start hint gets no tap, since the tap starts the level and the hint has to
                // stay up for its picture.
                if (moment != Moment.StartHint && frame == StartTapFrame)
                {
                    h.Pointer.Enqueue(PointerEventKind.Down, centre);
                }
                else if (moment != Moment.StartHint && frame == StartTapFrame + 2)
                {
                    h.Pointer.Enqueue(PointerEventKind.Up, centre);
                }
                else if (frame == OutcomeFrame && moment == Moment.Victory)
                {
                    EventsManager.Instance!.EnableVictory();
                }
                else if (frame == OutcomeFrame && moment == Moment.Defeat)
                {
                    h.FindComponent<Player>()!.Die();
                }
                else if (frame == OutcomeFrame && moment == Moment.BuildHint)
                {
                    // The caller is made here and triggered directly, so the moment does not
                    // depend on the hero reaching a structure.
                    SceneObject caller = h.CreateObject("Anvil");
                    caller.Node.Position = _structure;
                    caller.AddComponent<TutorialCaller>().EnableTutorial();
                }
                // This stands outside the chain above so that it applies to each moment. Hiding
                // the UI only on the last frame leaves the play before it unchanged, so the two
                // pictures should differ by the UI alone.
                if (hideUi && frame == Frames)
                {
                    foreach (Canvas canvas in h.FindComponents<Canvas>())
                    {
                        canvas.Enabled = false;
                    }
                }
            },
        });
        Assert.Equal(ExitCode.Ok, exit);
        return (host, Screenshot.Load(path));
    }

    /// <summary>An element's rectangle on the screenshot, in window pixels from the top left.</summary>
    private static (int X0, int Y0, int X1, int Y1) OnWindow(GameHost host, string name)
    {
        // Single throws when the name is missing or used twice, so a renamed element fails here
        // and not as a wrong pixel count.
        Rect r = host.FindComponents<UiRect>(includeInactive: true).Single(u => u.SceneObject.Name == name).ScreenRect;
        // ScreenRect has its origin at the bottom left and the picture at the top left, so y is
        // flipped. A rectangle at (260, 320) of 200 x 100 gives X0 195, Y0 (1280 - 320 - 100) *
        // 0.75 = 645, X1 345 and Y1 720.
        return ((int)(r.X * Scale), (int)((1280f - r.Y - r.Height) * Scale), (int)((r.X + r.Width) * Scale), (int)((1280f - r.Y) * Scale));
    }

    /// <summary>
    /// X1 and Y1 are exclusive. The area is clamped to the picture, so one wholly outside it counts
    /// 0.
    /// </summary>
    private static int Count(Screenshot image, (int X0, int Y0, int X1, int Y1) area, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, area.Y0); y < Math.Min(image.Height, area.Y1); y++)
        {
            for (int x = Math.Max(0, area.X0); x < Math.Min(image.Width, area.X1); x++)
            {
                n += match(image.At(x, y)) ? 1 : 0;
            }
        }
        return n;
    }

    private static bool White(Color c) => c.R > 235 && c.G > 235 && c.B > 235;

    private static bool Ink(Color c) => c.R < 60 && c.G < 60 && c.B < 90;

    /// <summary>
    /// The last condition asks for a strong yellow: (220, 180, 110) passes the first three but is
    /// rejected, as red leads blue by only 110.
    /// </summary>
    private static bool Sunflower(Color c) => c.R > 215 && c.G > 160 && c.B < 120 && c.R - c.B > 120;

    /// <summary>
    /// Green must lead both other channels by more than 50, so white letters on a button do not
    /// count.
    /// </summary>
    private static bool Green(Color c) => c.G > 150 && c.G > c.R + 50 && c.G > c.B + 50;

    /// <summary>
    /// Overlaps with Sunflower: (230, 175, 60) matches both, so the two cannot be used to tell
    /// yellow from orange.
    /// </summary>
    private static bool Orange(Color c) => c.R > 220 && c.G is > 110 and < 190 && c.B < 110;

    private static float MeanLuminance(Screenshot image)
    {
        double sum = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                Color c = image.At(x, y);
                sum += 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
            }
        }
        // Reads each fourth pixel both ways, 135 x 240 samples here. The divisor equals the number
        // of samples only while both sides are multiples of 4. The weights add up to 1, so the
        // result stays within 0 to 255.
        return (float)(sum / ((image.Height / 4) * (image.Width / 4)));
    }

    /// <summary>
    /// Each moment shows its words and its button where the layout puts them; with the UI hidden
    /// the same frame shows neither, so what is counted is the UI's own drawing.
    /// </summary>
    [WindowTheory]
    [InlineData(Moment.StartHint)]
    [InlineData(Moment.Victory)]
    [InlineData(Moment.Defeat)]
    [InlineData(Moment.BuildHint)]
    public void Moment_ShowsItsTitleAndButton_WhereTheLayoutPutsThem(Moment moment)
    {
        var (host, shown) = Shoot(moment, hideUi: false);
        var (bareHost, bare) = Shoot(moment, hideUi: true);
        using GameHost _ = host, __ = bareHost;

        var title = OnWindow(host, "LevelNumber");
        Assert.True(Count(shown, title, White) > 800 && Count(shown, title, Ink) > 300, "the level number should be white with an outline");
        // The limit is relative because bright scenery may lie behind the letters: with 1200 white
        // pixels shown, the bare frame must have fewer than 300.
        Assert.True(Count(bare, title, White) < Count(shown, title, White) / 4, "without the UI the title band should lack the letters");

        switch (moment)
        {
            case Moment.StartHint:
            {
                foreach (string part in new[] { "Gesture", "Words" })
                {
                    var area = OnWindow(host, part);
                    int white = Count(shown, area, White), whiteBare = Count(bare, area, White);
                    // The absolute count shows that something is drawn; the factor of 3 shows that
                    // it is the hint and not white scenery.
                    Assert.True(white > 1000 && white > whiteBare * 3, $"the hint's {part}: {white} white pixels, {whiteBare} without the UI");
                }
                break;
            }
            case Moment.Victory:
            {
                var state = OnWindow(host, "StateName");
                Assert.True(Count(shown, state, Sunflower) > 1500, "COMPLETED should be written in yellow under the number");
                Assert.True(Count(bare, state, Sunflower) < 200);
                var next = OnWindow(host, "NextButton");
                int green = Count(shown, next, Green);
                int area = (next.X1 - next.X0) * (next.Y1 - next.Y0);
                // Half the area, not all of it, since the letters and the shape of the button take
                // up the rest.
                Assert.True(green > area / 2 && Count(bare, next, Green) < area / 10, $"the next button: {green} green pixels of {area}");
                Assert.True(Count(shown, next, White) > 400, "NEXT should be written on the button");
                break;
            }
            case Moment.BuildHint:
            {
                var words = OnWindow(host, "BuildText");
                Assert.True(Count(shown, words, White) > 1000 && Count(shown, words, Ink) > 400, "SHOOT TO BUILD should be written in white with an outline");
                Assert.True(Count(bare, words, White) < Count(shown, words, White) / 4);
                var hand = OnWindow(host, "Glove");
                int glove = Count(shown, hand, White), gloveBare = Count(bare, hand, White);
                Assert.True(glove > 1500 && glove > gloveBare * 3, $"the pointing glove: {glove} white pixels, {gloveBare} without the UI");
                break;
            }
            case Moment.Defeat:
            {
                float dark = MeanLuminance(shown), light = MeanLuminance(bare);
                // The blackout is judged over the whole picture, which must lose more than a
                // quarter of its mean brightness.
                Assert.True(dark < light * 0.75f, $"the blackout should darken the screen: {dark} against {light}");
                var state = OnWindow(host, "StateName");
                Assert.True(Count(shown, state, Sunflower) > 1000, "FAILED should be written under the number");
                var retry = OnWindow(host, "RetryButton");
                int area = (retry.X1 - retry.X0) * (retry.Y1 - retry.Y0);
                int orange = Count(shown, retry, Orange);
                Assert.True(orange > area / 2, $"the retry button: {orange} orange pixels of {area}");
                break;
            }
        }
    }

    [WindowFact]
    public void ClickThroughTheDisplayServer_OnTheNextButton_LoadsTheNextLevel()
    {
        // Checked before the host and the input are made, so a missing display fails with its
        // reason.
        Assert.True(DesktopWindow.DisplayAvailable(out string reason), $"the window test needs a display: {reason}");
        using GameHost host = LevelOne();
        using var input = new XTest();
        int frame = 0;
        var centre = new Vector2(360f, 640f);
        ExitCode exit = new DesktopWindow().Run(host, new WindowOptions
        {
            Width = WindowWidth,
            Height = WindowHeight,
            MaxFrames = 150,
            FixedFrameTime = 1f / 60f,
            VSync = false,
            BeforeFrame = h =>
            {
                frame++;
                if (frame == StartTapFrame)
                {
                    // The starting tap goes straight into the pointer queue; only the click on the
                    // next button takes the way through the display server.
                    h.Pointer.Enqueue(PointerEventKind.Down, centre);
                }
                else if (frame == StartTapFrame + 2)
                {
                    h.Pointer.Enqueue(PointerEventKind.Up, centre);
                }
                else if (frame == 30)
                {
                    EventsManager.Instance!.EnableVictory();
                }
                else if (frame == 100)
                {
                    // The layout is read now, 70 frames after the victory, when the button's place
                    // is wanted.
                    var next = OnWindow(h, "NextButton");
                    Vector2 window = Raylib.GetWindowPosition();
                    // OnWindow counts from the window's corner, while the pointer is moved in
                    // screen coordinates, so the window's position is added to the button's
                    // midpoint.
                    input.MoveTo((int)window.X + (next.X0 + next.X1) / 2, (int)window.Y + (next.Y0 + next.Y1) / 2);
                }
                else if (frame == 103)
                {
                    // Move, press and release are spread over frames 100, 103 and 108 so that each
                    // can arrive before the next. After the release 42 frames remain for the next
                    // level to load.
                    input.Button(true);
                }
                else if (frame == 108)
                {
                    input.Button(false);
                }
                // With a fixed frame time and no VSync, frames can run faster than real time. The
                // pause gives the display server at least 5 ms a frame to deliver its events;
                // without it the run could end before the click arrives.
                Thread.Sleep(5);
            },
        });

        Assert.Equal(ExitCode.Ok, exit);
        // The host is disposed only at the end of the method, so its scenes and texts can still be
        // read after the window's run.
        Assert.Equal(2, host.Scenes.ActiveSceneIndex);
        UiText title = host.FindComponents<UiText>().Single(t => t.SceneObject.Name == "LevelNumber");
        Assert.Equal("LEVEL 2", title.Text);
    }
}
