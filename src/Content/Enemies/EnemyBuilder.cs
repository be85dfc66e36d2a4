/*
 * Builds whole enemies in code and registers a factory for each of the two sizes. Build makes a
 * root with a gliding body and a capsule, hangs the character model under it, then walks the bone
 * table twice: first for colliders, bodies and hit parts, then for the joints that tie those
 * bodies together. After that it sorts the renderers and wires the components by field name
 * through Set, which throws if no designer field has that name. The small enemy takes the same
 * steps, then ArmSmall adds the charge, blast and path before the root is scaled down.
 */
using System.Numerics;
using Foamstrike.Content.Characters;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Enemies;
using Foamstrike.Route;

namespace Foamstrike.Content.Enemies;

/// <summary>
/// The enemies, made in code: the hero's build in bold clothes, carried by a general body that glides
/// level above the ground, every bone a kinematic hit zone on the body-part layer that becomes a ragdoll
/// bone when the enemy dies. The small one is two thirds the size, faster, on a bent pursuit path, with
/// its charge on its back.
/// </summary>
public static class EnemyBuilder
{
    public const string PrefabName = "Enemy";
    public const string SmallPrefabName = "SmallEnemy";
    public const string ChargeName = "Charge";
    public const string BlastName = "Blast";
    public const string PathEndName = "PathEnd";

    /// <summary>Height scale of the small enemy against the ordinary one.</summary>
    public const float SmallScale = 0.66f;

    /// <summary>Ordinary rush speed: × 100 × 0.02 s gives 3 m/s.</summary>
    public const float RushSpeed = 1.5f;

    /// <summary>The small enemy runs at 4.4 m/s.</summary>
    public const float SmallRushSpeed = 2.2f;

    /// <summary>
    /// How a bone is tied to its parent: Root gets no joint, Socket a CharacterJoint with swing and
    /// twist limits, Hinge a HingeJoint that turns about one axis.
    /// </summary>
    private enum Joint
    {
        Root,
        Socket,
        Hinge,
    }

    private enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// The joint decides which angles, in degrees, are read: Swing and Twist for a socket, Min and
    /// Max for a hinge; the others stay 0. Path is relative to the model, and unless the joint is
    /// Root, the part before its last slash must be the Path of another bone in the table.
    /// </summary>
    private readonly record struct Bone(string Path, BodyPartType Type, Shape Shape, Vector3 Size, Vector3 Center, float Mass,
        Joint Joint, Vector3 Axis, float Swing, float Twist, float Min, float Max);

