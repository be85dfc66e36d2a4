using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Particles;

namespace Foamstrike.Desktop.Hosting.Bot;

/// <summary>
/// The hold gun's aiming run backwards: the drag from the press point that turns the gun onto a
/// world point, shared by every rule that aims a drag-aimed gun.
/// </summary>
public static class HoldAim
{
    /// <summary>Where a drag begins, as fractions of the view: the middle leaves room for the full turn every way.</summary>
    public static readonly Vector2[] PressSpots = [new(0.5f, 0.5f), new(0.5f, 0.4f), new(0.5f, 0.6f), new(0.4f, 0.5f), new(0.6f, 0.5f)];

    /// <summary>
    /// The drag from the press point that turns the gun onto the point, with a fix in degrees (yaw
    /// right, pitch up) on top: the angle from the gun's rest frame to the point, over the clamp,
    /// times the view's size over ten times the sensitivity.
    /// </summary>
    public static Vector2 DragFor(Vector2 screen, HoldWeapon weapon, ParticleEmitter muzzle, Vector3 point, Vector2 fix)
    {
        Vector2 angles = Angles(AimFrame(weapon), point - muzzle.Node.Position) + fix;
        HoldAimSettings? settings = weapon.Settings;
        float hSensitivity = settings?.HorizontalSensitivity ?? 0.3f;
        float vSensitivity = settings?.VerticalSensitivity ?? 0.2f;
        float hClamp = settings?.HorizontalClamp ?? 45f;
        float vClamp = settings?.VerticalClamp ?? 45f;
        float hDepth = hClamp > 0f ? Math.Clamp(angles.X / hClamp, -1f, 1f) : 0f;
        float vDepth = vClamp > 0f ? Math.Clamp(angles.Y / vClamp, -1f, 1f) : 0f;
        return new Vector2(hDepth * screen.X / (hSensitivity * 10f), vDepth * screen.Y / (vSensitivity * 10f));
    }

    /// <summary>The gun's rest frame: its handle turns within it (the hand that holds it sways).</summary>
    public static Quaternion AimFrame(Weapon weapon) => weapon.Handle?.Parent?.Rotation ?? weapon.Node.Rotation;

    /// <summary>Yaw right and pitch up, degrees, of a direction in the gun's rest frame.</summary>
    public static Vector2 Angles(Quaternion frame, Vector3 direction)
    {
        Vector3 local = Vector3.Transform(direction, Quaternion.Inverse(frame));
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        return new Vector2(MathF.Atan2(local.X, local.Z), MathF.Atan2(local.Y, flat)) * MathUtil.Rad2Deg;
    }
}
