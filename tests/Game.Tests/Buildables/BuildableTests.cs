/*
 * Checks a structure that is built by hitting it: impacts add up to 10 points, parts start as
 * their share is reached, and the whole appears when the last part has settled. Structure() builds
 * and wakes a rig, and the tests hit it through the rig's handler and run the world to let parts,
 * bar and shake move. Hits within one call to Hit share a frame, so time passes only where a test
 * runs frames. The remaining tests cover shattering, showing the bar by hand and a structure with
 * no parts.
 */
using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Mathematics;
using Foamstrike.Engine.Storage;
using Foamstrike.Game.Tests.Combat;

namespace Foamstrike.Game.Tests.Buildables;

public sealed class BuildableTests
{
    /// <summary>
    /// Counts how often the structure runs its finishing actions; Done is reached by its name
    /// through FinishBuildingActions.
    /// </summary>
    private sealed class Finish : Behaviour
    {
        public int Calls { get; private set; }

        [Callable]
        public void Done() => Calls++;
    }

    /// <summary>
    /// The finishing action is added while the root is still dormant, then the rig is woken. The
    /// caller owns the returned world and has to dispose it, which the tests do by assigning it to
    /// a using variable.
    /// </summary>
    private static (CombatWorld World, StructureRig Rig, Finish Finish) Structure(int parts = 4, float duration = 1f)
    {
        var world = new CombatWorld();
        StructureRig rig = StructureRig.Build(world, Vector3.Zero, StructureRig.Row(parts), duration: duration);
        Finish finish = rig.Root.AddComponent<Finish>();
        rig.Buildable.FinishBuildingActions.Add(finish, nameof(Finish.Done));
        world.Wake(rig.Root);
        return (world, rig, finish);
    }

    // Columns: the ordering axis; the parts' local places in sibling order; the build order expected.
    [Theory]
    [InlineData(PartsOrderingAxis.PositiveX, "2,0,0 0,0,0 1,0,0", "P1 P2 P0")]
    [InlineData(PartsOrderingAxis.NegativeX, "2,0,0 0,0,0 1,0,0", "P0 P2 P1")]
    [InlineData(PartsOrderingAxis.PositiveY, "0,1,0 0,1,0 0,0,0", "P2 P0 P1")]
    [InlineData(PartsOrderingAxis.NegativeY, "0,0,0 0,1,0 0,1,0", "P1 P2 P0")]
    [InlineData(PartsOrderingAxis.PositiveZ, "0,0,3 0,0,1 0,0,1 0,0,2", "P1 P2 P3 P0")]
    [InlineData(PartsOrderingAxis.NegativeZ, "0,0,1 0,0,3 0,0,1 0,0,3", "P1 P3 P0 P2")]
    [InlineData((PartsOrderingAxis)9, "0,0,3 0,0,1 0,0,2", "P0 P1 P2")]
    public void Parts_AreBuiltAlongTheAxis_TiesInSiblingOrder(PartsOrderingAxis axis, string places, string expected)
    {
        // Each place is "x,y,z" and becomes the part named after its index. For NegativeZ the
        // depths 1, 3, 1, 3 give P1 and P3 first, then P0 and P2, with ties left in sibling order.
        // An axis value outside the enum leaves the sibling order as it is.
        Vector3[] positions = places.Split(' ').Select(p =>
        {
            float[] v = p.Split(',').Select(float.Parse).ToArray();
            return new Vector3(v[0], v[1], v[2]);
        }).ToArray();
        using var world = new CombatWorld();
        StructureRig rig = StructureRig.Build(world, Vector3.Zero, positions, axis);
        world.Wake(rig.Root);

        Assert.Equal(expected.Split(' '), rig.Order);
    }

