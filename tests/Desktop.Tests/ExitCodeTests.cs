/*
 * Holds the README's exit code table and the ExitCode enum to the same set of numbers, so a code
 * added to one must be added to the other. The README is found by walking up from the test's
 * output folder, and its table rows are then read by pattern.
 */
using System.Text.RegularExpressions;
using Foamstrike.Desktop.Hosting;

namespace Foamstrike.Desktop.Tests;

/// <summary>The exit codes are one table, in the code and in the README alike.</summary>
public sealed class ExitCodeTests
{
    private static string Readme()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string path = Path.Combine(folder.FullName, "README.md");
            if (File.Exists(path) && File.Exists(Path.Combine(folder.FullName, "Foamstrike.slnx")))
            {
                return File.ReadAllText(path);
            }
        }
        throw new FileNotFoundException("README.md above the test's folder");
    }

    [Fact]
    public void TheReadmesTable_ListsEveryCodeOnce_AndNothingElse()
    {
        string readme = Readme();
        int start = readme.IndexOf("### Exit codes", StringComparison.Ordinal);
        Assert.True(start >= 0, "the README has no exit code table");
        // Another third-level heading ends the section; without one it runs to the end of the
        // README.
        int end = readme.IndexOf("\n### ", start + 1, StringComparison.Ordinal);
        string section = readme[start..(end < 0 ? readme.Length : end)];
        int[] listed = Regex.Matches(section, @"^\| (\d+) \|", RegexOptions.Multiline).Select(m => int.Parse(m.Groups[1].Value)).ToArray();

        int[] codes = Enum.GetValues<ExitCode>().Select(c => (int)c).ToArray();
        Assert.Equal(codes.Length, codes.Distinct().Count());
        // Sorting keeps duplicates, so a code listed twice fails too.
        Assert.Equal(codes.Order(), listed.Order());
    }
}
