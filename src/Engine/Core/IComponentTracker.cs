namespace Foamstrike.Engine.Core;

/// <summary>An engine system that keeps its own list of live components of the kinds it serves.</summary>
public interface IComponentTracker
{
    /// <summary>The component became live (object active, behaviour enabled).</summary>
    void Joined(Component component);

    /// <summary>The component stopped being live or was destroyed.</summary>
    void Left(Component component);
}
