using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;

namespace Foamstrike.Content.Traps;

/// <summary>
/// The traps benchmark's level: <see cref="FileName"/>, four fights each with an anvil, a barrel and
/// a pipe to build, with its pools filled at load so nothing is copied while it plays. The game's
/// assets must be installed first (<see cref="GameContent.Install"/>).
/// </summary>
public sealed class TrapsBenchScene : ISceneSource
{
    public const string SceneName = "traps";
    public const string FileName = "Scenes/Bench/traps.json";

    public const int FoamBlobs = 600;

    public const int Crumbles = 64;

    public const int StatuesPerPose = 8;

    private readonly SceneLoader _loader;

    public TrapsBenchScene(SceneLoader loader) => _loader = loader;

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
