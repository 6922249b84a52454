using Emberfall.Engine.Levels;

namespace Emberfall.Engine.Hosting;

/// <summary>The files of a bug-report folder, and how --replay finds the recording in one.</summary>
public static class BugReportFiles
{
    public const string Recording = "recording.json";
    public const string Settings = "settings.json";
    public const string Report = "report.json";
    public const string Log = "log.txt";
    public const string Screenshot = "screenshot.png";

    /// <summary>Every file a complete report holds.</summary>
    public static readonly string[] All = [Recording, Settings, Report, Log, Screenshot];

    /// <summary>Where the game writes its reports: one folder each.</summary>
    public static string Folder => Path.Combine(UserFolders.DataFolder, "bug-reports");

    /// <summary>A recording file as it is, or a report folder's recording and settings; throws LevelLoadException for a folder without a recording.</summary>
    public static (string Recording, string? Settings) Open(string path)
    {
        if (!Directory.Exists(path)) return (path, null);
        string recording = Path.Combine(path, Recording);
        if (!File.Exists(recording)) throw new LevelLoadException($"{path}: not a bug report: it has no {Recording}");
        string settings = Path.Combine(path, Settings);
        return (recording, File.Exists(settings) ? settings : null);
    }
}
