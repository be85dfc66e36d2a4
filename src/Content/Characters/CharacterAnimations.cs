/*
 * Builds the state machine and the five keyframed clips that pose the character. Build wires the
 * clips into states and picks between them from one float and two bools, whose names come from
 * PlayerMovementController, the component that is handed the animator. On the ground control
 * passes between idle and run; a jump goes through take-off, flight and landing, then back to
 * whichever the move flag asks for. The clips address bones by CharacterBuilder's path constants,
 * so renaming or re-parenting a bone there has to keep those in step.
 */
using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Route;

namespace Foamstrike.Content.Characters;

/// <summary>
/// The character's animation controller: idle, a run whose playback follows "Speed", and a jump
/// (take-off, flight, landing) on the "Move" and "Jump" flags. Paths are relative to the model.
/// </summary>
public static class CharacterAnimations
{
    /// <summary>Seconds of one run cycle (two strides) at playback speed 1.</summary>
    public const float RunCycle = 0.5f;

    // Hip swing of the run, degrees forward and back of straight down. With the knee's bend these
    // make the planted foot sweep back at the character's cruising speed at playback speed 1.
    private const float HipForward = 48f;
    /// <summary>
    /// Worked from the bone lengths (thigh 0.41 m, shin 0.43 m): at -48 with the knee at 15 the
    /// ankle is about 0.54 m ahead of the hip, at 42 with the knee at 25 about 0.67 m behind. That
    /// is 1.21 m in half a cycle, 0.25 s, or 4.8 m/s, close to CharacterBuilder.RunSpeed of 5.
    /// Changing the swing, RunCycle, the knee keys or the leg offsets alone makes the feet slide.
    /// </summary>
    private const float HipBack = 42f;

    /// <summary>
    /// Aliases of the movement controller's own constants, so the conditions below cannot drift
    /// from its parameter names.
    /// </summary>
    private const string Move = PlayerMovementController.MoveParameter;

    /// <summary>Run playback below which he counts as standing (about 0.25 m/s).</summary>
    public const float StandingPlayback = 0.05f;
    private const string Jump = PlayerMovementController.JumpParameter;

    /// <summary>
    /// Returns a new controller on each call. It belongs on an animator at the model object, since
    /// the clip paths start at the pelvis, the model's child.
    /// </summary>
    public static AnimatorController Build()
    {
        var controller = new AnimatorController("Character");
        // Parameters are declared before the states and transitions that refer to them by name.
        controller.AddFloat(PlayerMovementController.SpeedParameter, 1f).AddBool(Move).AddBool(Jump);

        AnimatorState idle = controller.AddState("Idle", Idle());
        // Speed scales the playback: at 0.5 the 0.5 s cycle takes 1 s and the feet sweep back half
        // as fast.
        AnimatorState run = controller.AddState("Run", Run()).SpeedFollows(PlayerMovementController.SpeedParameter);
        AnimatorState takeOff = controller.AddState("TakeOff", TakeOff());
        AnimatorState flight = controller.AddState("Flight", Flight());
        AnimatorState land = controller.AddState("Land", Land());
        controller.DefaultState = idle;

        // Jump takes idle to take-off, while the run transition requires Jump to be false, so the
        // two never compete.
        idle.AddTransition(takeOff).IfTrue(Jump).Blend(0.08f);
        // The speed test mirrors the run's exit to idle. Without it, a character with Move set but
        // braked to a stand would bounce between the two states; at exactly the threshold neither
        // test passes and the state holds.
        idle.AddTransition(run).IfTrue(Move).IfFalse(Jump).IfGreater(PlayerMovementController.SpeedParameter, StandingPlayback).Blend(0.15f);
        run.AddTransition(takeOff).IfTrue(Jump).Blend(0.08f);
        run.AddTransition(idle).IfFalse(Move).IfFalse(Jump).Blend(0.2f);
        // Braked to a stand for a fight, he stands at ease instead of freezing mid-stride.
        run.AddTransition(idle).IfLess(PlayerMovementController.SpeedParameter, StandingPlayback).Blend(0.25f);
        // Exit time 1 is the end of the clip, so a jump that lasts beyond the 0.15 s crouch goes
        // on to flight.
        takeOff.AddTransition(flight).AtExitTime(1f).Blend(0.1f);
        // Covers a jump that ends during take-off, which goes to the landing without passing
        // through flight.
        takeOff.AddTransition(land).IfFalse(Jump).Blend(0.1f);
        // Flight loops and has no exit time, so clearing Jump is the one way out of it.
        flight.AddTransition(land).IfFalse(Jump).Blend(0.1f);
        // Needs no exit time, so a new jump can cut the landing short.
        land.AddTransition(takeOff).IfTrue(Jump).Blend(0.08f);
        // This and the next transition split on Move, so a finished landing has an exit either
        // way. Speed is not tested here: with Move set but the speed under the threshold he enters
        // the run and leaves it again for idle.
        land.AddTransition(run).AtExitTime(1f).IfTrue(Move).Blend(0.1f);
        land.AddTransition(idle).AtExitTime(1f).IfFalse(Move).Blend(0.15f);
        return controller;
    }

