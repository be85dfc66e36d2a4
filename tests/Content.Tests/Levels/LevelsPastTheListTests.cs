using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Engine.UI;
using Foamstrike.Flow;

namespace Foamstrike.Content.Tests.Levels;

/// <summary>Past the last listed level the game goes on: each further level plays a campaign level drawn by its number.</summary>
public sealed class LevelsPastTheListTests
{
    private static (int Scene, string Title) Launch(int storedLevel, int hostSeed)
    {
        var preferences = new MemoryPreferences();
        preferences.SetInt("CurrentLevel", storedLevel);
        using var world = new ContentWorld(seed: hostSeed, preferences: preferences);
        Assert.True(world.Host.LoadSceneNow(0));
        world.RunFrames(2);
        Assert.Empty(world.Errors);
        string title = world.Host.FindComponents<UiText>().Single(t => t.SceneObject.Name == "LevelNumber").Text;
        return (world.Host.Scenes.ActiveSceneIndex, title);
    }

    [Fact]
    public void TheLevelsAfterTheLast_EachPlayAListedLevelDrawnWithItsOwnSeed_TheSameOnEveryLaunch_NeverTheManager()
    {
        int levels = ListedLevels.Files().Count;
        // The first level past the list draws with seed 1, the next with seed 2.
        for (int past = 1; past <= 3; past++)
        {
            int level = levels + past;
            (int scene, string title) = Launch(level, hostSeed: 5);
            Assert.Equal(new GameRandom(past).Range(1, levels + 1), scene);
            Assert.InRange(scene, 1, levels);
            Assert.Equal($"LEVEL {level}", title);
            Assert.Equal(scene, Launch(level, hostSeed: 912).Scene);
        }
        // The last listed level is itself.
        Assert.Equal(levels, Launch(levels, hostSeed: 5).Scene);
    }
}
