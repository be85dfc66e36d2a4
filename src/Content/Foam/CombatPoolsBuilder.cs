using Foamstrike.Content.Enemies;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Particles;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Foam;

/// <summary>
/// The pools every level holds: foam blobs, crumbles, a statue pool per death pose, and the pool manager
/// that answers for the statues. Pre-made objects sit under each pool; a pool grows when they run out.
/// </summary>
public static class CombatPoolsBuilder
{
    public const string PrefabName = "CombatPools";
    public const string FoamPoolName = "FoamPool";
    public const string CrumblesPoolName = "FoamCrumblesPool";

    public const int FoamCount = 120;
    public const int CrumblesCount = 24;
    public const int StatuesPerPose = 3;

    public static void Register(PrefabLibrary library) => library.Register(PrefabName, Build);

    public static SceneObject Build(GameHost host)
    {
        var root = new SceneObject(host, PrefabName);

        SceneObject blob = FoamBuilder.Blob(host);
        var foamPool = Pool<FoamPool>(host, root, FoamPoolName);
        foamPool.Set("_prefab", blob.GetComponent<Foamstrike.Foams.Foam>());
        Fill(host, foamPool.SceneObject, blob, FoamCount);

        SceneObject crumbles = FoamBuilder.Crumbles(host);
        var crumblesPool = Pool<FoamCrumblesPool>(host, root, CrumblesPoolName);
        crumblesPool.Set("_prefab", crumbles.GetComponent<ParticleEmitter>());
        Fill(host, crumblesPool.SceneObject, crumbles, CrumblesCount);

        var statuePools = new List<ShatteredBodiesPool>();
        foreach (string pose in EnemyPoses.DeathTriggers)
        {
            SceneObject statue = StatueBuilder.Build(host, pose);
            var pool = Pool<ShatteredBodiesPool>(host, root, StatueBuilder.PrefabName(pose) + "Pool");
            pool.Set("_prefab", statue.GetComponent<ShatteredBody>()).Set("_poseTriggerName", pose);
            Fill(host, pool.SceneObject, statue, StatuesPerPose);
            statuePools.Add(pool);
        }
        root.AddComponent<PoolManager>().Set("_shatteredBodiesPools", statuePools.ToArray());
        return root;
    }

    private static T Pool<T>(GameHost host, SceneObject root, string name) where T : Component, new()
    {
        var obj = new SceneObject(host, name);
        obj.Node.SetParent(root.Node, keepWorldPlacement: false);
        return obj.AddComponent<T>();
    }

    // Pre-made copies, so a fight's first shots and statues make nothing new.
    private static void Fill(GameHost host, SceneObject pool, SceneObject template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Instantiate(template, pool.Node);
        }
    }
}
