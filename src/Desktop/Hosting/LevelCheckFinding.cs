using System.Text.RegularExpressions;
using Foamstrike.Engine.Storage;

namespace Foamstrike.Desktop.Hosting;

/// <summary>One thing the level check has to say about a level file: where, how bad, what.</summary>
public sealed partial record LevelCheckFinding(string File, string Place, LogLevel Severity, string Text)
{
    public bool IsError => Severity == LogLevel.Error;

    /// <summary>One line: <c>FILE: PLACE: error: TEXT</c>.</summary>
    public override string ToString() => $"{File}: {Place}: {(IsError ? "error" : "warning")}: {Text}";

    /// <summary>
    /// A logged line as a finding. The loader's lines carry the file, line and column and the JSON
    /// path; a component's carry its object's path before the text.
    /// </summary>
    public static LevelCheckFinding FromLog(string file, LogLevel severity, string message)
    {
        Match loader = LoaderLine().Match(message);
        if (loader.Success)
        {
            // The loader names the file by its full path; the designer named it as he typed it.
            string named = loader.Groups["file"].Value;
            if (string.Equals(Path.GetFullPath(named), Path.GetFullPath(file), StringComparison.Ordinal))
            {
                named = file;
            }
            return new LevelCheckFinding(named, loader.Groups["place"].Value, severity, loader.Groups["text"].Value);
        }
        Match component = ComponentLine().Match(message);
        if (component.Success && component.Groups["place"].Value != file)
        {
            return new LevelCheckFinding(file, component.Groups["place"].Value, severity, component.Groups["text"].Value);
        }
        return new LevelCheckFinding(file, "scene", severity, message);
    }

    [GeneratedRegex(@"^(?<file>[^:\n]+):(?<place>\d+:\d+: [^ \n]+): (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex LoaderLine();

    // An object path is names joined by '/', without spaces before its colon.
    [GeneratedRegex(@"^(?<place>[^\s:]+(?:/[^:\n]+)?): (?<text>.*)$", RegexOptions.Singleline)]
    private static partial Regex ComponentLine();
}
