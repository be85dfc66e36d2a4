/*
 * Plays the showcase scene in a headless ContentWorld, with a fresh world for each run so that no
 * state carries over. Each test opens the scene file, finds its objects by name or component type,
 * advances simulated time, and compares poses, velocities or counters with what they were before.
 * The tests cover the scene's structure, the ragdoll's fall, the pooled splat marks, the timed
 * blast and repeatability under a fixed seed. Timing matters throughout, because the scene's own
 * timers and emitters run from the moment it is loaded.
 */
using System.Numerics;
using Foamstrike.Content.Showcase;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Physics;

namespace Foamstrike.Content.Tests.Showcase;

/// <summary>The showcase scene file played headless: the ragdoll, the marks and the blast do what a developer opens it to see.</summary>
public sealed class ShowcaseSceneTests
{
    public static string ShowcaseFile => Path.Combine(GameContent.DefaultRoot, "Scenes", "showcase.json");

    /// <summary>
    /// The caller owns the returned world and must dispose it. A failed load reports the world's
    /// collected errors.
    /// </summary>
    private static ContentWorld Open(int seed = 1)
    {
        var world = new ContentWorld(seed);
        Assert.True(world.Host.LoadSceneNow(world.Loader.OpenFile(ShowcaseFile)), string.Join('\n', world.Errors));
        return world;
    }

    private static SceneObject Root(ContentWorld world, string name) =>
        world.Host.Scenes.ActiveScene!.Find(name) ?? throw new InvalidOperationException($"no '{name}' in the showcase");

    [Fact]
    public void Showcase_HasANestedJointedRagdoll_CratesASprayerAndABlast()
    {
        using ContentWorld world = Open();
        SceneObject ragdoll = Root(world, RagdollBuilder.PrefabName);
        List<Rigidbody> bones = ragdoll.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(RagdollBuilder.BoneCount, bones.Count);
        // Bones joined in a tree need one joint fewer than there are bones, since the root has no
        // parent to be tied to.
        Assert.Equal(RagdollBuilder.BoneCount - 1, ragdoll.GetComponentsInChildren<Joint>().Count);
        foreach (Joint joint in ragdoll.GetComponentsInChildren<Joint>())
        {
            // Every bone hangs under its parent bone's node and is tied to that bone's body.
            Assert.Same(joint.Node.Parent!.SceneObject.GetComponent<Rigidbody>(), joint.ConnectedBody);
        }
        // The pelvis hangs under a node without a body, so it is the root of the jointed tree.
        Assert.Null(ragdoll.Node.Find(RagdollBuilder.PelvisPath)!.Parent!.SceneObject.GetComponent<Rigidbody>());
        Assert.True(world.Host.FindComponents<Rigidbody>().Count(b => b.Name == ShowcaseProps.CratePrefab) >= 10);
        Assert.Single(world.Host.FindComponents<SplatMarks>());
        Assert.Single(world.Host.FindComponents<TimedExplosion>());
        Assert.NotNull(world.Host.MainCamera);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Ragdoll_TumblesDownTheSteps_AndComesToRest_WithItsJointsHeld()
    {
        using ContentWorld world = Open();
        SceneObject ragdoll = Root(world, RagdollBuilder.PrefabName);
        List<Rigidbody> bones = ragdoll.GetComponentsInChildren<Rigidbody>();
        // Relies on the bones being listed parent first, which puts the pelvis at index 0.
        Rigidbody pelvis = bones[0];
        float startY = pelvis.Node.Position.Y, startZ = pelvis.Node.Position.Z;
        // Each joint's socket as its parent bone sees it at rest.
        var sockets = ragdoll.GetComponentsInChildren<Joint>()
            .Select(j => (Joint: j, Local: j.ConnectedBody!.Node.InverseTransformPoint(j.Node.TransformPoint(j.Anchor))))
            .ToList();

        world.RunSeconds(0.5f);
        // Sampled early to show that the ragdoll really was moving; otherwise one that never woke
        // would also count as having come to rest.
        int awakeEarly = bones.Count(b => !b.IsSleeping);
        float worstGap = 0f, worstHingeExcess = 0f;
        // Twelve seconds at 60 frames a second, 720 steps. The joints are measured after each one,
        // so a socket that opens briefly and closes again is still caught.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            world.RunFrames(1);
            foreach ((Joint joint, Vector3 local) in sockets)
            {
                Vector3 inParent = joint.ConnectedBody!.Node.TransformPoint(local);
                // The stored point moves with the parent bone and the anchor with the child. They
                // coincide while the joint holds, so their distance is how far the socket has
                // opened.
                worstGap = MathF.Max(worstGap, Vector3.Distance(inParent, joint.Node.TransformPoint(joint.Anchor)));
                if (joint is HingeJoint hinge)
                {
                    // Positive only outside the limits. With limits of 0° and 120°, an angle of
                    // 125° gives max(-125, 5) = 5, while 60° gives -60, which the running maximum
                    // ignores.
                    float excess = MathF.Max(hinge.MinAngle - hinge.Angle, hinge.Angle - hinge.MaxAngle);
                    worstHingeExcess = MathF.Max(worstHingeExcess, excess);
                }
            }
        }
        int awakeLate = bones.Count(b => !b.IsSleeping);

        Assert.Equal(RagdollBuilder.BoneCount, awakeEarly);
        Assert.True(awakeLate == 0, $"{awakeLate} bones still awake after 12 s");
        // Down the steps: lower and nearer the camera than it started.
        Assert.True(pelvis.Node.Position.Y < startY - 0.8f, $"pelvis at {pelvis.Node.Position}");
        Assert.True(pelvis.Node.Position.Z < startZ - 1f, $"pelvis at {pelvis.Node.Position}");
        Assert.True(worstGap < 0.05f, $"a socket opened by {worstGap:0.000} m");
        Assert.True(worstHingeExcess < 12f, $"a hinge went {worstHingeExcess:0.0}° past its limit");
        foreach (Rigidbody bone in bones)
        {
            Assert.True(MathUtil.IsFinite(bone.Node.Position));
        }
    }

