using System.Numerics;
using Foamstrike.Engine.Data;
using Foamstrike.Enemies;
using Xunit.Abstractions;

namespace Foamstrike.Content.Tests.Fights;

/// <summary>
/// An enemy's hit reaction restarts its recovery countdown in place: after a first round, hits and
/// the recoveries they lead to allocate nothing, and a death's removal is made at load.
/// </summary>
[Collection(AllocationTestsCollection.Name)]
public sealed class EnemyRoutineAllocationTests
{
    private readonly ITestOutputHelper _output;

    public EnemyRoutineAllocationTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void HitsAndRecoveries_AfterAFirstRound_AllocateNothing()
    {
        using var fight = new FightWorld();
        Enemy enemy = fight.Place(Prefabs.Enemy, new Vector3(0, 0, 12));
        enemy.Set("_hitPoints", 100000);
        enemy.Set("_recoveringDuration", 1f);
        fight.RunFrames(1);
        const int frames = 70;

        // First round: a hit, its countdown, the recovery.
        enemy.DealDamage();
        fight.RunFrames(frames);

        int recoveries = 0;
        long bytes;
        using (Engine.Tests.AllocationWindow.Start())
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < 5; round++)
            {
                // Two hits: the first starts the countdown, the second only sets it back.
                enemy.DealDamage();
                fight.RunFrames(3);
                enemy.DealDamage();
                fight.RunFrames(frames);
                if (enemy.HitPointsRatio >= 1f)
                {
                    recoveries++;
                }
            }
            bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        }
        _output.WriteLine($"10 hits, {recoveries} recoveries: {bytes} bytes");
        Assert.Equal(5, recoveries);
        Assert.Equal(0, bytes);
    }
}
