using System.Runtime.InteropServices;
using System.Text;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Whether something listens on a local socket, asked through the C library: the runtime's sockets
/// cost a start some 20 ms of loading and set-up before the window may open, this a fraction of one.
/// </summary>
internal static unsafe partial class UnixSocketProbe
{
    const int UnixFamily = 1, StreamType = 1;
    // struct sockaddr_un: two bytes of family (Linux; on the BSDs a length byte, then the family), then the path.
    const int PathOffset = 2, PathCapacity = 104;

    /// <summary>
    /// A connection to the socket at path (a leading NUL names a Linux abstract socket), or -1 when
    /// none is accepted; the caller closes it with <see cref="Close"/>.
    /// </summary>
    public static int Connect(string path)
    {
        Span<byte> address = stackalloc byte[PathOffset + PathCapacity + 1];
        address.Clear();
        int length = Encoding.UTF8.GetByteCount(path);
        if (length == 0 || length > PathCapacity) return -1;
        Encoding.UTF8.GetBytes(path, address[PathOffset..]);
        // A path names a file and ends with its NUL; an abstract name is exactly its bytes.
        int size = PathOffset + length + (path[0] == '\0' ? 0 : 1);
        if (OperatingSystem.IsLinux()) address[0] = UnixFamily;
        else
        {
            address[0] = (byte)size;
            address[1] = UnixFamily;
        }
        try
        {
            int socket = OpenSocket(UnixFamily, StreamType, 0);
            if (socket < 0) return -1;
            int connected;
            fixed (byte* a = address) connected = ConnectSocket(socket, a, (uint)size);
            if (connected == 0) return socket;
            Close(socket);
            return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    /// <summary>True when a connection to the socket at path is accepted (and closed again at once).</summary>
    public static bool Answers(string path)
    {
        int socket = Connect(path);
        if (socket < 0) return false;
        Close(socket);
        return true;
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int OpenSocket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static partial int ConnectSocket(int socket, byte* address, uint length);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);
}
