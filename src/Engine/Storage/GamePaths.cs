namespace Foamstrike.Engine.Storage;

/// <summary>
/// Where the game keeps its files: preferences in the user's data folder, the log and the analytics
/// reports in the user's state folder, or all of them in one folder given by the host.
/// </summary>
/// <remarks>
/// Linux follows the XDG base directories ($XDG_DATA_HOME, else ~/.local/share; $XDG_STATE_HOME, else
/// ~/.local/state); Windows uses the local application data folder and macOS Application Support and
/// Logs. Resolving creates nothing: the writers create their folders on their first write.
/// </remarks>
public sealed class GamePaths
{
    public const string AppFolderName = "foamstrike";
    public const string PreferencesFileName = "preferences.json";
    public const string LogFileName = "foamstrike.log";
    public const string AnalyticsFileName = "analytics.jsonl";

    private const string _xdgDataHome = "XDG_DATA_HOME";
    private const string _xdgStateHome = "XDG_STATE_HOME";
    private const string _home = "HOME";

    public GamePaths(string dataFolder, string stateFolder)
    {
        DataFolder = Path.GetFullPath(dataFolder);
        StateFolder = Path.GetFullPath(stateFolder);
    }

    /// <summary>Holds the preferences.</summary>
    public string DataFolder { get; }

    /// <summary>Holds the log and the analytics reports.</summary>
    public string StateFolder { get; }

    public string PreferencesFile => Path.Combine(DataFolder, PreferencesFileName);

    public string LogFile => Path.Combine(StateFolder, LogFileName);

    public string AnalyticsFile => Path.Combine(StateFolder, AnalyticsFileName);

    /// <summary>The user's folders, or everything under <paramref name="dataDir"/> when the host gives one.</summary>
    public static GamePaths Resolve(string? dataDir = null) =>
        Resolve(dataDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(), OperatingSystem.IsMacOS());

    /// <summary>Resolves with a given environment, so the rules can be checked on any machine.</summary>
    public static GamePaths Resolve(string? dataDir, Func<string, string?> environment, bool windows = false, bool macOS = false)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            return new GamePaths(dataDir, dataDir);
        }
        if (windows)
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            string root = Path.Combine(local, "Foamstrike");
            return new GamePaths(root, Path.Combine(root, "State"));
        }
        string home = environment(_home) is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (macOS)
        {
            return new GamePaths(
                Path.Combine(home, "Library", "Application Support", "Foamstrike"),
                Path.Combine(home, "Library", "Logs", "Foamstrike"));
        }
        string dataHome = XdgBase(environment(_xdgDataHome), Path.Combine(home, ".local", "share"));
        string stateHome = XdgBase(environment(_xdgStateHome), Path.Combine(home, ".local", "state"));
        return new GamePaths(Path.Combine(dataHome, AppFolderName), Path.Combine(stateHome, AppFolderName));
    }

    // XDG says a relative value is invalid and must be ignored.
    private static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : fallback;
}
