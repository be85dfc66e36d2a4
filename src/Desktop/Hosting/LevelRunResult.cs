using System.Text.Json;

namespace Foamstrike.Desktop.Hosting;

/// <summary>How one level ended, as a headless run reports it.</summary>
/// <param name="Level">The level number, or none for a scene opened on its own.</param>
/// <param name="Scene">The scene's list index, or the file's name for a scene opened on its own.</param>
/// <param name="Built">Structures finished in the level.</param>
/// <param name="TrapKills">Kills by traps, part of <paramref name="Kills"/>.</param>
public sealed record LevelRunResult(int? Level, object Scene, string Result, int Playtime, long Frames, int Kills, int Built = 0, int TrapKills = 0)
{
    /// <summary>One JSON line, e.g. {"level": 3, "scene": 3, "result": "win", "playtime": 41, "frames": 2460, "kills": 7, "built": 1, "trap_kills": 3}.</summary>
    public string ToJsonLine()
    {
        string scene = Scene is string name ? JsonSerializer.Serialize(name) : Convert.ToString(Scene, System.Globalization.CultureInfo.InvariantCulture)!;
        string level = Level?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null";
        return $"{{\"level\": {level}, \"scene\": {scene}, \"result\": {JsonSerializer.Serialize(Result)}, \"playtime\": {Playtime}, \"frames\": {Frames}, \"kills\": {Kills}, \"built\": {Built}, \"trap_kills\": {TrapKills}}}";
    }
}
