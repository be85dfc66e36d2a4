using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// The benchmark's scene, built in code: a closed arena (walls, glass above them, a glass lid) with
/// 20 ragdolls of 11 bones and 80 props (300 bodies in all), blasts going off in turn so the pile
/// never settles, 1,000 particles that fly free and about 500 more that strike the world and leave
/// marks, and a contact counter on every body. The game's assets must be installed first
/// (<see cref="GameContent.Install"/>).
/// </summary>
public sealed class StressScene : ISceneSource
{
    public const string SceneName = "stress";
    public const int RagdollCount = 20;
    public const int PropCount = 80;
    public const int BodyCount = RagdollCount * RagdollBuilder.BoneCount + PropCount;

    /// <summary>Particles the free fountains keep alive.</summary>
    public const int FreeParticles = 1000;

    private const int BlastCount = 8;

    /// <summary>metres from the centre to the inner faces of the arena's walls</summary>
    public const float ArenaHalfSize = 8f;

    /// <summary>metres from the floor to the underside of the arena's glass lid</summary>
    public const float ArenaHeight = 4.5f;

    /// <summary>metres, of the walls, the glass and the lid</summary>
    public const float WallThickness = 0.5f;

    /// <summary>metres: the mint walls' height; glass goes on from there to the lid</summary>
    private const float WallHeight = 1.6f;

    public string Name => SceneName;

