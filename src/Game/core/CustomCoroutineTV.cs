using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>A restartable routine of two arguments, captured at each start; see <see cref="CustomCoroutineBase"/>.</summary>
public sealed class CustomCoroutine<T, V> : CustomCoroutineBase
{
    private readonly Func<T, V, IEnumerator<object?>> _routine;

    /// <param name="owner">The component whose scheduler runs the routine.</param>
    /// <param name="routine">Makes a fresh routine for every start.</param>
    public CustomCoroutine(Component owner, Func<T, V, IEnumerator<object?>> routine)
        : base(owner)
    {
        _routine = routine ?? throw new ArgumentNullException(nameof(routine));
    }

    public override event Action? Finished;

    /// <summary>Stops a run in progress silently and starts a fresh one with these arguments; its first step runs before this returns.</summary>
    public void Start(T arg1, V arg2)
    {
        int run = BeginRun();
        Launch(Process(arg1, arg2, run), run);
    }

    private IEnumerator<object?> Process(T arg1, V arg2, int run)
    {
        IEnumerator<object?>? routine = _routine(arg1, arg2);
        if (routine is not null)
        {
            yield return routine;
        }
        if (EndRun(run))
        {
            Finished?.Invoke();
        }
    }
}
