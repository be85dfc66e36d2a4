namespace Foamstrike.Desktop.Tests;

/// <summary>
/// With --fixed-time a window frame is a headless frame: the same seed ends on the same poses in
/// both, and two window runs draw the same picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowDeterminismTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-fixed-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private string[] Flags(string tag, int frames, int seed, params string[] more) =>
    [
        "--scene-file", ShowcaseDeterminismTests.ShowcaseFile, "--frames", frames.ToString(), "--seed", seed.ToString(),
        "--pose-hash", "--data-dir", Path.Combine(_directory, tag), .. more,
    ];

    [WindowFact]
    public void FixedTimeWindowRuns_EndOnTheHeadlessHash_AndDrawTheSamePicture()
    {
        // Three seconds of the showcase: the ragdoll tumbling, the blast, the spray, all interpolated when drawn.
        string shotA = Path.Combine(_directory, "a.png"), shotB = Path.Combine(_directory, "b.png");
        (string headless, int frames) = GameProcess.PoseHashOf(GameProcess.RunOk(Flags("h", 180, 21, "--headless")));
        (string windowA, _) = GameProcess.PoseHashOf(GameProcess.RunOk(Flags("a", 180, 21, "--fixed-time", "--fps", "0", "--screenshot", shotA)));
        (string windowB, _) = GameProcess.PoseHashOf(GameProcess.RunOk(Flags("b", 180, 21, "--fixed-time", "--screenshot", shotB)));

        Assert.Equal(180, frames);
        Assert.Equal(headless, windowA);
        Assert.Equal(headless, windowB);
        Assert.Equal(File.ReadAllBytes(shotA), File.ReadAllBytes(shotB));

        // A hash that saw nothing would pass the above: one frame more, or another seed, is another hash.
        (string later, _) = GameProcess.PoseHashOf(GameProcess.RunOk(Flags("l", 181, 21, "--headless")));
        (string other, _) = GameProcess.PoseHashOf(GameProcess.RunOk(Flags("o", 180, 22, "--headless")));
        Assert.NotEqual(headless, later);
        Assert.NotEqual(headless, other);
    }

    [WindowFact]
    public void TheBotsTapInTheWindow_PlaysLevelOneAsHeadless()
    {
        // Five seconds: the bot taps the tap area at frame 20 and the hero runs the first stretch.
        string[] level = ["--level", "1", "--frames", "300", "--pose-hash"];
        (string headless, _) = GameProcess.PoseHashOf(GameProcess.RunOk([.. level, "--autoplay", "--headless", "--data-dir", Path.Combine(_directory, "h")]));
        (string window, _) = GameProcess.PoseHashOf(GameProcess.RunOk([.. level, "--autoplay", "--fixed-time", "--data-dir", Path.Combine(_directory, "w")]));
        (string untouched, _) = GameProcess.PoseHashOf(GameProcess.RunOk([.. level, "--fixed-time", "--data-dir", Path.Combine(_directory, "u")]));

        Assert.Equal(headless, window);
        // Without the bot nobody taps and he stands at the start: the tap did reach the game.
        Assert.NotEqual(untouched, window);
    }
}
