using System.Numerics;
using Foamstrike.Core;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Routines;

namespace Foamstrike.Buildables;

/// <summary>
/// The anvil's shadow on the floor under it: stays where it was laid even while the anvil falls, and
/// shrinks as the anvil comes down. Laid by its anvil on creation.
/// </summary>
public sealed class AnvilShadow : Behaviour
{
    [Designer]
    private AnvilTrap? _anvil;

    /// <summary>Shadow scale factor when the anvil touches the floor.</summary>
    [Designer(Min = 0)]
    private float _anvilClosestScaleMult = 0.6f;

    private Vector3 _savedPosition;
    private Vector3 _closestScale;
    private Vector3 _defaultScale;
    private float _defaultDistance;
    private CustomCoroutine? _adjustment;
    private bool _placed;

    /// <summary>Whether the anvil laid the shadow on a floor.</summary>
    public bool IsPlaced => _placed;

    public bool IsAdjusting => _adjustment?.IsProcessing ?? false;

    protected override void OnCreate() => _adjustment ??= new CustomCoroutine(this, Adjustment);

    /// <summary>Lays the shadow just above the floor under the anvil and takes its sizes.</summary>
    public void Initialize(Vector3 floorPosition)
    {
        _savedPosition = floorPosition + 0.1f * Vector3.UnitY;
        Node.Position = _savedPosition;
        _defaultDistance = _anvil is not null ? Vector3.Distance(Node.Position, _anvil.Node.Position) : 0f;
        _defaultScale = Node.LocalScale;
        _closestScale = _defaultScale * _anvilClosestScaleMult;
        _placed = true;
    }

    public void EnableAdjustment()
    {
        // A shadow never laid has no floor to lie on: it goes rather than fall with the anvil.
        if (!_placed)
        {
            SceneObject.SetActive(false);
            return;
        }
        (_adjustment ??= new CustomCoroutine(this, Adjustment)).Start();
    }

    public void Disable()
    {
        _adjustment?.Stop();
        SceneObject.SetActive(false);
    }

    private IEnumerator<object?> Adjustment()
    {
        while (true)
        {
            yield return Wait.NextPhysicsStep;
            Node.Position = _savedPosition;
            float t = _defaultDistance > 0f && _anvil is not null
                ? Math.Clamp(Vector3.Distance(Node.Position, _anvil.Node.Position) / _defaultDistance, 0f, 1f)
                : 0f;
            Node.LocalScale = _closestScale + (_defaultScale - _closestScale) * t;
        }
    }
}
