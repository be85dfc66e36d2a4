using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>
/// A behaviour whose start-up runs in the start-up queue's five phases, so every such behaviour
/// finishes one phase before any begins the next, whatever order the engine made them in.
/// </summary>
public abstract class CustomBehaviour : Behaviour
{
    public virtual void EarlyAwake()
    {
    }

    public virtual void LateAwake()
    {
    }

    public virtual void EarlyStart()
    {
    }

    public virtual void MediumStart()
    {
    }

    public virtual void LateStart()
    {
    }
}
