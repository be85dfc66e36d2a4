namespace Foamstrike.Desktop.Tests;

/// <summary>
/// Every level of the scene list plays the same for one seed and otherwise for another: the bot's
/// play, headless, hashed two seconds into the level's first fight, when foam has landed.
/// </summary>
public sealed class ListedLevelPoseHashTests : IDisposable
{
    private const int Seed = 7;
    private const int OtherSeed = 8;

    /// <summary>Frames past the start of the first fight: foam is on the enemies, the fight goes on.</summary>
    private const int IntoTheFight = 120;

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-levelhash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    public static TheoryData<int, string> Levels => ListedLevels.All();

    private (string Hash, int Frames) Hash(int level, int seed, int frames, string tag)
    {
        string stdout = GameProcess.RunOk("--headless", "--autoplay", "--level", level.ToString(), "--seed", seed.ToString(),
            "--frames", frames.ToString(), "--pose-hash", "--data-dir", Path.Combine(_directory, tag));
        return GameProcess.PoseHashOf(stdout);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ListedLevel_SameSeed_SameHash_AnotherSeed_AnotherHash(int level, string file)
    {
        int frames = ListedLevels.FirstFightFrame(level, Seed) + IntoTheFight;

        (string first, int played) = Hash(level, Seed, frames, "a");
        (string again, _) = Hash(level, Seed, frames, "b");
        (string other, _) = Hash(level, OtherSeed, frames, "c");

        Assert.Equal(frames, played);
        Assert.True(first == again, $"{file}: seed {Seed} hashed {first}, then {again}");
        Assert.True(first != other, $"{file}: seeds {Seed} and {OtherSeed} both hashed {first} at frame {frames}");
    }
}
