using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The first trap level in the real window at the frame the headless run picks: the build hint is
/// up and the bot is filling the hinted structure's bar, and the bar's fill shows whole.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BuildHintWindowTests : IDisposable
{
    private const int Seed = 4;

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-hint-shot-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public BuildHintWindowTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static string Level => Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "traps1.json");

    /// <summary>The frame, headless, where the hint shows and its structure's bar has scaled in partly filled; the bar's filled part on screen.</summary>
    private static (int Frame, Rect Filled) Find()
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = Seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        SceneFile file = GameContent.CreateLoader().OpenFile(Level);
        Assert.True(host.LoadSceneNow(file));
        var bot = new AutoplayBot(host, idle: false);
        int shownFor = 0;
        var log = new List<string>();
        for (int frame = 1; frame <= 20 * 60; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
            TutorialCaller? caller = host.FindComponents<TutorialCaller>().FirstOrDefault(c => c.TutorialShowing);
            Buildable? hinted = caller?.SceneObject.GetComponentInParent<Buildable>();
            log.Add($"{frame}:{hinted?.Bar?.Enabled}/{hinted?.Bar?.ShownValue:0.00}");
            shownFor = hinted?.Bar is { Enabled: true } ? shownFor + 1 : 0;
            // The bar has faded in and nearly scaled in (its show clip is 0.35 s) and is partly filled.
            if (shownFor >= 15 && hinted!.Bar!.ShownValue is >= 0.2f and <= 0.9f)
            {
                Rect r = hinted!.Bar!.GetComponent<UiRect>()!.ScreenRect;
                float inset = 8f;
                return (frame, new Rect(r.X + inset, r.Y + inset, (r.Width - 2f * inset) * hinted.Bar.ShownValue - inset, r.Height - 2f * inset));
            }
        }
        Assert.Fail($"the hint and its structure's bar were never up together: {string.Join(" ", log.Where(l => !l.EndsWith(":/")))}");
        return default;
    }

    // The bar's light blue fill (120, 220, 255), as drawn.
    private static bool IsFill(Color c) => Math.Abs(c.R - 120) < 30 && Math.Abs(c.G - 220) < 25 && c.B > 225;

    [WindowFact]
    public void WhileTheBuildHintShows_ItsStructuresBar_ShowsItsWholeFill()
    {
        Directory.CreateDirectory(_directory);
        (int frame, Rect filled) = Find();
        string shot = Path.Combine(_directory, "hint-and-bar.png");
        (int code, _, string err) = GameProcess.Run(null, "--scene-file", Level, "--autoplay", "--seed", Seed.ToString(),
            "--fixed-time", "--frames", frame.ToString(), "--screenshot", shot, "--data-dir", _directory);
        Assert.True(code == 0, $"exit {code}: {err}");
        _output.WriteLine($"frame {frame}, filled part of the bar {filled}, {shot}");
        Screenshot image = Screenshot.Load(shot);

        float scale = image.Width / 720f;
        int fill = 0, area = 0;
        for (int y = (int)(filled.Y * scale); y < (int)((filled.Y + filled.Height) * scale); y++)
        {
            for (int x = (int)(filled.X * scale); x < (int)((filled.X + filled.Width) * scale); x++)
            {
                area++;
                fill += IsFill(image.At(x, image.Height - 1 - y)) ? 1 : 0;
            }
        }
        _output.WriteLine($"fill {fill} of {area} pixels");
        Assert.True(area > 200, $"the filled part should be a strip: {area} pixels");
        Assert.True(fill >= area * 0.85f, $"nothing of the hint should lie over the bar: {fill} of {area} pixels show its fill");
    }
}
