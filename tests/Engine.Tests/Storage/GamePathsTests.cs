/*
 * Checks how GamePaths.Resolve chooses the folders for preferences, log and analytics, either from
 * environment variables or from an explicit data folder. The variable lookup is passed in as a
 * function, so the tests neither read nor change the real environment.
 */
using Foamstrike.Engine.Storage;

namespace Foamstrike.Engine.Tests.Storage;

public sealed class GamePathsTests
{
    // XDG_DATA_HOME, XDG_STATE_HOME, expected data folder, expected state folder
    [Theory]
    [InlineData(null, null, "/home/ann/.local/share/foamstrike", "/home/ann/.local/state/foamstrike")]
    [InlineData("/xdg/data", "/xdg/state", "/xdg/data/foamstrike", "/xdg/state/foamstrike")]
    [InlineData("", "", "/home/ann/.local/share/foamstrike", "/home/ann/.local/state/foamstrike")]
    [InlineData("relative/data", "/xdg/state", "/home/ann/.local/share/foamstrike", "/xdg/state/foamstrike")]
    public void Linux_FollowsTheXdgBaseDirectories(string? dataHome, string? stateHome, string data, string state)
    {
        // The last case mixes a relative data path with an absolute state path: the relative one
        // is ignored in favour of the default below HOME, and the other still counts, so each
        // variable is judged separately.
        var environment = new Dictionary<string, string?>
        {
            ["HOME"] = "/home/ann",
            ["XDG_DATA_HOME"] = dataHome,
            ["XDG_STATE_HOME"] = stateHome,
        };

        GamePaths paths = GamePaths.Resolve(null, name => environment.GetValueOrDefault(name));

        Assert.Equal(data, paths.DataFolder);
        Assert.Equal(state, paths.StateFolder);
        Assert.Equal(Path.Combine(data, "preferences.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(state, "foamstrike.log"), paths.LogFile);
        Assert.Equal(Path.Combine(state, "analytics.jsonl"), paths.AnalyticsFile);
    }

    [Fact]
    public void DataDir_HoldsEverything()
    {
        // The lookup answers every name with "/ignored", so any use of a variable would show up in
        // the paths.
        GamePaths paths = GamePaths.Resolve("/tmp/run1", _ => "/ignored");

        Assert.Equal("/tmp/run1/preferences.json", paths.PreferencesFile);
        Assert.Equal("/tmp/run1/foamstrike.log", paths.LogFile);
        Assert.Equal("/tmp/run1/analytics.jsonl", paths.AnalyticsFile);
    }
}
