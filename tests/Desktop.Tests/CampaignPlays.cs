using Foamstrike.Buildables;
using Foamstrike.Combat;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Route;
using Foamstrike.UI;

namespace Foamstrike.Desktop.Tests;

/// <summary>What one listed level holds and how the bot's headless play of it went.</summary>
/// <param name="Mechanics">What the level's data puts in the player's way (see <see cref="CampaignPlays.MechanicsOf"/>).</param>
/// <param name="HintShown">A structure's build hint was on screen at some frame.</param>
public sealed record LevelPlay(
    int Level, string File, string Weapon, bool HoldWeapon, IReadOnlySet<string> Mechanics, int Enemies,
    LevelRunResult? Result, bool HintShown, bool Glued, bool Slowed, bool Blinded)
{
    public bool Won => Result?.Result == "win";

    public override string ToString() => $"level {Level} ({File}): {Result?.ToJsonLine() ?? "unfinished"}";
}

/// <summary>
/// Every level of the scene list (read from scenes.json), played once by the bot from the manager
/// scene in test launch, headless at the fixed frame, seeded; shared by the tests that judge the campaign.
/// </summary>
public sealed class CampaignPlays
{
    public const string SmallEnemies = "small enemies";
    public const string Anvil = "anvil";
    public const string Barrel = "barrel";
    public const string Pipe = "pipe";
    public const string Bridge = "bridge";
    public const string Jumps = "jumps";
    public const string Curves = "curves";

    /// <summary>Game seconds the bot gets for a level; the plan allows it 90.</summary>
    private const int _frameLimit = 120 * 60;

    public CampaignPlays()
    {
        Files = ListedLevels();
        var plays = new LevelPlay[Files.Count];
        // One host per level, each on its own thread: hosts share nothing.
        Parallel.For(0, Files.Count, i => plays[i] = Play(i + 1, Files[i], idle: false));
        Levels = plays;
    }

    /// <summary>The level files of the scene list, level 1 first, as written in the list.</summary>
    public IReadOnlyList<string> Files { get; }

    public IReadOnlyList<LevelPlay> Levels { get; }

    /// <summary>The scene list's levels (every entry after the manager scene), as their paths in the content folder.</summary>
    public static IReadOnlyList<string> ListedLevels()
    {
        Assert.True(SceneList.TryLoad(GameContent.CreateLoader(), GameContent.SceneListFile, out SceneList? list, out string? error), error);
        return list!.Scenes.Skip(1).Select(s => Path.GetRelativePath(GameContent.DefaultRoot, s.FilePath).Replace('\\', '/')).ToList();
    }

    /// <summary>The mechanics a loaded level puts in the player's way, read off its components.</summary>
    public static HashSet<string> MechanicsOf(GameHost host)
    {
        var found = new HashSet<string>();
        if (host.FindComponents<SmallEnemy>(includeInactive: true).Count > 0)
        {
            found.Add(SmallEnemies);
        }
        if (host.FindComponents<AnvilTrap>(includeInactive: true).Count > 0)
        {
            found.Add(Anvil);
        }
        if (host.FindComponents<BarrelTrap>(includeInactive: true).Count > 0)
        {
            found.Add(Barrel);
        }
        if (host.FindComponents<PipeTrap>(includeInactive: true).Count > 0)
        {
            found.Add(Pipe);
        }
        if (host.FindComponents<Buildables.Bridge>(includeInactive: true).Count > 0)
        {
            found.Add(Bridge);
        }
        // Only stretches on the route count: a waypoint he never leaves teaches nothing.
        List<Waypoint> route = host.FindComponents<Waypoint>().Where(w => w.NextWaypoint is not null).ToList();
        if (route.Exists(w => w.Trajectory == TrajectoryType.JumpCurve))
        {
            found.Add(Jumps);
        }
        if (route.Exists(w => w.Trajectory == TrajectoryType.BezierCurve))
        {
            found.Add(Curves);
        }
        return found;
    }

    /// <summary>Plays listed level <paramref name="level"/> with the bot (or idle) to its end or the frame limit.</summary>
    public static LevelPlay Play(int level, string file, bool idle, int seed = 11)
    {
        using var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        var observer = new LevelRunObserver(host);
        Assert.True(host.LoadSceneNow(0));
        LevelManager.Instance!.LaunchMode = level;
        host.RunFrames(1, HeadlessRunner.FrameTime);
        Assert.Equal(level, host.Scenes.ActiveSceneIndex);

        PlayerCombatController combat = host.FindComponent<PlayerCombatController>()!;
        HashSet<string> mechanics = MechanicsOf(host);
        List<Enemy> enemies = host.FindComponents<Enemy>();
        List<TutorialCaller> hints = host.FindComponents<TutorialCaller>(includeInactive: true);
        bool hintShown = false, glued = false, slowed = false, blinded = false;
        var bot = new AutoplayBot(host, idle);
        for (int frame = 0; frame < _frameLimit && observer.Results.Count == 0; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
            observer.EndFrame();
            hintShown |= hints.Exists(h => h.TutorialShowing);
            foreach (Enemy enemy in enemies)
            {
                if (enemy.AttackController is not { } controller || enemy.IsDead)
                {
                    continue;
                }
                glued |= controller.IsStuck;
                blinded |= controller.FoamOnHead;
                slowed |= controller.FinalSpeed > 0f && controller.FinalSpeed < controller.FullRushSpeed - 1e-4f;
            }
        }
        // Chosen as the level starts; still his when it ends.
        Weapon weapon = combat.ActiveWeapon!;
        return new LevelPlay(level, file, weapon.Name, weapon is HoldWeapon, mechanics, enemies.Count,
            observer.Results.Count > 0 ? observer.Results[0] : null, hintShown, glued, slowed, blinded);
    }
}

[CollectionDefinition(Name)]
public sealed class CampaignCollection : ICollectionFixture<CampaignPlays>
{
    public const string Name = "Campaign";
}