    // Colliders hang from each bone's joint like its mesh. Sizes: box extents, sphere radius in X,
    // capsule radius and whole height in X and Y. Limits keep a fall believable: knees and elbows bend
    // one way, hips and shoulders swing within a cone.
    private static readonly Bone[] _bones =
    {
        new(CharacterBuilder.PelvisPath, BodyPartType.Pelvis, Shape.Box, new(0.34f, 0.22f, 0.22f), new(0, 0.02f, 0), 10f, Joint.Root, default, 0, 0, 0, 0),
        new(CharacterBuilder.TorsoPath, BodyPartType.Torso, Shape.Box, new(0.42f, 0.46f, 0.26f), new(0, 0.22f, 0), 16f, Joint.Socket, Vector3.UnitY, 25, 20, 0, 0),
        new(CharacterBuilder.HeadPath, BodyPartType.Head, Shape.Sphere, new(0.2f, 0, 0), CharacterDress.HeadCenter, 5f, Joint.Socket, Vector3.UnitY, 35, 40, 0, 0),
        new(CharacterBuilder.ArmLPath, BodyPartType.Arm, Shape.Capsule, new(0.08f, 0.36f, 0), new(0, -0.15f, 0), 2.5f, Joint.Socket, -Vector3.UnitY, 75, 35, 0, 0),
        new(CharacterBuilder.ForearmLPath, BodyPartType.Forearm, Shape.Capsule, new(0.075f, 0.42f, 0), new(0, -0.18f, 0), 2f, Joint.Hinge, Vector3.UnitX, 0, 0, -130, 0),
        new(CharacterBuilder.ArmRPath, BodyPartType.Arm, Shape.Capsule, new(0.08f, 0.36f, 0), new(0, -0.15f, 0), 2.5f, Joint.Socket, -Vector3.UnitY, 75, 35, 0, 0),
        new(CharacterBuilder.ForearmRPath, BodyPartType.Forearm, Shape.Capsule, new(0.075f, 0.42f, 0), new(0, -0.18f, 0), 2f, Joint.Hinge, Vector3.UnitX, 0, 0, -130, 0),
        new(CharacterBuilder.UpLegLPath, BodyPartType.UpLeg, Shape.Capsule, new(0.1f, 0.46f, 0), new(0, -0.2f, 0), 7f, Joint.Socket, -Vector3.UnitY, 50, 15, 0, 0),
        new(CharacterBuilder.LegLPath, BodyPartType.Leg, Shape.Capsule, new(0.09f, 0.52f, 0), new(0, -0.24f, 0.02f), 5f, Joint.Hinge, Vector3.UnitX, 0, 0, 0, 120),
        new(CharacterBuilder.UpLegRPath, BodyPartType.UpLeg, Shape.Capsule, new(0.1f, 0.46f, 0), new(0, -0.2f, 0), 7f, Joint.Socket, -Vector3.UnitY, 50, 15, 0, 0),
        new(CharacterBuilder.LegRPath, BodyPartType.Leg, Shape.Capsule, new(0.09f, 0.52f, 0), new(0, -0.24f, 0.02f), 5f, Joint.Hinge, Vector3.UnitX, 0, 0, 0, 120),
    };

    public static void Register(PrefabLibrary library)
    {
        library.Register(PrefabName, host => Build(host, small: false));
        library.Register(SmallPrefabName, host => Build(host, small: true));
    }

    /// <summary>Damage limits per part: two hits a part cost a point; legs glue, thighs slow, the head blinds.</summary>
    public static BodyPartSettings DefaultBodyParts() => new BodyPartSettings { Name = "EnemyBodyParts" }.Set("_bodyParts", new[]
    {
        new BodyPartInfo(BodyPartType.Head, 2, true),
        new BodyPartInfo(BodyPartType.Torso, 2, false),
        new BodyPartInfo(BodyPartType.Pelvis, 2, false),
        new BodyPartInfo(BodyPartType.Arm, 2, false),
        new BodyPartInfo(BodyPartType.Forearm, 2, false),
        new BodyPartInfo(BodyPartType.UpLeg, 2, true),
        new BodyPartInfo(BodyPartType.Leg, 2, true),
    });

