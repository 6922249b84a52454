using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Emberfall.Engine;
using Emberfall.Engine.Hosting;

namespace Emberfall.Game.Shell;

/// <summary>
/// A bug report: one folder with the replay of the current level (the input history), the settings,
/// the seed, the build's version and commit, the last log lines and a screenshot of the frame, so
/// --replay FOLDER shows what happened.
/// </summary>
public static class BugReport
{
    /// <summary>Writes a new report folder under root and returns its path; IOException or UnauthorizedAccessException when it cannot.</summary>
    public static string Write(GameEngine engine, string root)
    {
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string level = engine.InputHistory.Level.Length > 0 ? engine.InputHistory.Level.Replace('/', '-') : "no-level";
        string folder = Path.Combine(root, $"{stamp}_{level}");
        for (int n = 2; Directory.Exists(folder); n++) folder = Path.Combine(root, $"{stamp}_{level}_{n}");
        Directory.CreateDirectory(folder);

        File.WriteAllText(Path.Combine(folder, BugReportFiles.Recording), engine.InputHistory.ToScriptJson(engine.Settings, engine.Options.TouchControls));
        if (engine.Settings.HasUnsavedChanges) engine.Settings.Save();
        string settings = Path.Combine(folder, BugReportFiles.Settings);
        if (File.Exists(engine.Settings.FilePath)) File.Copy(engine.Settings.FilePath, settings);
        else File.WriteAllText(settings, "{}\n");
        File.WriteAllText(Path.Combine(folder, BugReportFiles.Log), LogText(engine.Log));
        bool screenshot = engine.Backend.HasWindow;
        if (screenshot) engine.Backend.CaptureNextFrame(Path.Combine(folder, BugReportFiles.Screenshot));
        File.WriteAllText(Path.Combine(folder, BugReportFiles.Report), Summary(engine, screenshot));
        return folder;
    }

    static string LogText(EngineLog log)
    {
        var text = new StringBuilder();
        foreach ((LogLevel level, string message) in log.Recent)
            text.Append(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" }).Append(message).Append('\n');
        return text.ToString();
    }

    static string Summary(GameEngine engine, bool screenshot)
    {
        InputHistory history = engine.InputHistory;
        string build = typeof(BugReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
        int plus = build.IndexOf('+');
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("level", history.Level);
            json.WriteNumber("seed", history.Seed);
            json.WriteString("version", plus < 0 ? build : build[..plus]);
            json.WriteString("commit", plus < 0 ? "unknown" : build[(plus + 1)..]);
            json.WriteString("written", DateTime.Now.ToString("O", CultureInfo.InvariantCulture));
            json.WriteNumber("frames", history.Count);
            json.WriteNumber("seconds", Math.Round(history.Seconds, 3));
            // Past the two minutes kept, the replay starts the level fresh with the input of its first frame.
            json.WriteBoolean("fromLevelStart", history.DroppedFrames == 0);
            json.WriteStartArray("files");
            foreach (string file in BugReportFiles.All)
                if (screenshot || file != BugReportFiles.Screenshot) json.WriteStringValue(file);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }
}