    /// <summary>
    /// A two-second breath. The arms swing 2 degrees further forward as the torso leans 2, so the
    /// forearms keep their pitch: for the right one 0 - 35 - 60 and 2 - 37 - 60 both give -95,
    /// about level. Each track ends on its first key, so the loop has no jump.
    /// </summary>
    private static AnimationClip Idle() => new AnimationClipBuilder("Idle", 2f).Loop()
        .Position(CharacterBuilder.PelvisPath, (0f, CharacterBuilder.PelvisRest), (1f, CharacterBuilder.PelvisRest - new Vector3(0, 0.015f, 0)),
            (2f, CharacterBuilder.PelvisRest))
        .RotationEuler(CharacterBuilder.TorsoPath, (0f, new Vector3(0, 0, 0)), (1f, new Vector3(2, 0, 0)), (2f, new Vector3(0, 0, 0)))
        .RotationEuler(CharacterBuilder.ArmLPath, (0f, new Vector3(-20, 0, -6)), (1f, new Vector3(-22, 0, -8)), (2f, new Vector3(-20, 0, -6)))
        .RotationEuler(CharacterBuilder.ArmRPath, (0f, new Vector3(-35, 0, 6)), (1f, new Vector3(-37, 0, 8)), (2f, new Vector3(-35, 0, 6)))
        .RotationEuler(CharacterBuilder.ForearmLPath, (0f, new Vector3(-50, 0, 0)), (2f, new Vector3(-50, 0, 0)))
        .RotationEuler(CharacterBuilder.ForearmRPath, (0f, new Vector3(-60, 0, 0)), (2f, new Vector3(-60, 0, 0)))
        .RotationEuler(CharacterBuilder.UpLegLPath, (0f, Vector3.Zero), (2f, Vector3.Zero))
        .RotationEuler(CharacterBuilder.UpLegRPath, (0f, Vector3.Zero), (2f, Vector3.Zero))
        .RotationEuler(CharacterBuilder.LegLPath, (0f, Vector3.Zero), (2f, Vector3.Zero))
        .RotationEuler(CharacterBuilder.LegRPath, (0f, Vector3.Zero), (2f, Vector3.Zero))
        .Build();