    [Fact]
    public void Sprayer_LeavesPooledMarks_LyingOnTheSurfacesItsParticlesStrike()
    {
        using ContentWorld world = Open();
        SplatMarks marks = world.Host.FindComponents<SplatMarks>()[0];
        world.RunSeconds(2.5f);

        int placed = 0, tilted = 0;
        for (int i = 0; i < marks.PoolSize; i++)
        {
            // A slot that has not been used yet gives null and is skipped, so only placed marks
            // are counted.
            if (marks.GetMark(i) is not { } mark)
            {
                continue;
            }
            placed++;
            Vector3 up = mark.Node.Up;
            // Just above the mark, looking back down its normal: the surface is right there, facing the same way.
            Assert.True(world.Host.Physics.Raycast(mark.Node.Position + up * 0.1f, -up, 0.15f, out RaycastHit hit),
                $"mark {i} at {mark.Node.Position} floats");
            // A dot product of 0.98 allows about 11° between the mark and the surface it lies on.
            Assert.True(Vector3.Dot(hit.Normal, up) > 0.98f, $"mark {i} lies at {MathUtil.Angle(hit.Normal, up):0}° to its surface");
            if (MathUtil.Angle(Vector3.UnitY, up) > 10f)
            {
                tilted++;
            }
        }
        Assert.True(placed >= 40, $"{placed} marks placed");
        // The ramp is tilted: marks there follow it.
        Assert.True(tilted >= 10, $"{tilted} marks lie on a slope");

        // The pool wraps round: ever more marks, never more mark objects.
        world.RunSeconds(3f);
        Assert.True(marks.MarksPlaced > marks.PoolSize, $"{marks.MarksPlaced} placed");
        int objects = world.Host.Scenes.ActiveScene!.Roots.Count(o => o.Name == "Splat");
        // Counts the mark objects at the scene's root after the pool has wrapped, so a mark
        // created beyond the pool, or one destroyed, would show.
        Assert.Equal(marks.PoolSize, objects);
    }

