/*
 * Turns a scene-list file into an ordered list of SceneFile objects. TryLoad resolves the path
 * inside the content folder, reads and parses the file, then checks the keys and entries,
 * gathering faults as it goes. A refused path, an unreadable file or malformed JSON ends the load
 * at once, before any entry is looked at. The listed scenes are only checked to exist here; their
 * contents are read when one is built.
 */
using System.Text.Json;

namespace Foamstrike.Engine.Data;

/// <summary>
/// The ordered scene files of the game, read from a scene-list file in the content folder:
/// <c>{ "scenes": ["manager.json", "levels/level1.json"] }</c>. Index 0 is the manager scene.
/// </summary>
public sealed class SceneList
{
    private const string ScenesKey = "scenes";

    private readonly List<SceneFile> _scenes;

    private SceneList(List<SceneFile> scenes)
    {
        _scenes = scenes;
    }

    public IReadOnlyList<SceneFile> Scenes => _scenes;

    public int Count => _scenes.Count;

    public SceneFile this[int index] => _scenes[index];

    /// <summary>
    /// Reads the list; every entry must name an existing file inside the content folder. On a fault
    /// returns false with one line per fault, each naming the file, the place and what is wrong.
    /// </summary>
    public static bool TryLoad(SceneLoader loader, string relativePath, out SceneList? list, out string? error)
    {
        list = null;
        if (!loader.Content.TryResolve(relativePath, out string fullPath, out string? fault))
        {
            error = $"{relativePath}: {fault}";
            return false;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{relativePath}: the scene list can't be read: {e.Message}";
            return false;
        }
        using JsonSource? source = JsonSource.TryParse(relativePath, bytes, out error);
        // TryParse has already filled error with the file, line and column.
        if (source is null)
        {
            return false;
        }
        var faults = new List<string>();
        var scenes = new List<SceneFile>();
        JsonElement root = source.Root;
        // The root's kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(ScenesKey, out JsonElement entries) || entries.ValueKind != JsonValueKind.Array)
        {
            faults.Add($"{source.Where("")}: a scene list is an object with a \"{ScenesKey}\" list of scene files");
        }
        else
        {
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name != ScenesKey)
                {
                    faults.Add($"{source.Where(property.Name)}: {property.Name}: unknown key '{property.Name}'; a scene list has only \"{ScenesKey}\"");
                }
            }
            int index = 0;
            foreach (JsonElement entry in entries.EnumerateArray())
            {
                // The index advances before any check, so refused entries count too and the path
                // matches the one JsonSource recorded: a fault in the third entry is reported at
                // scenes[2].
                string path = DataPath.Index(ScenesKey, index++);
                if (entry.ValueKind != JsonValueKind.String)
                {
                    faults.Add($"{source.Where(path)}: {path}: expected the path of a scene file");
                    continue;
                }
                string file = entry.GetString()!;
                if (!loader.TryOpen(file, out SceneFile? scene, out _))
                {
                    // TryOpen's own message starts with the file's path, so the path is resolved
                    // again to get the bare reason for this line.
                    loader.Content.TryResolve(file, out _, out string? pathFault);
                    faults.Add($"{source.Where(path)}: {path}: {pathFault}");
                    continue;
                }
                // Resolving accepts a path with nothing at it, so existence needs its own test; a
                // folder fails it as well.
                if (!File.Exists(scene!.FilePath))
                {
                    faults.Add($"{source.Where(path)}: {path}: no scene file '{file}' in the content folder");
                    continue;
                }
                scenes.Add(scene);
            }
            // This counts entries read, not scenes accepted, so a list whose entries were all
            // refused is not also reported as empty.
            if (index == 0)
            {
                faults.Add($"{source.Where(ScenesKey)}: {ScenesKey}: the list is empty; index 0 must be the manager scene");
            }
        }
        // One fault refuses the whole list, since dropping a bad entry would shift later scenes to
        // other indices.
        if (faults.Count > 0)
        {
            error = string.Join('\n', faults);
            return false;
        }
        list = new SceneList(scenes);
        error = null;
        return true;
    }
}