    // Legs swing in opposition, arms against legs; a positive angle about x swings a limb backward.
    // At playback speed 1 the stance foot sweeps back at about the ratio's ground speed.
    private static AnimationClip Run()
    {
        // A quarter cycle is 0.125 s. The right leg's keys are the left's moved by two quarters;
        // edit both together, and keep the key at c equal to the one at 0.
        const float c = RunCycle, q = RunCycle / 4f;
        // The pelvis rises and falls twice a cycle, once per stride: lowest (0.93 m) when the legs
        // are furthest apart, highest (1 m) as they pass each other.
        Vector3 up = CharacterBuilder.PelvisRest + new Vector3(0, 0.05f, 0);
        Vector3 down = CharacterBuilder.PelvisRest - new Vector3(0, 0.02f, 0);
        return new AnimationClipBuilder("Run", c).Loop()
            .Position(CharacterBuilder.PelvisPath, (0f, down), (q, up), (2 * q, down), (3 * q, up), (c, down))
            .RotationEuler(CharacterBuilder.TorsoPath, (0f, new Vector3(10, 4, 0)), (2 * q, new Vector3(10, -4, 0)), (c, new Vector3(10, 4, 0)))
            .RotationEuler(CharacterBuilder.UpLegLPath, (0f, new Vector3(-HipForward, 0, 0)), (2 * q, new Vector3(HipBack, 0, 0)), (c, new Vector3(-HipForward, 0, 0)))
            .RotationEuler(CharacterBuilder.UpLegRPath, (0f, new Vector3(HipBack, 0, 0)), (2 * q, new Vector3(-HipForward, 0, 0)), (c, new Vector3(HipBack, 0, 0)))
            .RotationEuler(CharacterBuilder.LegLPath, (0f, new Vector3(15, 0, 0)), (q, new Vector3(10, 0, 0)), (2 * q, new Vector3(25, 0, 0)),
                (3 * q, new Vector3(85, 0, 0)), (c, new Vector3(15, 0, 0)))
            .RotationEuler(CharacterBuilder.LegRPath, (0f, new Vector3(25, 0, 0)), (q, new Vector3(85, 0, 0)), (2 * q, new Vector3(15, 0, 0)),
                (3 * q, new Vector3(10, 0, 0)), (c, new Vector3(25, 0, 0)))
            .RotationEuler(CharacterBuilder.ArmLPath, (0f, new Vector3(30, 0, -8)), (2 * q, new Vector3(-45, 0, -8)), (c, new Vector3(30, 0, -8)))
            // The gun arm swings little, and its forearm makes up for the body's lean: the gun points ahead
            // within a few degrees all through the stride, not up and down.
            .RotationEuler(CharacterBuilder.ArmRPath, (0f, new Vector3(-42, 0, 8)), (2 * q, new Vector3(-28, 0, 8)), (c, new Vector3(-42, 0, 8)))
            .RotationEuler(CharacterBuilder.ForearmLPath, (0f, new Vector3(-80, 0, 0)), (c, new Vector3(-80, 0, 0)))
            .RotationEuler(CharacterBuilder.ForearmRPath, (0f, new Vector3(-70, 0, 0)), (c, new Vector3(-70, 0, 0)))
            .Build();
    }

    /// <summary>
    /// Starts from straight legs whatever state came before; the short blend into it hides the step
    /// from a mid-stride pose. It does not loop, so it reaches the exit time that leads to flight.
    /// </summary>
    private static AnimationClip TakeOff() => new AnimationClipBuilder("TakeOff", 0.15f)
        .Position(CharacterBuilder.PelvisPath, (0f, CharacterBuilder.PelvisRest), (0.15f, CharacterBuilder.PelvisRest - new Vector3(0, 0.12f, 0)))
        .RotationEuler(CharacterBuilder.UpLegLPath, (0f, Vector3.Zero), (0.15f, new Vector3(-40, 0, 0)))
        .RotationEuler(CharacterBuilder.UpLegRPath, (0f, Vector3.Zero), (0.15f, new Vector3(-30, 0, 0)))
        .RotationEuler(CharacterBuilder.LegLPath, (0f, Vector3.Zero), (0.15f, new Vector3(60, 0, 0)))
        .RotationEuler(CharacterBuilder.LegRPath, (0f, Vector3.Zero), (0.15f, new Vector3(50, 0, 0)))
        .RotationEuler(CharacterBuilder.ArmLPath, (0f, new Vector3(-20, 0, -8)), (0.15f, new Vector3(40, 0, -15)))
        .RotationEuler(CharacterBuilder.ArmRPath, (0f, new Vector3(-35, 0, 8)), (0.15f, new Vector3(-10, 0, 15)))
        .Build();

