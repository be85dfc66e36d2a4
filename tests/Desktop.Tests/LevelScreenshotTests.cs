using System.Diagnostics;
using System.Numerics;
using Foamstrike.Content;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Tests;

/// <summary>Runs the real executable in a window and reads the screenshot of level one.</summary>
[Collection(WindowCollection.Name)]
public sealed class LevelScreenshotTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private static int RunGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Foamstrike.dll"));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using Process process = Process.Start(start)!;
        string stderr = process.StandardError.ReadToEndAsync().Result;
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(120_000), "the game did not finish in two minutes");
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {stderr}");
        return process.ExitCode;
    }

    /// <summary>Where the stand-in's body is on screen after 30 frames, from the same scene run headless.</summary>
    private static Vector2 ProjectedBody()
    {
        using var host = new GameHost(new GameHostOptions { Preferences = new MemoryPreferences() });
        Assert.True(GameContent.TryInstall(host, GameContent.CreateLoader(), out string? error), error);
        host.LoadSceneNow(0);
        host.RunFrames(30);
        Player player = host.FindComponent<Player>()!;
        Vector3 screen = host.MainCamera!.WorldToScreenPoint(player.Node.Position + new Vector3(0, 1.1f, 0));
        return new Vector2(screen.X, screen.Y);
    }

    [WindowFact]
    public void LevelOne_ShowsTheCharacterTheLevelNumberAndTheGround()
    {
        Directory.CreateDirectory(_directory);
        string shot = Path.Combine(_directory, "level1.png");
        RunGame("--fixed-time", "--frames", "30", "--screenshot", shot, "--data-dir", _directory, "--seed", "1");
        Screenshot image = Screenshot.Load(shot);

        // The default window is the game view at three quarters, without bars.
        Assert.Equal((540, 960), (image.Width, image.Height));
        const float scale = 540f / 720f;

        Vector2 body = ProjectedBody();
        var (r, g, b) = image.Average((int)(body.X * scale), (int)((1280 - body.Y) * scale));
        Assert.True(b > r + 40 && b > g + 20, $"the shirt should be blue at the body's point, got {r},{g},{b}");

        // The level number: white letters with a dark outline in the band the title sits in.
        int white = 0, dark = 0;
        for (int y = 70; y < 125; y++)
        {
            for (int x = 140; x < 400; x++)
            {
                var c = image.At(x, y);
                if (c.R > 235 && c.G > 235 && c.B > 235)
                {
                    white++;
                }
                else if (c.R < 60 && c.G < 60 && c.B < 80)
                {
                    dark++;
                }
            }
        }
        Assert.True(white > 800 && dark > 300, $"title band: {white} white and {dark} dark pixels");

        // The ground: sand shades (red over green over blue) and the checker's two tones near the bottom
        // (below the start hint's words).
        var near = image.Average(100, 945, 3);
        Assert.True(near.R > near.G && near.G > near.B && near.R > 180, $"ground should be sand, got {near}");
        var tones = new HashSet<int>();
        for (int x = 10; x < 530; x += 20)
        {
            tones.Add((int)(Screenshot.Luminance(image.Average(x, 760, 1)) / 12));
        }
        Assert.True(tones.Count >= 2, "the ground should show lighter and darker tiles");
    }
}
