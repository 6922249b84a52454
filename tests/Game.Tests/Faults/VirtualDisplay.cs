using System.Diagnostics;

namespace Emberfall.Game.Tests.Faults;

/// <summary>A virtual X server for window runs, with keys sent through xdotool; null where the tools are missing.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    readonly Process server;

    VirtualDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value, such as ":123".</summary>
    public string Name { get; }

    public static VirtualDisplay? Start()
    {
        if (!File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool")) return null;
        string name = $":{500 + Random.Shared.Next(3000)}";
        var server = Process.Start(new ProcessStartInfo("/usr/bin/Xvfb", [name, "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        var display = new VirtualDisplay(server, name);
        // Up once xdotool can talk to it.
        for (int i = 0; i < 50; i++)
        {
            if (display.Tool("getdisplaygeometry").Exit == 0) return display;
            Thread.Sleep(100);
        }
        display.Dispose();
        return null;
    }

    /// <summary>Waits for a window of the process to show; false after the time given.</summary>
    public bool WaitForWindow(Process game, TimeSpan within)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < within && !game.HasExited)
        {
            (int exit, string found) = Tool("search", "--onlyvisible", "--pid", game.Id.ToString());
            if (exit == 0 && found.Trim().Length > 0)
            {
                string window = found.Trim().Split('\n')[0];
                Tool("windowactivate", window);
                Tool("windowfocus", window);
                return true;
            }
            Thread.Sleep(200);
        }
        return false;
    }

    /// <summary>Holds a key down for a while (xdotool's names: Escape, w, space...).</summary>
    public void Hold(string key, TimeSpan time)
    {
        Tool("keydown", key);
        Thread.Sleep(time);
        Tool("keyup", key);
    }

    (int Exit, string Out) Tool(params string[] args)
    {
        var start = new ProcessStartInfo("/usr/bin/xdotool", args) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = Name;
        using Process tool = Process.Start(start)!;
        string output = tool.StandardOutput.ReadToEnd();
        tool.WaitForExit(10_000);
        return (tool.HasExited ? tool.ExitCode : -1, output);
    }

    public void Dispose()
    {
        try { server.Kill(); server.WaitForExit(5_000); }
        catch (InvalidOperationException) { }
        server.Dispose();
    }
}
