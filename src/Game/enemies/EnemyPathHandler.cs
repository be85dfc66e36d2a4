using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Route;

namespace Foamstrike.Enemies;

/// <summary>
/// The small enemy's curved pursuit path: a Bezier curve from its own node through the stored control
/// points to the target, sampled into subpoints once, when the handler is created.
/// </summary>
public sealed class EnemyPathHandler : Behaviour
{
    /// <summary>The end of the path.</summary>
    [Designer]
    private Node? _target;

    /// <summary>intermediate control points used when the stored ones must be rebuilt</summary>
    [Designer(Min = 1, Max = 5)]
    private int _bezierPointsCount = 2;

    /// <summary>curve samples before the end point; the path has this many subpoints plus one</summary>
    [Designer(Min = 1)]
    private int _bezierSegmentsCount = 30;

    /// <summary>Spare control-point nodes, each normally with an <see cref="EnemyBezierPoint"/>, under this node.</summary>
    [Designer]
    private List<Node> _bezierPointsPool = new();

    /// <summary>The control points in curve order: this node, the bends, the target. Stored with the level.</summary>
    [Designer]
    private List<Node> _currentBezierPoints = new();

    private readonly List<Subpoint> _path = new();
    private Vector3 _previousEnemyPosition;
    private Vector3 _previousTargetPosition;
    private bool _gameStarted;

    // The de Casteljau pass works on this buffer so sampling allocates once.
    private readonly List<Vector3> _points = new();

    public IReadOnlyList<Subpoint> Path => _path;

    public IReadOnlyList<Node> CurrentBezierPoints => _currentBezierPoints;

    protected override void OnCreate()
    {
        CalculatePath();
        _gameStarted = true;
    }

    /// <summary>The subpoint at that index, or none outside the path.</summary>
    public Subpoint? GetSubpoint(int index) => index >= 0 && index < _path.Count ? _path[index] : null;

    /// <summary>Samples the path; once in play, later calls change nothing.</summary>
    public void CalculatePath()
    {
        if (_target is null || _gameStarted)
        {
            return;
        }
        _path.Clear();
        if (_currentBezierPoints.Count != _bezierPointsCount + 2)
        {
            ClearBezierInfo();
            _currentBezierPoints.Add(Node);
            if (_bezierPointsCount >= 1)
            {
                float s = 1f / (_bezierPointsCount + 1);
                for (int i = 1; i <= _bezierPointsCount; i++)
                {
                    Vector3 point = Vector3.Lerp(Node.Position, _target.Position, Math.Clamp(s * i, 0f, 1f));
                    Node? spare = FirstFreePoolNode();
                    if (spare is null)
                    {
                        continue;
                    }
                    spare.SceneObject.SetActive(true);
                    spare.Position = point;
                    _currentBezierPoints.Add(spare);
                }
            }
            _currentBezierPoints.Add(_target);
        }
        if (_bezierSegmentsCount >= 1)
        {
            float s = 1f / _bezierSegmentsCount;
            for (int i = 0; i < _bezierSegmentsCount; i++)
            {
                _path.Add(new Subpoint(GetPoint(s * i)));
            }
        }
        _path.Add(new Subpoint(_target.Position));
    }

    public bool TargetPositionWasChanged()
    {
        if (_target is null)
        {
            return false;
        }
        if (MathUtil.ApproximatelyEqual(_target.Position, _previousTargetPosition))
        {
            return false;
        }
        _previousTargetPosition = _target.Position;
        return true;
    }

    public bool EnemyPositionWasChanged()
    {
        if (MathUtil.ApproximatelyEqual(Node.Position, _previousEnemyPosition))
        {
            return false;
        }
        _previousEnemyPosition = Node.Position;
        return true;
    }

    private void ClearBezierInfo()
    {
        foreach (Node node in _bezierPointsPool)
        {
            if (node?.SceneObject.GetComponent<EnemyBezierPoint>() is not null)
            {
                node.SceneObject.SetActive(false);
            }
        }
        _currentBezierPoints.Clear();
    }

    private Node? FirstFreePoolNode()
    {
        foreach (Node node in _bezierPointsPool)
        {
            if (node is not null && !node.SceneObject.ActiveSelf)
            {
                return node;
            }
        }
        return null;
    }

    private Vector3 GetPoint(float step)
    {
        _points.Clear();
        foreach (Node node in _currentBezierPoints)
        {
            if (node is not null)
            {
                _points.Add(node.Position);
            }
        }
        if (_points.Count == 0)
        {
            return Node.Position;
        }
        float t = Math.Clamp(step, 0f, 1f);
        for (int n = _points.Count; n > 1; n--)
        {
            for (int i = 0; i < n - 1; i++)
            {
                _points[i] = Vector3.Lerp(_points[i], _points[i + 1], t);
            }
        }
        return _points[0];
    }
}
