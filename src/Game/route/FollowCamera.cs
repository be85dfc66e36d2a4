using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Route;

/// <summary>
/// On the camera rig's root: trails the character from behind and above, easing after his position
/// and heading so curves and jumps read smoothly. The rig's children (shake, rise) animate below it.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    [Designer(Required = true)]
    private Node? _target;

    /// <summary>World units behind the character.</summary>
    [Designer(Min = 0)]
    private float _distance = 7f;

    /// <summary>World units above the character's feet.</summary>
    [Designer(Min = 0)]
    private float _height = 5f;

    /// <summary>World units above the feet that the camera looks at.</summary>
    [Designer]
    private float _lookHeight = 1.4f;

    /// <summary>How quickly the rig closes on its place, per second.</summary>
    [Designer(Min = 0)]
    private float _positionSharpness = 5f;

    /// <summary>How quickly the rig's height follows jumps, per second; slower, so a hop does not bob the view.</summary>
    [Designer(Min = 0)]
    private float _heightSharpness = 2.5f;

    /// <summary>How quickly the rig turns after the character's heading, per second.</summary>
    [Designer(Min = 0)]
    private float _turnSharpness = 2f;

    private float _yaw;
    private Vector3 _focus;

    /// <summary>Puts the rig straight into place, without easing (at start and after a teleport).</summary>
    public void Snap()
    {
        if (_target is null)
        {
            return;
        }
        _yaw = Heading(_target);
        _focus = _target.Position;
        Place();
    }

    protected override void OnFirstFrame() => Snap();

    protected override void OnLateUpdate()
    {
        if (_target is null)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        Vector3 goal = _target.Position;
        float horizontal = 1f - MathF.Exp(-_positionSharpness * dt);
        float vertical = 1f - MathF.Exp(-_heightSharpness * dt);
        _focus = new Vector3(
            MathUtil.Lerp(_focus.X, goal.X, horizontal),
            MathUtil.Lerp(_focus.Y, goal.Y, vertical),
            MathUtil.Lerp(_focus.Z, goal.Z, horizontal));
        float turn = 1f - MathF.Exp(-_turnSharpness * dt);
        _yaw += WrapDegrees(Heading(_target) - _yaw) * turn;
        Place();
    }

    private void Place()
    {
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad);
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, heading);
        Vector3 position = _focus + back * _distance + Vector3.UnitY * _height;
        Vector3 look = _focus + Vector3.UnitY * _lookHeight;
        Node.Position = position;
        Node.Rotation = MathUtil.LookRotation(look - position, Vector3.UnitY);
    }

    // Heading of the node's forward on the ground; a character looking straight up or down keeps the last one.
    private float Heading(Node node)
    {
        Vector3 forward = node.Forward;
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f)
        {
            return _yaw;
        }
        return MathF.Atan2(forward.X, forward.Z) * MathUtil.Rad2Deg;
    }

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f)
        {
            degrees -= 360f;
        }
        else if (degrees < -180f)
        {
            degrees += 360f;
        }
        return degrees;
    }
}
