namespace Foamstrike.Engine.Core;

/// <summary>
/// A designer-wired list of operations on other objects' components, each with an optional
/// argument, run as a whole in order (a button's click, a finished structure).
/// </summary>
/// <remarks>Scene files fill it through <see cref="TryAdd"/>, so a bad entry is refused at load.</remarks>
public sealed class ActionList
{
    private readonly List<BoundCall> _entries = new();

    /// <summary>The entries, each bound once when it was added.</summary>
    public IReadOnlyList<BoundCall> Entries => _entries;

    public int Count => _entries.Count;

    /// <summary>Adds an entry that calls a marked operation of a component; a bad one is logged when run.</summary>
    public void Add(Component target, string operation, object? argument = null) =>
        _entries.Add(CallableOperations.BindOrFault(target, operation, argument));

    /// <summary>
    /// Adds an entry only when the component has a <see cref="CallableAttribute"/> operation of that
    /// name taking this argument (converted to the operation's parameter type); the reason when not.
    /// </summary>
    public bool TryAdd(Component target, string operation, object? argument, out string? error)
    {
        if (!CallableOperations.TryBind(target, operation, argument, out BoundCall? call, out error))
        {
            return false;
        }
        _entries.Add(call!);
        return true;
    }

    /// <summary>Runs every entry in order; a failing entry is logged and the rest still run.</summary>
    /// <remarks>Allocates nothing: the calls were bound when they were added.</remarks>
    public void Invoke()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Invoke();
        }
    }

    internal ActionList CopyRemapped(Dictionary<object, object> map)
    {
        var copy = new ActionList();
        foreach (BoundCall entry in _entries)
        {
            Component target = map.TryGetValue(entry.Target, out object? mapped) ? (Component)mapped : entry.Target;
            copy._entries.Add(entry.Rebind(target));
        }
        return copy;
    }
}
