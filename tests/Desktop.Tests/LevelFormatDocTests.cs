/*
 * Holds the level format document to the program. Two of the tests find docs/level-format.md on
 * disk and compare it with a run of the game: one takes the text between the reference's markers,
 * the other cuts out the worked JSON level and has the game check it. The theory reads
 * ComponentReference.Text() directly, so it pins single rows of the reference without the
 * document.
 */
using System.Text.Json;
using Foamstrike.Desktop.Cli;

namespace Foamstrike.Desktop.Tests;

/// <summary>docs/level-format.md says what the code does: its component reference and its worked level.</summary>
public sealed class LevelFormatDocTests
{
    private static string Document()
    {
        // Climbs from the test binaries' folder towards the root; Parent is null above the root,
        // which ends the loop and leads to the exception.
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "docs", "level-format.md");
            if (File.Exists(path))
            {
                // Later searches look for a literal "\n", as in the JSON fence, so a checkout with
                // CRLF endings must be normalised first.
                return File.ReadAllText(path).ReplaceLineEndings("\n");
            }
        }
        throw new FileNotFoundException("docs/level-format.md is not above the test's folder");
    }

    [Fact]
    public void ComponentReference_InTheDocument_IsWhatListComponentsPrints()
    {
        string doc = Document();
        int begin = doc.IndexOf(ComponentReference.BeginMarker, StringComparison.Ordinal);
        int end = doc.IndexOf(ComponentReference.EndMarker, StringComparison.Ordinal);
        Assert.True(begin >= 0 && end > begin, "the document lacks the reference's markers");
        // Blank lines next to the markers do not count, but spaces and everything inside do.
        string written = doc[(begin + ComponentReference.BeginMarker.Length)..end].Trim('\n');

        string printed = GameProcess.RunOk("--list-components").ReplaceLineEndings("\n").Trim('\n');

        // On a mismatch, the first line that differs says where.
        string[] a = written.Split('\n');
        string[] b = printed.Split('\n');
        int first = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], Math.Min(a.Length, b.Length));
        Assert.True(written == printed,
            $"paste --list-components between the markers; line {first + 1}: document '{a.ElementAtOrDefault(first)}', command '{b.ElementAtOrDefault(first)}'");
    }

    [Theory]
    // component, field, what the reference row says (type, range, default)
    [InlineData("Waypoint", "_stopMovementThreshold", "| number | 0 to 1 | `0.3` |")]
    [InlineData("Waypoint", "_trajectory", "| TrajectoryType: Direct, BezierCurve, JumpCurve |  | `Direct` |")]
    [InlineData("Waypoint", "_enemies", "| list of Target of `@id` |  | `[]` |")]
    [InlineData("PlayerMovementController", "_defaultSpeed", "| number | 0 or more | `5` |")]
    [InlineData("WaypointsHandler", "_startWaypoint", "| Waypoint of `@id` | required | none |")]
    [InlineData("EnemyPathHandler", "_bezierSegmentsCount", "| whole number | 1 or more | `30` |")]
    public void Reference_RowsCarryTheFieldsTypeRangeAndDefault(string component, string field, string row)
    {
        string text = ComponentReference.Text();
        // The newline in the pattern makes the name match whole: "Waypoint" must not find the
        // section of "WaypointsHandler".
        int at = text.IndexOf($"#### {component}\n", StringComparison.Ordinal);
        Assert.True(at >= 0, $"no section for {component}");
        // Ending the section at the next heading keeps an equal row of another component from
        // passing the test.
        int next = text.IndexOf("\n#### ", at + 1, StringComparison.Ordinal);
        string section = text[at..(next < 0 ? text.Length : next)];
        Assert.Contains($"| `{field}` {row}", section);
    }

    [Fact]
    public void WorkedLevel_InTheDocument_LoadsAndChecksWithoutFindings()
    {
        string doc = Document();
        int heading = doc.IndexOf("## A small level, worked", StringComparison.Ordinal);
        Assert.True(heading >= 0);
        int start = doc.IndexOf("```json\n", heading, StringComparison.Ordinal) + "```json\n".Length;
        int end = doc.IndexOf("```", start, StringComparison.Ordinal);
        string path = Path.Combine(Path.GetTempPath(), $"foamstrike-worked-{Guid.NewGuid():N}.json");
        string data = Path.Combine(Path.GetTempPath(), $"foamstrike-worked-data-{Guid.NewGuid():N}");
        File.WriteAllText(path, doc[start..end]);
        try
        {
            (_, string stdout, string stderr) = GameProcess.Run(null, "--check", path, "--data-dir", data, "--seed", "2");
            string[] lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 1, stdout + stderr);
            JsonElement summary = JsonDocument.Parse(lines[0]).RootElement;
            Assert.Equal(0, summary.GetProperty("findings").GetInt32());
            // Either outcome will do; what the level must show is one summary line with zero
            // findings.
            Assert.Contains(summary.GetProperty("result").GetString(), new[] { "win", "lose" });
        }
        finally
        {
            File.Delete(path);
            // The test only names this folder and never creates it, so it may not exist.
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
