using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>A restartable routine of one argument, captured at each start; see <see cref="CustomCoroutineBase"/>.</summary>
public sealed class CustomCoroutine<T> : CustomCoroutineBase
{
    private readonly Func<T, IEnumerator<object?>?> _routine;

    /// <param name="owner">The component whose scheduler runs the routine.</param>
    /// <param name="routine">Makes a fresh routine for every start.</param>
    public CustomCoroutine(Component owner, Func<T, IEnumerator<object?>> routine)
        : base(owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Prepare<T>();
        _routine = routine;
    }

    /// <summary>Stops a run in progress silently and starts a fresh one with this argument; its first step runs before this returns.</summary>
    public void Start(T arg) => Run(_routine, arg);
}
