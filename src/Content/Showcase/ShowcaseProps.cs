using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// The physics showcase's props: crates that stack and fly, static blocks and steps, the sprayer
/// whose particles leave marks, and the blast. Scene files place them by name and recolour them
/// through their renderers' materials.
/// </summary>
public static class ShowcaseProps
{
    public const string CratePrefab = "Crate";
    public const string BlockPrefab = "Block";
    public const string StepsPrefab = "Steps";
    public const string SprayerPrefab = "Sprayer";
    public const string BlastPrefab = "Blast";

    /// <summary>metres along a crate's edge</summary>
    public const float CrateSize = 0.6f;

    /// <summary>The sprayer's nozzle, where its emitter sits.</summary>
    public const string NozzlePath = "Nozzle";

    /// <summary>Height and depth of one step, metres; the flight climbs along +Z.</summary>
    public static readonly Vector3 StepSize = new(2.6f, 0.32f, 0.62f);

    public const int StepCount = 5;

    public static void Register(PrefabLibrary library)
    {
        library.Register(CratePrefab, Crate);
        library.Register(BlockPrefab, Block);
        library.Register(StepsPrefab, Steps);
        library.Register(SprayerPrefab, Sprayer);
        library.Register(BlastPrefab, Blast);
    }

    /// <summary>A 0.6 m crate with a body of 1 kg, resting on its base at the origin.</summary>
    public static SceneObject Crate(GameHost host)
    {
        var crate = new SceneObject(host, CratePrefab);
        var box = crate.AddComponent<BoxCollider>();
        box.Size = new Vector3(CrateSize);
        box.Center = new Vector3(0f, CrateSize * 0.5f, 0f);
        var body = crate.AddComponent<Rigidbody>();
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        var renderer = crate.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Merge(CratePrefab, MeshPart.At(MeshBuilder.RoundedBox(new Vector3(CrateSize), 0.07f, segments: 1), new Vector3(0f, CrateSize * 0.5f, 0f)));
        renderer.SetMaterials(Material(host, "Sunflower"));
        renderer.CastsBlobShadow = true;
        return crate;
    }

    /// <summary>A static 1 m block standing on the origin; scale it to size.</summary>
    public static SceneObject Block(GameHost host)
    {
        var block = new SceneObject(host, BlockPrefab);
        var box = block.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.5f, 0f);
        var renderer = block.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Merge(BlockPrefab, MeshPart.At(MeshBuilder.RoundedBox(Vector3.One, 0.06f), new Vector3(0f, 0.5f, 0f)));
        renderer.SetMaterials(Material(host, "Lilac"));
        renderer.CastsBlobShadow = true;
        return block;
    }

    /// <summary>A static flight of steps climbing along +Z from the origin, its first step's front at z = 0.</summary>
    public static SceneObject Steps(GameHost host)
    {
        var steps = new SceneObject(host, StepsPrefab);
        Material light = Material(host, "Mint");
        Material dark = Material(host, "SkyBlue");
        for (int i = 0; i < StepCount; i++)
        {
            // Each step is a solid block down to the ground, so nothing slips under the flight.
            float height = StepSize.Y * (i + 1);
            var size = new Vector3(StepSize.X, height, StepSize.Z);
            var step = new SceneObject(host, "Step" + (i + 1));
            step.Node.SetParent(steps.Node, keepWorldPlacement: false);
            step.Node.LocalPosition = new Vector3(0f, height * 0.5f, StepSize.Z * (i + 0.5f));
            step.AddComponent<BoxCollider>().Size = size;
            var renderer = step.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.RoundedBox(size, 0.04f);
            renderer.SetMaterials(i % 2 == 0 ? light : dark);
        }
        return steps;
    }

    /// <summary>
    /// A hovering sprayer, its nozzle aimed along +Z and a little up, spraying teal droplets that
    /// die where they strike and leave marks there.
    /// </summary>
    public static SceneObject Sprayer(GameHost host)
    {
        var sprayer = new SceneObject(host, SprayerPrefab);
        var tank = sprayer.AddComponent<MeshRenderer>();
        tank.Mesh = MeshBuilder.RoundedBox(new Vector3(0.6f, 0.46f, 0.6f), 0.14f);
        tank.SetMaterials(Material(host, "Tomato"));
        tank.CastsBlobShadow = true;

        var nozzle = new SceneObject(host, NozzlePath);
        nozzle.Node.SetParent(sprayer.Node, keepWorldPlacement: false);
        nozzle.Node.LocalPosition = new Vector3(0f, 0.1f, 0.42f);
        nozzle.Node.LocalRotation = MathUtil.Euler(-28f, 0f, 0f);
        var tip = new SceneObject(host, "Tip");
        tip.Node.SetParent(nozzle.Node, keepWorldPlacement: false);
        tip.Node.LocalPosition = new Vector3(0f, 0f, -0.1f);
        tip.Node.LocalRotation = MathUtil.Euler(90f, 0f, 0f);
        var tipRenderer = tip.AddComponent<MeshRenderer>();
        tipRenderer.Mesh = MeshBuilder.Cylinder(0.09f, 0.26f, 12);
        tipRenderer.SetMaterials(Material(host, "Sunflower"));

        var emitter = nozzle.AddComponent<ParticleEmitter>();
        emitter.MaxParticles = 400;
        emitter.RateOverTime = 110f;
        emitter.StartLifetime = 2.5f;
        emitter.StartSpeedRange = new FloatRange(4.6f, 5.6f);
        emitter.StartSizeRange = new FloatRange(0.09f, 0.15f);
        emitter.StartColor = Palette.Teal;
        emitter.GravityModifier = 1f;
        emitter.Shape = ParticleShape.Cone(9f, 0.04f);
        emitter.Collisions = true;
        emitter.CollisionResponse = ParticleCollisionResponse.Die;
        emitter.CollisionRadius = 0.04f;
        emitter.Set("_collisionMask", Layers.DefaultRaycastLayers);
        var marks = nozzle.AddComponent<SplatMarks>();
        marks.Set("_poolSize", 160).Set("_markSize", 0.16f).Set("_markSizeMax", 0.3f)
            .Set("_color", Rgba.Lerp(Palette.Teal, Rgba.Black, 0.15f));
        return sprayer;
    }

    /// <summary>A blast two seconds in, with a burst of sunflower sparks; its designer fields set the rest.</summary>
    public static SceneObject Blast(GameHost host)
    {
        var blast = new SceneObject(host, BlastPrefab);
        var sparks = new SceneObject(host, "Sparks");
        sparks.Node.SetParent(blast.Node, keepWorldPlacement: false);
        var emitter = sparks.AddComponent<ParticleEmitter>();
        emitter.PlayOnAwake = false;
        emitter.Looping = false;
        emitter.MaxParticles = 300;
        emitter.RateOverTime = 0f;
        emitter.StartLifetimeRange = new FloatRange(0.5f, 1.1f);
        emitter.StartSpeedRange = new FloatRange(4f, 11f);
        emitter.StartSizeRange = new FloatRange(0.12f, 0.26f);
        emitter.StartColors = [Palette.Sunflower, Palette.Tomato, Rgba.White];
        emitter.GravityModifier = 0.6f;
        emitter.Shape = ParticleShape.Sphere(0.3f);
        emitter.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        var explosion = blast.AddComponent<TimedExplosion>();
        explosion.Set("_burst", emitter);
        return blast;
    }

    private static Material Material(GameHost host, string name) =>
        host.Assets.Get<Material>(name) ?? new Material(name, Palette.Gypsum);
}