    /// <summary>
    /// Loops for as long as the jump lasts, its legs drifting 10 degrees in opposite directions and
    /// back. The pelvis stays at rest height because the clip moves only the bones, not the
    /// character's height above the ground.
    /// </summary>
    private static AnimationClip Flight() => new AnimationClipBuilder("Flight", 0.6f).Loop()
        .Position(CharacterBuilder.PelvisPath, (0f, CharacterBuilder.PelvisRest), (0.6f, CharacterBuilder.PelvisRest))
        .RotationEuler(CharacterBuilder.TorsoPath, (0f, new Vector3(5, 0, 0)), (0.6f, new Vector3(5, 0, 0)))
        .RotationEuler(CharacterBuilder.UpLegLPath, (0f, new Vector3(-60, 0, 0)), (0.3f, new Vector3(-50, 0, 0)), (0.6f, new Vector3(-60, 0, 0)))
        .RotationEuler(CharacterBuilder.UpLegRPath, (0f, new Vector3(-20, 0, 0)), (0.3f, new Vector3(-30, 0, 0)), (0.6f, new Vector3(-20, 0, 0)))
        .RotationEuler(CharacterBuilder.LegLPath, (0f, new Vector3(80, 0, 0)), (0.6f, new Vector3(80, 0, 0)))
        .RotationEuler(CharacterBuilder.LegRPath, (0f, new Vector3(40, 0, 0)), (0.6f, new Vector3(40, 0, 0)))
        .RotationEuler(CharacterBuilder.ArmLPath, (0f, new Vector3(-120, 0, -25)), (0.3f, new Vector3(-110, 0, -30)), (0.6f, new Vector3(-120, 0, -25)))
        .RotationEuler(CharacterBuilder.ArmRPath, (0f, new Vector3(-60, 0, 20)), (0.6f, new Vector3(-60, 0, 20)))
        .Build();

    /// <summary>
    /// Sinks 0.18 m by 0.08 s, then recovers. The last keys stop short of a straight stand (torso
    /// 8, knees 20 and 10), and the blend into run or idle covers the rest.
    /// </summary>
    private static AnimationClip Land() => new AnimationClipBuilder("Land", 0.25f)
        .Position(CharacterBuilder.PelvisPath, (0f, CharacterBuilder.PelvisRest), (0.08f, CharacterBuilder.PelvisRest - new Vector3(0, 0.18f, 0)),
            (0.25f, CharacterBuilder.PelvisRest))
        .RotationEuler(CharacterBuilder.TorsoPath, (0f, new Vector3(5, 0, 0)), (0.08f, new Vector3(20, 0, 0)), (0.25f, new Vector3(8, 0, 0)))
        .RotationEuler(CharacterBuilder.UpLegLPath, (0f, new Vector3(-30, 0, 0)), (0.08f, new Vector3(-55, 0, 0)), (0.25f, new Vector3(-10, 0, 0)))
        .RotationEuler(CharacterBuilder.UpLegRPath, (0f, new Vector3(-30, 0, 0)), (0.08f, new Vector3(-50, 0, 0)), (0.25f, new Vector3(0, 0, 0)))
        .RotationEuler(CharacterBuilder.LegLPath, (0f, new Vector3(30, 0, 0)), (0.08f, new Vector3(90, 0, 0)), (0.25f, new Vector3(20, 0, 0)))
        .RotationEuler(CharacterBuilder.LegRPath, (0f, new Vector3(30, 0, 0)), (0.08f, new Vector3(85, 0, 0)), (0.25f, new Vector3(10, 0, 0)))
        .Build();
}
