using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Route;

/// <summary>
/// Turns the character smoothly toward what the stretch says he should face: his running direction,
/// the next waypoint, a point further on, or the fight. The route runner calls it every frame.
/// </summary>
public sealed class PlayerRotateController : Behaviour
{
    private const float _combatTurnRate = 10f;
    private const float _windowTurnRate = 2f;
    private const float _baseTurnRate = 5f;

    [Designer]
    private PlayerMovementController? _movementController;

    [Designer]
    private PlayerCombatController? _attackController;

    /// <summary>One frame's turn on the stretch of <paramref name="waypoint"/> at remaining fraction <paramref name="distancePercentage"/>.</summary>
    public void Rotate(Waypoint waypoint, float distancePercentage)
    {
        float f = distancePercentage;
        float dt = Host.Time.DeltaTime;
        if (_attackController is not null && _attackController.HaveEnemies() && f < waypoint.StartCombatThreshold)
        {
            // The turn toward a fight ignores slow motion.
            if (waypoint.CombatLookPoint is not null)
            {
                TurnToward(GetFinalRotation(waypoint.CombatLookPoint.Position), Host.Time.UnscaledDeltaTime * _combatTurnRate);
            }
            return;
        }
        if (waypoint.StopRotationThreshold <= f && f <= waypoint.StartRotationThreshold && waypoint.AddLookOption != ExtraLookOption.None)
        {
            if (waypoint.AddLookOption == ExtraLookOption.SpecialPoint)
            {
                if (waypoint.SpecialLookPoint is not null)
                {
                    TurnToward(GetFinalRotation(waypoint.SpecialLookPoint.Position), dt * _windowTurnRate);
                }
            }
            else if (waypoint.NextWaypoint?.NextWaypoint is { } afterNext)
            {
                TurnToward(GetFinalRotation(afterNext.Position), dt * _windowTurnRate);
            }
            return;
        }
        switch (waypoint.DefaultLookOption)
        {
            case BaseLookOption.NextPoint when waypoint.NextWaypoint is not null:
                TurnToward(GetFinalRotation(waypoint.NextWaypoint.Position), dt * _baseTurnRate);
                break;
            case BaseLookOption.Forward when _movementController is not null:
                Vector3 direction = _movementController.MovementDirection;
                if (!MathUtil.ApproximatelyEqual(direction, Vector3.Zero))
                {
                    TurnToward(MathUtil.LookRotation(direction, Vector3.UnitY), dt * _baseTurnRate);
                }
                break;
        }
    }

    /// <summary>Looking from the node toward the point (world up); the current rotation when it is on the node.</summary>
    public Quaternion GetFinalRotation(Vector3 lookTarget)
    {
        Vector3 direction = lookTarget - Node.Position;
        return MathUtil.ApproximatelyEqual(direction, Vector3.Zero) ? Node.Rotation : MathUtil.LookRotation(direction, Vector3.UnitY);
    }

    private void TurnToward(Quaternion goal, float fraction)
    {
        Node.Rotation = Quaternion.Slerp(Node.Rotation, goal, Math.Clamp(fraction, 0f, 1f));
    }
}
