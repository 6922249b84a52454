using Emberfall.Engine.Hosting;

namespace Emberfall.App;

/// <summary>
/// What --replay plays and with which settings: a recording file as it is, or a bug report's
/// recording with a copy of its settings (bindings and sensitivities change what the input does),
/// so the replay reads them as recorded and never writes over the reporter's file.
/// </summary>
internal static class ReplaySource
{
    /// <summary>The recording and the settings file to run it with (null: the usual one); throws LevelLoadException for a folder that is no report.</summary>
    public static (string Recording, string? Settings) Open(string path, string? settingsGiven)
    {
        (string recording, string? reported) = BugReportFiles.Open(path);
        if (settingsGiven != null || reported == null) return (recording, settingsGiven);
        string copy = Path.Combine(Path.GetTempPath(), $"emberfall-replay-settings-{Environment.ProcessId}.json");
        try { File.Copy(reported, copy, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Emberfall.Engine.Levels.LevelLoadException($"{reported}: cannot be copied for the replay: {e.Message}");
        }
        return (recording, copy);
    }
}
