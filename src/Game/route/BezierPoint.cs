using System.Numerics;
using Foamstrike.Engine.Core;

namespace Foamstrike.Route;

/// <summary>
/// Marks a node as a Bezier control point of a waypoint, so the waypoint knows which pooled nodes
/// it may switch off. Nothing reads it during play.
/// </summary>
public sealed class BezierPoint : Component
{
    [Designer]
    private Waypoint? _waypoint;

    private Vector3 _previousPosition;

    public Waypoint? Waypoint => _waypoint;

    /// <summary>For level editing: whether the point was moved since the last call.</summary>
    public bool PositionWasChanged()
    {
        Vector3 position = Node.Position;
        if (position == _previousPosition)
        {
            return false;
        }
        _previousPosition = position;
        return true;
    }
}
