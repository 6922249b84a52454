using System.Diagnostics;

namespace Emberfall.Game.Tests.Faults;

/// <summary>
/// Runs the built game executable as a player would start it, in a clean room: its own home folder,
/// log and settings file, and only the environment the test gives it.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    string appFolder = AppContext.BaseDirectory;

    public AppProcess() => Room = Directory.CreateTempSubdirectory("emberfall-app").FullName;

    /// <summary>The run's own folder (home, log, settings, outputs).</summary>
    public string Room { get; }

    public string PathIn(string name) => Path.Combine(Room, name);

    /// <summary>Runs a copy of the game with a copy of the shipped content beside it, changed by edit first.</summary>
    public void UseOwnContent(Action<string> edit)
    {
        string app = PathIn("app"), content = PathIn("content");
        Copy(AppContext.BaseDirectory, app);
        Copy(Emberfall.Engine.Levels.ContentFolder.FindDefaultRoot(), content);
        edit(content);
        appFolder = app;
    }

    static void Copy(string from, string to)
    {
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public (int Exit, string Out, string Error) Run(IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        Finish(Start("dotnet", [], environment, args), args);

    /// <summary>The game started through another program (such as xvfb-run), which then runs the given command.</summary>
    public (int Exit, string Out, string Error) RunUnder(string launcher, string[] launcherArgs, params string[] args) =>
        Finish(Start(launcher, launcherArgs, null, args), args);

    /// <summary>Starts the game and returns at once; its output is read as it comes.</summary>
    public Process Start(IReadOnlyDictionary<string, string?>? environment, params string[] args) => Start("dotnet", [], environment, args);

    Process Start(string program, string[] before, IReadOnlyDictionary<string, string?>? environment, string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Room,
        };
        foreach (string b in before) start.ArgumentList.Add(b);
        start.ArgumentList.Add(Path.Combine(appFolder, "Emberfall.App.dll"));
        foreach (string a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = Room;
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(Room, "config");
        start.Environment["DISPLAY"] = null;
        start.Environment["WAYLAND_DISPLAY"] = null;
        if (environment != null)
            foreach ((string key, string? value) in environment) start.Environment[key] = value;
        return Process.Start(start)!;
    }

    public static (int Exit, string Out, string Error) Finish(Process process, string[] args)
    {
        using (process)
        {
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not end within two minutes: " + string.Join(' ', args));
            }
            return (process.ExitCode, output.Result, error.Result);
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Room, recursive: true); }
        catch (IOException) { }
    }
}
