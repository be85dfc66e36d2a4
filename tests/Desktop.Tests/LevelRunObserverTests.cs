/*
 * Plays a small scene built in code to a victory and checks the single result the observer
 * records. The observer is attached before the scene loads, then the barrel is prepared, the game
 * started, the barrel hit until its trap has worked, and the last enemy killed by hand. Victory
 * comes last, and the counts are read after it.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

public sealed class LevelRunObserverTests
{
    [Fact]
    public void ResultLine_CountsTheStructuresBuilt_AndTheKillsTheTrapsMade_AmongAllKills()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences(), Seed = 1 });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        var observer = new LevelRunObserver(host);
        var enemies = new List<Enemy>();
        host.LoadSceneNow(new CodeScene("Traps", (h, scene) =>
        {
            scene.CreateObject("Events").AddComponent<EventsManager>();
            SceneObject ground = scene.CreateObject("Ground");
            ground.Layer = GameLayers.Ground;
            // The box is 1 high, so its centre at -0.5 puts the top at y = 0, where the objects
            // are placed.
            ground.Node.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            // Two structures are placed but only the barrel is hit, so a built count of 1 tells
            // built from merely present.
            h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.Barrel)!, new Vector3(0, 0, 5), Quaternion.Identity);
            h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.Pipe)!, new Vector3(8, 0, 0), Quaternion.Identity);
            // Two by the barrel, one far off that foam alone must take.
            foreach (Vector3 at in new[] { new Vector3(1, 0, 7), new Vector3(-1, 0, 7), new Vector3(-20, 0, -20) })
            {
                enemies.Add(h.Instantiate(h.Prefabs.GetTemplate(h, Prefabs.Enemy)!, at, Quaternion.Identity).GetComponent<Enemy>()!);
            }
        }));
        host.RunFrames(2, 1f / 60f);
        BarrelTrap barrel = host.FindComponent<BarrelTrap>(includeInactive: true)!;
        barrel.AppearCoutour();
        host.RunFrames(1, 1f / 60f);
        EventsManager.Instance!.StartGame();

        for (int i = 0; i < 25; i++)
        {
            barrel.SceneObject.GetComponent<BuildableContactHandler>()!.RegisterHit(0.5f);
            host.RunFrames(1, 1f / 60f);
        }
        host.RunFrames(180, 1f / 60f);
        // Index 2 is the enemy at (-20, 0, -20). Killing it directly makes 3 kills, of which 2 are
        // the trap's.
        enemies[2].EnableDeath(false);
        EventsManager.Instance!.EnableVictory();

        LevelRunResult result = Assert.Single(observer.Results);
        Assert.Equal((3, 1, 2), (result.Kills, result.Built, result.TrapKills));
        Assert.EndsWith("\"kills\": 3, \"built\": 1, \"trap_kills\": 2}", result.ToJsonLine());
    }
}