    [Fact]
    public void WorkedExample_HitsStartPartsAtEachShare_TheTwentiethHidesTheBar_TheTwentyFirstCounts_LaterOnesAreIgnored()
    {
        var (world, rig, _) = Structure();
        using CombatWorld _ = world;
        var started = new List<int>();
        for (int hit = 1; hit <= 22; hit++)
        {
            // Counting parts that are no longer Disabled keeps those that started earlier in the
            // count, so a rise means this hit started a new one.
            int before = rig.Buildable.Parts.Count(p => p.State != BridgeShardState.Disabled);
            rig.Hit(1);
            if (rig.Buildable.Parts.Count(p => p.State != BridgeShardState.Disabled) > before)
            {
                started.Add(hit);
            }
            if (hit == 1)
            {
                Assert.True(rig.Bar.Enabled);
                // One hit adds 0.5 of 10 points, and the bar shows that share at once, before a
                // frame has run.
                Assert.Equal(0.05f, rig.Bar.ShownValue, 4);
            }
            if (hit == 19)
            {
                Assert.True(rig.Bar.Enabled);
            }
            world.RunFrames(1);
        }

        // Four parts share 10 points, so one starts at 2.5, 5, 7.5 and 10, which hits of 0.5 reach
        // on hits 5, 10, 15 and 20.
        Assert.Equal(new[] { 5, 10, 15, 20 }, started);
        Assert.False(rig.Bar.Enabled);
        // The 21st hit found 10 (not above 10), so it counted; the 22nd found 10.5 and did not.
        Assert.Equal(10.5f, rig.Buildable.CurrentHitPoints, 4);
        // The points stand at 1.05 of the full amount, yet the bar's value stays at 1.
        Assert.Equal(1f, rig.Bar.ShownValue, 4);
    }

    [Fact]
    public void AnIgnoredHit_DoesNotShake_ButACountedOne_RestartsTheShakeFromRest()
    {
        var (world, rig, _) = Structure();
        using CombatWorld _ = world;
        // Linear shake curve over 0.5 s, depth (0.1, 0, 0): the first step of a run is one frame in.
        float firstStep = 0.1f * (CombatWorld.FrameTime / 0.5f);
        world.RunFrames(1);

        rig.Hit(1);
        // The hit itself takes the first step, so the node has moved before another frame runs.
        Assert.Equal(firstStep, rig.Shaking.LocalPosition.X, 5);
        world.RunFrames(10);
        Assert.True(rig.Shaking.LocalPosition.X > 5 * firstStep);
        rig.Hit(1);
        Assert.Equal(firstStep, rig.Shaking.LocalPosition.X, 5);

        // With the two earlier hits this makes 22, which leaves the points at 10.5, above 10, so
        // the next hit is ignored. One second outlasts the 0.5 s shake.
        rig.Hit(20);
        world.RunSeconds(1f);
        // The resting place is read rather than assumed, since the check is that the ignored hit
        // leaves the node exactly where it was.
        float rest = rig.Shaking.LocalPosition.X;
        rig.Hit(1);
        Assert.Equal(rest, rig.Shaking.LocalPosition.X);
    }

    [Fact]
    public void BigImpact_StartsSeveralPartsInOneHit_InBuildOrder_SideBySide()
    {
        var (world, rig, _) = Structure();
        using CombatWorld _ = world;

        // Six points pass the shares at 2.5 and 5 but not the one at 7.5, so two of the four parts
        // start. Six is also short of 10, which keeps the bar on.
        rig.Hit(1, impact: 6f);

        Assert.Equal(new[] { BridgeShardState.Enabling, BridgeShardState.Enabling, BridgeShardState.Disabled, BridgeShardState.Disabled },
            rig.Buildable.Parts.Select(p => p.State));
        // Both grow from nothing a little above their places.
        Assert.All(rig.Buildable.Parts.Take(2), p =>
        {
            Assert.Equal(Vector3.Zero, p.Node.LocalScale);
            Assert.Equal(p.DefaultPosition + new Vector3(0, 0.6f, 0), p.Node.LocalPosition);
        });
        Assert.True(rig.Bar.Enabled);
    }

