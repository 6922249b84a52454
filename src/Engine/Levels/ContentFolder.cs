namespace Emberfall.Engine.Levels;

/// <summary>The game's content folder; every path from level data resolves inside it.</summary>
public sealed class ContentFolder
{
    public ContentFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The content folder beside the executable, or the repository's when running from a build folder.</summary>
    public static string FindDefaultRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "levels"))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }

    /// <summary>
    /// A path inside the content folder, or null when the relative path would leave it, also by a
    /// symbolic link to somewhere outside.
    /// </summary>
    public string? Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\0')) return null;
        string full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!Inside(full, Root)) return null;
        try { return Inside(BoundedFile.RealPath(full), BoundedFile.RealPath(Root)) ? full : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool Inside(string path, string root) =>
        path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
