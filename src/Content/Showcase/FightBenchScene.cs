using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// The fight benchmark's level: <see cref="FileName"/>, six fights of twelve enemies along one route,
/// with its pools filled at load to what the whole route needs, so nothing is copied while it plays.
/// The game's assets must be installed first (<see cref="GameContent.Install"/>).
/// </summary>
public sealed class FightBenchScene : ISceneSource
{
    public const string SceneName = "fight";
    public const string FileName = "Scenes/Bench/fight.json";

    /// <summary>Blobs the foam pool holds from the start: the blobs on a fight's enemies and the short-lived ones on the ground.</summary>
    public const int FoamBlobs = 1000;

    public const int Crumbles = 96;

    /// <summary>Statues per death pose: a whole fight frozen in one pose.</summary>
    public const int StatuesPerPose = 12;

    private readonly SceneLoader _loader;

    public FightBenchScene(SceneLoader loader) => _loader = loader;

    public string Name => SceneName;

    public bool TryBuild(GameHost host, Scene scene, out string? error)
    {
        if (!_loader.TryOpen(FileName, out SceneFile? file, out error) || !file!.TryBuild(host, scene, out error))
        {
            return false;
        }
        BenchPools.Fill(host, scene, FoamBlobs, Crumbles, StatuesPerPose);
        return true;
    }
}
