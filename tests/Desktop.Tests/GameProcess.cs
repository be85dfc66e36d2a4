using System.Diagnostics;
using System.Text.Json;

namespace Foamstrike.Desktop.Tests;

/// <summary>The real executable, started as a player or a tool would start it.</summary>
public static class GameProcess
{
    /// <summary>Runs the game to its end (two minutes at most) and returns its exit code and output.</summary>
    public static (int Code, string Out, string Err) Run(Action<ProcessStartInfo>? adjust, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Foamstrike.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        adjust?.Invoke(start);
        using Process process = Process.Start(start)!;
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        string stdout = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish in two minutes");
        return (process.ExitCode, stdout, stderr.Result);
    }

    /// <summary>Runs the game, which must succeed, and returns its standard output.</summary>
    public static string RunOk(params string[] args)
    {
        (int code, string stdout, string stderr) = Run(null, args);
        Assert.True(code == 0, $"exit {code}: {stderr}");
        return stdout;
    }

    /// <summary>The pose hash line --pose-hash printed last, with its frame count.</summary>
    public static (string Hash, int Frames) PoseHashOf(string stdout)
    {
        string line = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
        using JsonDocument json = JsonDocument.Parse(line);
        return (json.RootElement.GetProperty("pose_hash").GetString()!, json.RootElement.GetProperty("frames").GetInt32());
    }
}
