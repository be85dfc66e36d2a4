using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Showcase;

/// <summary>
/// A ragdoll of eleven bones (pelvis, torso, head, upper and lower arms and legs), each a body with
/// one collider and one mesh, nested under its parent bone's node and tied to it by a joint: ball
/// sockets with swing and twist limits at the hips, shoulders, waist and neck, hinges at the elbows
/// and knees. The pelvis is the root body. It stands 1.8 m tall with its feet at the origin.
/// </summary>
public static class RagdollBuilder
{
    public const string PrefabName = "Ragdoll";
    public const int BoneCount = 11;

    public const string PelvisPath = "Pelvis";
    public const string TorsoPath = "Pelvis/Torso";
    public const string HeadPath = "Pelvis/Torso/Head";

    private enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    private enum Kind
    {
        Root,
        Socket,
        Hinge,
    }

    private readonly record struct Bone(
        string Name, string Parent, Vector3 Offset, Shape Shape, Vector3 Size, Vector3 Center, float Mass, string Material,
        Kind Joint, Vector3 Axis, float Swing, float Twist, float Min, float Max);

    // Offsets from the parent's joint, metres; shapes hang from the bone's own joint. Sizes: a box's
    // extents, a sphere's radius in X, a capsule's radius and whole height in X and Y.
    // Hinges turn about +X; a positive angle swings the lower bone backwards (-Z), as a knee bends.
    private static readonly Bone[] _bones =
    {
        new("Pelvis", "", new(0f, 0.95f, 0f), Shape.Box, new(0.34f, 0.22f, 0.22f), Vector3.Zero, 9f, "PlayerTrousers",
            Kind.Root, Vector3.Zero, 0f, 0f, 0f, 0f),
        new("Torso", "Pelvis", new(0f, 0.11f, 0f), Shape.Box, new(0.4f, 0.46f, 0.25f), new(0f, 0.24f, 0f), 12f, "PlayerShirt",
            Kind.Socket, Vector3.UnitY, 25f, 20f, 0f, 0f),
        new("Head", "Torso", new(0f, 0.49f, 0f), Shape.Sphere, new(0.19f, 0f, 0f), new(0f, 0.18f, 0.01f), 4f, "Skin",
            Kind.Socket, Vector3.UnitY, 35f, 45f, 0f, 0f),
        new("UpperArmL", "Torso", new(0.28f, 0.42f, 0f), Shape.Capsule, new(0.07f, 0.34f, 0f), new(0f, -0.15f, 0f), 2f, "PlayerShirt",
            Kind.Socket, -Vector3.UnitY, 75f, 35f, 0f, 0f),
        new("LowerArmL", "UpperArmL", new(0f, -0.3f, 0f), Shape.Capsule, new(0.065f, 0.34f, 0f), new(0f, -0.15f, 0f), 1.5f, "Skin",
            Kind.Hinge, Vector3.UnitX, 0f, 0f, -130f, 0f),
        new("UpperArmR", "Torso", new(-0.28f, 0.42f, 0f), Shape.Capsule, new(0.07f, 0.34f, 0f), new(0f, -0.15f, 0f), 2f, "PlayerShirt",
            Kind.Socket, -Vector3.UnitY, 75f, 35f, 0f, 0f),
        new("LowerArmR", "UpperArmR", new(0f, -0.3f, 0f), Shape.Capsule, new(0.065f, 0.34f, 0f), new(0f, -0.15f, 0f), 1.5f, "Skin",
            Kind.Hinge, Vector3.UnitX, 0f, 0f, -130f, 0f),
        new("UpperLegL", "Pelvis", new(0.1f, -0.08f, 0f), Shape.Capsule, new(0.09f, 0.46f, 0f), new(0f, -0.2f, 0f), 6f, "PlayerTrousers",
            Kind.Socket, -Vector3.UnitY, 50f, 15f, 0f, 0f),
        new("LowerLegL", "UpperLegL", new(0f, -0.42f, 0f), Shape.Capsule, new(0.08f, 0.46f, 0f), new(0f, -0.21f, 0f), 4f, "PlayerTrousers",
            Kind.Hinge, Vector3.UnitX, 0f, 0f, 0f, 120f),
        new("UpperLegR", "Pelvis", new(-0.1f, -0.08f, 0f), Shape.Capsule, new(0.09f, 0.46f, 0f), new(0f, -0.2f, 0f), 6f, "PlayerTrousers",
            Kind.Socket, -Vector3.UnitY, 50f, 15f, 0f, 0f),
        new("LowerLegR", "UpperLegR", new(0f, -0.42f, 0f), Shape.Capsule, new(0.08f, 0.46f, 0f), new(0f, -0.21f, 0f), 4f, "PlayerTrousers",
            Kind.Hinge, Vector3.UnitX, 0f, 0f, 0f, 120f),
    };

