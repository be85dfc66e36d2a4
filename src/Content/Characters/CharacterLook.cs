using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Content.Characters;

/// <summary>
/// What one humanoid wears: skin, hair and clothes colours and the face set, so the hero and a
/// foe in bold clothes come from the same <see cref="CharacterBuilder.BuildModel"/>.
/// </summary>
public sealed record CharacterLook(Rgba Skin, Rgba Hair, Rgba Shirt, Rgba Trousers, Rgba Shoes, FaceStyle Face)
{
    /// <summary>The player's own colours: blue shirt, navy trousers, red shoes, brown hair.</summary>
    public static CharacterLook Hero { get; } =
        new(Palette.Skin, Palette.HeroHair, Palette.PlayerShirt, Palette.PlayerTrousers, Palette.Tomato, FaceStyle.Hero);
}
