using Foamstrike.Desktop.Hosting;
using Foamstrike.Desktop.Platform;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Tests;

/// <summary>A virtual display does not pace the swap: the window holds itself to its frame rate.</summary>
[Collection(WindowCollection.Name)]
public sealed class FramePacingWindowTests
{
    private static DesktopWindow RunEmpty(int framesPerSecond, int frames)
    {
        using var host = new GameHost();
        host.LoadSceneNow(new CodeScene("Empty", (_, _) => { }));
        var window = new DesktopWindow();
        ExitCode exit = window.Run(host, new WindowOptions { Width = 360, Height = 640, MaxFrames = frames, FramesPerSecond = framesPerSecond });
        Assert.Equal(ExitCode.Ok, exit);
        Assert.Equal(frames, window.FramesDrawn);
        return window;
    }

    [WindowTheory]
    // frames per second asked
    [InlineData(60)]
    [InlineData(30)]
    public void AnEmptyScene_DrawsNoFasterThanAsked(int framesPerSecond)
    {
        // An empty scene draws in a few milliseconds; unpaced it would take a fraction of this.
        const int frames = 31;
        DesktopWindow window = RunEmpty(framesPerSecond, frames);
        double least = (frames - 1) / (double)framesPerSecond;
        Assert.True(window.ElapsedSeconds >= least * 0.98, $"{frames} frames in {window.ElapsedSeconds:0.000} s at {framesPerSecond} fps");
    }

    [WindowFact]
    public void Unpaced_DrawsFasterThanTheDefaultPace()
    {
        DesktopWindow window = RunEmpty(0, 61);
        Assert.True(window.ElapsedSeconds < 1.0, $"61 unpaced frames of an empty scene took {window.ElapsedSeconds:0.000} s");
    }
}
