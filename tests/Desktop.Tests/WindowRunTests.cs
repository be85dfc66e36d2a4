/*
 * Runs a game session in a window inside the test process, with an added behaviour that throws on
 * its updates, and checks the exit code WindowRunner returns. The behaviour has to be added
 * between GameSession.Start, which supplies the host, and WindowRunner.Run, which plays the
 * frames.
 */
using Foamstrike.Desktop.Cli;
using Foamstrike.Desktop.Hosting;
using Foamstrike.Engine.Core;

namespace Foamstrike.Desktop.Tests;

/// <summary>How a window run ends, as its exit code tells it.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowRunTests : IDisposable
{
    private readonly string _directory = Path.Combine(Path.GetTempPath(), "foamstrike-window-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_directory))
        {
            Directory.Delete(_directory, recursive: true);
        }
    }

    private sealed class ThrowsOnUpdate : Behaviour
    {
        protected override void OnUpdate() => throw new InvalidOperationException("a hook that fails");
    }

    [WindowFact]
    public void AHookThatThrowsInTheWindow_EndsTheRunWithTheExceptionCode_AsHeadless()
    {
        var options = new LaunchOptions { SceneFile = ShowcaseDeterminismTests.ShowcaseFile, Frames = 5, DataDir = _directory, FixedTime = true, Fps = 0 };
        using GameSession session = GameSession.Start(options, out string? error) ?? throw new InvalidOperationException(error);
        session.Host.CreateObject("Faulty").AddComponent<ThrowsOnUpdate>();

        Assert.Equal(ExitCode.ExceptionEscaped, WindowRunner.Run(session));
        // The count equals the Frames asked for: the exception changes the exit code but does not
        // cut the run short.
        Assert.Equal(5, session.Host.Time.FrameCount);
    }
}
