using Foamstrike.Engine.Core;

namespace Foamstrike.Core;

/// <summary>
/// Runs the start-up phases of every active <see cref="CustomBehaviour"/> of the loaded scenes: the two
/// awake phases at its own creation, the three start phases before its first frame.
/// </summary>
public sealed class StartAndAwakeQueue : Behaviour
{
    private CustomBehaviour[] _initializers = Array.Empty<CustomBehaviour>();

    /// <summary>The behaviours found on creation, in the order the scene query returned them.</summary>
    public IReadOnlyList<CustomBehaviour> Initializers => _initializers;

    protected override void OnCreate()
    {
        _initializers = Host.FindComponents<CustomBehaviour>().ToArray();
        foreach (CustomBehaviour b in _initializers)
        {
            b.EarlyAwake();
        }
        foreach (CustomBehaviour b in _initializers)
        {
            b.LateAwake();
        }
    }

    protected override void OnFirstFrame()
    {
        foreach (CustomBehaviour b in _initializers)
        {
            b.EarlyStart();
        }
        foreach (CustomBehaviour b in _initializers)
        {
            b.MediumStart();
        }
        foreach (CustomBehaviour b in _initializers)
        {
            b.LateStart();
        }
    }
}
