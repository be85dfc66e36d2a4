/*
 * Keeps the shared colours in one place, built from byte channels when the type is initialised.
 * They reach the screen by two routes: ContentMaterials wraps some in named materials, while the
 * scenery and confetti builders put them directly on mesh parts and particles. Changing a value
 * here therefore recolours both.
 */
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Content;

/// <summary>The game's colours: soft pastels for the ground and buildings, strong accents for props.</summary>
public static class Palette
{
    public static readonly Rgba Sand = Rgba.FromBytes(240, 222, 180);
    /// <summary>
    /// Must stay visibly darker than Sand, since the ground's checker is made of just these two.
    /// </summary>
    public static readonly Rgba SandDark = Rgba.FromBytes(222, 198, 150);
    public static readonly Rgba Mint = Rgba.FromBytes(170, 226, 200);
    public static readonly Rgba SkyBlue = Rgba.FromBytes(160, 205, 240);
    public static readonly Rgba Peach = Rgba.FromBytes(250, 196, 170);
    public static readonly Rgba Lilac = Rgba.FromBytes(200, 184, 234);
    public static readonly Rgba Tomato = Rgba.FromBytes(240, 90, 70);
    public static readonly Rgba Sunflower = Rgba.FromBytes(255, 200, 60);
    public static readonly Rgba Teal = Rgba.FromBytes(40, 170, 170);
    public static readonly Rgba Foam = Rgba.FromBytes(246, 250, 255);
    public static readonly Rgba Gypsum = Rgba.FromBytes(232, 226, 214);
    public static readonly Rgba RagdollGrey = Rgba.FromBytes(140, 140, 146);
    public static readonly Rgba Skin = Rgba.FromBytes(246, 200, 160);
    public static readonly Rgba PlayerShirt = Rgba.FromBytes(50, 120, 230);
    public static readonly Rgba PlayerTrousers = Rgba.FromBytes(44, 52, 86);
    public static readonly Rgba HeroHair = Rgba.FromBytes(112, 66, 38);
    /// <summary>
    /// Also the dark squares of the finish line and banner, with Cream as the light ones, so the
    /// two need strong contrast.
    /// </summary>
    public static readonly Rgba Outline = Rgba.FromBytes(20, 28, 50);
    public static readonly Rgba ButtonFace = Rgba.FromBytes(255, 196, 60);
    public static readonly Rgba ConfettiPink = Rgba.FromBytes(255, 110, 170);
    /// <summary>
    /// Not for confetti alone: it also paints the finish banner and the water drums, as
    /// ConfettiGreen does some of the foliage.
    /// </summary>
    public static readonly Rgba ConfettiBlue = Rgba.FromBytes(70, 140, 255);
    public static readonly Rgba ConfettiGreen = Rgba.FromBytes(110, 210, 90);
    public static readonly Rgba Water = Rgba.FromBytes(96, 196, 222);
    public static readonly Rgba WaterLight = Rgba.FromBytes(150, 222, 238);
    public static readonly Rgba Wood = Rgba.FromBytes(214, 164, 116);
    public static readonly Rgba WoodLight = Rgba.FromBytes(232, 190, 140);
    public static readonly Rgba Stone = Rgba.FromBytes(214, 206, 196);
    public static readonly Rgba StoneLight = Rgba.FromBytes(236, 230, 220);
    public static readonly Rgba Street = Rgba.FromBytes(176, 178, 196);
    public static readonly Rgba Window = Rgba.FromBytes(92, 134, 186);
    public static readonly Rgba Leaf = Rgba.FromBytes(96, 196, 120);
    public static readonly Rgba Trunk = Rgba.FromBytes(150, 104, 74);
    public static readonly Rgba Cream = Rgba.FromBytes(255, 248, 236);
}
