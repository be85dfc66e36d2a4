/*
 * Checks how an enemy looks: which face sprite shows, how the face fades, how skin materials are
 * picked, and how the skin turns to gypsum or grey. The face tests go through MakeFace, which
 * fills the controller's private fields by name while its object is dormant and wakes it
 * afterwards. They then call the controller and read either the sprite it reports or the material
 * on its renderer. The test of material options needs no scene, only a random source with a fixed
 * seed. The skin test wakes the slots first, then the enemy that refers to them, and runs a frame
 * before it reads what they wear.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Enemies;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Enemies;

public sealed class EnemyLooksTests
{
    private static Sprite Face(string name) => new(name, new Texture(name, 4, 4));

    /// <summary>
    /// Hands back a woken controller with one set of three sprites. A chance of 1 makes the hit
    /// face certain and 0 rules it out, so a test can remove luck from the draw.
    /// </summary>
    private static FaceController MakeFace(CombatWorld world, float chance, out FaceOption option, out Material material)
    {
        option = new FaceOption(Face("default"), Face("hit"), Face("dead"));
        material = new Material("Face", Rgba.White);
        SceneObject head = world.Dormant("Head");
        var renderer = head.AddComponent<MeshRenderer>();
        renderer.SetMaterials(material);
        var face = head.AddComponent<FaceController>().Set("_renderer", renderer).Set("_hittedChance", chance)
            .Set("_options", new FacesOptions().Set("_options", new[] { option }));
        world.Wake(head);
        // Read again after waking, so that the asserts look at the material the renderer now holds
        // and not at the one passed in above.
        material = renderer.Material!;
        return face;
    }

    [Fact]
    public void HitFace_ShowsAtTheSeventhOfTenHitPoints_NeverRedraws_AndComesBackAfterRecovery()
    {
        using var world = new CombatWorld();
        FaceController face = MakeFace(world, 1f, out FaceOption option, out Material material);
        // Waking alone must put the default face on; no expression has been set yet.
        Assert.Same(option.DefaultFace!.Texture, material.MainTexture);

        face.SetExpression(0.4f);
        Assert.Same(option.DefaultFace, face.Shown);
        // The argument is the share of hit points left. Seven of ten lost leaves 0.3, and the
        // threshold itself already counts as low.
        face.SetExpression(0.3f);
        Assert.Same(option.HittedFace, face.Shown);
        face.SetExpression(0.2f);
        Assert.Equal(FaceState.Hitted, face.State);

        // Going back above the threshold restores the default face and allows a new draw, which
        // the next fall to 0.1 uses.
        face.SetExpression(1f);
        Assert.Same(option.DefaultFace, face.Shown);
        face.SetExpression(0.1f);
        Assert.Same(option.HittedFace, face.Shown);
        face.SetDeadFace();
        Assert.Same(option.DeadFace!.Texture, material.MainTexture);
    }

    // Columns: the hit expression's chance; how many of 200 faces falling below the threshold show it.
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(1f, 200, 200)]
    [InlineData(0.5f, 70, 130)]
    public void HitFaceChance_IsDrawnOncePerFall(float chance, int least, int most)
    {
        using var world = new CombatWorld();
        FaceController face = MakeFace(world, chance, out FaceOption option, out _);
        int shown = 0;
        // Each round is one fall with two calls below the threshold. If the second call drew again
        // after a miss, a chance of 0.5 would show the face in about 150 of 200 rounds, outside
        // the 70 to 130 allowed.
        for (int i = 0; i < 200; i++)
        {
            face.SetExpression(1f);
            face.SetExpression(0.2f);
            face.SetExpression(0.1f);
            shown += face.Shown == option.HittedFace ? 1 : 0;
        }
        Assert.InRange(shown, least, most);
    }

    // Columns: fading step; the face's alpha.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.25f, 0.75f)]
    [InlineData(1f, 0f)]
    public void Fading_KeepsTheColourAndSetsAlpha(float step, float alpha)
    {
        using var world = new CombatWorld();
        FaceController face = MakeFace(world, 1f, out _, out Material material);
        face.SetFadingStep(step);
        // Alpha is one minus the step, so 0.25 gives 0.75, while the white set by MakeFace stays.
        Assert.Equal(new Rgba(1, 1, 1, alpha), material.Color);
    }

    [Fact]
    public void MaterialOptions_MatchByColour_AnEmptyPoolGivesTheBase_AndNoMatchKeepsTheMaterial()
    {
        var random = new GameRandom(3);
        var red = new Material("Red", new Rgba(1, 0, 0));
        var redToo = new Material("Also red", new Rgba(1, 0, 0));
        var blue = new Material("Blue", new Rgba(0, 0, 1));
        var green = new Material("Green", new Rgba(0, 1, 0));
        // Red has no alternatives, which is the empty pool; blue can turn into green.
        var options = new SkinMaterialsOptions().Set("_options", new[] { new MaterialOption(red), new MaterialOption(blue, green) });

        // The argument is another object of the same colour, so getting red back shows that colour
        // decides the match and that the option's own base is returned.
        Assert.Same(red, options.GetRandomMaterialByBaseMaterial(redToo, random));
        var grey = new Material("Grey", new Rgba(0.5f, 0.5f, 0.5f));
        Assert.Same(grey, options.GetRandomMaterialByBaseMaterial(grey, random));
        // Blue stays blue about half the time: the base keeps its place among the two choices.
        int blues = Enumerable.Range(0, 400).Count(_ => options.GetRandomMaterialByBaseMaterial(blue, random) == blue);
        // 400 even draws average 200 with a standard deviation of 10, so the band is five
        // deviations wide on each side.
        Assert.InRange(blues, 150, 250);
    }

    [Fact]
    public void Skin_DressesFromCopies_ShoesShareOneMaterial_GypsumBlends_AndGreyFollowsTheFormula()
    {
        using var world = new CombatWorld();
        var red = new Material("Red", new Rgba(1, 0, 0));
        var blackShoe = new Material("Black shoe", new Rgba(0.1f, 0.1f, 0.1f));
        var whiteShoe = new Material("White shoe", new Rgba(0.9f, 0.9f, 0.9f));
        // Builds one renderer slot. The shoes get their own manager type, which is what lets the
        // skin treat them as a pair.
        RendererManager Slot(string name, Material material, bool shoe)
        {
            SceneObject o = world.Dormant(name);
            o.AddComponent<MeshRenderer>().SetMaterials(material);
            RendererManager manager = shoe ? o.AddComponent<ShoesRendererManager>() : o.AddComponent<RendererManager>();
            world.Wake(o);
            return manager;
        }
        RendererManager body = Slot("Body", red, false);
        RendererManager left = Slot("ShoeL", blackShoe, true);
        RendererManager right = Slot("ShoeR", whiteShoe, true);
        SceneObject enemy = world.Dormant("Enemy");
        var skin = enemy.AddComponent<SkinController>().Set("_rendererManagers", new[] { body, left, right })
            .Set("_gypsumMaterial", new Material("Gypsum", Rgba.White));
        world.Wake(enemy);
        world.RunFrames(1);

        Assert.NotSame(red, body.Renderer!.SharedMaterials[0]);
        // The shoes started with different materials, so a shared one can only come from the skin.
        Assert.Same(left.Renderer!.SharedMaterials[0], right.Renderer!.SharedMaterials[0]);

        skin.SetGypsumColoursIntensityStep(0.5f);
        // Halfway from red to white gypsum: green and blue go from 0 to 0.5 and red stays 1. The
        // source material must keep its colour, because the blend works on a copy.
        Assert.Equal(new Rgba(1, 0.5f, 0.5f, 1), body.Renderer.SharedMaterials[0].Color);
        Assert.Equal(new Rgba(1, 0, 0), red.Color);

        skin.SetGypsumColoursIntensityStep(0f);
        body.Renderer.SharedMaterials[0].Color = new Rgba(1, 0.5f, 0, 0.2f);
        body.Renderer.SharedMaterials[0].SetColor(Material.EmissionProperty, new Rgba(0.2f, 0.2f, 0.2f));
        skin.SetGrayscaledMaterials();
        Rgba greyed = body.Renderer.SharedMaterials[0].Color;
        // The numbers fit nine tenths of the channel mean: (1 + 0.5 + 0) / 3 × 0.9 = 0.45, and 0.2
        // × 0.9 = 0.18 for the emission. Alpha goes from 0.2 to 1.
        Assert.Equal(0.45f, greyed.R, 5);
        Assert.Equal(greyed.R, greyed.G);
        Assert.Equal(greyed.R, greyed.B);
        Assert.Equal(1f, greyed.A);
        Assert.Equal(0.18f, body.Renderer.SharedMaterials[0].GetColor(Material.EmissionProperty).R, 5);
    }
}