    [Fact]
    public void Structure_IsWholeOnlyWhenTheLastPartHasSettled_RunsItsFinishOnce_AndLaterHitsChangeNothing()
    {
        var (world, rig, finish) = Structure();
        using CombatWorld _ = world;
        // 1 s growing, 1 s sliding per part; the last part starts on hit 20.
        rig.Hit(20);
        // Halfway through the slide: the last part has reached full size but not its place, so the
        // structure must not count as built yet.
        world.RunSeconds(1.5f);
        BuildablePart last = rig.Buildable.Parts[^1];
        Assert.Equal(BridgeShardState.Enabling, last.State);
        Assert.Equal(Vector3.One, last.Node.LocalScale);
        Assert.False(rig.Buildable.IsBuilt);
        Assert.True(rig.Contour.ActiveSelf);

        world.RunUntil(() => rig.Buildable.IsBuilt, 1f, "the last part to settle");

        Assert.All(rig.Buildable.Parts, p => Assert.Equal(p.DefaultPosition, p.Node.LocalPosition));
        Assert.True(rig.Full.ActiveSelf);
        Assert.False(rig.Contour.ActiveSelf);
        Assert.False(rig.Shattered.ActiveSelf);
        Assert.Equal(1, finish.Calls);

        rig.Hit(5);
        // Longer than the 2 s a part takes to grow and slide, so a part wrongly restarted by the
        // extra hits would have time to finish and raise the count.
        world.RunSeconds(2.5f);
        Assert.Equal(1, finish.Calls);
        Assert.DoesNotContain(world.Messages, m => m.Level == LogLevel.Error);
    }

    // Columns: whether the parts shrink away; the delay before they do (seconds).
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    [InlineData(true, 2f)]
    public void Shatter_DropsThePartsUnderPhysics_AndSwitchesThemOffAfterTheDelayAndMostOfTheirShrink(bool disappear, float delay)
    {
        var (world, rig, _) = Structure(parts: 3, duration: 0.2f);
        using CombatWorld _ = world;
        world.Ground();
        // Raised above the ground so the parts have somewhere to fall; the last check needs them
        // to end below a height of 1.
        rig.Root.Node.Position = new Vector3(0, 2, 0);
        rig.Hit(20);
        world.RunUntil(() => rig.Buildable.IsBuilt, 2f, "the structure to be whole");

        rig.Buildable.Shatter(disappear, delay);
        Assert.False(rig.Full.ActiveSelf);
        Assert.True(rig.Shattered.ActiveSelf);
        Assert.All(rig.Buildable.Parts, p => Assert.False(p.Rigidbody!.IsKinematic));

        // Each part's shrink lasts 1 s and ends at 95 % of it.
        world.RunSeconds(delay + 0.9f);
        Assert.All(rig.PartObjects, p => Assert.True(p.ActiveSelf));
        world.RunSeconds(0.15f);
        Assert.All(rig.PartObjects, p => Assert.Equal(!disappear, p.ActiveSelf));
        if (!disappear)
        {
            Assert.All(rig.PartObjects, p => Assert.True(p.Node.Position.Y < 1f, "the part lies where it fell"));
        }
    }

    [Fact]
    public void ManualEnableInfo_ShowsAHiddenBarAtTheBuiltShare_AndLeavesAShownOneAlone()
    {
        var (world, rig, _) = Structure();
        using CombatWorld _ = world;
        rig.Buildable.ManualEnableInfo();
        Assert.True(rig.Bar.Enabled);
        Assert.Equal(0f, rig.Bar.ShownValue);

        rig.Hit(3);
        // Lets the bar catch up with three hits, 1.5 of 10 points or 0.15, so that an unwanted
        // reset by the second call would show.
        world.RunFrames(2);
        float shown = rig.Bar.ShownValue;
        rig.Buildable.ManualEnableInfo();
        Assert.Equal(shown, rig.Bar.ShownValue);
        Assert.Equal(0.15f, shown, 4);
    }

    [Fact]
    public void AStructureWithoutParts_SaysSo_AndIgnoresHits()
    {
        using var world = new CombatWorld();
        StructureRig rig = StructureRig.Build(world, Vector3.Zero, Array.Empty<Vector3>());
        world.Wake(rig.Root);

        // Thirty hits would add 15 points, more than a structure with parts needs, yet the bar
        // stays off and nothing is built. The error logged contains the rig's default root name.
        rig.Hit(30);
        world.RunFrames(2);

        Assert.Contains(world.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("Structure"));
        Assert.False(rig.Bar.Enabled);
        Assert.False(rig.Buildable.IsBuilt);
    }
}
