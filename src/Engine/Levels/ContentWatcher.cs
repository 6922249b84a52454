using System.Diagnostics;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Notices changed JSON files anywhere in the content folder (levels, templates, animation
/// controllers, input settings) and reports one change once the files have stood still a moment,
/// as an editor saving a file writes it in several goes. Checking costs nothing while nothing changes.
/// </summary>
public sealed class ContentWatcher : IDisposable
{
    const double SettleSeconds = 0.3;

    readonly FileSystemWatcher watcher;
    readonly string root;
    readonly object gate = new();
    string? changedFile;
    long lastChangeTimestamp;

    public ContentWatcher(string root)
    {
        this.root = Path.GetFullPath(root);
        watcher = new FileSystemWatcher(this.root, "*.json")
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
        };
        watcher.Changed += OnChanged;
        watcher.Created += OnChanged;
        watcher.Deleted += OnChanged;
        watcher.Renamed += OnChanged;
        watcher.EnableRaisingEvents = true;
    }

    /// <summary>True once for a change that has settled, with the file relative to the content folder (the last one when several changed).</summary>
    public bool TakeSettledChange(out string file)
    {
        file = "";
        if (Volatile.Read(ref lastChangeTimestamp) == 0) return false;
        lock (gate)
        {
            if (changedFile == null || Stopwatch.GetElapsedTime(lastChangeTimestamp).TotalSeconds < SettleSeconds) return false;
            file = Path.GetRelativePath(root, changedFile).Replace('\\', '/');
            changedFile = null;
            Volatile.Write(ref lastChangeTimestamp, 0);
            return true;
        }
    }

    // On the watcher's thread.
    void OnChanged(object sender, FileSystemEventArgs e)
    {
        lock (gate)
        {
            changedFile = e.FullPath;
            Volatile.Write(ref lastChangeTimestamp, Stopwatch.GetTimestamp());
        }
    }

    public void Dispose() => watcher.Dispose();
}
