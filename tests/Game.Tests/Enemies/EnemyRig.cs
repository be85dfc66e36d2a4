/*
 * Assembles an enemy whose components already refer to one another, along with the foam, character
 * and group list that a fight needs. Build adds the components to the root, hangs the bones under
 * an armature, fills the private fields by name, and returns the whole thing still dormant. A test
 * can then change fields, wakes the root through the world and runs a frame before it hits the
 * zones or calls StartFight. The small variant swaps in other enemy and controller types and adds
 * a charge and a path.
 */
using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Enemies;
using Foamstrike.Flow;
using Foamstrike.Foams;
using Foamstrike.Game.Tests.Combat;
using Foamstrike.Route;

namespace Foamstrike.Game.Tests.Enemies;

/// <summary>
/// A small enemy built in code: a general body with its collider on the enemy layer, a combat controller,
/// face, skin and ragdoll, and four hit zones (head, upper leg, two lower legs) on bone bodies.
/// </summary>
internal sealed class EnemyRig
{
    /// <summary>
    /// A layer index, not a mask: searches need 1 &lt;&lt; EnemyLayer. Bones sit on another layer,
    /// so a mask made from this one finds an enemy by its general collider and not once for every
    /// bone.
    /// </summary>
    public const int EnemyLayer = 9;
    public const int BodyPartLayer = 10;

    public required SceneObject Root { get; init; }
    public required Enemy Enemy { get; init; }
    public required EnemyCombatController Controller { get; init; }
    public required Animator Animator { get; init; }
    /// <summary>
    /// Null when Build was told to leave out the body, so tests that read velocity or the kinematic
    /// flag must build with one.
    /// </summary>
    public required Rigidbody? Body { get; init; }
    public required FaceController Face { get; init; }
    public required SkinController Skin { get; init; }
    public required RagdollController Ragdoll { get; init; }
    public required BodyPart Head { get; init; }
    public required BodyPart UpLeg { get; init; }
    public required BodyPart LegL { get; init; }
    public required BodyPart LegR { get; init; }
    /// <summary>
    /// Set only for a small enemy, like Path below.
    /// </summary>
    public Explosives? Explosives { get; init; }
    public EnemyPathHandler? Path { get; init; }

    /// <summary>
    /// Has one entry for each zone type that Build creates; both lower legs fall under the Leg
    /// entry.
    /// </summary>
    public static BodyPartInfo[] AllImpacts(int damageLimit = 2) => new[]
    {
        new BodyPartInfo(BodyPartType.Head, damageLimit, true),
        new BodyPartInfo(BodyPartType.UpLeg, damageLimit, true),
        new BodyPartInfo(BodyPartType.Leg, damageLimit, true),
    };

