/*
 * Builds four prefabs in code, three traps and a bridge, and registers the method that makes each
 * under the name its root object also carries. Each method follows the same path: it describes its
 * parts as StructurePiece records, has StructureBuilder.Build turn them into a Buildable on the
 * root, adds what is special to that prefab, then wires the trap or bridge component to the
 * Buildable so that finishing the structure calls it. Build has to come before the wiring, which
 * looks up child nodes that Build creates. The methods share only constants and colours, so each
 * call makes a separate object tree.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Traps;

/// <summary>
/// The trap prefabs and the bridge, each a structure to build with foam: the anvil hanging over a
/// platform with its shadow, the barrel with its blast, the pipe with its freezing spray, and the
/// bridge over a gap. A level places them and lists them with their waypoint.
/// </summary>
public static class TrapsBuilder
{
    public const string AnvilName = "Anvil";
    public const string BarrelName = "Barrel";
    public const string PipeName = "Pipe";
    public const string BridgeName = "Bridge";
    /// <summary>
    /// The names from here to Spray are of children placed directly under the root, not under the
    /// visual node, so they are neither scaled in nor shaken with it.
    /// </summary>
    public const string ShadowName = "Shadow";
    public const string ForcePointName = "ForcePoint";
    public const string BlastName = "Blast";
    public const string SprayName = "Spray";

    /// <summary>Metres the bridge's deck runs along its forward axis, centred on its position.</summary>
    public const float BridgeDeckLength = 8f;

    /// <summary>Metres above the platform the anvil hangs at, by default.</summary>
    public const float AnvilHeight = 4.5f;

    private static readonly Rgba _steel = Rgba.FromBytes(92, 100, 124);
    private static readonly Rgba _steelLight = Rgba.FromBytes(128, 138, 164);
    private static readonly Rgba _barrelRed = Palette.Tomato;
    private static readonly Rgba _barrelDark = Rgba.FromBytes(196, 64, 52);
    private static readonly Rgba _hoop = Palette.Sunflower;
    private static readonly Rgba _pipe = Palette.Teal;
    private static readonly Rgba _pipeLight = Rgba.FromBytes(90, 200, 196);
    private static readonly Rgba _ice = Rgba.FromBytes(190, 236, 255);

    public static void Register(PrefabLibrary library)
    {
        // Hands over the methods themselves, since there is no host here to build with; each needs
        // a GameHost when it is called.
        library.Register(AnvilName, Anvil);
        library.Register(BarrelName, Barrel);
        library.Register(PipeName, Pipe);
        library.Register(BridgeName, Bridge);
    }

    /// <summary>The anvil, its pivot at its middle; placed over a platform it lays its shadow there on creation.</summary>
    public static SceneObject Anvil(GameHost host)
    {
        var root = new SceneObject(host, AnvilName);
        // The parts stack without gaps about the pivot: foot from -0.48 to -0.24, waist up to
        // 0.08, face up to 0.38. Changing one height means moving the parts above it. The quarter
        // turn about Z points the cone along -X as the horn.
        StructurePiece[] pieces =
        {
            new("Foot", MeshBuilder.RoundedBox(new Vector3(0.9f, 0.24f, 0.6f), 0.05f), new Vector3(0, -0.36f, 0), _steel, new Vector3(0.9f, 0.24f, 0.6f), 30f),
            new("Waist", MeshBuilder.RoundedBox(new Vector3(0.44f, 0.32f, 0.38f), 0.04f), new Vector3(0, -0.08f, 0), _steelLight, new Vector3(0.44f, 0.32f, 0.38f), 20f),
            new("Face", MeshBuilder.Merge("AnvilFace",
                    MeshPart.At(MeshBuilder.RoundedBox(new Vector3(1.1f, 0.3f, 0.55f), 0.05f), Vector3.Zero),
                    MeshPart.At(MeshBuilder.Cone(0.2f, 0.55f), new Vector3(-0.78f, 0.04f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f), Vector3.One)),
                new Vector3(0, 0.23f, 0), _steel, new Vector3(1.3f, 0.3f, 0.55f), 40f),
        };
        // The contact box is shifted 0.1 towards -X, the horn's side, and so runs from -0.9 to
        // 0.7.
        Buildable buildable = StructureBuilder.Build(root, pieces, PartsOrderingAxis.PositiveY,
            new Vector3(-0.1f, 0f, 0f), new Vector3(1.6f, 0.9f, 0.65f), barHeight: 1.1f);

        // Kinematic, so gravity does not pull the hanging anvil down. Continuous detection keeps a
        // fast fall from passing through a thin platform between two steps. This body is separate
        // from those Build puts on the loose parts.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 200f;
        body.Interpolation = RigidbodyInterpolation.Interpolate;
        body.CollisionDetectionMode = CollisionDetectionMode.Continuous;

        // Sits 0.12 below the underside of the foot, which is at -0.48.
        SceneObject forcePoint = StructureBuilder.Child(root, ForcePointName);
        forcePoint.Node.LocalPosition = new Vector3(0, -0.6f, 0);

        SceneObject shadowObject = StructureBuilder.Child(root, ShadowName);
        var shadowRenderer = shadowObject.AddComponent<MeshRenderer>();
        shadowRenderer.Mesh = MeshBuilder.Cylinder(0.75f, 0.02f, 20);
        shadowRenderer.SetMaterials(new Material("AnvilShadow", new Rgba(0.08f, 0.1f, 0.2f, 0.45f)) { Transparent = true, Unlit = true });
        AnvilShadow shadow = shadowObject.AddComponent<AnvilShadow>();

        // GetComponent finds the contact box that Build put on the root. The ground layer is
        // passed twice in different forms, once as a bit mask and once as a plain index; the two
        // must name the same layer.
        AnvilTrap trap = StructureBuilder.Wire(root.AddComponent<AnvilTrap>(), buildable)
            .Set("_rigidbody", body).Set("_collider", root.GetComponent<BoxCollider>())
            .Set("_platformLayer", 1 << GameLayers.Ground).Set("_platformLayerIndex", GameLayers.Ground)
            .Set("_shatterForcePoint", forcePoint.Node).Set("_shadow", shadow);
        // Trap and shadow refer to each other, so this half of the link waits until both exist.
        shadow.Set("_anvil", trap);
        return root;
    }

    /// <summary>The barrel, standing on its base at the pivot.</summary>
    public static SceneObject Barrel(GameHost host)
    {
        var root = new SceneObject(host, BarrelName);
        var pieces = new StructurePiece[4];
        for (int i = 0; i < pieces.Length; i++)
        {
            // A stave ring with a yellow hoop round its middle; bulging a little at the waist.
            float radius = i is 1 or 2 ? 0.46f : 0.42f;
            // Both parts carry their own colours, which is why the piece below is given plain
            // white.
            Mesh ring = MeshBuilder.Merge("BarrelRing" + i,
                MeshPart.At(MeshBuilder.Cylinder(radius, 0.3f, 16), Vector3.Zero, i % 2 == 0 ? _barrelRed : _barrelDark),
                MeshPart.At(MeshBuilder.Cylinder(radius + 0.025f, 0.06f, 16), Vector3.Zero, _hoop));
            // Rings are 0.3 tall and centred at 0.15, 0.45, 0.75 and 1.05, so they fill 0 to 1.2
            // above the pivot. The loose box is narrower than the ring: 0.46 * 1.6 gives a side of
            // 0.736 against a diameter of 0.92.
            pieces[i] = new StructurePiece("Ring" + i, ring, new Vector3(0, 0.15f + 0.3f * i, 0), Rgba.White, new Vector3(radius * 1.6f, 0.3f, radius * 1.6f));
        }
        Buildable buildable = StructureBuilder.Build(root, pieces, PartsOrderingAxis.PositiveY,
            new Vector3(0, 0.6f, 0), new Vector3(1f, 1.25f, 1f), barHeight: 1.7f);

        SceneObject blastObject = StructureBuilder.Child(root, BlastName);
        blastObject.Node.LocalPosition = new Vector3(0, 0.6f, 0);
        var blast = blastObject.AddComponent<ParticleEmitter>();
        // Stays silent until played; with no steady rate, all its particles come from the one
        // burst of 70, which fits under the cap of 80.
        blast.PlayOnAwake = false;
        blast.Looping = false;
        blast.Duration = 0.2f;
        blast.RateOverTime = 0f;
        blast.Bursts = new[] { new ParticleBurst(0f, 70) };
        blast.Shape = ParticleShape.Sphere(0.4f);
        blast.StartSpeedRange = new FloatRange(3f, 9f);
        blast.StartLifetimeRange = new FloatRange(0.4f, 0.9f);
        blast.StartSizeRange = new FloatRange(0.35f, 0.8f);
        blast.StartColors = new[] { Rgba.FromBytes(255, 206, 70), Rgba.FromBytes(255, 128, 40), Rgba.FromBytes(252, 242, 210), Rgba.FromBytes(120, 110, 110) };
        blast.SizeOverLifetime = Curve.Linear(1f, 0.15f);
        // Negative, so the particles drift upwards instead of falling.
        blast.GravityModifier = -0.15f;
        blast.MaxParticles = 80;

        StructureBuilder.Wire(root.AddComponent<BarrelTrap>(), buildable)
            .Set("_explosionEffect", blast).Set("_enemyLayer", 1 << GameLayers.Enemy);
        return root;
    }

    /// <summary>The pipe, lying along its forward axis with the nozzle at the front; the spray leaves forward.</summary>
    public static SceneObject Pipe(GameHost host)
    {
        var root = new SceneObject(host, PipeName);
        // Cylinders stand along Y; this quarter turn about X lays them along Z, the pipe's forward
        // axis.
        Quaternion along = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var pieces = new StructurePiece[4];
        for (int i = 0; i < pieces.Length; i++)
        {
            Mesh segment = MeshBuilder.Merge("PipeSegment" + i,
                MeshPart.At(MeshBuilder.Cylinder(0.22f, 0.5f, 14), Vector3.Zero, along, Vector3.One, _pipe),
                MeshPart.At(MeshBuilder.Cylinder(0.27f, 0.08f, 14), new Vector3(0, 0, 0.22f), along, Vector3.One, _pipeLight));
            // Centres at -0.75, -0.25, 0.25 and 0.75 with a length of 0.5 make a pipe from -1 to
            // 1.
            pieces[i] = new StructurePiece("Segment" + i, segment, new Vector3(0, 0.45f, -0.75f + 0.5f * i), Rgba.White, new Vector3(0.45f, 0.45f, 0.5f));
        }
        Buildable buildable = StructureBuilder.Build(root, pieces, PartsOrderingAxis.PositiveZ,
            new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.7f, 2.1f), barHeight: 1.4f);

        SceneObject sprayObject = StructureBuilder.Child(root, SprayName);
        // On the pipe's axis and 0.05 past its front end, level with the front face of the contact
        // box.
        sprayObject.Node.LocalPosition = new Vector3(0, 0.45f, 1.05f);
        var spray = sprayObject.AddComponent<ParticleEmitter>();
        spray.PlayOnAwake = false;
        spray.Looping = true;
        spray.Shape = ParticleShape.Cone(14f, 0.1f);
        // At 90 a second living 1.1 seconds, about 99 are alive at once, well under the cap of
        // 200.
        spray.RateOverTime = 90f;
        spray.StartSpeedRange = new FloatRange(7f, 10f);
        spray.StartLifetime = 1.1f;
        spray.StartSizeRange = new FloatRange(0.18f, 0.34f);
        spray.StartColors = new[] { _ice, Palette.Foam, Rgba.FromBytes(150, 214, 255) };
        spray.SizeOverLifetime = Curve.Linear(0.7f, 1.4f);
        spray.GravityModifier = 0.25f;
        spray.Collisions = true;
        // The spray freezes through an enemy's own collider, so it looks for those and the ground only.
        spray.CollisionMask = (1 << GameLayers.Enemy) | (1 << GameLayers.Ground);
        // A particle ends at its first hit, so it cannot go on to strike a second enemy.
        spray.CollisionResponse = ParticleCollisionResponse.Die;
        spray.SendCollisionReports = true;
        spray.MaxParticles = 200;
        sprayObject.AddComponent<PipeParticlesHandler>();

        StructureBuilder.Wire(root.AddComponent<PipeTrap>(), buildable).Set("_sprayEffect", spray);
        return root;
    }

    /// <summary>The bridge, its deck along its forward axis from -4 to +4 m at the pivot's height; listed as a target of its waypoint.</summary>
    public static SceneObject Bridge(GameHost host)
    {
        var root = new SceneObject(host, BridgeName);
        var pieces = new StructurePiece[8];
        for (int i = 0; i < pieces.Length; i++)
        {
            Mesh plank = MeshBuilder.Merge("Plank" + i,
                MeshPart.At(MeshBuilder.RoundedBox(new Vector3(2.6f, 0.16f, 0.92f), 0.04f), Vector3.Zero, i % 2 == 0 ? Palette.Wood : Palette.WoodLight),
                MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.5f, 0.12f), 0.03f), new Vector3(-1.25f, 0.3f, 0), Palette.Trunk),
                MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.5f, 0.12f), 0.03f), new Vector3(1.25f, 0.3f, 0), Palette.Trunk));
            // Centres run from -3.5 to 3.5 in steps of 1, leaving gaps of 0.08 between planks 0.92
            // long. Lowering each by half its thickness puts the walking surface at the pivot's
            // height. The loose box covers the plank but not its posts.
            pieces[i] = new StructurePiece("Plank" + i, plank, new Vector3(0, -0.08f, -3.5f + i), Rgba.White, new Vector3(2.6f, 0.16f, 0.92f), 6f);
        }
        // Eight planks at 1 m spacing match BridgeDeckLength; change the count and the constant
        // together, or the contact box no longer fits the deck.
        Buildable buildable = StructureBuilder.Build(root, pieces, PartsOrderingAxis.PositiveZ,
            new Vector3(0, 0.1f, 0), new Vector3(2.8f, 0.6f, BridgeDeckLength), barHeight: 1.2f);
        // Sets by hand what Wire sets for a trap, as Wire accepts only Trap types, but gives no
        // appearing objects or duration.
        Bridge bridge = root.AddComponent<Bridge>().Set("_buildable", buildable)
            .Set("_tutorialCaller", root.Node.Find(StructureBuilder.HintName)!.SceneObject.GetComponent<UI.TutorialCaller>());
        // The full type name is needed because plain Bridge in this expression would mean the
        // method above.
        buildable.FinishBuildingActions.Add(bridge, nameof(Foamstrike.Buildables.Bridge.EnableBridge));
        return root;
    }
}
