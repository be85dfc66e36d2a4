using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// Fills a bench level's pools at load to what its whole route needs, so nothing is copied while
/// the measured frames play.
/// </summary>
public static class BenchPools
{
    public static void Fill(GameHost host, Scene scene, int foamBlobs, int crumbles, int statuesPerPose)
    {
        var foam = new List<FoamPool>();
        scene.GetComponents(foam, includeInactive: true);
        var puffs = new List<FoamCrumblesPool>();
        scene.GetComponents(puffs, includeInactive: true);
        var statues = new List<ShatteredBodiesPool>();
        scene.GetComponents(statues, includeInactive: true);
        foam.ForEach(p => TopUp<Foamstrike.Foams.Foam>(host, p, foamBlobs));
        puffs.ForEach(p => TopUp<Foamstrike.Engine.Particles.ParticleEmitter>(host, p, crumbles));
        statues.ForEach(p => TopUp<ShatteredBody>(host, p, statuesPerPose));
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
