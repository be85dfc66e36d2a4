using System.Diagnostics;
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Raylib_cs;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

/// <summary>A fight in the real window at a fixed frame: the bot's foam shows on the enemies, idle play's does not.</summary>
[Collection(WindowCollection.Name)]
public sealed class FightScreenshotTests : IDisposable
{
    // A fight of its own (the hold gun on the boardwalk's planks, three enemies close by), four seconds
    // in: foam on every enemy, nobody beaten yet. Not a campaign level: their tuning moves, and pale
    // walks (the canal's bands) or the build hint's glove would pass for foam.
    private static readonly string _fight = Path.Combine(AppContext.BaseDirectory, "Fixtures", "foam-fight.json");
    private const int Frames = 240;
    private const int Seed = 5;

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-fight-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public FightScreenshotTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    /// <summary>The living enemies' screen rectangles at the frame, from the same run headless (game-view pixels, origin bottom left).</summary>
    private static List<Rect> EnemyRects(bool idle)
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = Seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        Assert.True(host.LoadSceneNow(GameContent.CreateLoader().OpenFile(_fight)));
        var bot = new AutoplayBot(host, idle);
        for (int i = 0; i < Frames; i++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
        }
        Camera camera = host.MainCamera!;
        var rects = new List<Rect>();
        foreach (Enemy enemy in host.FindComponents<Enemy>())
        {
            if (enemy.IsDead || enemy.IsDying)
            {
                continue;
            }
            Vector2 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (BodyPart part in enemy.BodyParts)
            {
                Vector3 screen = camera.WorldToScreenPoint(part.Node.Position);
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
            // Bone origins sit at the joints: widen by a little for the flesh around them.
            rects.Add(new Rect(min.X - 8f, min.Y - 8f, max.X - min.X + 16f, max.Y - min.Y + 30f));
        }
        return rects;
    }

    private string Shoot(string bot)
    {
        string shot = Path.Combine(_directory, bot + ".png");
        (int code, _, string err) = GameProcess.Run(null, "--scene-file", _fight, "--" + bot, "--seed", Seed.ToString(),
            "--fixed-time", "--frames", Frames.ToString(), "--screenshot", shot, "--data-dir", _directory);
        Assert.True(code == 0, $"exit {code}: {err}");
        return shot;
    }

    // Foam's white with its faint blue shade, as lit: light, and no redder than blue (skin, gypsum and
    // the sand are warm). A face's eyes may pass too, hence the few allowed without foam.
    private static bool IsFoam(Color c) => c.R > 170 && c.G > 170 && c.B > 185 && c.B >= c.R;

    private static int FoamPixels(Screenshot image, List<Rect> rects)
    {
        // The window is the game view at three quarters; rows run from the top.
        float scale = image.Width / 720f;
        int count = 0;
        foreach (Rect rect in rects)
        {
            for (int y = (int)(rect.Y * scale); y <= (int)((rect.Y + rect.Height) * scale); y++)
            {
                for (int x = (int)(rect.X * scale); x <= (int)((rect.X + rect.Width) * scale); x++)
                {
                    if (IsFoam(image.At(x, image.Height - 1 - y)))
                    {
                        count++;
                    }
                }
            }
        }
        return count;
    }

    [WindowFact]
    public void AtAFixedFrameOfAFight_TheBotsFoamShowsOnTheEnemies_AndIdlePlaysDoesNot()
    {
        Directory.CreateDirectory(_directory);
        List<Rect> fought = EnemyRects(idle: false);
        List<Rect> untouched = EnemyRects(idle: true);
        Assert.NotEmpty(fought);
        Assert.Equal(3, untouched.Count);

        int foamed = FoamPixels(Screenshot.Load(Shoot("autoplay")), fought);
        int clean = FoamPixels(Screenshot.Load(Shoot("idle")), untouched);
        _output.WriteLine($"foam pixels within the enemies: autoplay {foamed}, idle {clean}");
        Assert.True(foamed >= 150, $"the bot's foam should show on the enemies: {foamed} foam pixels");
        Assert.True(clean <= 20, $"nobody fired, yet {clean} foam pixels show on the enemies");
    }
}
