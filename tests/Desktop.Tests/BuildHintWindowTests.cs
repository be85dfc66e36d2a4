using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Desktop.Rendering;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The first trap level in the real window, the bot playing, at the frame the headless run picks:
/// the build hint is up and the bot is filling the hinted structure's bar. Drawn once as it is and
/// once with the level's UI hidden, the structure and its bar look the same: the hint lies over
/// neither, and the bar shows its fill.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BuildHintWindowTests : IDisposable
{
    private const int Seed = 4;

    // FOAMSTRIKE_SHOTS keeps the pictures for a person to look at.
    private readonly string _directory = Environment.GetEnvironmentVariable("FOAMSTRIKE_SHOTS")
        ?? Path.Combine(Path.GetTempPath(), "foamstrike-hint-shot-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public BuildHintWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Environment.GetEnvironmentVariable("FOAMSTRIKE_SHOTS") is null && Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static string Level => Path.Combine(AppContext.BaseDirectory, "Fixtures", "traps-hold-gun.json");

    private static GameHost Open()
    {
        var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = Seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        SceneFile file = GameContent.CreateLoader().OpenFile(Level);
        Assert.True(host.LoadSceneNow(file));
        return host;
    }

    private static Buildable? Hinted(GameHost host) =>
        host.FindComponents<TutorialCaller>().FirstOrDefault(c => c.TutorialShowing)?.SceneObject.GetComponentInParent<Buildable>();

    /// <summary>The frame, headless, where the hint shows and its structure's bar has come in, partly filled.</summary>
    private static int Find()
    {
        using GameHost host = Open();
        var bot = new AutoplayBot(host, idle: false);
        int shownFor = 0;
        for (int frame = 1; frame <= 20 * 60; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
            Buildable? hinted = Hinted(host);
            shownFor = hinted?.Bar is { Enabled: true } ? shownFor + 1 : 0;
            // Faded in and nearly scaled in (its show clip is 0.35 s).
            if (shownFor >= 15 && hinted!.Bar!.ShownValue is >= 0.2f and <= 0.9f)
            {
                return frame;
            }
        }
        Assert.Fail("the hint and its structure's bar were never up together");
        return 0;
    }

    /// <summary>The level in the window to that frame, the bot playing; the level's own UI hidden for the last frame when asked.</summary>
    private (Screenshot Image, Rect Structure, Rect Bar, Rect Filled) Shoot(int frames, int width, int height, bool hideUi)
    {
        using GameHost host = Open();
        var bot = new AutoplayBot(host, idle: false);
        string path = Path.Combine(_directory, $"hint-{width}x{height}{(hideUi ? "-noui" : "")}.png");
        int frame = 0;
        ExitCode exit = new DesktopWindow().Run(host, new WindowOptions
        {
            Width = width,
            Height = height,
            MaxFrames = frames,
            FixedFrameTime = HeadlessRunner.FrameTime,
            VSync = false,
            ScreenshotPath = path,
            BeforeFrame = h =>
            {
                bot.BeforeFrame();
                if (hideUi && ++frame == frames)
                {
                    h.FindComponent<TutorialsManager>()!.GetComponentInParent<Canvas>()!.Enabled = false;
                }
            },
        });
        Assert.Equal(ExitCode.Ok, exit);
        Buildable hinted = Hinted(host) ?? throw new Xunit.Sdk.XunitException("the hint should still show");
        Rect bar = hinted.Bar!.GetComponent<UiRect>()!.ScreenRect;
        const float inset = 8f;
        var filled = new Rect(bar.X + inset, bar.Y + inset, (bar.Width - 2f * inset) * hinted.Bar.ShownValue - inset, bar.Height - 2f * inset);
        _output.WriteLine($"{path}: bar {bar}, shown {hinted.Bar.ShownValue:F2}");
        return (Screenshot.Load(path), ScreenBounds(host.MainCamera!, hinted.Contour!), bar, filled);
    }

    // The bar's light blue fill (120, 220, 255), as drawn.
    private static bool IsFill(Color c) => Math.Abs(c.R - 120) < 30 && Math.Abs(c.G - 220) < 25 && c.B > 225;

    // window width, height (540x960 fits the view exactly; 700x900 letterboxes it with bars at the sides)
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(700, 900)]
    public void WhileTheBuildHintShows_ItsStructureAndBar_LookAsWithoutTheUi(int width, int height)
    {
        Directory.CreateDirectory(_directory);
        int frame = Find();
        var (shown, structure, bar, filled) = Shoot(frame, width, height, hideUi: false);
        var (bare, _, _, _) = Shoot(frame, width, height, hideUi: true);
        Letterbox view = Letterbox.Fit(width, height, 720, 1280);
        _output.WriteLine($"frame {frame}, structure {structure}, bar {bar}");

        int fill = 0, strip = 0;
        Each(view, filled, (x, y) =>
        {
            strip++;
            fill += IsFill(shown.At(x, y)) ? 1 : 0;
        });
        int changedOnStructure = Changed(view, structure, shown, bare, out int structurePixels);
        int changedOnBar = Changed(view, bar, shown, bare, out int barPixels);
        _output.WriteLine($"fill {fill} of {strip}; changed by the UI: {changedOnStructure} of {structurePixels} on the structure, {changedOnBar} of {barPixels} on the bar");

        Assert.True(strip > 100, $"the filled part should be a strip: {strip} pixels");
        Assert.True(fill >= strip * 0.85f, $"the bar should show its fill: {fill} of {strip} pixels");
        Assert.True(changedOnStructure <= structurePixels / 50, $"the hint lies over the structure: {changedOnStructure} of {structurePixels} pixels change with the UI");
        Assert.True(changedOnBar <= barPixels / 50, $"the hint lies over the bar: {changedOnBar} of {barPixels} pixels change with the UI");
    }

    /// <summary>Pixels of a game-view rectangle that differ between the two pictures.</summary>
    private static int Changed(Letterbox view, Rect area, Screenshot a, Screenshot b, out int pixels)
    {
        int changed = 0, count = 0;
        Each(view, area, (x, y) =>
        {
            count++;
            Color p = a.At(x, y), q = b.At(x, y);
            if (Math.Abs(p.R - q.R) > 24 || Math.Abs(p.G - q.G) > 24 || Math.Abs(p.B - q.B) > 24)
            {
                changed++;
            }
        });
        pixels = count;
        return changed;
    }

    private static void Each(Letterbox view, Rect area, Action<int, int> visit)
    {
        Vector2 topLeft = view.GameViewToWindow(new Vector2(area.X, area.Y + area.Height));
        Vector2 bottomRight = view.GameViewToWindow(new Vector2(area.X + area.Width, area.Y));
        for (int y = (int)MathF.Ceiling(topLeft.Y); y < (int)bottomRight.Y; y++)
        {
            for (int x = (int)MathF.Ceiling(topLeft.X); x < (int)bottomRight.X; x++)
            {
                visit(x, y);
            }
        }
    }

    /// <summary>The screen box of the structure's glowing outline: its meshes' bounds, projected.</summary>
    private static Rect ScreenBounds(Engine.Rendering.Camera camera, SceneObject contour)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (MeshRenderer renderer in contour.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            Engine.Rendering.Mesh mesh = renderer.Mesh!;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                Vector3 s = camera.WorldToScreenPoint(renderer.Node.TransformPoint(corner));
                x0 = MathF.Min(x0, s.X);
                y0 = MathF.Min(y0, s.Y);
                x1 = MathF.Max(x1, s.X);
                y1 = MathF.Max(y1, s.Y);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
