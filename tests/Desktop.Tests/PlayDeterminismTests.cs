using System.Reflection;
using System.Text.Json;
using Foamstrike.Desktop.Platform;

namespace Foamstrike.Desktop.Tests;

/// <summary>
/// Two processes with one seed play a level, or the traps bench, out the same way. Each process
/// draws its own seed for hashing; the physics library orders its pairs by such hashes, so before
/// the game pinned that seed, one run in a few struck another body part and ended elsewhere.
/// </summary>
public sealed class PlayDeterminismTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "foamstrike-play-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    private static string Level(string name) => Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", name + ".json");

    private static string[] Lines(string stdout) => stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>Runs the same arguments in three processes at once (a busy machine, as in the faulty runs).</summary>
    private static string[] RunThrice(Func<int, string[]> args)
    {
        Task<string>[] runs = [.. Enumerable.Range(0, 3).Select(i => Task.Run(() => GameProcess.RunOk(args(i))))];
        return [.. runs.Select(r => r.Result)];
    }

    // A trap level and a fight level, each played by the bot to its end.
    [Theory]
    [InlineData("Campaign/level11")]
    [InlineData("Campaign/level02")]
    public void ALevelPlayedByTheBot_EndsWithTheSameResultAndPoses_InEveryProcess(string level)
    {
        string[] outputs = RunThrice(i => ["--scene-file", Level(level), "--headless", "--autoplay", "--seed", "3", "--pose-hash",
            "--data-dir", Path.Combine(_data, level.Replace('/', '-') + i)]);
        string[] first = Lines(outputs[0]);
        Assert.Contains("\"result\": ", first[^2]);
        Assert.Matches("^[0-9a-f]{16}$", GameProcess.PoseHashOf(outputs[0]).Hash);
        for (int i = 1; i < outputs.Length; i++)
        {
            string[] other = Lines(outputs[i]);
            Assert.Equal(first[^2], other[^2]);
            Assert.Equal(first[^1], other[^1]);
        }
    }

    [Fact]
    public void TheTrapsBench_CountsTheSameHitsAndKills_InEveryProcess()
    {
        string[] outputs = RunThrice(_ => ["--bench", "traps", "--headless", "--seed", "3"]);
        string[] counted = ["hits", "enemy_hits", "kills", "statues", "built", "trap_kills", "bodies"];
        using JsonDocument first = JsonDocument.Parse(Lines(outputs[0])[^1]);
        Assert.True(first.RootElement.GetProperty("hits").GetInt32() > 0, outputs[0]);
        for (int i = 1; i < outputs.Length; i++)
        {
            using JsonDocument other = JsonDocument.Parse(Lines(outputs[i])[^1]);
            foreach (string name in counted)
            {
                Assert.True(first.RootElement.GetProperty(name).GetInt32() == other.RootElement.GetProperty(name).GetInt32(),
                    $"{name}: {outputs[0]} against {outputs[i]}");
            }
        }
    }

    [Fact]
    public void TheRuntime_StillHasTheHashSeedTheGamePins()
    {
        // Pinning it here would rehash this test process under its dictionaries' feet: look only.
        FieldInfo? seed = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
        Assert.NotNull(seed);
        Assert.Equal(typeof(uint), seed.FieldType);
        Assert.NotEqual(0u, StableHashSeed.Value);
    }
}
