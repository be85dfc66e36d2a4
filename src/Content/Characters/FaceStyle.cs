namespace Foamstrike.Content.Characters;

/// <summary>
/// How one face set is drawn: its eyes, brows and mouth, and a few extras, so a crowd of the same
/// model does not wear one face. <see cref="FaceArt"/> draws each style in every expression.
/// </summary>
/// <param name="EyeSpacing">Half the distance between the eyes, share of the face's radius.</param>
/// <param name="EyeSize">Eye radius, share of the face's radius.</param>
/// <param name="BrowTilt">How far the brows' inner ends sit below their outer ends, share of the face's radius (negative: worried).</param>
public sealed record FaceStyle(
    string Name,
    FaceStyle.EyeKind Eyes,
    float EyeSpacing,
    float EyeSize,
    float BrowTilt,
    FaceStyle.MouthKind Mouth,
    bool Moustache = false,
    bool Freckles = false,
    bool Blush = true)
{
    public enum EyeKind
    {
        /// <summary>Dark ovals with a glint.</summary>
        Dots,

        /// <summary>White eyeballs with dark pupils.</summary>
        Whites,

        /// <summary>Half-closed: dark ovals under heavy lids.</summary>
        Lidded,
    }

    public enum MouthKind
    {
        Smile,
        Flat,
        Frown,
        Grin,
        Small,
    }

    /// <summary>The hero: bright eyes, firm brows, a confident smile.</summary>
    public static FaceStyle Hero { get; } = new("Hero", EyeKind.Dots, 0.33f, 0.15f, 0.08f, MouthKind.Smile);

    /// <summary>The sets a crowd picks from; the hero's is the first.</summary>
    public static IReadOnlyList<FaceStyle> All { get; } =
    [
        Hero,
        new("Grump", EyeKind.Lidded, 0.32f, 0.15f, 0.16f, MouthKind.Frown, Blush: false),
        new("Whiskers", EyeKind.Dots, 0.3f, 0.13f, 0.12f, MouthKind.Flat, Moustache: true, Blush: false),
        new("Goggle", EyeKind.Whites, 0.35f, 0.19f, 0.06f, MouthKind.Small),
        new("Toothy", EyeKind.Dots, 0.36f, 0.14f, 0.14f, MouthKind.Grin),
        new("Freckles", EyeKind.Whites, 0.31f, 0.16f, -0.04f, MouthKind.Flat, Freckles: true),
    ];
}
