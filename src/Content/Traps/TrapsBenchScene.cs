using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;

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
        var foam = new List<FoamPool>();
        scene.GetComponents(foam, includeInactive: true);
        var crumbles = new List<FoamCrumblesPool>();
        scene.GetComponents(crumbles, includeInactive: true);
        var statues = new List<ShatteredBodiesPool>();
        scene.GetComponents(statues, includeInactive: true);
        foam.ForEach(p => TopUp<Foamstrike.Foams.Foam>(host, p, FoamBlobs));
        crumbles.ForEach(p => TopUp<Foamstrike.Engine.Particles.ParticleEmitter>(host, p, Crumbles));
        statues.ForEach(p => TopUp<ShatteredBody>(host, p, StatuesPerPose));
        return true;
    }

    // More pre-made copies of the pool's first, collected with the others before its first frame.
    private static void TopUp<T>(GameHost host, Component pool, int count) where T : Component
    {
        IReadOnlyList<Node> children = pool.Node.Children;
        if (children.Count == 0 || children[0].SceneObject.GetComponent<T>() is null)
        {
            return;
        }
        SceneObject template = children[0].SceneObject;
        for (int i = children.Count; i < count; i++)
        {
            host.Instantiate(template, pool.Node);
        }
    }
}
