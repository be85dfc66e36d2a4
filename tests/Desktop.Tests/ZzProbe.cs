/*
 * Two diagnostic tests write what they find to the xUnit output, with few or no assertions. Probe
 * plays a level file headlessly with an autoplay bot, samples hero, enemies and traps as it goes,
 * then lists the colliders around each enemy left alive. Pixels tallies pale colours in the middle
 * of two screenshots. Both return early, and so pass, when their input is absent.
 */
using Foamstrike.Combat;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Route;
using Xunit.Abstractions;

namespace Foamstrike.Desktop.Tests;

public sealed class ZzProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        string file = Environment.GetEnvironmentVariable("PROBE_FILE") ?? "";
        if (file == "") return;
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 11 });
        var loader = GameContent.CreateLoader();
        Assert.True(GameContent.TryInstall(host, loader, out string? error), error);
        Assert.True(host.LoadSceneNow(loader.OpenFile(file)));
        var bot = new AutoplayBot(host, false);
        bool won = false, lost = false;
        // Subscribed after the scene load and before the first frame. The handlers only set flags,
        // so the frame that decides the game still logs before the loop ends.
        EventsManager.Instance!.OnVictory += () => won = true;
        EventsManager.Instance!.OnDefeat += () => lost = true;
        List<Enemy> enemies = host.FindComponents<Enemy>();
        var hero = host.FindComponent<WaypointsHandler>()!;
        // Ends after 7200 frames even with no result; at 60 frames to the second, as the log
        // counts, that is 120 s.
        for (int frame = 0; frame < 120 * 60 && !won && !lost; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
            foreach (var b in host.FindComponents<Foamstrike.Buildables.Buildable>())
            {
                var anvil = b.GetComponent<Foamstrike.Buildables.AnvilTrap>();
                // The pattern also rejects null, so buildables without an AnvilTrap are skipped.
                if (b.Progress > 0f && anvil is { HasLanded: false } && frame % 6 == 0)
                {
                    output.WriteLine($"f={frame} {b.SceneObject.Name} progress={b.Progress} anvil y={anvil.Node.Position.Y} enemies: " + string.Join(" ", enemies.Where(e => !e.IsDead).Select(e => $"({e.Node.Position.X:0.0},{e.Node.Position.Z:0.0} st={e.AttackController?.IsStuck})")));
                }
            }
            if (frame % 120 == 0)
            {
                output.WriteLine($"t={frame / 60} hero {hero.Node.Position} wp {hero.CurrentWaypoint?.Name}");
                foreach (Enemy e in enemies)
                {
                    var c = e.AttackController;
                    output.WriteLine($"   {e.SceneObject.Name} dead={e.IsDead} hp={e.CurrentHitPoints} pos={e.Node.Position} rush={c?.ToRush} stuck={c?.IsStuck} head={c?.FoamOnHead} speed={c?.FinalSpeed} active={e.SceneObject.ActiveInHierarchy}");
                }
            }
        }
        output.WriteLine($"won {won} lost {lost}");
        var found = new Foamstrike.Engine.Physics.Collider[64];
        foreach (Enemy e in enemies)
        {
            if (e.IsDead) continue;
            int n = host.Physics.OverlapSphere(e.Node.Position + new System.Numerics.Vector3(0, 0.5f, 0), 1.2f, found);
            // Only the first n entries belong to this enemy; the array is reused, so later slots
            // may hold colliders from the one before.
            for (int i = 0; i < n; i++) output.WriteLine($"   near {e.SceneObject.Name}: {found[i].SceneObject.Path} {found[i].Node.Position}");
        }
    }
}
public sealed class ZzPixels(Xunit.Abstractions.ITestOutputHelper output)
{
    [Fact]
    public void Pixels()
    {
        foreach (string b in new[] { "idle", "autoplay" })
        {
            string f = $"/tmp/campA_fs2_{b}.png";
            // Ends the whole test, so a missing "idle" image skips "autoplay" too.
            if (!File.Exists(f)) return;
            Screenshot im = Screenshot.Load(f);
            var c = new Dictionary<(int, int, int), int>();
            for (int y = (int)(im.Height * 0.33); y < im.Height * 0.6; y++)
                for (int x = (int)(im.Width * 0.35); x < im.Width * 0.65; x++)
                {
                    var p = im.At(x, y);
                    // Keeps pale pixels no redder than blue: (180, 185, 200) passes, (200, 200,
                    // 190) does not.
                    if (p.R > 170 && p.G > 170 && p.B > 185 && p.B >= p.R)
                    {
                        // Integer division rounds each channel down to a multiple of 8, so 187
                        // counts as 184 and near shades share an entry.
                        var k = (p.R / 8 * 8, p.G / 8 * 8, p.B / 8 * 8);
                        c[k] = c.GetValueOrDefault(k) + 1;
                    }
                }
            output.WriteLine(b + ": " + string.Join(" ", c.OrderByDescending(kv => kv.Value).Take(14).Select(kv => $"{kv.Key}={kv.Value}")));
        }
    }
}