    /// <summary>A dormant enemy standing at the origin, facing +Z.</summary>
    public static SceneObject Build(GameHost host, bool small)
    {
        var root = new SceneObject(host, small ? SmallPrefabName : PrefabName) { Layer = GameLayers.Enemy };
        var general = root.AddComponent<Rigidbody>();
        general.Mass = 70f;
        // Level above the ground, unturned by contacts: the rush steers it; no floor friction to fight.
        general.UseGravity = false;
        general.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        general.Interpolation = RigidbodyInterpolation.Interpolate;
        // Spans 0.92 - 0.85 = 0.07 to 1.77 above the root, so its lower end hangs 7 cm clear of
        // the ground he stands on.
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.7f;
        capsule.Center = new Vector3(0, 0.92f, 0);

        SceneObject model = CharacterBuilder.BuildModel(host, EnemyLooks.Base);
        model.Node.SetParent(root.Node, keepWorldPlacement: false);
        var animator = root.AddComponent<Animator>();
        animator.Controller = EnemyAnimations.Build();
        var ratio = root.AddComponent<MoveAndAnimSpeedRatio>().Set("_movementSpeedRatio", 3.6f);

        Enemy enemy = small ? root.AddComponent<SmallEnemy>() : root.AddComponent<Enemy>();
        EnemyCombatController controller = small ? root.AddComponent<SmallEnemyCombatController>() : root.AddComponent<EnemyCombatController>();
        var face = root.AddComponent<FaceController>();
        var skin = root.AddComponent<SkinController>();
        var ragdoll = root.AddComponent<RagdollController>();

        var parts = new List<BodyPart>();
        var bodies = new Dictionary<string, Rigidbody>(StringComparer.Ordinal);
        foreach (Bone bone in _bones)
        {
            SceneObject obj = model.Node.Find(bone.Path)!.SceneObject;
            obj.Layer = GameLayers.BodyPart;
            AddCollider(obj, bone);
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = bone.Mass;
            // While kinematic, the body follows its animated bone instead of answering to forces;
            // mass, drag and joint limits come into play once this is lifted.
            body.IsKinematic = true;
            body.AngularDrag = 0.8f;
            bodies[bone.Path] = body;
            parts.Add(obj.AddComponent<BodyPart>().Set("_type", bone.Type));
        }
        // Joints wait for a second pass because each one needs its parent's body, and the first
        // pass has put them all in the dictionary whatever the order of the table.
        foreach (Bone bone in _bones)
        {
            if (bone.Joint == Joint.Root)
            {
                continue;
            }
            // Drops the last step of the path, so "A/B/C" gives "A/B". If that parent is not a
            // bone in the table, the lookup in bodies throws.
            string parentPath = bone.Path[..bone.Path.LastIndexOf('/')];
            SceneObject obj = bodies[bone.Path].SceneObject;
            if (bone.Joint == Joint.Socket)
            {
                var joint = obj.AddComponent<CharacterJoint>();
                joint.ConnectedBody = bodies[parentPath];
                joint.Axis = bone.Axis;
                // Both swings take the same angle, which gives a round cone, and the twist is
                // mirrored: the head swings up to 35 degrees and turns from -40 to 40.
                joint.Swing1Limit = bone.Swing;
                joint.Swing2Limit = bone.Swing;
                joint.LowTwistLimit = -bone.Twist;
                joint.HighTwistLimit = bone.Twist;
            }
            else
            {
                var joint = obj.AddComponent<HingeJoint>();
                joint.ConnectedBody = bodies[parentPath];
                joint.Axis = bone.Axis;
                joint.UseLimits = true;
                // Hinge limits are not mirrored: an elbow runs from -130 to 0 and a knee from 0 to
                // 120, so each folds to one side and stops when straight.
                joint.MinAngle = bone.Min;
                joint.MaxAngle = bone.Max;
            }
        }

        var sleeves = new Material("Sleeves", EnemyLooks.Sleeves);
        foreach (string arm in new[] { CharacterBuilder.ArmLPath, CharacterBuilder.ArmRPath, CharacterBuilder.ForearmLPath, CharacterBuilder.ForearmRPath })
        {
            model.Node.Find(arm)!.SceneObject.GetComponent<MeshRenderer>()!.SetMaterials(sleeves);
        }

        // Every skin renderer takes part in the dressing, the greying and the gypsum; the face is its own.
        var managers = new List<RendererManager>();
        // Stays null if no renderer's object bears the face's name; the transparency step is then
        // skipped and the face controller receives null.
        MeshRenderer? faceRenderer = null;
        foreach (MeshRenderer renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            SceneObject obj = renderer.SceneObject;
            if (obj.Name == CharacterDress.FaceName)
            {
                faceRenderer = renderer;
                continue;
            }
            // Picked by name: an object whose name starts with "Foot", in that exact case, gets
            // the shoe manager and the others the plain one, so renaming a foot mesh changes how
            // it is dressed.
            managers.Add(obj.Name.StartsWith("Foot", StringComparison.Ordinal) ? obj.AddComponent<ShoesRendererManager>() : obj.AddComponent<RendererManager>());
        }
        if (faceRenderer?.SharedMaterial is { } faceMaterial)
        {
            // The face fades out while the enemy freezes.
            faceMaterial.Transparent = true;
        }

        // Set finds these fields by reflection, so renaming one in a component still compiles but
        // throws as soon as an enemy is built.
        face.Set("_renderer", faceRenderer).Set("_options", EnemyLooks.Faces(host));
        skin.Set("_rendererManagers", managers.ToArray())
            .Set("_gypsumMaterial", new Material("Gypsum", EnemyLooks.Gypsum))
            .Set("_options", EnemyLooks.Clothes());
        enemy.Set("_attackController", controller).Set("_faceController", face).Set("_skinController", skin)
            .Set("_ragdollController", ragdoll).Set("_bodyPartsSettings", DefaultBodyParts()).Set("_bodyParts", parts.ToArray());
        // The small enemy turns faster, rushes faster (2.2 × 100 × 0.02 s = 4.4 m/s) and has to
        // come closer before he attacks, 0.9 against 1.3.
        controller.Set("_animator", animator).Set("_generalRB", general).Set("_entity", enemy).Set("_skinController", skin)
            .Set("_faceController", face).Set("_animSpeedRatio", ratio)
            .Set("_rotationSpeed", small ? 8f : 5f)
            .Set("_rushSpeed", small ? SmallRushSpeed : RushSpeed)
            .Set("_attackRange", small ? 0.9f : 1.3f)
            .Set("_decelerationCurve", Curve.Linear())
            .Set("_freezeCurve", Curve.Linear(1f, 0f));
        ragdoll.Set("_animator", animator).Set("_generalRB", general).Set("_skeletonArmature", model.Node);
        // Runs once the armature is set and each bone has its body and joint, and before ArmSmall
        // hangs the charge on the torso.
        ragdoll.FillBonesList();

        if (small)
        {
            // Comes after the renderer loop, so the charge and its fuse get no RendererManager and
            // stay out of the skin controller's list.
            ArmSmall(host, root, model, controller);
            // Scaling comes last, so the sizes and offsets above are written in full-size units:
            // the 1.7 capsule ends up about 1.12 high. Masses are not touched by it, and the path
            // points in ArmSmall are divided by the scale beforehand to cancel it.
            root.Node.LocalScale = new Vector3(SmallScale);
        }
        return root;
    }

