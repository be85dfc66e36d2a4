using System.Numerics;
using Foamstrike.Engine.Animation;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Rendering;
using Foamstrike.Flow;
using Foamstrike.Route;

namespace Foamstrike.Content;

/// <summary>
/// The camera rig: the root carries the controller and its animator; the child "Camera" sits behind
/// and above, looking down at the character, and is what the defeat clips move.
/// </summary>
public static class CameraRigBuilder
{
    public static readonly Vector3 CameraOffset = new(0, 5f, -7f);
    public const float CameraPitch = 17f;

    public static SceneObject Build(GameHost host)
    {
        var rig = new SceneObject(host, "CameraRig");
        var animator = new Animator { Controller = host.Assets.Get<AnimatorController>(CameraRigController.Name) };
        rig.AddComponent(animator);
        rig.AddComponent(new CameraController().Set("_animator", animator));
        // The level points it at the character's root.
        rig.AddComponent(new FollowCamera());

        var cameraObject = new SceneObject(host, "Camera");
        cameraObject.Node.SetParent(rig.Node, false);
        var pivot = new SceneObject(host, "Lens");
        pivot.Node.SetParent(cameraObject.Node, false);
        pivot.Node.LocalPosition = CameraOffset;
        pivot.Node.LocalRotation = MathUtil.Euler(CameraPitch, 0, 0);
        var camera = pivot.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        return rig;
    }
}
