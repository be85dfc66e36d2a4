using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Characters;

/// <summary>
/// Dresses a skeleton in a <see cref="CharacterLook"/>: one chunky low-poly mesh per bone, hanging
/// from the bone's joint, so a pose bends at the joints and a ragdoll or statue falls apart by bone.
/// The head carries its hair and face, each forearm its hand, as child objects of their own colour.
/// </summary>
public static class CharacterDress
{
    public const string HairName = "Hair";
    public const string FaceName = "Face";
    public const string HandName = "Hand";

    /// <summary>Head sphere: a fifth of the height across, a little big as the style wants.</summary>
    public const float HeadRadius = 0.18f;

    /// <summary>The head's centre above the head joint (the top of the torso), metres; the neck shows below it.</summary>
    public static readonly Vector3 HeadCenter = new(0f, 0.21f, 0.01f);

    /// <summary>Radius of the shadow on the ground under a standing character, metres.</summary>
    public const float ShadowRadius = 0.42f;

    /// <summary>Dresses the bones (by name, as <see cref="CharacterBuilder"/> makes them) and gives the pelvis the body's shadow.</summary>
    public static void Dress(IReadOnlyDictionary<string, SceneObject> bones, CharacterLook look)
    {
        var skin = new Material("Skin", look.Skin);
        var hair = new Material("Hair", look.Hair);
        var shirt = new Material("Shirt", look.Shirt);
        var trousers = new Material("Trousers", look.Trousers);
        var shoes = new Material("Shoes", look.Shoes);
        var face = new Material("Face", Rgba.White)
        {
            MainTexture = FaceArt.Draw(look.Face, FaceExpression.Determined, look.Skin),
        };

        Dress(bones["Pelvis"], trousers, MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.34f, 0.2f, 0.22f), 0.06f), new Vector3(0, 0.02f, 0)));
        Dress(bones["Torso"], shirt, MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.42f, 0.46f, 0.26f), 0.08f), new Vector3(0, 0.22f, 0)));
        DressHead(bones["Head"], skin, hair, face);
        foreach (string side in new[] { "L", "R" })
        {
            Dress(bones["Arm" + side], shirt, MeshPart.At(MeshBuilder.Capsule(0.07f, 0.32f), new Vector3(0, -0.15f, 0)));
            // Long sleeves, so the big skin-coloured hands read as hands.
            Dress(bones["Forearm" + side], shirt, MeshPart.At(MeshBuilder.Capsule(0.062f, 0.3f), new Vector3(0, -0.13f, 0)));
            Dress(Child(bones["Forearm" + side], HandName + side), skin,
                MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.11f, 0.13f, 0.12f), 0.05f, 1), new Vector3(0, -0.33f, 0.01f)));
            Dress(bones["UpLeg" + side], trousers, MeshPart.At(MeshBuilder.Capsule(0.09f, 0.44f), new Vector3(0, -0.2f, 0)));
            Dress(bones["Leg" + side], trousers, MeshPart.At(MeshBuilder.Capsule(0.075f, 0.44f), new Vector3(0, -0.21f, 0)));
            Dress(bones["Foot" + side], shoes, MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.12f, 0.09f, 0.26f), 0.04f), new Vector3(0, -0.045f, 0.05f)));
        }

        // One shadow for the whole body, from the pelvis: it follows a falling ragdoll and widens on a jump.
        var shadow = bones["Pelvis"].AddComponent<BlobShadow>();
        shadow.Radius = ShadowRadius;
        shadow.RestHeight = CharacterBuilder.PelvisRest.Y;
    }

    // Skin: the head, a neck, ears and a nose; the hair a cap set back and up with a quiff over the
    // brow; the face the patch that wears the face texture.
    private static void DressHead(SceneObject head, Material skin, Material hair, Material face)
    {
        // Vertices cost twice in software GL (gathered on the CPU, shaded by llvmpipe): small parts stay coarse.
        Mesh ball = MeshBuilder.Sphere(1f, 6, 12), nub = MeshBuilder.Sphere(1f, 4, 8);
        Vector3 c = HeadCenter;
        Dress(head, skin,
            MeshPart.At(ball, c, Quaternion.Identity, new Vector3(HeadRadius)),
            MeshPart.At(MeshBuilder.Capsule(0.068f, 0.2f, 2, 8), new Vector3(0, 0.04f, 0)),
            MeshPart.At(nub, c + new Vector3(-HeadRadius, -0.01f, -0.01f), Quaternion.Identity, new Vector3(0.03f, 0.05f, 0.04f)),
            MeshPart.At(nub, c + new Vector3(HeadRadius, -0.01f, -0.01f), Quaternion.Identity, new Vector3(0.03f, 0.05f, 0.04f)),
            MeshPart.At(nub, c + new Vector3(0f, -0.015f, HeadRadius + 0.01f), Quaternion.Identity, new Vector3(0.038f, 0.034f, 0.034f)));
        // Tilted back so it reaches low at the nape and stops above the brows in front.
        Mesh cap = CapMesh.Build(HairName, HeadRadius * 1.09f, new Vector3(0f, 1f, -0.4f), 84f, _ => Vector2.Zero,
            rings: 5, segments: 16, lip: 0.9f);
        Dress(Child(head, HairName), hair,
            MeshPart.At(cap, c),
            MeshPart.At(MeshBuilder.RoundedBox(new Vector3(0.2f, 0.075f, 0.12f), 0.035f, 1), c + new Vector3(0.015f, 0.165f, 0.09f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f), Vector3.One));
        SceneObject patch = Child(head, FaceName);
        patch.Node.LocalPosition = c;
        Dress(patch, face, MeshPart.At(FaceArt.Mesh(HeadRadius), Vector3.Zero));
    }

    private static SceneObject Child(SceneObject bone, string name)
    {
        var child = new SceneObject(bone.Host, name);
        child.Node.SetParent(bone.Node, keepWorldPlacement: false);
        return child;
    }

    private static void Dress(SceneObject owner, Material material, params ReadOnlySpan<MeshPart> parts)
    {
        var renderer = owner.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Merge(owner.Name, parts);
        renderer.SetMaterials(material);
    }
}
