using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The first trap level in the real window at fixed frames the headless run picks: the glowing
/// outline of the barrel waiting to be built, the barrel half built with its bar over it, and the
/// finished anvil on its way down onto the pack.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TrapScreenshotTests : IDisposable
{
    private const int Seed = 4;

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-traps-shot-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public TrapScreenshotTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static string Level => Path.Combine(AppContext.BaseDirectory, "Fixtures", "traps-hold-gun.json");

    /// <summary>The three moments, from the same run headless: their frames and where what they show lies on screen (game-view pixels, origin bottom left).</summary>
    private sealed record Moments(int Contour, Vector2 BarrelAt, int HalfBuilt, Rect Bar, Vector2 BuiltAt, int Drop, Vector2 AnvilAt, Vector2 AnvilHungAt);

    private static Moments Find()
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = Seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        SceneFile file = GameContent.CreateLoader().OpenFile(Level);
        Assert.True(host.LoadSceneNow(file));
        var bot = new AutoplayBot(host, idle: false);
        AnvilTrap anvil = host.FindComponent<AnvilTrap>(includeInactive: true)!;
        BarrelTrap barrel = host.FindComponent<BarrelTrap>(includeInactive: true)!;
        Camera camera = host.MainCamera!;
        Vector2 Screen(Vector3 world)
        {
            Vector3 s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, s.Y);
        }
        int contour = -1, half = -1, drop = -1, shown = 0;
        Vector2 barrelAt = default, anvilAt = default, hungAt = Screen(anvil.Node.Position), builtAt = default;
        Rect bar = default;
        float hung = anvil.Node.Position.Y;
        for (int frame = 1; frame <= 20 * 60 && (drop < 0 || half < 0); frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
            Buildable b = barrel.Buildable!, a = anvil.Buildable!;
            // Shown and scaled in, not yet touched by foam.
            if (contour < 0 && b.Contour!.ActiveInHierarchy && b.CurrentHitPoints == 0f && ++shown == 45)
            {
                contour = frame;
                barrelAt = Screen(b.GetComponent<Engine.Physics.Collider>()!.Bounds.Center);
            }
            // Its bottom rings in place, the top ones still to come.
            if (half < 0 && b.Bar!.Enabled && b.Progress is >= 0.4f and <= 0.75f && b.Bar.ShownValue >= 0.3f)
            {
                half = frame;
                bar = b.Bar.GetComponent<UiRect>()!.ScreenRect;
                builtAt = Screen(barrel.Node.Position + new Vector3(0, 0.3f, 0));
            }
            if (drop < 0 && anvil.IsFired && !anvil.HasLanded && anvil.Node.Position.Y < hung - 1f)
            {
                drop = frame;
                anvilAt = Screen(anvil.Node.Position);
            }
        }
        Assert.True(contour > 0 && half > 0 && drop > 0, $"moments: contour {contour}, half built {half}, drop {drop}");
        return new Moments(contour, barrelAt, half, bar, builtAt, drop, anvilAt, hungAt);
    }

    private Screenshot Shoot(string name, int frames)
    {
        string shot = Path.Combine(_directory, name + ".png");
        (int code, _, string err) = GameProcess.Run(null, "--scene-file", Level, "--autoplay", "--seed", Seed.ToString(),
            "--fixed-time", "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", _directory);
        Assert.True(code == 0, $"exit {code}: {err}");
        _output.WriteLine($"{name}: frame {frames}, {shot}");
        return Screenshot.Load(shot);
    }

    // Pixels of a colour within a box around a game-view point (rows of the image run from the top).
    private static int Count(Screenshot image, Vector2 at, float half, Func<Color, bool> test)
    {
        float scale = image.Width / 720f;
        int count = 0;
        for (int y = (int)((at.Y - half) * scale); y <= (int)((at.Y + half) * scale); y++)
        {
            for (int x = (int)((at.X - half) * scale); x <= (int)((at.X + half) * scale); x++)
            {
                if (test(image.At(x, image.Height - 1 - y)))
                {
                    count++;
                }
            }
        }
        return count;
    }

    // The outline's translucent cyan over the walk and water.
    private static bool IsGlow(Color c) => c.B > 200 && c.G > 190 && c.R < c.G - 40;

    // The bar's light blue fill (120, 220, 255) and its dark see-through back, as drawn.
    private static bool IsFill(Color c) => Math.Abs(c.R - 120) < 30 && Math.Abs(c.G - 220) < 25 && c.B > 225;

    private static bool IsBarBack(Color c) => c.R < 90 && c.G < 110 && c.B < 140 && c.B > c.R;

    // The barrel's red rings, lit, seen through the outline's cyan: warm where walk and water are not.
    private static bool IsBarrel(Color c) => c.R > 150 && c.R > c.B + 40 && c.R > c.G + 55;

    // The anvil's blue-grey steel, lit.
    private static bool IsSteel(Color c) => c.B > c.R + 12 && c.B < 200 && c.R > 50 && c.R < 170;

    [WindowFact]
    public void TheContour_TheHalfBuiltAnvilWithItsBar_AndTheAnvilsDrop_ShowInTheWindow()
    {
        Directory.CreateDirectory(_directory);
        Moments m = Find();
        _output.WriteLine(m.ToString());

        int glow = Count(Shoot("contour", m.Contour), m.BarrelAt, 30f, IsGlow);
        Screenshot half = Shoot("half-built", m.HalfBuilt);
        // The bar's left half is filled; its right end shows the dark back.
        Vector2 left = new(m.Bar.X + m.Bar.Width * 0.25f, m.Bar.Center.Y), right = new(m.Bar.Max.X - 14f, m.Bar.Center.Y);
        int fill = Count(half, left, 10f, IsFill);
        int back = Count(half, right, 6f, IsBarBack);
        int rings = Count(half, m.BuiltAt, 25f, IsBarrel);
        int steel = Count(Shoot("drop", m.Drop), m.AnvilAt, 40f, IsSteel);
        _output.WriteLine($"glow {glow}, bar fill {fill}, bar back {back}, barrel rings {rings}, steel of the falling anvil {steel}");

        Assert.True(glow >= 150, $"the barrel's outline should glow: {glow} cyan pixels");
        Assert.True(fill >= 100, $"the barrel's bar should show its fill: {fill} pixels");
        Assert.True(back >= 30, $"the bar's unfilled end should show its dark back: {back} pixels");
        Assert.True(rings >= 80, $"the barrel's first rings should stand in place: {rings} red pixels");
        Assert.True(m.AnvilAt.Y < m.AnvilHungAt.Y - 20f, $"the anvil should be lower on screen as it drops: {m.AnvilAt} from {m.AnvilHungAt}");
        Assert.True(steel >= 150, $"the falling anvil should show: {steel} steel pixels");
    }
}
