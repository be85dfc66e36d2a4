using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>A restartable routine of two arguments, captured at each start; see <see cref="CustomCoroutineBase"/>.</summary>
public sealed class CustomCoroutine<T, V> : CustomCoroutineBase
{
    private readonly Func<(T, V), IEnumerator<object?>?> _routine;

    /// <param name="owner">The component whose scheduler runs the routine.</param>
    /// <param name="routine">Makes a fresh routine for every start.</param>
    public CustomCoroutine(Component owner, Func<T, V, IEnumerator<object?>> routine)
        : base(owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Prepare<(T, V)>();
        _routine = args => routine(args.Item1, args.Item2);
    }

    /// <summary>Stops a run in progress silently and starts a fresh one with these arguments; its first step runs before this returns.</summary>
    public void Start(T arg1, V arg2) => Run(_routine, (arg1, arg2));
}