    public static void Register(PrefabLibrary library) => library.Register(PrefabName, Build);

    /// <summary>A dormant ragdoll standing at the origin, facing +Z, its bones on the ragdoll layer.</summary>
    public static SceneObject Build(GameHost host)
    {
        var root = new SceneObject(host, PrefabName);
        var made = new Dictionary<string, SceneObject>(StringComparer.Ordinal) { [""] = root };
        var meshes = new Dictionary<(Shape, Vector3), Mesh>();
        foreach (Bone bone in _bones)
        {
            var obj = new SceneObject(host, bone.Name) { Layer = GameLayers.Ragdoll };
            obj.Node.SetParent(made[bone.Parent].Node, keepWorldPlacement: false);
            obj.Node.LocalPosition = bone.Offset;
            made[bone.Name] = obj;

            AddCollider(obj, bone);
            var body = obj.AddComponent<Rigidbody>();
            body.Mass = bone.Mass;
            body.AngularDrag = 0.6f;
            body.Interpolation = RigidbodyInterpolation.Interpolate;

            if (!meshes.TryGetValue((bone.Shape, bone.Size), out Mesh? mesh))
            {
                mesh = meshes[(bone.Shape, bone.Size)] = MakeMesh(bone);
            }
            var renderer = obj.AddComponent<MeshRenderer>();
            renderer.Mesh = MeshBuilder.Merge(bone.Name, MeshPart.At(mesh, bone.Center));
            renderer.SetMaterials(host.Assets.Get<Material>(bone.Material) ?? new Material(bone.Material, Palette.RagdollGrey));
            renderer.CastsBlobShadow = bone.Name is "Pelvis" or "Torso";
        }
        // Joints go on once every body exists, each tied to its parent bone's body.
        foreach (Bone bone in _bones)
        {
            if (bone.Joint == Kind.Root)
            {
                continue;
            }
            SceneObject obj = made[bone.Name];
            Rigidbody parent = made[bone.Parent].GetComponent<Rigidbody>()!;
            if (bone.Joint == Kind.Socket)
            {
                var joint = obj.AddComponent<CharacterJoint>();
                joint.ConnectedBody = parent;
                joint.Axis = bone.Axis;
                joint.Swing1Limit = bone.Swing;
                joint.Swing2Limit = bone.Swing;
                joint.LowTwistLimit = -bone.Twist;
                joint.HighTwistLimit = bone.Twist;
            }
            else
            {
                var joint = obj.AddComponent<HingeJoint>();
                joint.ConnectedBody = parent;
                joint.Axis = bone.Axis;
                joint.UseLimits = true;
                joint.MinAngle = bone.Min;
                joint.MaxAngle = bone.Max;
            }
        }
        return root;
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
            default:
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.Radius = bone.Size.X;
                capsule.Height = bone.Size.Y;
                capsule.Center = bone.Center;
                break;
        }
    }

    // Low detail: twenty of these fill the stress scene, and software OpenGL pays for every vertex.
    // The limbs are thin, so eight sides still read round.
    private static Mesh MakeMesh(in Bone bone) => bone.Shape switch
    {
        Shape.Box => MeshBuilder.RoundedBox(bone.Size, MathF.Min(bone.Size.X, MathF.Min(bone.Size.Y, bone.Size.Z)) * 0.3f, segments: 1),
        Shape.Sphere => MeshBuilder.Sphere(bone.Size.X, 6, 12),
        _ => MeshBuilder.Capsule(bone.Size.X, bone.Size.Y, capRings: 2, segments: 8),
    };
}
