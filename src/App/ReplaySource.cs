using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;

namespace Emberfall.App;

/// <summary>
/// What --input and --replay play and on which settings. Bindings and sensitivities change what
/// the same input does, so a run never reads the player's own settings file: it takes --settings
/// when given, else a bug report's settings (a copy, so the report stays as written), else the
/// settings the recording was made on, or the defaults for a script that carries none.
/// </summary>
internal static class ReplaySource
{
    /// <summary>The script and the settings file to run it on; throws LevelLoadException for a bad script or a folder that is no report.</summary>
    public static (InputScript Script, string Settings) Load(string path, string? settingsGiven)
    {
        (string recording, string? reported) = BugReportFiles.Open(path);
        InputScript script = InputScript.Load(recording);
        if (settingsGiven != null) return (script, settingsGiven);
        string own = Path.Combine(Path.GetTempPath(), $"emberfall-replay-settings-{Environment.ProcessId}.json");
        try
        {
            if (reported != null) File.Copy(reported, own, overwrite: true);
            else File.WriteAllText(own, script.Settings ?? "{}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelLoadException($"{reported ?? recording}: the settings to replay on cannot be written to {own}: {e.Message}");
        }
        // The run's own copy: nothing to keep once the game is gone.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { File.Delete(own); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        return (script, own);
    }
}