    [Fact]
    public void Blast_FlingsTheCratesNearIt_AndSparesTheFarOnes()
    {
        using ContentWorld world = Open();
        TimedExplosion blast = world.Host.FindComponents<TimedExplosion>()[0];
        List<Rigidbody> crates = world.Host.FindComponents<Rigidbody>().Where(b => b.Name == ShowcaseProps.CratePrefab).ToList();
        // This crate has a name of its own, which keeps it out of the list above; Single fails if
        // there is none or more than one.
        Rigidbody far = world.Host.FindComponents<Rigidbody>().Single(b => b.Name == "Far Crate");
        List<Rigidbody> bones = Root(world, RagdollBuilder.PrefabName).GetComponentsInChildren<Rigidbody>();
        // Stops just short of the blast, then the 0.2 s step below carries time across it. A delay
        // of 3 s would be sampled at 2.9 s and 3.1 s.
        world.RunSeconds(blast.Delay - 0.1f);
        Assert.Equal(0, blast.Detonations);
        Vector3 farBefore = far.Node.Position;
        // The ragdoll may already be moving, so its velocities are kept in bone order and only the
        // change across the blast is judged.
        var bonesBefore = bones.Select(b => b.Velocity).ToList();
        Vector3 center = blast.Node.Position;

        world.RunSeconds(0.2f);

        Assert.Equal(1, blast.Detonations);
        // Measured to the nearest point of the collider, so a crate counts as near when its
        // closest face is in range even if its centre is not.
        int near = crates.Count(c => Vector3.Distance(c.Collider().ClosestPoint(center), center) < blast.Radius);
        Assert.True(near >= 8, $"{near} crates within the blast");
        // At least, not exactly, because the blast may push bodies other than these crates.
        Assert.True(blast.LastPushedCount >= near);
        foreach (Rigidbody crate in crates)
        {
            // Out and up, away from the blast.
            Vector3 away = crate.WorldCenterOfMass - center;
            // Either test is enough: a crate knocked sideways by its neighbours may lose outward
            // speed yet still be thrown upwards at more than 1 m/s.
            Assert.True(Vector3.Dot(crate.Velocity, Vector3.Normalize(away)) > 1f || crate.Velocity.Y > 1f,
                $"{crate.Name} at {crate.Node.Position} moves at {crate.Velocity}");
        }
        Assert.True(far.Velocity.Length() < 0.05f, $"the far crate moves at {far.Velocity}");
        Assert.True(Vector3.Distance(farBefore, far.Node.Position) < 0.01f);
        for (int i = 0; i < bones.Count; i++)
        {
            Assert.True((bones[i].Velocity - bonesBefore[i]).Length() < 1f, $"{bones[i].Name} was pushed");
        }
    }

    [Fact]
    public void SameSeed_PlaysTheShowcaseOutTheSameWay_AnotherSeedOrLengthOtherwise()
    {
        // Each call builds and disposes its own world, so two runs can match only through the seed
        // and the length played.
        static string Play(int seed, float seconds)
        {
            using ContentWorld world = Open(seed);
            world.RunSeconds(seconds);
            return PoseHash.Text(world.Host);
        }

        string first = Play(9, 5f);
        Assert.Equal(first, Play(9, 5f));
        // A hash that saw nothing would pass the line above: another seed and another length must show.
        Assert.NotEqual(first, Play(10, 5f));
        Assert.NotEqual(first, Play(9, 5.5f));
    }
}

internal static class ShowcaseTestExtensions
{
    /// <summary>
    /// Looks only on the body's own object. The null-forgiving mark checks nothing, so a body
    /// without a collider there fails where the result is used.
    /// </summary>
    public static Collider Collider(this Rigidbody body) => body.GetComponent<Collider>()!;
}
