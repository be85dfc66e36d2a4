using System.Diagnostics;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Storage;

/// <summary>
/// Kills a child process in the middle of a save and checks what the next start reads: the old
/// values or the new ones, never a damaged file.
/// </summary>
public sealed class FilePreferencesCrashTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsFile => _folder.File(GamePaths.PreferencesFileName);

    public void Dispose() => _folder.Dispose();

    // stage at which the child dies, the level stored afterwards (old 3, new 4)
    [Theory]
    [InlineData("TempWritten", 3)]
    [InlineData("Flushed", 3)]
    [InlineData("Renamed", 4)]
    public void KillAtASaveStage_LeavesOldOrNewValues(string stage, int expectedLevel)
    {
        var before = new FilePreferences(PrefsFile);
        before.SetInt("CurrentLevel", 3);
        before.SetInt("BuildableWasPassed", 1);

        using Process child = StartProbe("stage", PrefsFile, stage, "CurrentLevel", "4");
        Assert.True(child.WaitForExit(30_000), "the probe did not finish");
        // 137 is death by SIGKILL; 3 would mean the save ran to its end without being killed.
        Assert.Equal(OperatingSystem.IsWindows() ? -1 : 137, child.ExitCode);

        var log = new Log();
        var warnings = new List<string>();
        log.MessageLogged += (_, text) => warnings.Add(text);
        var after = new FilePreferences(PrefsFile, log);

        Assert.Empty(warnings);
        Assert.Null(after.SetAsidePath);
        Assert.Equal(expectedLevel, after.GetInt("CurrentLevel"));
        Assert.Equal(1, after.GetInt("BuildableWasPassed"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));
    }

    [Fact]
    public void KillAtRandomMoments_NeverLeavesADamagedFile()
    {
        // The child stores Counter = i, then Check = -i, over and over: every save that completed
        // leaves Counter + Check at 0 or 1.
        var random = new Random(20240601);
        int progressed = 0;
        for (int round = 0; round < 6; round++)
        {
            File.Delete(PrefsFile);
            using Process child = StartProbe("loop", PrefsFile);
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(random.Next(0, 120));
            child.Kill();
            Assert.True(child.WaitForExit(30_000));

            var log = new Log();
            var warnings = new List<string>();
            log.MessageLogged += (_, text) => warnings.Add(text);
            var after = new FilePreferences(PrefsFile, log);

            Assert.Empty(warnings);
            int counter = after.GetInt("Counter");
            int check = after.GetInt("Check");
            Assert.InRange(counter + check, 0, 1);
            if (counter > 0)
            {
                progressed++;
            }
        }
        Assert.True(progressed > 0, "no child got as far as a save before it was killed");
    }

    private static Process StartProbe(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Foamstrike.StorageProbe.dll"));
        foreach (string arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return Process.Start(info)!;
    }
}
