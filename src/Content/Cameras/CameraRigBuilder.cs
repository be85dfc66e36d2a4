using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Content.Cameras;

/// <summary>
/// The third-person camera rig: a root that trails the character from behind and above, a lift node
/// its animation controller shakes and raises on defeat, and the main camera under it.
/// </summary>
/// <remarks>The level sets the rig's follow target (<c>FollowCamera._target</c>) to the character's root.</remarks>
public static class CameraRigBuilder
{
    public const string PrefabName = "CameraRig";
    public const string LiftName = "Lift";
    public const string CameraName = "Camera";

    public static void Register(PrefabLibrary library) => library.Register(PrefabName, Build);

    public static SceneObject Build(GameHost host)
    {
        var rig = new SceneObject(host, PrefabName);
        var lift = new SceneObject(host, LiftName);
        lift.Node.SetParent(rig.Node, keepWorldPlacement: false);
        var cameraObject = new SceneObject(host, CameraName);
        cameraObject.Node.SetParent(lift.Node, keepWorldPlacement: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.IsMain = true;

        // 7 m back and 5 m up, looking at his chest: about 22 degrees down.
        rig.AddComponent<FollowCamera>()
            .Set("_distance", 7f).Set("_height", 5f).Set("_lookHeight", 1.4f);
        var animator = rig.AddComponent<Animator>();
        animator.Controller = BuildController();
        rig.AddComponent<CameraController>().Set("_animator", animator);
        return rig;
    }

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("CameraRig");
        controller.AddTrigger(CameraController.ShakingTrigger).AddTrigger(CameraController.RiseTrigger);
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState shaking = controller.AddState("Shaking", Shaking());
        AnimatorState rise = controller.AddState("Rise", Rise());
        controller.DefaultState = idle;
        idle.AddTransition(shaking).OnTrigger(CameraController.ShakingTrigger);
        idle.AddTransition(rise).OnTrigger(CameraController.RiseTrigger);
        shaking.AddTransition(rise).AtExitTime(1f).Blend(0.1f);
        return controller;
    }

    // A hard jolt that dies away.
    private static AnimationClip Shaking() => new AnimationClipBuilder("Shaking", 0.5f)
        .Position(LiftName, (0f, Vector3.Zero), (0.05f, new(0.18f, -0.1f, 0f)), (0.1f, new(-0.15f, 0.08f, 0f)),
            (0.18f, new(0.1f, -0.06f, 0f)), (0.26f, new(-0.07f, 0.04f, 0f)), (0.36f, new(0.03f, -0.02f, 0f)), (0.5f, Vector3.Zero))
        .Build();

    // Up and back over the fallen character, tilting down onto him.
    private static AnimationClip Rise() => new AnimationClipBuilder("Rise", 2.5f)
        .Position(LiftName, (0f, Vector3.Zero), (2.5f, new(0f, 3.5f, -2f)))
        .RotationEuler(LiftName, (0f, Vector3.Zero), (2.5f, new(18f, 0f, 0f)))
        .Build();
}
