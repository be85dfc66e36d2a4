using Foamstrike.Combat;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Enemies;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

/// <summary>The bot in the fight levels of the scene list, headless: it wins them by firing, idle play loses them.</summary>
public sealed class FightBotTests
{
    // The fight levels' places in the scene list: three foam fights, then two with traps.
    private static readonly int[] _fightLevels = [2, 4, 6, 7, 8];

    private sealed record Outcome(bool Won, bool Lost, int Kills, int Enemies, bool HoldWeapon, bool SmallEnemy, bool Glued, bool Slowed, bool Blinded);

    private static Outcome Play(int level, bool idle, int seed)
    {
        var log = new Log();
        using var host = new GameHost(new GameHostOptions { Log = log, Preferences = new MemoryPreferences(), Seed = seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        Assert.True(host.LoadSceneNow(0));
        LevelManager.Instance!.LaunchMode = level;
        host.RunFrames(1, HeadlessRunner.FrameTime);
        Assert.Equal(level, host.Scenes.ActiveSceneIndex);

        bool won = false, lost = false;
        int kills = 0;
        EventsManager hub = EventsManager.Instance!;
        hub.OnVictory += () => won = true;
        hub.OnDefeat += () => lost = true;
        hub.OnEnemyDie += _ => kills++;
        List<Enemy> enemies = host.FindComponents<Enemy>();
        bool glued = false, slowed = false, blinded = false;
        var bot = new AutoplayBot(host, idle);
        // Twenty seconds of game is ample for a fight level either way.
        for (int frame = 0; frame < 20 * 60 && !won && !lost; frame++)
        {
            bot.BeforeFrame();
            host.RunFrame(HeadlessRunner.FrameTime);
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
        // Chosen before the level's first frame.
        Weapon? weapon = host.FindComponent<PlayerCombatController>()!.ActiveWeapon;
        return new Outcome(won, lost, kills, enemies.Count, weapon is HoldWeapon, enemies.Exists(e => e is SmallEnemy), glued, slowed, blinded);
    }

    [Fact]
    public void TheBot_WinsEveryFightLevel_KillingEveryEnemy_AndIdlePlayLosesIt()
    {
        var outcomes = new List<Outcome>();
        foreach (int level in _fightLevels)
        {
            Outcome played = Play(level, idle: false, seed: 11);
            Assert.True(played.Won && !played.Lost, $"level {level}: {played}");
            Assert.Equal(played.Enemies, played.Kills);
            outcomes.Add(played);

            Outcome idle = Play(level, idle: true, seed: 11);
            Assert.True(idle.Lost && !idle.Won, $"level {level} idle: {idle}");
            Assert.Equal(0, idle.Kills);
        }
        // Between them: a hold and a tap weapon, ordinary and small enemies, and all three effects of foam.
        Assert.Contains(outcomes, o => o.HoldWeapon);
        Assert.Contains(outcomes, o => !o.HoldWeapon);
        Assert.Contains(outcomes, o => o.SmallEnemy);
        Assert.Contains(outcomes, o => o.Glued);
        Assert.Contains(outcomes, o => o.Slowed);
        Assert.Contains(outcomes, o => o.Blinded);
    }
}
