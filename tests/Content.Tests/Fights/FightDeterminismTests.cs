/*
 * Plays the same scripted fight several times and compares hashes of the final poses. Equal seeds
 * and lengths must give equal hashes, while another seed or a single extra frame must change them,
 * which shows that the hash does react to differences.
 */
using System.Numerics;
using Foamstrike.Content.Showcase;

namespace Foamstrike.Content.Tests.Fights;

public sealed class FightDeterminismTests
{
    /// <summary>A fight of two enemies and a small runner under steady foam; the hash of every pose at the end.</summary>
    private static (ulong Hash, int Kills) Play(int seed, int frames)
    {
        using var fight = new FightWorld(seed);
        fight.Place(Prefabs.Enemy, new Vector3(0.28f, 0, 9));
        fight.Place(Prefabs.Enemy, new Vector3(-1.5f, 0, 12));
        fight.Place(Prefabs.SmallEnemy, new Vector3(1.5f, 0, 14));
        fight.Start();
        int kills = 0;
        // Subscribed before the first foam is fired, so no kill by the jet is missed.
        fight.Events.OnEnemyDie += _ => kills++;
        fight.Press(FightWorld.Centre);
        fight.RunFrames(1);
        fight.Drag(FightWorld.Centre + new Vector2(0, -10));
        fight.RunFrames(frames);
        return (PoseHash.Of(fight.Host), kills);
    }

    [Fact]
    public void SameSeed_SameFight_AnotherSeedOrLengthAnother()
    {
        (ulong first, int kills) = Play(seed: 5, frames: 240);
        (ulong again, _) = Play(seed: 5, frames: 240);
        (ulong otherSeed, _) = Play(seed: 6, frames: 240);
        (ulong longer, _) = Play(seed: 5, frames: 241);

        // Without a kill the equal hashes would say nothing about deaths and what follows them.
        Assert.True(kills > 0, "the fight got as far as a kill");
        Assert.Equal(first, again);
        Assert.NotEqual(first, otherSeed);
        Assert.NotEqual(first, longer);
    }
}
