/*
 * Checks how the display probe judges X11 and Wayland addresses, using real Unix sockets. Problem
 * returns null when a window can be opened and otherwise a text with the reason. A temporary
 * folder stands in for the session's runtime folder, so Wayland names are looked up there and not
 * in the machine's own session.
 */
using System.Net.Sockets;
using Emberfall.Engine.Raylib;

namespace Emberfall.Integration.Tests.Hosting;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(":77", null, "X display ':77' did not answer")]
    [InlineData("localhost:77.0", null, "X display 'localhost:77.0' did not answer")]
    [InlineData("no-colon", null, "X display 'no-colon' did not answer")]
    [InlineData(null, "wayland-77", "DISPLAY is not set, and the Wayland display 'wayland-77' did not answer either")]
    [InlineData(":77", "wayland-77", "X display ':77' did not answer, and the Wayland display 'wayland-77' did not answer either")]
    public void A_display_that_does_not_answer_is_reported_before_the_window_starts(string? x11, string? wayland, string expected)
    {
        string runtime = Directory.CreateTempSubdirectory("emberfall-display").FullName;
        try { Assert.Contains(expected, DisplayProbe.Problem(x11, wayland, runtime)); }
        finally { Directory.Delete(runtime, true); }
    }

    [Fact]
    public void A_listening_x11_socket_counts_as_a_display_and_wayland_alone_does_not()
    {
        string runtime = Directory.CreateTempSubdirectory("emberfall-display").FullName;
        // Gives a display number from 40000 to 59999, well away from usual ones and different for
        // most processes running side by side; process 31234 gets 51234.
        int number = 40000 + Environment.ProcessId % 20000;
        try
        {
            using Socket x11 = Listen("\0/tmp/.X11-unix/X" + number);
            using Socket wayland = Listen(Path.Combine(runtime, "wayland-test"));
            Assert.Null(DisplayProbe.Problem($":{number}", null, runtime));
            Assert.Null(DisplayProbe.Problem($"unix:{number}.0", null, runtime));
            // An answering X server is enough, whether or not Wayland answers too.
            Assert.Null(DisplayProbe.Problem($":{number}", "wayland-test", runtime));
            // The window library speaks X11 only: a Wayland session needs its X server too.
            Assert.Contains("needs X11 (Xwayland)", DisplayProbe.Problem(":77", "wayland-test", runtime));
            // An absolute Wayland path is used as it is, so no runtime folder is needed.
            Assert.Contains("needs X11 (Xwayland)", DisplayProbe.Problem(null, Path.Combine(runtime, "wayland-test"), null));
        }
        finally { Directory.Delete(runtime, true); }
    }

    /// <summary>
    /// A path starting with a NUL character names a socket in Linux's abstract namespace, which
    /// leaves no file behind. The caller disposes the socket.
    /// </summary>
    static Socket Listen(string path)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(path));
        // Nothing accepts the connections; they wait in the queue, so a probe has to count a
        // successful connect as an answer.
        socket.Listen(4);
        return socket;
    }
}
