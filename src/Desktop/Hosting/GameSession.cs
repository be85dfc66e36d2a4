using Foamstrike.Content;
using Foamstrike.Desktop.Cli;
using Foamstrike.Engine.Core;
using Foamstrike.Engine.Data;
using Foamstrike.Engine.Storage;
using Foamstrike.Flow;

namespace Foamstrike.Desktop.Hosting;

/// <summary>
/// One run of the game as the command line asks for it: the host with its saves, log and reports,
/// the content, the first scene, the bot and the level observer. Window and headless runs share it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly FileLogSink _fileLog;

    private GameSession(LaunchOptions options, GamePaths paths, GameHost host, FileLogSink fileLog)
    {
        Options = options;
        Paths = paths;
        Host = host;
        _fileLog = fileLog;
        Observer = new LevelRunObserver(host);
        Bot = options.Autoplay || options.Idle ? new AutoplayBot(host, idle: options.Idle) : null;
        host.Scenes.SceneFailed += (_, _) => LoadFailures++;
    }

    public LaunchOptions Options { get; }

    public GamePaths Paths { get; }

    public GameHost Host { get; }

    public LevelRunObserver Observer { get; }

    public AutoplayBot? Bot { get; }

    /// <summary>Scenes that could not be built during the run.</summary>
    public int LoadFailures { get; private set; }

    /// <summary>Sets the game up and opens its first scene; false with a message when that fails.</summary>
    /// <param name="listen">Hears the log from before the first scene loads (the level check's findings).</param>
    public static GameSession? Start(LaunchOptions options, out string? error, Action<LogLevel, string>? listen = null)
    {
        GamePaths paths = GamePaths.Resolve(options.DataDir);
        var log = new Log();
        log.MessageLogged += listen;
        log.AddSink(new ConsoleLogSink());
        var fileLog = new FileLogSink(paths.LogFile);
        log.AddSink(fileLog);
        var host = new GameHost(new GameHostOptions
        {
            Log = log,
            Preferences = new FilePreferences(paths.PreferencesFile, log),
            Analytics = new JsonLinesAnalytics(paths.AnalyticsFile, log),
            Seed = options.Seed ?? Environment.TickCount,
        });
        var session = new GameSession(options, paths, host, fileLog);
        if (!session.OpenFirstScene(out error))
        {
            log.Error(error!);
            session.Dispose();
            return null;
        }
        return session;
    }

    private bool OpenFirstScene(out string? error)
    {
        SceneLoader loader = GameContent.CreateLoader();
        if (Options.SceneFile is not null)
        {
            GameContent.Install(Host);
            string path = Path.GetFullPath(Options.SceneFile);
            if (!File.Exists(path))
            {
                error = $"{Options.SceneFile}: there is no such scene file.";
                return false;
            }
            if (!Host.LoadSceneNow(loader.OpenFile(path)))
            {
                error = $"{Options.SceneFile}: the scene could not be loaded (see the error above).";
                return false;
            }
            error = null;
            return true;
        }
        if (!GameContent.TryInstall(Host, loader, out error))
        {
            return false;
        }
        if (!Host.LoadSceneNow(0))
        {
            error = "The manager scene could not be loaded (see the error above).";
            return false;
        }
        if (Options.Level is int level && LevelManager.Instance is LevelManager manager)
        {
            manager.LaunchMode = level;
        }
        return true;
    }

    /// <summary>
    /// How the run ended, as an exit code: a scene that could not be loaded first, then an exception
    /// that escaped a hook, then the headless safety limit. Window and headless runs share it.
    /// </summary>
    public ExitCode Outcome(bool safetyLimitHit)
    {
        if (LoadFailures > 0)
        {
            return ExitCode.LevelNotLoaded;
        }
        if (Host.FailureCount > 0)
        {
            return ExitCode.ExceptionEscaped;
        }
        return safetyLimitHit ? ExitCode.SafetyLimit : ExitCode.Ok;
    }

    /// <summary>Lets the bot queue its pointer events for the coming frame.</summary>
    public void BeforeFrame() => Bot?.BeforeFrame();

    public void Dispose()
    {
        Host.Dispose();
        _fileLog.Dispose();
    }
}
