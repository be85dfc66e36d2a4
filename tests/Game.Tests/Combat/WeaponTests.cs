/*
 * Checks how the weapons aim and shoot: hold weapons follow a drag, tap weapons turn to the
 * pressed point, and pistols fire by turns. Armed supplies a weapon on a woken player in a started
 * game, and Angles reads the handle's direction back as degrees. Input is queued and handled by
 * the next frame, so a press gets a frame of its own before the drag that is measured from it.
 */
using System.Numerics;
using Foamstrike.Combat;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;
using Foamstrike.Engine.Rendering;

namespace Foamstrike.Game.Tests.Combat;

public sealed class WeaponTests
{
    private static readonly Vector2 Start = new(360, 640);

    /// <summary>
    /// Unlike a bare rig, this also starts the game, without which a press would not fire.
    /// </summary>
    private static (CombatWorld World, T Weapon) Armed<T>() where T : Weapon, new()
    {
        var world = new CombatWorld();
        T weapon = null!;
        WeaponRig.Player(world, n => weapon = WeaponRig.Weapon<T>(world, n), out _);
        world.Events.StartGame();
        return (world, weapon);
    }

    /// <summary>
    /// Turns the unit z axis by the handle's local rotation and reads yaw from x and z and pitch
    /// from y. A forward of (0.707, 0, 0.707) gives a yaw of 45 and a pitch of 0; positive pitch
    /// points up.
    /// </summary>
    private static (float Yaw, float Pitch) Angles(Weapon weapon)
    {
        Vector3 f = weapon.Handle!.LocalRotation is var q ? Vector3.Transform(Vector3.UnitZ, q) : default;
        return (MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, MathF.Asin(f.Y) * 180f / MathF.PI);
    }

