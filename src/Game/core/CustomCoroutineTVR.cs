using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>A restartable routine of three arguments, captured at each start; see <see cref="CustomCoroutineBase"/>.</summary>
public sealed class CustomCoroutine<T, V, R> : CustomCoroutineBase
{
    private readonly Func<(T, V, R), IEnumerator<object?>?> _routine;

    /// <param name="owner">The component whose scheduler runs the routine.</param>
    /// <param name="routine">Makes a fresh routine for every start.</param>
    public CustomCoroutine(Component owner, Func<T, V, R, IEnumerator<object?>> routine)
        : base(owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Prepare<(T, V, R)>();
        _routine = args => routine(args.Item1, args.Item2, args.Item3);
    }

    /// <summary>Stops a run in progress silently and starts a fresh one with these arguments; its first step runs before this returns.</summary>
    public void Start(T arg1, V arg2, R arg3) => Run(_routine, (arg1, arg2, arg3));
}
