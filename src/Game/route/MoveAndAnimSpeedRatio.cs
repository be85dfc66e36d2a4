using Foamstrike.Engine.Core;

namespace Foamstrike.Route;

/// <summary>
/// Turns a movement speed into the run animation's playback speed, so feet match the ground. Shared
/// by the character and the enemies.
/// </summary>
public sealed class MoveAndAnimSpeedRatio : Component
{
    /// <summary>Movement speed, world units per second, at which the move animation plays at its default speed.</summary>
    [Designer(Min = 0.01)]
    private float _movementSpeedRatio = 1f;

    private readonly float _defaultMoveAnimSpeed = 1f;

    public float MovementSpeedRatio => _movementSpeedRatio;

    public float AnimationSpeed(float currentMovementSpeed)
    {
        if (!(_movementSpeedRatio > 0f))
        {
            // A ratio of zero would make every playback speed infinite.
            return _defaultMoveAnimSpeed;
        }
        return _defaultMoveAnimSpeed * (currentMovementSpeed / _movementSpeedRatio);
    }
}
