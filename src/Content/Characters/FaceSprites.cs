using Foamstrike.Engine.Rendering;

namespace Foamstrike.Content.Characters;

/// <summary>One face set drawn in its three expressions, ready for a face renderer's material.</summary>
public sealed record FaceSprites(FaceStyle Style, Sprite Default, Sprite Hit, Sprite Dead)
{
    public Sprite this[FaceExpression expression] => expression switch
    {
        FaceExpression.Hit => Hit,
        FaceExpression.Dead => Dead,
        _ => Default,
    };
}
