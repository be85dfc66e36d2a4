/*
 * Builds the animator controller that CameraRigBuilder looks up by its Name and gives to the rig's
 * animator. Four clips become four states: a trigger leads from Idle to Shaking or straight to
 * Rise, and Rise runs on into Risen, which has no way out. The clip keys are offsets from rest,
 * because the standing height, distance and pitch belong to the "Lens" node below "Camera".
 */
using Foamstrike.Engine.Animation;

namespace Foamstrike.Content;

/// <summary>
/// The camera rig's controller: idle, then on defeat "Shaking" jolts the camera and "Rise" lifts it
/// up and back to look down on the scene.
/// </summary>
public static class CameraRigController
{
    public const string Name = "CameraRig";

    public static AnimatorController Build()
    {
        // The clips move the rig's child "Camera" so the rig itself can still follow the character.
        AnimationClip idle = new AnimationClipBuilder("Idle", 1f)
            .Position("Camera", (0f, new System.Numerics.Vector3(0, 0, 0)))
            .Build();
        // The X offset changes sign at each jolt and shrinks from 0.18 to 0.05; zero keys at both
        // ends start and leave the camera at rest.
        AnimationClip shaking = new AnimationClipBuilder("Shaking", 0.45f)
            .Position("Camera",
                (0f, new System.Numerics.Vector3(0, 0, 0)),
                (0.05f, new System.Numerics.Vector3(0.18f, -0.1f, 0)),
                (0.1f, new System.Numerics.Vector3(-0.16f, 0.08f, 0)),
                (0.16f, new System.Numerics.Vector3(0.12f, 0.1f, 0)),
                (0.23f, new System.Numerics.Vector3(-0.09f, -0.06f, 0)),
                (0.31f, new System.Numerics.Vector3(0.05f, 0.04f, 0)),
                (0.45f, new System.Numerics.Vector3(0, 0, 0)))
            .Build();
        // The tilt adds to the lens's own 17 degrees, so the view ends 35 degrees down.
        AnimationClip rise = new AnimationClipBuilder("Rise", 1.6f)
            .Position("Camera",
                (0f, new System.Numerics.Vector3(0, 0, 0)),
                (1.6f, new System.Numerics.Vector3(0, 3.5f, -2.5f)))
            .RotationEuler("Camera",
                (0f, new System.Numerics.Vector3(0, 0, 0)),
                (1.6f, new System.Numerics.Vector3(18f, 0, 0)))
            .Build();
        // Holds the last pose of Rise. Keep the two equal: the transition between them has no
        // blend to hide a jump.
        AnimationClip risen = new AnimationClipBuilder("Risen", 1f)
            .Position("Camera", (0f, new System.Numerics.Vector3(0, 3.5f, -2.5f)))
            .RotationEuler("Camera", (0f, new System.Numerics.Vector3(18f, 0, 0)))
            .Build();

        var controller = new AnimatorController(Name);
        controller.AddTrigger("Shaking");
        controller.AddTrigger("Rise");
        AnimatorState idleState = controller.AddState("Idle", idle);
        AnimatorState shakingState = controller.AddState("Shaking", shaking);
        AnimatorState riseState = controller.AddState("Rise", rise);
        AnimatorState risenState = controller.AddState("Risen", risen);
        idleState.AddTransition(shakingState).OnTrigger("Shaking").Blend(0.05f);
        shakingState.AddTransition(riseState).OnTrigger("Rise").AtExitTime(1f).Blend(0.1f);
        // The way up for a defeat without a shake.
        idleState.AddTransition(riseState).OnTrigger("Rise").Blend(0.2f);
        riseState.AddTransition(risenState).AtExitTime(1f).Blend(0f);
        return controller;
    }
}
