namespace Foamstrike.Foams;

/// <summary>A buildable's contact collider that takes building progress from foam hits.</summary>
public interface IBuildableHitHandler
{
    /// <summary>One foam hit report on the contact collider's object, worth this much progress.</summary>
    void RegisterHit(float impact);
}