    // The charge on his back, its blast effect beside the body (so it outlives the charge), and the
    // bent pursuit path: two bends swing him out to the side and back in, stored with the prefab.
    private static void ArmSmall(GameHost host, SceneObject root, SceneObject model, EnemyCombatController controller)
    {
        SceneObject torso = model.Node.Find(CharacterBuilder.TorsoPath)!.SceneObject;
        var charge = new SceneObject(host, ChargeName) { Tag = RagdollController.ItemTag };
        charge.Node.SetParent(torso.Node, keepWorldPlacement: false);
        charge.Node.LocalPosition = new Vector3(0, 0.24f, -0.2f);
        var chargeRenderer = charge.AddComponent<MeshRenderer>();
        chargeRenderer.Mesh = MeshBuilder.Merge(ChargeName,
            MeshPart.At(MeshBuilder.Cylinder(0.07f, 0.34f, 10), new Vector3(-0.08f, 0, 0)),
            MeshPart.At(MeshBuilder.Cylinder(0.07f, 0.34f, 10), new Vector3(0.08f, 0, 0)),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.34f, 0.07f, 0.16f), 0.02f), new Vector3(0, 0.04f, 0)));
        chargeRenderer.SetMaterials(new Material("Charge", Rgba.FromBytes(214, 40, 40)));
        var fuse = new SceneObject(host, "Fuse");
        fuse.Node.SetParent(charge.Node, keepWorldPlacement: false);
        var fuseRenderer = fuse.AddComponent<MeshRenderer>();
        fuseRenderer.Mesh = MeshBuilder.Merge("Fuse", MeshPart.At(MeshBuilder.Sphere(0.05f, 4, 8), new Vector3(0, 0.22f, 0)));
        fuseRenderer.SetMaterials(new Material("Fuse", Palette.Sunflower) { Unlit = true });

        var blast = new SceneObject(host, BlastName);
        blast.Node.SetParent(root.Node, keepWorldPlacement: false);
        var effect = blast.AddComponent<ParticleEmitter>();
        // Waits to be played, through the reference Explosives is given below. With a rate of 0
        // and a single burst at time 0, it throws out 60 particles at once and nothing after.
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.Duration = 0.6f;
        effect.RateOverTime = 0f;
        effect.Bursts = new[] { new ParticleBurst(0f, 60) };
        effect.Shape = ParticleShape.Sphere(0.3f);
        effect.StartSpeedRange = new FloatRange(4f, 9f);
        effect.StartLifetimeRange = new FloatRange(0.35f, 0.7f);
        effect.StartSizeRange = new FloatRange(0.25f, 0.6f);
        effect.StartColors = new[] { Rgba.FromBytes(255, 200, 60), Rgba.FromBytes(255, 120, 30), Rgba.FromBytes(250, 240, 200) };
        effect.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        effect.GravityModifier = -0.2f;

        // The shift turns the layer number into a mask with just that layer's bit set; a layer
        // numbered 3, say, would give 8.
        var explosives = charge.AddComponent<Explosives>()
            .Set("_explosionEffect", effect).Set("_targetsLayer", 1 << GameLayers.Enemy);

        var pathEnd = new SceneObject(host, PathEndName);
        pathEnd.Node.SetParent(root.Node, keepWorldPlacement: false);
        // Dividing by the scale cancels the root's shrinking: 10 / 0.66 is about 15.15 in local
        // units, which puts the end 10 m ahead of him.
        pathEnd.Node.LocalPosition = new Vector3(0, 0, 10f / SmallScale);
        var bends = new List<Node>();
        // One swing out to his left and back in, within a walkway's width (about 1.8 m at most).
        (float X, float Z)[] places = { (2.4f, 3.5f), (2.4f, 7f) };
        // Taken as the two control points of a cubic curve from the root to the path's end, the
        // bends give a sideways peak halfway along of 2 × 3/8 × 2.4 = 1.8 m. Moving either bend's
        // X changes that width.
        foreach ((float x, float z) in places)
        {
            var bend = new SceneObject(host, "Bend" + bends.Count);
            bend.Node.SetParent(root.Node, keepWorldPlacement: false);
            bend.Node.LocalPosition = new Vector3(x, 0, z) / SmallScale;
            bend.AddComponent<EnemyBezierPoint>();
            bends.Add(bend.Node);
        }
        // The current points are listed in travel order: start, two bends, end. The pool is a
        // separate copy of the bend list, so adding to or removing from one list leaves the other
        // as it was.
        var path = root.AddComponent<EnemyPathHandler>()
            .Set("_target", pathEnd.Node)
            .Set("_bezierPointsPool", new List<Node>(bends))
            .Set("_currentBezierPoints", new List<Node> { root.Node, bends[0], bends[1], pathEnd.Node });
        // Set searches from the object's runtime type upwards, so these fields may belong to the
        // small controller even though the parameter has the ordinary type.
        controller.Set("_pathHandler", path).Set("_explosives", explosives);
    }

    private static void AddCollider(SceneObject obj, in Bone bone)
    {
        switch (bone.Shape)
        {
            case Shape.Box:
                var box = obj.AddComponent<BoxCollider>();
                box.Size = bone.Size;
                box.Center = bone.Center;
                break;
            case Shape.Sphere:
                var sphere = obj.AddComponent<SphereCollider>();
                sphere.Radius = bone.Size.X;
                sphere.Center = bone.Center;
                break;
            // Takes Capsule and any shape without a case of its own. The height includes the round
            // ends: an upper arm of 0.36 with radius 0.08 has a straight middle of 0.2.
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = bone.Size.X;
                capsule.Height = bone.Size.Y;
                capsule.Center = bone.Center;
                break;
        }
    }
}
