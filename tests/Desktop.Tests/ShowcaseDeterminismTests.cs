/*
 * Starts the built game as three headless child processes that run side by side, two with one seed
 * and one with another, and compares the pose hashes they print. Each run writes to its own data
 * directory below a temp folder unique to the test instance, so the runs do not share a data
 * folder. A hash is accepted only from a run that exited with 0 and reports 420 frames. Dispose
 * removes the folder with all three subfolders.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Foamstrike.Desktop.Tests;

/// <summary>Two launches of the real executable play the showcase out to the same poses.</summary>
public sealed class ShowcaseDeterminismTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-pose-" + Guid.NewGuid().ToString("N"));

    public static string ShowcaseFile => Path.Combine(AppContext.BaseDirectory, "Content", "Scenes", "showcase.json");

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private Process Launch(int seed, string tag)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Foamstrike.dll"), "--scene-file", ShowcaseFile, "--headless",
                     "--frames", "420", "--seed", seed.ToString(), "--pose-hash", "--data-dir", Path.Combine(_directory, tag),
                 })
        {
            start.ArgumentList.Add(arg);
        }
        return Process.Start(start)!;
    }

    private static string PoseHashOf(Process process)
    {
        // Stderr drains in the background while stdout is read here: a child that fills an unread
        // pipe blocks on its write and never exits.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the run did not finish in two minutes");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr.Result}");
        // The last non-empty line holds the JSON summary, so other output may come before it.
        string line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        using JsonDocument json = JsonDocument.Parse(line);
        Assert.Equal(420, json.RootElement.GetProperty("frames").GetInt32());
        return json.RootElement.GetProperty("pose_hash").GetString()!;
    }

    [Fact]
    public void TwoProcessesWithTheSameSeed_EndTheShowcaseWithTheSameHashOfAllPoses_AndAnotherSeedWithAnother()
    {
        // Seven seconds: the ragdoll is down the steps, the blast has gone off, the sprayer is marking.
        using Process first = Launch(11, "a");
        using Process second = Launch(11, "b");
        using Process other = Launch(12, "c");
        string a = PoseHashOf(first);
        string b = PoseHashOf(second);
        // Two empty or malformed hashes would also be equal, so the form is checked first.
        Assert.Matches("^[0-9a-f]{16}$", a);
        Assert.Equal(a, b);
        // Another seed plays out otherwise, so the hash does see the poses.
        Assert.NotEqual(a, PoseHashOf(other));
    }
}
