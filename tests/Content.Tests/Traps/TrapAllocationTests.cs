using System.Numerics;
using Foamstrike.Buildables;
using Foamstrike.Content.Tests.Fights;
using Foamstrike.Engine.Core;
using Xunit.Abstractions;

namespace Foamstrike.Content.Tests.Traps;

/// <summary>
/// What structures cost the collector: nothing while their contours pulse and their bars follow
/// them, a bounded amount per hit while building (the shake's and the bar's restarted routines), and
/// nothing once the traps have fired and their parts have gone.
/// </summary>
public sealed class TrapAllocationTests
{
    private readonly ITestOutputHelper _output;

    public TrapAllocationTests(ITestOutputHelper output) => _output = output;

    private static long Measure(FightWorld fight, int frames, Action? everyFrame = null)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            everyFrame?.Invoke();
            fight.RunFrames(1);
        }
        return GC.GetAllocatedBytesForCurrentThread() - start;
    }

    [Fact]
    public void ShownContours_AllocateNothing_HitsABoundedAmountEach_AndSpentTrapsNothing()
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
        long building = Measure(fight, 18, () =>
        {
            foreach (BarrelTrap barrel in barrels)
            {
                barrel.SceneObject.GetComponent<BuildableContactHandler>()!.RegisterHit(0.5f);
                hits++;
            }
        });
        _output.WriteLine($"{hits} hits while building: {building} bytes, {building / hits} per hit");
        Assert.InRange(building / hits, 0, 1500);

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
}
