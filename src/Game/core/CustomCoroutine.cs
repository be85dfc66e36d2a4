using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>A restartable routine without arguments; see <see cref="CustomCoroutineBase"/>.</summary>
public sealed class CustomCoroutine : CustomCoroutineBase
{
    private readonly Func<IEnumerator<object?>> _routine;

    /// <param name="owner">The component whose scheduler runs the routine.</param>
    /// <param name="routine">Makes a fresh routine for every start.</param>
    public CustomCoroutine(Component owner, Func<IEnumerator<object?>> routine)
        : base(owner)
    {
        _routine = routine ?? throw new ArgumentNullException(nameof(routine));
    }

    public override event Action? Finished;

    /// <summary>Stops a run in progress silently and starts a fresh one; its first step runs before this returns.</summary>
    public void Start()
    {
        int run = BeginRun();
        Launch(Process(run), run);
    }

    private IEnumerator<object?> Process(int run)
    {
        IEnumerator<object?>? routine = _routine();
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
