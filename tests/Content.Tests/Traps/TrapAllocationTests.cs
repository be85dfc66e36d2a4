using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content.Tests.Fights;
using Foamstrike.Engine.Core;
using Xunit.Abstractions;

namespace Foamstrike.Content.Tests.Traps;

/// <summary>
/// What structures cost the collector: nothing while their contours pulse and their bars follow
/// them, nothing per hit while building (the shake and the bar restart in place, the parts' runs
/// are their own objects), and nothing once the traps have fired and their parts have gone.
/// </summary>
[Collection(AllocationTestsCollection.Name)]
public sealed class TrapAllocationTests
{
    private readonly ITestOutputHelper _output;

    public TrapAllocationTests(ITestOutputHelper output) => _output = output;

    private static long Measure(FightWorld fight, int frames, Action? everyFrame = null)
    {
        using var window = Engine.Tests.AllocationWindow.Start();
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            fight.RunFrames(1);
        }
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Fact]
    public void ShownContours_Hits_PartsStarting_AndSpentTraps_AllocateNothing()
    {
        using var fight = new FightWorld();
        var barrels = new List<BarrelTrap>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject obj = fight.Host.Instantiate(fight.Host.Prefabs.GetTemplate(fight.Host, Prefabs.Barrel)!,
                new Vector3(-3 + 3 * i, 0, 8), Quaternion.Identity);
            barrels.Add(obj.GetComponent<BarrelTrap>()!);
        }
        fight.RunFrames(1);
        barrels.ForEach(b => b.AppearCoutour());
        // Warm up: the scale-in ends, and a first hit on each shows its bar and grows what it needs.
        fight.RunSeconds(1f);
        barrels.ForEach(b => b.SceneObject.GetComponent<BuildableContactHandler>()!.RegisterHit(0.5f));
        fight.RunSeconds(1f);
        long settling = Measure(fight, 120);

        long shown = Measure(fight, 120);
        _output.WriteLine($"120 frames settling after the first hits: {settling} bytes");
        _output.WriteLine($"120 frames of three pulsing contours with bars: {shown} bytes");
        Assert.Equal(0, shown);

        int hits = 0;
        int startedBefore = barrels.Sum(StartedParts);
        long building = Measure(fight, 18, () =>
        {
            foreach (BarrelTrap barrel in barrels)
            {
                barrel.SceneObject.GetComponent<BuildableContactHandler>()!.RegisterHit(0.5f);
                hits++;
            }
        });
        int started = barrels.Sum(StartedParts) - startedBefore;
        _output.WriteLine($"{hits} hits while building, {started} parts started: {building} bytes");
        // The window holds shakes restarted mid-run, bars refilled and parts growing and sliding.
        Assert.True(started >= 3, $"only {started} parts started while measured");
        Assert.Equal(0, building);

        // The rest of the hits; the barrels finish, go off and their parts shrink away.
        for (int i = 0; i < 4; i++)
        {
            barrels.ForEach(b => b.SceneObject.GetComponent<BuildableContactHandler>()!.RegisterHit(0.5f));
        }
        fight.RunUntil(() => barrels.All(b => b.BlastCount == 1), 4f, "the barrels to go off");
        fight.RunSeconds(4f);
        long spent = Measure(fight, 120);
        _output.WriteLine($"120 frames after the blasts: {spent} bytes");
        Assert.Equal(0, spent);
    }

    private static int StartedParts(BarrelTrap barrel) =>
        barrel.Buildable!.Parts.Count(p => p.State != BridgeShardState.Disabled);
}
