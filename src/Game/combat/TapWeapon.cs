using System.Numerics;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Combat;

/// <summary>A weapon that fires once per press, aimed at the pressed point, and springs back to rest.</summary>
public class TapWeapon : Weapon
{
    [Designer]
    private TapAimSettings? _settings;

    protected float _maxRayDistance;
    private Camera? _mainCamera;

    public TapWeapon() => _maxRayDistance = 15f;

    public override bool AimsByDrag => false;

    public override void Initialize()
    {
        _mainCamera = Host.MainCamera;
        _returnWeaponSpeed = _settings?.ReturnWeaponSpeed ?? 7f;
        base.Initialize();
    }

    public override void Firing(bool value)
    {
        if (value)
        {
            _animator?.SetTrigger(FireTrigger);
            Aim();
            _shootParticles?.Play();
        }
        _isFiring = value;
    }

    /// <summary>Points the handle at what the pressed point's ray meets, or along the ray at the farthest reach.</summary>
    protected void Aim()
    {
        // The camera may have been made after this weapon.
        _mainCamera ??= Host.MainCamera;
        if (_handle is null || _mainCamera is null)
        {
            return;
        }
        Ray ray = _mainCamera.ScreenPointToRay(Host.Pointer.Position);
        Vector3 point = Host.Physics.Raycast(ray.Origin, ray.Direction, _maxRayDistance, out RaycastHit hit)
            ? hit.Point
            : ray.Origin + ray.Direction * _maxRayDistance;
        Vector3 along = point - _handle.Position;
        if (along.LengthSquared() > 1e-10f)
        {
            _handle.Rotation = MathUtil.LookRotation(along, Vector3.UnitY);
        }
    }

    protected override void OnUpdate() => ReturnWeaponToDefault();
}