    /// <summary>A dormant enemy; wake it with the world.</summary>
    public static EnemyRig Build(CombatWorld world, Vector3 position, int hitPoints = 10, BodyPartInfo[]? parts = null,
        bool withBody = true, bool small = false, Node? pathTarget = null, float rushSpeed = 1.5f)
    {
        SceneObject root = world.Dormant(small ? "SmallEnemy" : "Enemy", position);
        root.Layer = EnemyLayer;
        Rigidbody? body = null;
        // Without a body the enemy stays exactly where it was put, which suits tests about
        // distances, poses and timing.
        if (withBody)
        {
            body = root.AddComponent<Rigidbody>();
            body.Mass = 60f;
            // The body glides level just above the floor, as the enemy prefab's does: no floor friction.
            body.UseGravity = false;
            // Frozen rotation keeps the capsule from tipping over, and frozen height replaces the
            // floor as its support, so a run needs no ground.
            body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            var collider = root.AddComponent<CapsuleCollider>();
            collider.Radius = 0.3f;
            collider.Height = 1.8f;
            // With a height of 1.8 the capsule reaches from 0.05 to 1.85, which leaves a gap of 5
            // cm above the floor.
            collider.Center = new Vector3(0, 0.95f, 0);
        }
        var animator = root.AddComponent<Animator>();
        // The animation speed is the body's speed over this 3, a number the rush test repeats in
        // its assert.
        var ratio = root.AddComponent<MoveAndAnimSpeedRatio>().Set("_movementSpeedRatio", 3f);
        Enemy enemy = small ? root.AddComponent<SmallEnemy>() : root.AddComponent<Enemy>();
        EnemyCombatController controller = small ? root.AddComponent<SmallEnemyCombatController>() : root.AddComponent<EnemyCombatController>();
        var face = root.AddComponent<FaceController>();
        var skin = root.AddComponent<SkinController>();
        var ragdoll = root.AddComponent<RagdollController>();

        SceneObject armature = world.Dormant("Armature", parent: root.Node);
        // Makes one hit zone as a bone with its own body, collider, material and renderer manager.
        // The manager has to be on the same object as the body part, because the skin's list is
        // gathered from the parts further down.
        BodyPart Part(string name, BodyPartType type, Vector3 offset)
        {
            SceneObject bone = world.Dormant(name, parent: armature.Node);
            bone.Node.LocalPosition = offset;
            bone.Layer = BodyPartLayer;
            var boneBody = bone.AddComponent<Rigidbody>();
            // Kinematic bones stay with the skeleton; otherwise gravity would pull them off before
            // the ragdoll is switched on.
            boneBody.IsKinematic = true;
            boneBody.Mass = 5f;
            bone.AddComponent<SphereCollider>().Radius = 0.15f;
            var renderer = bone.AddComponent<MeshRenderer>();
            renderer.SetMaterials(new Material("Cloth " + name, new Rgba(0.9f, 0.2f, 0.2f)));
            bone.AddComponent<RendererManager>();
            return bone.AddComponent<BodyPart>().Set("_type", type);
        }

        BodyPart head = Part("Head", BodyPartType.Head, new(0, 1.6f, 0));
        BodyPart upLeg = Part("UpLegL", BodyPartType.UpLeg, new(-0.1f, 0.7f, 0));
        BodyPart legL = Part("LegL", BodyPartType.Leg, new(-0.1f, 0.3f, 0));
        BodyPart legR = Part("LegR", BodyPartType.Leg, new(0.1f, 0.3f, 0.2f));
        BodyPart[] allParts = { head, upLeg, legL, legR };

        var settings = new BodyPartSettings().Set("_bodyParts", parts ?? AllImpacts());
        // The fields are filled only now because the references run in a circle: the enemy needs
        // its controller, and the controller needs the enemy, skin and face.
        enemy.Set("_hitPoints", hitPoints).Set("_attackController", controller).Set("_faceController", face)
            .Set("_skinController", skin).Set("_ragdollController", ragdoll).Set("_bodyPartsSettings", settings)
            .Set("_bodyParts", allParts);
        controller.Set("_animator", animator).Set("_generalRB", body).Set("_entity", enemy).Set("_skinController", skin)
            .Set("_faceController", face).Set("_animSpeedRatio", ratio).Set("_rushSpeed", rushSpeed)
            .Set("_decelerationCurve", Curve.Linear()).Set("_freezeCurve", Curve.Linear(1f, 0f));
        skin.Set("_rendererManagers", allParts.Select(p => p.GetComponent<RendererManager>()!).ToArray())
            .Set("_gypsumMaterial", new Material("Gypsum", new Rgba(0.95f, 0.93f, 0.88f)));
        ragdoll.Set("_animator", animator).Set("_generalRB", body).Set("_skeletonArmature", armature.Node);

        Explosives? explosives = null;
        EnemyPathHandler? path = null;
        if (small)
        {
            SceneObject charge = world.Dormant("Charge", parent: root.Node);
            charge.Node.LocalPosition = new(0, 1.2f, -0.2f);
            // The mask is 1 << 9, so the blast looks for general enemy colliders.
            explosives = charge.AddComponent<Explosives>().Set("_targetsLayer", 1 << EnemyLayer);
            path = root.AddComponent<EnemyPathHandler>().Set("_target", pathTarget);
            // Only the small controller gets these two; they must be set before the root wakes.
            controller.Set("_pathHandler", path).Set("_explosives", explosives);
        }
        var rig = new EnemyRig
        {
            Root = root, Enemy = enemy, Controller = controller, Animator = animator, Body = body, Face = face,
            Skin = skin, Ragdoll = ragdoll, Head = head, UpLeg = upLeg, LegL = legL, LegR = legR,
            Explosives = explosives, Path = path,
        };
        // Has to come after the armature field is set, since the bones are searched from there. It
        // runs while the rig is still dormant.
        if (withBody)
        {
            ragdoll.FillBonesList();
        }
        return rig;
    }

    /// <summary>A foam blob to hit with: a plain object, as the impact handler would hand over.</summary>
    public static Foam Blob(CombatWorld world)
    {
        // Made through the host and not as a dormant object, so callers can use the blob without
        // waking it.
        SceneObject blob = world.Host.CreateObject("Blob");
        SceneObject mesh = world.Host.CreateObject("Mesh", blob.Node);
        return blob.AddComponent<Foam>().Set("_meshTransform", mesh.Node);
    }

    /// <summary>A character standing at a place, and the player a fight hands to enemies.</summary>
    public static Player Hero(CombatWorld world, Vector3 position)
    {
        SceneObject hero = world.Host.CreateObject("Hero");
        hero.Node.Position = position;
        return hero.AddComponent<Player>();
    }

    /// <summary>The fight's shared group list, with this enemy in it, as a waypoint would hand it.</summary>
    public List<Target> JoinGroup(List<Target>? group = null)
    {
        // Without a list a new one is started. To put several enemies in one fight, pass the
        // returned list on to the next rig.
        group ??= new List<Target>();
        group.Add(Enemy);
        Enemy.SetGroupList(group);
        return group;
    }

    /// <summary>
    /// The reaction comes first because it hands over the character; the rush then gets the place
    /// where he stands at this moment, as a copied value. Call it after the rig has been woken.
    /// </summary>
    public void StartFight(Player hero)
    {
        Enemy.CallReaction(hero);
        Enemy.CallRush(hero.Node.Position);
    }
}
