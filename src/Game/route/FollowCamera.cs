using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;

namespace Foamstrike.Route;

/// <summary>
/// On the camera rig's root: trails the character, easing after his position and heading so curves
/// and jumps read smoothly. The camera sits behind and above under the root, where the rig's own
/// clips (shake, rise) move it, so they still play once he stops. Once he has won it eases back and
/// tips forward to look down onto him standing on the finish, clear in the middle of the view, so
/// the victory panel's title above him and its buttons below have room.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The character's root.</summary>
    [Designer(Required = true)]
    private Node? _target;

    /// <summary>How quickly the rig closes on him along the ground, per second.</summary>
    [Designer(Min = 0)]
    private float _positionSharpness = 6f;

    /// <summary>How quickly the rig follows him up and down, per second; slower, so a hop does not bob the view.</summary>
    [Designer(Min = 0)]
    private float _heightSharpness = 2.5f;

    /// <summary>How quickly the rig turns after his heading, per second.</summary>
    [Designer(Min = 0)]
    private float _turnSharpness = 2f;

    /// <summary>Where the rig eases to once he has won, from him, in his heading's frame (x right, z ahead).</summary>
    [Designer]
    private Vector3 _finishOffset = new(0f, -1.8f, -1.8f);

    /// <summary>Degrees the rig tips forward once he has won, so the view looks down onto him at the finish.</summary>
    [Designer(Min = -60, Max = 60)]
    private float _finishPitch = 18f;

    /// <summary>How quickly the finish framing eases in, per second of real time (menus may stop the game's clock).</summary>
    [Designer(Min = 0)]
    private float _finishSharpness = 1.5f;

    /// <summary>Height above his feet the view is about, world units: scenery between it and the lens fades.</summary>
    [Designer(Min = 0)]
    private float _focusHeight = 1.1f;

    private float _yaw;
    private Vector3 _focus;
    private Camera? _camera;
    private bool _won;
    private float _finishWeight;
    private EventsManager? _events;

    /// <summary>0 while he runs, easing to 1 after a win: how far into the finish framing the rig is.</summary>
    public float FinishWeight => _finishWeight;

    /// <summary>Puts the rig straight into place, without easing (at start and after a teleport).</summary>
    public void Snap()
    {
        if (_target is null)
        {
            return;
        }
        _yaw = Heading(_target.Forward, 0f);
        _focus = _target.Position;
        Place();
    }

    protected override void OnFirstFrame()
    {
        _camera = GetComponentInChildren<Camera>();
        Snap();
        _events = EventsManager.Instance;
        if (_events is not null)
        {
            _events.OnVictory += FrameTheFinish;
        }
    }

    protected override void OnDestroyed()
    {
        if (_events is not null)
        {
            _events.OnVictory -= FrameTheFinish;
            _events = null;
        }
    }

    private void FrameTheFinish() => _won = true;

    protected override void OnLateUpdate()
    {
        if (_target is null)
        {
            return;
        }
        float dt = Host.Time.DeltaTime;
        Vector3 goal = _target.Position;
        float along = 1f - MathF.Exp(-_positionSharpness * dt);
        float vertical = 1f - MathF.Exp(-_heightSharpness * dt);
        _focus = new Vector3(
            MathUtil.Lerp(_focus.X, goal.X, along),
            MathUtil.Lerp(_focus.Y, goal.Y, vertical),
            MathUtil.Lerp(_focus.Z, goal.Z, along));
        float turn = 1f - MathF.Exp(-_turnSharpness * dt);
        _yaw += WrapDegrees(Heading(_target.Forward, _yaw) - _yaw) * turn;
        if (_won)
        {
            _finishWeight += (1f - _finishWeight) * (1f - MathF.Exp(-_finishSharpness * Host.Time.UnscaledDeltaTime));
        }
        Place();
    }

    private void Place()
    {
        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * MathUtil.Deg2Rad);
        Node.Position = _focus + Vector3.Transform(_finishOffset, heading) * _finishWeight;
        Node.Rotation = _finishWeight > 0f
            ? heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _finishPitch * _finishWeight * MathUtil.Deg2Rad)
            : heading;
        if (_camera is not null)
        {
            _camera.FocusPoint = _target!.Position + new Vector3(0f, _focusHeight, 0f);
        }
    }

    // Heading on the ground; looking straight up or down keeps the last one.
    private static float Heading(Vector3 forward, float fallback)
    {
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-6f)
        {
            return fallback;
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
