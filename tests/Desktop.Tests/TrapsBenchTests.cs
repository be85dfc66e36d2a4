namespace Foamstrike.Desktop.Tests;

/// <summary>The traps bench as its command runs it: the bot builds structures and the traps kill within the measured frames.</summary>
public sealed class TrapsBenchTests
{
    [Fact]
    public void TrapsBench_IsPlayedByTheBot_AndItsLineCountsTheStructuresBuiltAndTheTrapsKills()
    {
        (int code, string stdout, string err) = GameProcess.Run(null, "--bench", "traps", "--headless", "--seed", "2", "--frames", "2400");
        Assert.True(code == 0, $"exit {code}: {err}");
        string line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith('{'));
        Assert.Contains("\"scene\": \"traps\"", line);
        int Figure(string key)
        {
            int at = line.IndexOf($"\"{key}\": ", StringComparison.Ordinal);
            Assert.True(at >= 0, $"no {key} in {line}");
            string rest = line[(at + key.Length + 4)..];
            return int.Parse(rest[..rest.IndexOfAny([',', '}'])]);
        }
        // Forty seconds after the warm-up: the fights with the anvil and barrel and the pipe come in turn.
        Assert.True(Figure("built") >= 3, line);
        Assert.True(Figure("trap_kills") >= 5, line);
        Assert.True(Figure("kills") >= Figure("trap_kills"), line);
        Assert.True(Figure("enemy_hits") >= 50, line);
    }
}
