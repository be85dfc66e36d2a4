namespace Foamstrike.Engine.Core;

/// <summary>
/// Where a component is in its life: created, started (first frame), live, destroyed. Kept as one
/// value so a copy starts its life afresh as a whole.
/// </summary>
internal struct ComponentLifecycle
{
    public bool Created;
    public bool Started;
    public bool Live;
    public bool Destroyed;
}
