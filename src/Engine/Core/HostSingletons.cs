namespace Foamstrike.Engine.Core;

/// <summary>
/// The named one-per-game objects (the events hub, the level manager, ...) of one running game, by
/// type, so two games in one process never see each other's.
/// </summary>
/// <remarks>
/// A game's static <c>Instance</c> reads <see cref="Current{T}"/>: the registry of the game that
/// runs on this thread (<see cref="GameHost.Current"/>). Set on the owner's creation, cleared on its
/// destruction. Lookups allocate nothing.
/// </remarks>
public sealed class HostSingletons
{
    private readonly Dictionary<Type, object> _byType = new();

    /// <summary>The object of this game registered as the <typeparamref name="T"/>, or none.</summary>
    public T? Get<T>() where T : class => _byType.TryGetValue(typeof(T), out object? found) ? (T)found : null;

    /// <summary>Registers the object as this game's <typeparamref name="T"/>, in place of any earlier one.</summary>
    public void Set<T>(T instance) where T : class => _byType[typeof(T)] = instance;

    /// <summary>Forgets the <typeparamref name="T"/> when it is still this object (a newer one stays).</summary>
    public void Clear<T>(T instance) where T : class
    {
        if (_byType.TryGetValue(typeof(T), out object? found) && ReferenceEquals(found, instance))
        {
            _byType.Remove(typeof(T));
        }
    }

    /// <summary>The <typeparamref name="T"/> of the game running on this thread, or none.</summary>
    public static T? Current<T>() where T : class => GameHost.Current?.Singletons.Get<T>();
}