    // Columns: drag in pixels (x, y) from the press on a 720×1280 screen; expected yaw and tilt up, degrees.
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(120f, 0f, 22.5f, 0f)]
    [InlineData(240f, 0f, 45f, 0f)]
    [InlineData(500f, 0f, 45f, 0f)]
    [InlineData(-240f, 0f, -45f, 0f)]
    [InlineData(0f, 320f, 0f, 22.5f)]
    [InlineData(0f, 640f, 0f, 45f)]
    [InlineData(0f, -900f, 0f, -45f)]
    public void HoldAiming_FollowsTheDragFromThePress_SaturatingAtTheClamps(float dx, float dy, float yaw, float pitch)
    {
        // A third of the width, 240 px, turns the handle by 45°, and so does half the height, 640
        // px. In between the angle is proportional, so 120 px give 22.5°, and beyond that it stays
        // at 45°.
        var (world, gun) = Armed<HoldWeapon>();
        using (world)
        {
            WeaponRig.Press(world, Start);
            world.RunFrames(1);
            WeaponRig.Move(world, Start + new Vector2(dx, dy));
            world.RunFrames(1);
            (float y, float p) = Angles(gun);
            Assert.Equal(yaw, y, 1);
            Assert.Equal(pitch, p, 1);
        }
    }

    [Fact]
    public void Release_ReturnsTheHandleTowardRest_AndAFreshPressStartsAtRest()
    {
        var (world, gun) = Armed<HoldWeapon>();
        using (world)
        {
            WeaponRig.Press(world, Start);
            world.RunFrames(1);
            WeaponRig.Move(world, Start + new Vector2(240, 0));
            world.RunFrames(1);
            WeaponRig.Release(world, Start + new Vector2(240, 0));
            world.RunFrames(1);
            // 45 × (1 − 7/60) is 39.75, and both sides are compared rounded to whole degrees, here
            // 40.
            float afterOne = Angles(gun).Yaw;
            // 7 per second at 1/60 s removes about 11.7 % of the turn each frame.
            Assert.Equal(45f * (1f - 7f / 60f), afterOne, 0);
            world.RunFrames(5);
            float later = Angles(gun).Yaw;
            // After six frames at this rate about 21° are left: clearly less than after one frame,
            // but not yet at rest.
            Assert.InRange(later, 1f, afterOne - 10f);

            WeaponRig.Press(world, Start + new Vector2(240, 0));
            world.RunFrames(1);
            // The new press drops the rest of the turn at once. Its drag is measured from its own
            // point, so pressing 240 px to the right does not turn the handle.
            Assert.Equal(0f, Angles(gun).Yaw, 3);
        }
    }

    [Fact]
    public void ScreenSizeChangeAfterCreation_DoesNotChangeTheAimingScale()
    {
        var (world, gun) = Armed<HoldWeapon>();
        using (world)
        {
            // Doubling the width after creation would halve the turn to 11.25° if the scale were
            // read again. The expected 22.5° shows that it is fixed earlier.
            world.Host.Screen.Width = 1440;
            WeaponRig.Press(world, Start);
            world.RunFrames(1);
            WeaponRig.Move(world, Start + new Vector2(120, 0));
            world.RunFrames(1);
            Assert.Equal(22.5f, Angles(gun).Yaw, 1);
        }
    }

    [Fact]
    public void Pistols_ShootRightFirstThenInTurn_AReleaseBeforeTheDelayKeepsTheLeftSilent()
    {
        // press: right · 0.5 s left · 1 s right; press, release at 0.2 s: right only
        var (world, pistols) = Armed<Pistols>();
        using (world)
        {
            WeaponRig.Press(world, Start);
            world.RunFrames(1);
            Assert.Equal(1, pistols.ShotCount);
            Assert.True(pistols.LastShotWasRight);
            world.RunSeconds(0.5f);
            Assert.Equal(2, pistols.ShotCount);
            Assert.False(pistols.LastShotWasRight);
            world.RunSeconds(0.5f);
            Assert.Equal(3, pistols.ShotCount);
            Assert.True(pistols.LastShotWasRight);

            WeaponRig.Release(world, Start);
            world.RunFrames(1);
            // The last shot came from the right, so by turns the left would be next. A new press
            // has to begin with the right again.
            WeaponRig.Press(world, Start);
            world.RunFrames(1);
            Assert.Equal(4, pistols.ShotCount);
            Assert.True(pistols.LastShotWasRight);
            world.RunSeconds(0.2f);
            WeaponRig.Release(world, Start);
            // A full second covers two intervals of 0.5 s, so a left shot still pending after the
            // release would show up here.
            world.RunSeconds(1f);
            Assert.Equal(4, pistols.ShotCount);
        }
    }

    [Fact]
    public void TapWeapon_AimsAtWhatThePressedPointMeets_OrAlongTheRayAtItsReach_AndSpringsBack()
    {
        var (world, gun) = Armed<TapWeapon>();
        using (world)
        {
            SceneObject cameraObject = world.Host.CreateObject("Camera");
            cameraObject.AddComponent<Camera>().IsMain = true;
            cameraObject.Node.Position = new Vector3(0, 1, -5);
            SceneObject wall = world.Host.CreateObject("Wall");
            wall.Node.Position = new Vector3(0, 1, 5);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 0.2f);
            world.RunFrames(1);

            // The screen's centre looks straight at the wall, 10 m from the camera.
            WeaponRig.Press(world, Start);
            world.RunFrames(1);
            // The wall is 0.2 thick around z = 5, so the ray meets its near face at 4.9. The
            // direction is taken from the handle and not from the camera, since it is the handle
            // that turns.
            Vector3 toWall = Vector3.Normalize(new Vector3(0, 1, 4.9f) - gun.Handle!.Position);
            Assert.True(Vector3.Dot(toWall, gun.Handle.Forward) > 0.999f, $"{gun.Handle.Forward} vs {toWall}");
            Assert.True(gun.ShootParticles!.IsPlaying);
            WeaponRig.Release(world, Start);
            world.RunFrames(1);
            Assert.False(gun.IsFiring);

            // Open sky to the right: aimed along the ray at 15 m.
            Ray ray = world.Host.MainCamera!.ScreenPointToRay(new Vector2(700, 1200));
            WeaponRig.Press(world, new Vector2(700, 1200));
            world.RunFrames(1);
            // With nothing hit, the aim point lies 15 m along the camera's ray; the handle then
            // looks at that point from its own position.
            Vector3 far = Vector3.Normalize(ray.Origin + ray.Direction * 15f - gun.Handle.Position);
            float dot = Vector3.Dot(far, gun.Handle.Forward);
            Assert.True(dot > 0.99f, $"aimed {gun.Handle.Forward}, the far point lies along {far}");
            WeaponRig.Release(world, new Vector2(700, 1200));
            world.RunSeconds(1f);
            // A dot product near 1 means the handle's local rotation is back at identity, its
            // rest, within the second.
            Assert.True(Quaternion.Dot(Quaternion.Identity, gun.Handle.LocalRotation) > 0.999f);
        }
    }

    [Fact]
    public void FiringOffOnAWeaponThatIsNotFiring_IsHarmless()
    {
        var (world, pistols) = Armed<Pistols>();
        using (world)
        {
            pistols.Firing(false);
            // Added after the controller has taken its list of weapons, so it is switched off
            // directly instead of through a press.
            var bubblegun = WeaponRig.Weapon<Bubblegun>(world, pistols.Node.Parent!);
            bubblegun.Firing(false);
            world.RunFrames(1);
            Assert.False(pistols.IsFiring);
            Assert.Equal(0, pistols.ShotCount);
            Assert.Equal(0, world.Host.FailureCount);
        }
    }
}
