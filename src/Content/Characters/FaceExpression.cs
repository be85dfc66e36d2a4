namespace Foamstrike.Content.Characters;

/// <summary>The three faces every face set is drawn with.</summary>
public enum FaceExpression
{
    /// <summary>Firm and ready: the face a fighter wears by default.</summary>
    Determined,

    /// <summary>Badly hurt: eyes squeezed shut, mouth open.</summary>
    Hit,

    /// <summary>Crosses for eyes.</summary>
    Dead,
}
