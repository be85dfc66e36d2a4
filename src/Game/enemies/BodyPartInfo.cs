namespace Foamstrike.Enemies;

/// <summary>How hits on one type of body part count, edited inside <see cref="BodyPartSettings"/>.</summary>
public struct BodyPartInfo
{
    /// <summary>The body-part type the entry applies to.</summary>
    public BodyPartType Type;

    /// <summary>Hits on one part of this type that cost the enemy a hit point before it recovers.</summary>
    public int DamageLimit;

    /// <summary>Every hit on a part of this type also glues, slows or blinds, by type.</summary>
    public bool UseAdditionalHitImpact;

    public BodyPartInfo(BodyPartType type, int damageLimit, bool useAdditionalHitImpact)
    {
        Type = type;
        DamageLimit = damageLimit;
        UseAdditionalHitImpact = useAdditionalHitImpact;
    }
}
