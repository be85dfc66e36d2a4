/*
 * Turns a pointer drag into handle rotation while the weapon fires. Initialize copies the tunings
 * and the screen size; Firing(true) then records where the press began and starts the emitter.
 * While firing, each update calls Aiming, which measures the drag from that point; after
 * Firing(false), updates ease the handle back to rest instead.
 */
using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;

namespace Foamstrike.Combat;

/// <summary>A weapon that fires while the pointer is held and aims by the drag from where the press began.</summary>
public class HoldWeapon : Weapon
{
    [Designer]
    private HoldAimSettings? _settings;

    /// <summary>
    /// These values stay in force when no settings asset is assigned.
    /// </summary>
    private float _horizontalAimSensitivity = 0.3f;
    private float _verticalAimSensitivity = 0.2f;
    private float _horizontalAimClamp = 45f;
    private float _verticalAimClamp = 45f;
    private float _horizontalAimDepth;
    private float _verticalAimDepth;
    private Vector2 _screenSize = new(720f, 1280f);
    protected Vector2 _startMousePosition;

    public override bool AimsByDrag => true;

    public HoldAimSettings? Settings => _settings;

    public float HorizontalAimDepth => _horizontalAimDepth;

    public float VerticalAimDepth => _verticalAimDepth;

    public override void Initialize()
    {
        base.Initialize();
        if (_settings is not null)
        {
            _horizontalAimSensitivity = _settings.HorizontalSensitivity;
            _verticalAimSensitivity = _settings.VerticalSensitivity;
            _horizontalAimClamp = _settings.HorizontalClamp;
            _verticalAimClamp = _settings.VerticalClamp;
            _returnWeaponSpeed = _settings.ReturnWeaponSpeed;
        }
        // Read once, so drags keep being scaled by the size found here.
        _screenSize = new Vector2(Host.Screen.Width, Host.Screen.Height);
    }

    public override void Firing(bool value)
    {
        _animator?.SetBool(FiringParameter, value);
        _startMousePosition = Host.Pointer.Position;
        _isFiring = value;
        if (_shootParticles is null)
        {
            return;
        }
        if (value)
        {
            _shootParticles.Play();
        }
        else
        {
            _shootParticles.Stop();
        }
    }

    /// <summary>One aiming step: the handle turns by the drag offset, saturating at the clamps.</summary>
    public virtual void Aiming()
    {
        if (_handle is null)
        {
            return;
        }
        Vector2 p = Host.Pointer.Position;
        Vector2 s = _startMousePosition;
        // Dividing by the screen width makes equal shares of the screen turn equally: at
        // sensitivity 0.3, 72 of 720 pixels give 0.3 * 0.1 * 10 = 0.3, and a third of the width
        // reaches 1.
        _horizontalAimDepth = Math.Clamp(_horizontalAimSensitivity * ((p.X - s.X) / _screenSize.X) * 10f, -1f, 1f);
        _verticalAimDepth = Math.Clamp((p.Y - s.Y) / _screenSize.Y * _verticalAimSensitivity * 10f, -1f, 1f);
        float yaw = GetAngle(_horizontalAimDepth, _horizontalAimClamp);
        float pitch = GetAngle(_verticalAimDepth, _verticalAimClamp);
        // Set outright from the whole drag, not added up per frame, so moving the pointer back to
        // its start levels the handle.
        _handle.LocalRotation = MathUtil.Euler(-pitch, yaw, 0f);

        static float GetAngle(float depth, float clamp)
        {
            if (depth > 0f)
            {
                return MathUtil.Lerp(0f, clamp, depth);
            }
            if (depth < 0f)
            {
                // Negating depth keeps the factor within 0 to 1: depth -0.3 with clamp 45 gives
                // -13.5 degrees.
                return MathUtil.Lerp(0f, -clamp, -depth);
            }
            return 0f;
        }
    }

    protected override void OnUpdate()
    {
        if (_isFiring)
        {
            Aiming();
        }
        else
        {
            ReturnWeaponToDefault();
        }
    }
}
