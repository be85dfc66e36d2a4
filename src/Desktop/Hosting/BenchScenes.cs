using Foamstrike.Content;
using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// The benchmark scenes <c>--bench NAME</c> may pick, by name; <c>--bench</c> alone runs the stress scene.
/// <c>fight</c> and <c>traps</c> are levels the bot plays, fight after fight.
/// </summary>
public static class BenchScenes
{
    public const string Default = StressScene.SceneName;

    private static readonly (string Name, Func<ISceneSource> Create)[] _scenes =
    [
        (StressScene.SceneName, () => new StressScene()),
        (FightBenchScene.SceneName, () => new FightBenchScene(GameContent.CreateLoader())),
        (Content.Traps.TrapsBenchScene.SceneName, () => new Content.Traps.TrapsBenchScene(GameContent.CreateLoader())),
    ];

    /// <summary>Whether the bot plays the scene (a level), rather than the scene running by itself.</summary>
    public static bool IsPlayed(string name) => name == FightBenchScene.SceneName || name == Content.Traps.TrapsBenchScene.SceneName;

    public static IEnumerable<string> Names => _scenes.Select(s => s.Name);

    public static bool Has(string name) => Array.Exists(_scenes, s => s.Name == name);

    /// <summary>A fresh source for the named scene; none for a name not listed.</summary>
    public static ISceneSource? Create(string name)
    {
        foreach ((string n, Func<ISceneSource> create) in _scenes)
        {
            if (n == name)
            {
                return create();
            }
        }
        return null;
    }
}
