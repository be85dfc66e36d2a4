/*
 * Builds the hero and a second character with a contrasting look in one host, then compares them
 * part by part. Positions must match on both, while colours and face must follow the look each was
 * given. The last checks cover the shadow, which must come from a single component on the pelvis.
 */
using Foamstrike.Content.Characters;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Tests.Characters;

public class CharacterModelTests
{
    /// <summary>
    /// Its face set is not the hero's, which is the first in the list, so a builder that ignored
    /// the look's face would be caught.
    /// </summary>
    private static readonly CharacterLook _bold = new(
        Rgba.FromBytes(150, 100, 70), Rgba.FromBytes(20, 20, 24), Palette.Tomato, Palette.Sunflower, Palette.Teal, FaceStyle.All[2]);

    /// <summary>
    /// A missing node, renderer or material throws here and fails the test, so callers need no
    /// checks of their own.
    /// </summary>
    private static Rgba ColorAt(SceneObject model, string path) =>
        model.Node.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color;

    [Fact]
    public void BuildModel_WearsTheLookItIsGiven_OnTheSameSkeleton()
    {
        using var host = new GameHost();
        SceneObject hero = CharacterBuilder.BuildModel(host, CharacterLook.Hero);
        SceneObject foe = CharacterBuilder.BuildModel(host, _bold);

        string[] paths =
        [
            CharacterBuilder.PelvisPath, CharacterBuilder.TorsoPath, CharacterBuilder.HeadPath, CharacterBuilder.ArmLPath,
            CharacterBuilder.ForearmLPath, CharacterBuilder.ArmRPath, CharacterBuilder.ForearmRPath, CharacterBuilder.WeaponSocketPath,
            CharacterBuilder.UpLegLPath, CharacterBuilder.LegLPath, CharacterBuilder.FootLPath, CharacterBuilder.UpLegRPath,
            CharacterBuilder.LegRPath, CharacterBuilder.FootRPath, CharacterBuilder.HairPath, CharacterBuilder.FacePath,
            CharacterBuilder.HandLPath, CharacterBuilder.HandRPath,
        ];
        foreach (string path in paths)
        {
            Node? a = hero.Node.Find(path), b = foe.Node.Find(path);
            // Checked before the positions are read, so a missing part is reported by its path and
            // not as a null reference.
            Assert.True(a is not null && b is not null, $"no {path}");
            // Local positions are compared exactly, each relative to its parent, so a shifted
            // joint shows up at its own path and not at those below it.
            Assert.Equal(a!.LocalPosition, b!.LocalPosition);
        }

        // (path, what the hero wears there, what the foe wears there)
        (string Path, Rgba Hero, Rgba Foe)[] wear =
        [
            (CharacterBuilder.TorsoPath, Palette.PlayerShirt, _bold.Shirt),
            (CharacterBuilder.ForearmRPath, Palette.PlayerShirt, _bold.Shirt),
            (CharacterBuilder.UpLegLPath, Palette.PlayerTrousers, _bold.Trousers),
            (CharacterBuilder.FootRPath, Palette.Tomato, _bold.Shoes),
            (CharacterBuilder.HeadPath, Palette.Skin, _bold.Skin),
            (CharacterBuilder.HandRPath, Palette.Skin, _bold.Skin),
            (CharacterBuilder.HairPath, Palette.HeroHair, _bold.Hair),
        ];
        // Both models already exist when the colours are read, so a material shared between them
        // and recoloured by the second build would fail the hero's check.
        foreach ((string path, Rgba heroColor, Rgba foeColor) in wear)
        {
            Assert.Equal(heroColor, ColorAt(hero, path));
            Assert.Equal(foeColor, ColorAt(foe, path));
        }

        // The face patch shows its set's default face on the wearer's skin.
        Texture heroFace = hero.Node.Find(CharacterBuilder.FacePath)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        Texture foeFace = foe.Node.Find(CharacterBuilder.FacePath)!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture!;
        // The expected face is drawn afresh and compared pixel by pixel, so drawing must give the
        // same result for the same style, expression and skin.
        Assert.Equal(FaceArt.Draw(FaceStyle.Hero, FaceExpression.Determined, Palette.Skin).Pixels, heroFace.Pixels);
        Assert.Equal(FaceArt.Draw(_bold.Face, FaceExpression.Determined, _bold.Skin).Pixels, foeFace.Pixels);

        // One shadow for the body, from the pelvis, which rests at the pelvis's height.
        BlobShadow shadow = Assert.Single(foe.GetComponentsInChildren<BlobShadow>(includeInactive: true));
        // Exactly one shadow was found, inactive objects included; this pins it to the pelvis
        // object itself and not a child.
        Assert.Same(foe.Node.Find(CharacterBuilder.PelvisPath)!.SceneObject, shadow.SceneObject);
        Assert.Equal(CharacterBuilder.PelvisRest.Y, shadow.RestHeight);
        // No mesh may cast a blob of its own, or the body would show more than the one shadow.
        Assert.DoesNotContain(foe.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.CastsBlobShadow);
    }
}