    public bool TryBuild(GameHost host, Scene scene, out string? error)
    {
        GameRandom random = host.Random;
        scene.Add(Camera(host));
        scene.Add(Arena(host));

        var holder = new SceneObject(host, "Bodies");
        scene.Add(holder);
        SceneObject ragdoll = host.Prefabs.GetTemplate(host, RagdollBuilder.PrefabName)!;
        for (int i = 0; i < RagdollCount; i++)
        {
            // A grid of 5 by 4, each ragdoll dropped from a little height at a random heading.
            var at = new Vector3(-5f + (i % 5) * 2.5f, 1.2f + (i / 5) * 0.4f, -4.5f + (i / 5) * 3f);
            Quaternion heading = MathUtil.Euler(random.Range(-30f, 30f), random.Range(0f, 360f), random.Range(-30f, 30f));
            SceneObject copy = host.Instantiate(ragdoll, at, heading, holder.Node);
            foreach (Rigidbody bone in copy.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            {
                bone.SceneObject.AddComponent<ContactTally>();
            }
        }
        SceneObject crate = host.Prefabs.GetTemplate(host, ShowcaseProps.CratePrefab)!;
        Mesh ball = MeshBuilder.Sphere(0.3f, 6, 12);
        Mesh pill = MeshBuilder.Capsule(0.2f, 0.8f, capRings: 2, segments: 10);
        Material[] colours = [Find(host, "Tomato"), Find(host, "Sunflower"), Find(host, "Teal"), Find(host, "SkyBlue"), Find(host, "Lilac")];
        for (int i = 0; i < PropCount; i++)
        {
            var at = new Vector3(random.Range(-ArenaHalfSize + 1f, ArenaHalfSize - 1f), random.Range(0.5f, 4f), random.Range(-ArenaHalfSize + 1f, ArenaHalfSize - 1f));
            SceneObject prop = (i % 3) switch
            {
                0 => host.Instantiate(crate, at, random.Rotation(), holder.Node),
                1 => Prop(host, holder, "Ball", at, ball, colours[i % colours.Length], o => o.AddComponent<SphereCollider>().Radius = 0.3f),
                _ => Prop(host, holder, "Pill", at, pill, colours[i % colours.Length], o =>
                {
                    var capsule = o.AddComponent<CapsuleCollider>();
                    capsule.Radius = 0.2f;
                    capsule.Height = 0.8f;
                }),
            };
            prop.Node.Rotation = random.Rotation();
            prop.AddComponent<ContactTally>();
        }

        // Eight blasts round the arena going off in turn, one every sixteenth of a second.
        for (int i = 0; i < BlastCount; i++)
        {
            float angle = MathF.Tau * i * 3f / BlastCount;
            SceneObject blast = ShowcaseProps.Blast(host);
            blast.Node.Position = new Vector3(MathF.Cos(angle) * 4.5f, 0.1f, MathF.Sin(angle) * 4.5f);
            var explosion = blast.GetComponent<TimedExplosion>()!;
            explosion.Set("_delay", 1f + 0.5f * i / BlastCount).Set("_interval", 0.5f).Set("_radius", 5f)
                .Set("_force", 6f).Set("_upwardsModifier", 2f).Set("_forceMode", ForceMode.VelocityChange)
                .Set("_burstCount", 8);
            scene.Add(blast);
        }

        // Free fountains: many particles, no collisions.
        for (int i = 0; i < 2; i++)
        {
            scene.Add(Fountain(host, new Vector3(i == 0 ? -6.5f : 6.5f, 0.2f, 6.5f), Palette.Foam, FreeParticles / 2));
        }
        // Striking sprayers: every particle casts against the world each frame until it hits.
        for (int i = 0; i < 2; i++)
        {
            SceneObject sprayer = ShowcaseProps.Sprayer(host);
            sprayer.Node.Position = new Vector3(i == 0 ? -2f : 2f, 1.2f, -7f);
            ParticleEmitter emitter = sprayer.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!;
            emitter.RateOverTime = 240f;
            emitter.MaxParticles = 600;
            emitter.StartSpeedRange = new FloatRange(6.5f, 8f);
            emitter.Shape = ParticleShape.Cone(14f, 0.05f);
            // Enough marks to show the pool at work; every one is a draw call in the window.
            emitter.GetComponent<SplatMarks>()!.Set("_poolSize", 48);
            scene.Add(sprayer);
        }
        error = null;
        return true;
    }

    private static SceneObject Camera(GameHost host)
    {
        var camera = new SceneObject(host, "Main Camera");
        camera.Node.Position = new Vector3(0f, 15f, -17f);
        camera.Node.Rotation = MathUtil.Euler(38f, 0f, 0f);
        camera.AddComponent<Camera>().FieldOfView = 60f;
        return camera;
    }

    private static SceneObject Arena(GameHost host)
    {
        var arena = new SceneObject(host, "Arena");
        var floor = new SceneObject(host, "Floor");
        floor.Node.SetParent(arena.Node, keepWorldPlacement: false);
        floor.Node.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = MeshBuilder.Box(new Vector3(40f, 1f, 40f));
        floorRenderer.SetMaterials(Find(host, "Sand"));
        Material wall = Find(host, "Mint");
        // The blasts throw bodies higher than the walls (7 m was seen, and a body that left slid off
        // the floor for good), so clear panes and a clear lid close the box. They sit on the layer ray
        // casts skip, so sprays pass them and leave no marks in the air.
        var glass = new Material("ArenaGlass", new Rgba(0.8f, 0.95f, 1f, 0.1f)) { Transparent = true };
        float span = 2f * ArenaHalfSize + WallThickness * 2f;
        float paneHeight = ArenaHeight - WallHeight;
        for (int i = 0; i < 4; i++)
        {
            bool alongX = i < 2;
            float side = i % 2 == 0 ? -1f : 1f;
            float middle = side * (ArenaHalfSize + WallThickness / 2f);
            Vector3 across = alongX ? new Vector3(0f, 0f, middle) : new Vector3(middle, 0f, 0f);
            Vector3 Size(float height) => alongX ? new Vector3(span, height, WallThickness) : new Vector3(WallThickness, height, span);
            Block(host, arena, "Wall", across + new Vector3(0f, WallHeight / 2f, 0f), Size(WallHeight), wall, Layers.Default, rounded: true);
            Block(host, arena, "Glass", across + new Vector3(0f, WallHeight + paneHeight / 2f, 0f), Size(paneHeight), glass, Layers.IgnoreRaycast, rounded: false);
        }
        Block(host, arena, "Lid", new Vector3(0f, ArenaHeight + WallThickness / 2f, 0f), new Vector3(span, WallThickness, span), glass, Layers.IgnoreRaycast, rounded: false);
        return arena;
    }

    private static void Block(GameHost host, SceneObject arena, string name, Vector3 at, Vector3 size, Material material, int layer, bool rounded)
    {
        var piece = new SceneObject(host, name) { Layer = layer };
        piece.Node.SetParent(arena.Node, keepWorldPlacement: false);
        piece.Node.LocalPosition = at;
        piece.AddComponent<BoxCollider>().Size = size;
        var renderer = piece.AddComponent<MeshRenderer>();
        renderer.Mesh = rounded ? MeshBuilder.RoundedBox(size, 0.1f) : MeshBuilder.Box(size);
        renderer.SetMaterials(material);
    }

    private static SceneObject Prop(GameHost host, SceneObject holder, string name, Vector3 at, Mesh mesh, Material material, Action<SceneObject> collider)
    {
        var prop = new SceneObject(host, name);
        prop.Node.SetParent(holder.Node, keepWorldPlacement: false);
        prop.Node.Position = at;
        collider(prop);
        prop.AddComponent<Rigidbody>().Interpolation = RigidbodyInterpolation.Interpolate;
        var renderer = prop.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SetMaterials(material);
        renderer.CastsBlobShadow = true;
        return prop;
    }

    private static SceneObject Fountain(GameHost host, Vector3 at, Rgba color, int alive)
    {
        var fountain = new SceneObject(host, "Fountain");
        fountain.Node.Position = at;
        fountain.Node.Rotation = MathUtil.Euler(-90f, 0f, 0f);
        var emitter = fountain.AddComponent<ParticleEmitter>();
        const float lifetime = 2f;
        emitter.MaxParticles = alive;
        emitter.RateOverTime = alive / lifetime;
        emitter.StartLifetime = lifetime;
        emitter.StartSpeedRange = new FloatRange(3f, 5f);
        emitter.StartSizeRange = new FloatRange(0.08f, 0.16f);
        emitter.StartColor = color;
        emitter.GravityModifier = 0.35f;
        emitter.Shape = ParticleShape.Cone(25f, 0.1f);
        return fountain;
    }

    private static Material Find(GameHost host, string name) => host.Assets.Get<Material>(name) ?? new Material(name, Palette.Gypsum);
}
