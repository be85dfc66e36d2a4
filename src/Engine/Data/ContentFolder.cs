namespace Foamstrike.Engine.Data;

/// <summary>
/// The folder level data lives in. Paths written in data are relative to it and never leave it:
/// absolute paths, <c>..</c> escapes and symbolic links pointing out are refused.
/// </summary>
public sealed class ContentFolder
{
    private const int MaxLinkDepth = 32;

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    public ContentFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    /// <summary>The full path of the folder.</summary>
    public string Root { get; }

    /// <summary>
    /// The full path of a file named in data, or the reason it is refused. The file need not exist;
    /// where it does, links along the way are followed and must stay inside.
    /// </summary>
    public bool TryResolve(string relativePath, out string fullPath, out string? fault)
    {
        fullPath = "";
        if (string.IsNullOrWhiteSpace(relativePath))
        {
            fault = "the path is empty";
            return false;
        }
        if (relativePath.Contains('\0'))
        {
            fault = "the path holds a NUL character";
            return false;
        }
        if (relativePath.Contains('\\'))
        {
            fault = $"the path '{relativePath}' uses '\\'; write folders with '/'";
            return false;
        }
        if (Path.IsPathRooted(relativePath) || relativePath.StartsWith('/') || relativePath.Contains(':'))
        {
            fault = $"the path '{relativePath}' is absolute; paths in data are relative to the content folder";
            return false;
        }
        string combined = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!IsInside(combined, Root))
        {
            fault = $"the path '{relativePath}' leaves the content folder";
            return false;
        }
        string realRoot = RealPath(Root);
        if (!IsInside(RealPath(combined), realRoot))
        {
            fault = $"the path '{relativePath}' leads out of the content folder through a link";
            return false;
        }
        fullPath = combined;
        fault = null;
        return true;
    }

    private static bool IsInside(string path, string root) =>
        path.Length > root.Length
        && path.StartsWith(root, PathComparison)
        && (path[root.Length] == Path.DirectorySeparatorChar || path[root.Length] == Path.AltDirectorySeparatorChar);

    /// <summary>The path with every symbolic link along it followed; parts that do not exist are kept as written.</summary>
    private static string RealPath(string fullPath, int depth = 0)
    {
        string? root = Path.GetPathRoot(fullPath);
        if (string.IsNullOrEmpty(root) || depth > MaxLinkDepth)
        {
            return fullPath;
        }
        string current = root;
        string[] parts = fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists || info.LinkTarget is null)
            {
                continue;
            }
            string target = Path.GetFullPath(info.LinkTarget, Path.GetDirectoryName(current) ?? root);
            current = RealPath(target, depth + 1);
        }
        return current;
    }
}
