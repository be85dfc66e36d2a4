using System.Numerics;
using Foamstrike.Content.Characters;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Enemies;

namespace Foamstrike.Content.Enemies;

/// <summary>
/// The pre-broken gypsum statues, one per death pose: the enemy's body carved in the pose, one chalky
/// piece per body mesh (so the seams show), which spring apart when shown and switch off a few seconds later.
/// </summary>
public static class StatueBuilder
{
    public const string PrefabPrefix = "Statue";

    /// <summary>Seconds a shown statue lasts before it goes back to its pool, whole.</summary>
    public const float Lifetime = 3f;

    public static string PrefabName(string pose) => PrefabPrefix + pose;

    public static void Register(PrefabLibrary library)
    {
        foreach (string pose in EnemyPoses.DeathTriggers)
        {
            library.Register(PrefabName(pose), host => Build(host, pose));
        }
    }

    /// <summary>A dormant statue of the ordinary enemy in the pose, feet at the origin, facing +Z.</summary>
    public static SceneObject Build(GameHost host, string pose)
    {
        var root = new SceneObject(host, PrefabName(pose));
        root.AddComponent<ShatteredBody>();
        root.AddComponent<TemporaryObject>().Set("_lifetime", Lifetime);
        root.AddComponent<StatueBurst>();

        // Carve from the enemy's own build, posed.
        SceneObject model = CharacterBuilder.BuildModel(host, EnemyLooks.Base);
        model.Node.Find(CharacterBuilder.PelvisPath)!.LocalPosition = EnemyPoses.Pelvis(pose);
        foreach ((string bone, Vector3 degrees) in EnemyPoses.Rotations(pose))
        {
            model.Node.Find(bone)!.LocalRotation = MathUtil.Euler(degrees);
        }

        var gypsum = new Material("Gypsum", EnemyLooks.Gypsum);
        int index = 0;
        foreach (MeshRenderer source in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (source.Mesh is not { } mesh || source.SceneObject.Name == CharacterDress.FaceName)
            {
                continue;
            }
            var piece = new SceneObject(host, "Piece" + index++) { Layer = GameLayers.Ragdoll };
            piece.Node.SetParent(root.Node, keepWorldPlacement: false);
            piece.Node.LocalPosition = source.Node.Position;
            piece.Node.LocalRotation = source.Node.Rotation;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SetMaterials(gypsum);
            renderer.CastsBlobShadow = false;
            // A little smaller than the piece, so the carved seams start apart without a violent push.
            var box = piece.AddComponent<BoxCollider>();
            Vector3 size = Vector3.Max(mesh.BoundsMax - mesh.BoundsMin, new Vector3(0.06f));
            box.Size = size * 0.8f;
            box.Center = (mesh.BoundsMax + mesh.BoundsMin) * 0.5f;
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = Math.Clamp(size.X * size.Y * size.Z * 400f, 0.5f, 8f);
            body.AngularDrag = 0.5f;
            body.Interpolation = RigidbodyInterpolation.Interpolate;
            piece.AddComponent<BodyShard>();
        }
        return root;
    }
}
