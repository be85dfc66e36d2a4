using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Foams;

namespace Foamstrike.Content.Foam;

/// <summary>
/// Foam made in code: the muzzle jet of white particles with a faint blue shade, the soft lumpy blob
/// that pops in where they land, and the short puff of flakes a blob leaves when it crumbles off.
/// </summary>
public static class FoamBuilder
{
    public const string BlobName = "FoamBlob";
    public const string CrumblesName = "FoamCrumbles";

    /// <summary>world units, a particle's constant start size, which is also the size a blob starts at</summary>
    public const float ParticleSize = 0.09f;

    /// <summary>world units, a full-grown blob's diameter</summary>
    public const float BlobSize = 0.26f;

    public static readonly Rgba FoamWhite = Rgba.FromBytes(246, 250, 255);
    public static readonly Rgba FoamShade = Rgba.FromBytes(214, 232, 255);

    /// <summary>Share of a foam particle's colour that shows unlit: lit like chalk, a small ball's shaded half reads grey.</summary>
    public const float ParticleSelfLight = 0.85f;

    /// <summary>What foam particles strike: body parts, buildables, obstacles and the ground they lie on.</summary>
    public static int CollisionMask =>
        (1 << GameLayers.BodyPart) | (1 << GameLayers.Buildable) | (1 << GameLayers.Obstacle) | (1 << GameLayers.Ground);

    private static Mesh? _blobMesh;

    /// <summary>A foam emitter with the impact handler, under a parent, pointing along its forward axis.</summary>
    /// <param name="burst">particles per shot for a tap weapon; 0 for a steady jet while held</param>
    public static ParticleEmitter Muzzle(GameHost host, Node parent, string name, int burst = 0, float spread = 4f)
    {
        var muzzle = new SceneObject(host, name);
        muzzle.Node.SetParent(parent, keepWorldPlacement: false);
        var emitter = muzzle.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Shape = ParticleShape.Cone(spread, 0.02f);
        emitter.StartSpeed = 18f;
        emitter.StartSize = ParticleSize;
        emitter.StartLifetime = 1.4f;
        emitter.GravityModifier = 0.35f;
        emitter.StartColors = new[] { FoamWhite, FoamWhite, FoamShade };
        emitter.SelfLight = ParticleSelfLight;
        emitter.SizeOverLifetime = new Curve(new CurveKey(0f, 0.7f), new CurveKey(0.15f, 1f), new CurveKey(1f, 1f));
        emitter.Collisions = true;
        emitter.CollisionMask = CollisionMask;
        emitter.CollisionResponse = ParticleCollisionResponse.Die;
        emitter.MaxParticles = 400;
        if (burst > 0)
        {
            emitter.Looping = false;
            emitter.Duration = 0.2f;
            emitter.RateOverTime = 0f;
            emitter.Bursts = new[] { new ParticleBurst(0f, burst) };
        }
        else
        {
            emitter.RateOverTime = 40f;
        }
        muzzle.AddComponent<FoamProjectilesHandler>()
            .Set("_bodyPartLayerIndex", GameLayers.BodyPart).Set("_buildableLayerIndex", GameLayers.Buildable);
        return emitter;
    }

    /// <summary>A dormant foam blob: a lumpy white ball on a body of its own, with a volume that catches legs.</summary>
    public static SceneObject Blob(GameHost host)
    {
        var blob = new SceneObject(host, BlobName) { Layer = GameLayers.Foam };
        var body = blob.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 0.2f;
        blob.AddComponent<SphereCollider>().Radius = BlobSize * 0.4f;

        var mesh = new SceneObject(host, "Mesh");
        mesh.Node.SetParent(blob.Node, keepWorldPlacement: false);
        mesh.Node.LocalScale = new Vector3(BlobSize);
        var renderer = mesh.AddComponent<MeshRenderer>();
        renderer.Mesh = _blobMesh ??= LumpMesh();
        renderer.SetMaterials(new Material("Foam", FoamWhite) { Shininess = 0.2f });

        var foam = blob.AddComponent<Foamstrike.Foams.Foam>()
            .Set("_meshTransform", mesh.Node).Set("_rigidbody", body)
            .Set("_increasingFoamCurve", Curve.Overshoot(0.18f))
            .Set("_decreasingFoamCurve", Curve.Linear(1f, 0f));

        var bounds = new SceneObject(host, "Bounds") { Layer = GameLayers.Foam };
        bounds.Node.SetParent(blob.Node, keepWorldPlacement: false);
        bounds.Node.LocalScale = new Vector3(ParticleSize);
        var boundsBody = bounds.AddComponent<Rigidbody>();
        boundsBody.IsKinematic = true;
        boundsBody.UseGravity = false;
        var trigger = bounds.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1.6f;
        bounds.AddComponent<FoamBoundsHandler>().Set("_foam", foam).Set("_rigidbody", boundsBody);
        return blob;
    }

    /// <summary>A dormant crumble puff: a burst of flakes falling away, switched off once it has played.</summary>
    public static SceneObject Crumbles(GameHost host)
    {
        var crumbles = new SceneObject(host, CrumblesName);
        var emitter = crumbles.AddComponent<ParticleEmitter>();
        emitter.Looping = false;
        emitter.Duration = 0.1f;
        emitter.RateOverTime = 0f;
        emitter.Bursts = new[] { new ParticleBurst(0f, 10) };
        emitter.Shape = ParticleShape.Cone(50f, 0.05f);
        emitter.StartSpeedRange = new FloatRange(0.8f, 2.2f);
        emitter.StartLifetimeRange = new FloatRange(0.4f, 0.7f);
        emitter.StartSizeRange = new FloatRange(0.04f, 0.08f);
        emitter.StartColors = new[] { FoamWhite, FoamShade };
        emitter.GravityModifier = 1f;
        emitter.RandomRotation = true;
        emitter.SizeOverLifetime = Curve.Linear(1f, 0.3f);
        emitter.MaxParticles = 16;
        crumbles.AddComponent<TemporaryObject>().Set("_lifetime", 0.8f);
        return crumbles;
    }

    // A ball of three overlapping spheres: soft and lumpy, unit size across.
    private static Mesh LumpMesh() => MeshBuilder.Merge("FoamLump",
        MeshPart.At(MeshBuilder.Sphere(0.5f, 5, 10), Vector3.Zero),
        MeshPart.At(MeshBuilder.Sphere(0.34f, 4, 8), new Vector3(0.28f, 0.12f, 0.05f)),
        MeshPart.At(MeshBuilder.Sphere(0.3f, 4, 8), new Vector3(-0.22f, 0.16f, -0.12f)));
}
