using System.Numerics;
using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content.Tests.Showcase;

public sealed class RagdollTests
{
    /// <summary>A ragdoll hung by its pelvis in no gravity, with one bone spun about the world's X axis for half a second.</summary>
    private static (float DownZ, float Angle) Spin(string bonePath, float radiansPerSecond)
    {
        using var world = new ContentWorld();
        world.Host.Physics.Gravity = Vector3.Zero;
        Assert.True(world.Host.LoadSceneNow(new CodeScene("ragdoll", (host, scene) =>
        {
            SceneObject ragdoll = RagdollBuilder.Build(host);
            ragdoll.Node.Position = new Vector3(0f, 2f, 0f);
            ragdoll.Node.Find(RagdollBuilder.PelvisPath)!.SceneObject.GetComponent<Rigidbody>()!.IsKinematic = true;
            scene.Add(ragdoll);
        })));
        world.RunFrames(2);
        SceneObject bone = world.Host.Scenes.ActiveScene!.Find(RagdollBuilder.PrefabName)!.Node.Find(bonePath)!.SceneObject;
        var body = bone.GetComponent<Rigidbody>()!;
        body.AngularVelocity = new Vector3(radiansPerSecond, 0f, 0f);
        world.RunFrames(30);
        Vector3 down = Vector3.Transform(-Vector3.UnitY, bone.Node.Rotation);
        return (down.Z, bone.GetComponent<HingeJoint>()!.Angle);
    }

    // bone, spin (rad/s about +X: positive swings a hanging bone backwards), whether it swings freely
    [Theory]
    [InlineData("Pelvis/UpperLegL/LowerLegL", 4f, true)]
    [InlineData("Pelvis/UpperLegL/LowerLegL", -4f, false)]
    [InlineData("Pelvis/Torso/UpperArmR/LowerArmR", -4f, true)]
    [InlineData("Pelvis/Torso/UpperArmR/LowerArmR", 4f, false)]
    public void KneesBendBack_AndElbowsForward_Only(string bonePath, float spin, bool bends)
    {
        (float downZ, float angle) = Spin(bonePath, spin);
        if (bends)
        {
            // Half a second at 4 rad/s: well round, towards the way the spin pushes.
            Assert.True(MathF.Abs(downZ) > 0.6f && MathF.Sign(downZ) == -MathF.Sign(spin), $"lower bone points {downZ:0.00} along Z at {angle:0}°");
            Assert.True(MathF.Abs(angle) > 30f, $"the hinge reads {angle:0}° with the lower bone at {downZ:0.00} along Z");
        }
        else
        {
            Assert.True(MathF.Abs(downZ) < 0.25f, $"the joint let the bone swing the wrong way: {downZ:0.00} along Z at {angle:0}°");
        }
    }
}
