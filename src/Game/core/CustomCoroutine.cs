using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>A restartable routine without arguments; see <see cref="CustomCoroutineBase"/>.</summary>
public sealed class CustomCoroutine : CustomCoroutineBase
{
    private readonly Func<bool, IEnumerator<object?>?> _routine;

    /// <param name="owner">The component whose scheduler runs the routine.</param>
    /// <param name="routine">Makes a fresh routine for every start.</param>
    public CustomCoroutine(Component owner, Func<IEnumerator<object?>> routine)
        : base(owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Prepare<bool>();
        _routine = _ => routine();
    }

    /// <summary>Stops a run in progress silently and starts a fresh one; its first step runs before this returns.</summary>
    public void Start() => Run(_routine, false);
}
