namespace Foamstrike.Engine.Core;

/// <summary>
/// Marks a component operation that data may call by name: animation events and designer-wired
/// action lists. Anything unmarked is refused when the data loads.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class CallableAttribute : Attribute
{
}
