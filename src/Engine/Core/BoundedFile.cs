using System.Text;

namespace Emberfall.Engine;

/// <summary>
/// Reads the text files the game is handed (levels, templates, project files, settings, input
/// scripts): only regular files of a sane size, so a device, a pipe or a runaway file gives a
/// message instead of a hang or an exhausted memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>Far above any real level or recording.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    /// <summary>The file's text; throws IOException saying why when it is not a regular file of at most MaxBytes.</summary>
    public static string ReadText(string path)
    {
        FileSystemInfo info = new FileInfo(path);
        if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
        if (info is not FileInfo file || !file.Exists)
            throw new FileNotFoundException(Directory.Exists(info.FullName) ? "is a folder, not a file" : "no such file", path);
        // Devices, pipes and sockets report no size: refused unopened, since opening a pipe waits for a writer.
        if (file.Length == 0) throw new IOException("is empty or not a regular file");
        if (file.Length > MaxBytes) throw new IOException($"is {file.Length / (1024 * 1024)} MB, more than the {MaxBytes / (1024 * 1024)} MB a game file may have");
        var bytes = new byte[file.Length];
        using (var stream = new FileStream(file.FullName, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            int read = 0;
            while (read < bytes.Length)
            {
                int n = stream.Read(bytes, read, bytes.Length - read);
                if (n == 0) break;
                read += n;
            }
            if (read < bytes.Length) Array.Resize(ref bytes, read);
        }
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The path with every symbolic link along it followed, for containment checks.</summary>
    public static string RealPath(string fullPath) => RealPath(fullPath, 0);

    static string RealPath(string fullPath, int depth)
    {
        string root = Path.GetPathRoot(fullPath) ?? "";
        string current = root;
        foreach (string part in fullPath[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var entry = new FileInfo(current);
            if (entry.LinkTarget == null) continue;
            // A loop of links, or one too deep to follow, counts as somewhere else.
            if (depth > 32) throw new IOException("too many symbolic links");
            FileSystemInfo? target = entry.ResolveLinkTarget(returnFinalTarget: true);
            if (target != null) current = RealPath(target.FullName, depth + 1);
        }
        return current;
    }
}
