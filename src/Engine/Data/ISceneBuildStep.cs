using Foamstrike.Engine.Core;

namespace Foamstrike.Engine.Data;

/// <summary>
/// A component that builds more of its scene while the scene file loads: after every field and
/// override of the file is set, before any creation hook runs. A level's scenery is laid this way
/// from its route, so moving a waypoint in the file moves what stands along it.
/// </summary>
/// <remarks>
/// What it makes goes under its own object, which then wakes before the file's other objects. It
/// runs only when the file has no faults; a refusal fails the load with the message at the step.
/// </remarks>
public interface ISceneBuildStep
{
    /// <summary>Builds; false with a message saying what in the data stops it.</summary>
    bool TryBuildScene(GameHost host, out string? fault);
}
