using System.Numerics;
using Foamstrike.Engine.Core;

namespace Foamstrike.Enemies;

/// <summary>Marks a control-point node of a pursuit path; a child of the path's handler.</summary>
public sealed class EnemyBezierPoint : Component
{
    private EnemyPathHandler? _path;
    private Vector3 _previousPosition;

    public EnemyPathHandler? Path => _path ??= Node.Parent?.SceneObject.GetComponent<EnemyPathHandler>();

    public Vector3 PreviousPosition => _previousPosition;
}
