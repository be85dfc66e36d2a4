/*
 * Joins a parent path with a key or an index; JsonSource files its positions under these strings,
 * so lookups must build them the same way.
 */
namespace Foamstrike.Engine.Data;

/// <summary>Builds the JSON paths that messages show: <c>objects[3].components[0]._speed</c>.</summary>
internal static class DataPath
{
    public static string Property(string parent, string name)
    {
        bool plain = name.Length > 0;
        foreach (char c in name)
        {
            if (!char.IsLetterOrDigit(c) && c != '_')
            {
                plain = false;
                break;
            }
        }
        // An empty name is quoted too; 'x-y' under 'a' gives a['x-y'].
        if (!plain)
        {
            return $"{parent}['{name}']";
        }
        return parent.Length == 0 ? name : $"{parent}.{name}";
    }

    public static string Index(string parent, int index) => $"{parent}[{index}]";
}
