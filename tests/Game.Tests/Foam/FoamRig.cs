/*
 * Builds the foam parts of a test level by hand. Build makes the blob and crumbles templates,
 * hands them to their pools and wakes the pools; Nozzle makes an emitter with the handler that
 * reacts to its impacts. Objects are made dormant and their fields set before they are woken, so
 * that no component starts with an empty reference. The templates themselves are left dormant.
 */
using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Foams;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Foams;

/// <summary>The foam and crumbles pools with their templates, and a foam nozzle with the impact handler.</summary>
internal sealed class FoamRig
{
    /// <summary>
    /// Blobs and their bounds sit on this layer, and Nozzle takes it out of its mask, so flying
    /// foam passes through foam that already sticks.
    /// </summary>
    public const int FoamLayer = 12;
    public const float BlobSize = 0.3f;

    public required FoamPool Pool { get; init; }
    public required FoamCrumblesPool Crumbles { get; init; }

    public static FoamRig Build(CombatWorld world, bool withBounds = false)
    {
        SceneObject blob = world.Dormant("BlobTemplate");
        blob.Layer = FoamLayer;
        var body = blob.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        blob.AddComponent<SphereCollider>().Radius = 0.12f;
        SceneObject mesh = world.Dormant("Mesh", parent: blob.Node);
        // The blob takes its full size from this scale at its first attach, so it has to be set
        // before a blob is used.
        mesh.Node.LocalScale = new Vector3(BlobSize);
        // With linear curves the size follows time evenly: halfway through a shrink the blob has
        // half its size.
        var foam = blob.AddComponent<Foamstrike.Foams.Foam>().Set("_meshTransform", mesh.Node).Set("_rigidbody", body)
            .Set("_increasingFoamCurve", Curve.Linear()).Set("_decreasingFoamCurve", Curve.Linear(1f, 0f));
        if (withBounds)
        {
            SceneObject bounds = world.Dormant("Bounds", parent: blob.Node);
            bounds.Layer = FoamLayer;
            // Scale 0.2 times radius 1 gives a trigger reaching 0.2, beyond the blob's own
            // collider of 0.12, so a leg enters the trigger before it touches the blob.
            bounds.Node.LocalScale = new Vector3(0.2f);
            var boundsBody = bounds.AddComponent<Rigidbody>();
            boundsBody.IsKinematic = true;
            boundsBody.UseGravity = false;
            var trigger = bounds.AddComponent<SphereCollider>();
            trigger.Radius = 1f;
            trigger.IsTrigger = true;
            bounds.AddComponent<FoamBoundsHandler>().Set("_foam", foam).Set("_rigidbody", boundsBody);
        }

        SceneObject crumble = world.Dormant("CrumblesTemplate");
        crumble.AddComponent<ParticleEmitter>();
        crumble.AddComponent<TemporaryObject>().Set("_lifetime", 0.5f);

        // Both pools hang under one parent, so a single wake starts them together.
        SceneObject pools = world.Dormant("Pools");
        SceneObject foamPool = world.Dormant("FoamPool", parent: pools.Node);
        var pool = foamPool.AddComponent<FoamPool>().Set("_prefab", foam);
        SceneObject crumblesPool = world.Dormant("CrumblesPool", parent: pools.Node);
        var crumbles = crumblesPool.AddComponent<FoamCrumblesPool>().Set("_prefab", crumble.GetComponent<ParticleEmitter>());
        world.Wake(pools);
        world.RunFrames(1);
        return new FoamRig { Pool = pool, Crumbles = crumbles };
    }

    /// <summary>A nozzle at a place, aimed at a point, shooting straight particles that die on impact.</summary>
    public static (ParticleEmitter Emitter, FoamProjectilesHandler Handler) Nozzle(CombatWorld world, Vector3 at, Vector3 aim, int mask = Layers.AllLayers)
    {
        SceneObject obj = world.Dormant("Nozzle", at);
        obj.Node.Rotation = MathUtil.LookRotation(aim - at, Vector3.UnitY);
        var emitter = obj.AddComponent<ParticleEmitter>();
        // Nothing flies until a test calls Emit, which keeps the number and moment of the
        // particles in its hands.
        emitter.PlayOnAwake = false;
        emitter.Shape = ParticleShape.Point;
        emitter.StartSpeed = 20f;
        emitter.StartSize = 0.1f;
        emitter.StartLifetime = 2f;
        emitter.Collisions = true;
        emitter.CollisionMask = mask & ~(1 << FoamLayer);
        emitter.CollisionResponse = ParticleCollisionResponse.Die;
        var handler = obj.AddComponent<FoamProjectilesHandler>();
        world.Wake(obj);
        return (emitter, handler);
    }
}
