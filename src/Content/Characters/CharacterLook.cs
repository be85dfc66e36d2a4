using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Characters;

/// <summary>
/// Dresses a skeleton: one chunky low-poly mesh per bone, hanging from the bone's joint, so a pose
/// bends at the joints and a ragdoll or statue falls apart by bone.
/// </summary>
public static class CharacterLook
{
    /// <summary>Materials by name from the game's assets; plain colours where they are not installed.</summary>
    public static void Dress(GameHost host, IReadOnlyDictionary<string, SceneObject> bones)
    {
        Material skin = Find(host, "Skin", Palette.Skin);
        Material shirt = Find(host, "PlayerShirt", Palette.PlayerShirt);
        Material trousers = Find(host, "PlayerTrousers", Palette.PlayerTrousers);
        Material shoes = Find(host, "Tomato", Palette.Tomato);

        // Offsets put each shape below or above its joint; sizes in metres.
        Dress(bones["Pelvis"], MeshBuilder.RoundedBox(new Vector3(0.34f, 0.2f, 0.22f), 0.06f), new Vector3(0, 0.02f, 0), trousers);
        Dress(bones["Torso"], MeshBuilder.RoundedBox(new Vector3(0.42f, 0.46f, 0.26f), 0.08f), new Vector3(0, 0.22f, 0), shirt);
        Dress(bones["Head"], MeshBuilder.Sphere(0.18f, 6, 12), new Vector3(0, 0.17f, 0.01f), skin);
        foreach (string side in new[] { "L", "R" })
        {
            Dress(bones["Arm" + side], MeshBuilder.Capsule(0.065f, 0.32f), new Vector3(0, -0.15f, 0), shirt);
            Dress(bones["Forearm" + side], MeshBuilder.Capsule(0.06f, 0.34f), new Vector3(0, -0.15f, 0), skin);
            Dress(bones["UpLeg" + side], MeshBuilder.Capsule(0.09f, 0.44f), new Vector3(0, -0.2f, 0), trousers);
            Dress(bones["Leg" + side], MeshBuilder.Capsule(0.075f, 0.44f), new Vector3(0, -0.21f, 0), trousers);
            Dress(bones["Foot" + side], MeshBuilder.RoundedBox(new Vector3(0.12f, 0.09f, 0.26f), 0.04f), new Vector3(0, -0.045f, 0.05f), shoes);
        }
    }

    private static void Dress(SceneObject bone, Mesh shape, Vector3 offset, Material material)
    {
        var renderer = bone.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Merge(bone.Name, MeshPart.At(shape, offset));
        renderer.SetMaterials(material);
        renderer.CastsBlobShadow = bone.Name == "Pelvis";
    }

    private static Material Find(GameHost host, string name, Engine.Mathematics.Rgba fallback) =>
        host.Assets.Get<Material>(name) ?? new Material(name, fallback);
}
