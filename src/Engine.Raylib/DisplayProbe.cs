using System.Net.Sockets;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Finds out whether a display server answers before the window library is started: raylib crashes
/// inside its window set-up when the display named in the environment is not there.
/// </summary>
public static class DisplayProbe
{
    const int TcpTimeoutMilliseconds = 1000;

    /// <summary>Null when a window can be asked for here; otherwise why not.</summary>
    public static string? Problem()
    {
        string? problem = Problem(out Connection connection);
        connection.Dispose();
        return problem;
    }

    /// <summary>
    /// The same, keeping the probe's connection to the X server open in connection until the window
    /// has its own: a lone X server (a virtual screen) resets when its last client leaves, and a
    /// window that connects meanwhile waits some 40 ms for the reset.
    /// </summary>
    public static string? Problem(out Connection connection)
    {
        connection = new Connection(-1);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        return Problem(Environment.GetEnvironmentVariable("DISPLAY"), Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"),
            Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"), out connection);
    }

    /// <summary>The same for the given X display, Wayland display and runtime folder (each may be unset).</summary>
    public static string? Problem(string? x11Display, string? waylandDisplay, string? runtimeFolder)
    {
        string? problem = Problem(x11Display, waylandDisplay, runtimeFolder, out Connection connection);
        connection.Dispose();
        return problem;
    }

    static string? Problem(string? x11Display, string? waylandDisplay, string? runtimeFolder, out Connection connection)
    {
        connection = new Connection(-1);
        bool x11 = !string.IsNullOrEmpty(x11Display), wayland = !string.IsNullOrEmpty(waylandDisplay);
        if (!x11 && !wayland) return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set)";
        if (x11 && X11Answers(x11Display!, out connection)) return null;
        string x = x11 ? $"the X display '{x11Display}' did not answer" : "DISPLAY is not set";
        // The bundled window library speaks X11 only; under Wayland it needs Xwayland.
        if (!wayland) return x;
        return WaylandAnswers(waylandDisplay!, runtimeFolder)
            ? $"{x}, and the window library needs X11 (Xwayland) beside the Wayland display '{waylandDisplay}'"
            : $"{x}, and the Wayland display '{waylandDisplay}' did not answer either";
    }

    /// <summary>The probe's connection to a local X server (none for a display over the network); disposing closes it.</summary>
    public sealed class Connection : IDisposable
    {
        int socket;

        internal Connection(int socket) => this.socket = socket;

        public void Dispose()
        {
            if (socket >= 0) UnixSocketProbe.Close(socket);
            socket = -1;
        }
    }

    static bool X11Answers(string display, out Connection connection)
    {
        connection = new Connection(-1);
        // [host]:number[.screen]; a path before the colon is a socket of its own (as on macOS).
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number)) return false;
        if (host.StartsWith('/')) return Held(UnixSocketProbe.Connect(host), out connection);
        if (host.Length == 0 || host == "unix")
        {
            string path = $"/tmp/.X11-unix/X{number}";
            // Linux servers listen on an abstract socket of the same name as well.
            int socket = OperatingSystem.IsLinux() ? UnixSocketProbe.Connect("\0" + path) : -1;
            return Held(socket >= 0 ? socket : UnixSocketProbe.Connect(path), out connection);
        }
        return TcpAnswers(host, 6000 + number);
    }

    static bool Held(int socket, out Connection connection)
    {
        connection = new Connection(socket);
        return socket >= 0;
    }

    static bool WaylandAnswers(string display, string? runtimeFolder)
    {
        string path = display.StartsWith('/') ? display
            : string.IsNullOrEmpty(runtimeFolder) ? "" : Path.Combine(runtimeFolder, display);
        return path.Length > 0 && UnixSocketProbe.Answers(path);
    }

    static bool TcpAnswers(string host, int port)
    {
        try
        {
            using var client = new TcpClient();
            return client.ConnectAsync(host, port).Wait(TcpTimeoutMilliseconds) && client.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or ArgumentException)
        {
            return false;
        }
    }
}
