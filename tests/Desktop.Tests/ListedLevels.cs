using Foamstrike.Combat;
using Foamstrike.Content;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// The levels of the shipped scene list, whatever it holds, and the bot's play of one of them headless
/// from the manager scene, as `--level N --autoplay --headless` plays it.
/// </summary>
public static class ListedLevels
{
    /// <summary>Every level of the list (index 1 on) as a theory row: its number and its file.</summary>
    public static TheoryData<int, string> All()
    {
        SceneLoader loader = GameContent.CreateLoader();
        if (!SceneList.TryLoad(loader, GameContent.SceneListFile, out SceneList? list, out string? error))
        {
            throw new InvalidOperationException(error);
        }
        var rows = new TheoryData<int, string>();
        for (int i = 1; i < list!.Count; i++)
        {
            rows.Add(i, list[i].DisplayPath);
        }
        return rows;
    }

    /// <summary>The game at the manager scene in test launch at the level, with the bot to drive it.</summary>
    public static (GameHost Host, AutoplayBot Bot) Launch(int level, int seed)
    {
        var host = new GameHost(new GameHostOptions { Log = new Log(), Preferences = new MemoryPreferences(), Seed = seed });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        Assert.True(host.LoadSceneNow(0));
        LevelManager.Instance!.LaunchMode = level;
        return (host, new AutoplayBot(host, idle: false));
    }

    /// <summary>One frame as the headless runner plays it: the bot acts, then the game steps.</summary>
    public static void Step(GameHost host, AutoplayBot bot)
    {
        bot.BeforeFrame();
        host.RunFrame(HeadlessRunner.FrameTime);
    }

    /// <summary>
    /// The frames the bot plays the level for until its first fight starts (the hero brakes for it),
    /// counted from the game's start; fails if no fight starts within two minutes.
    /// </summary>
    public static int FirstFightFrame(int level, int seed)
    {
        (GameHost host, AutoplayBot bot) = Launch(level, seed);
        using (host)
        {
            PlayerCombatController? combat = null;
            bool started = false;
            for (int frame = 1; frame <= 120 * 60; frame++)
            {
                Step(host, bot);
                if (combat is null && host.FindComponent<PlayerCombatController>() is { } found && host.Scenes.ActiveSceneIndex == level)
                {
                    combat = found;
                    combat.OnCombatStart += () => started = true;
                }
                if (started)
                {
                    return frame;
                }
            }
        }
        Assert.Fail($"level {level}: no fight started in two minutes of the bot's play");
        return 0;
    }
}
