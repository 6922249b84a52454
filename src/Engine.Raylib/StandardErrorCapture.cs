using System.Runtime.InteropServices;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Holds back what native code writes to the process's standard error while it runs: the sound
/// library's device search prints some thirty lines on a machine without a sound card, which the
/// game sums up in one. Only on Linux; elsewhere nothing is caught.
/// </summary>
internal sealed partial class StandardErrorCapture
{
    const int StandardError = 2;

    int saved = -1;
    readonly FileStream? file;

    StandardErrorCapture()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            file = new FileStream(Path.GetTempFileName(), FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 4096, FileOptions.DeleteOnClose);
            Console.Error.Flush();
            saved = Dup(StandardError);
            if (saved < 0 || Dup2((int)file.SafeFileHandle.DangerousGetHandle(), StandardError) < 0) Restore();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static StandardErrorCapture Start() => new();

    /// <summary>Puts standard error back and returns what was written meanwhile.</summary>
    public string Finish()
    {
        Restore();
        if (file == null) return "";
        try
        {
            file.Position = 0;
            using var reader = new StreamReader(file);
            return reader.ReadToEnd();
        }
        catch (IOException) { return ""; }
        finally { file.Dispose(); }
    }

    void Restore()
    {
        if (saved < 0) return;
        Dup2(saved, StandardError);
        Close(saved);
        saved = -1;
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
