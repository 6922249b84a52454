using Emberfall.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Emberfall.Engine.Raylib;

/// <summary>Writes what the window shows to PNG files.</summary>
static class Screenshots
{
    /// <summary>Saves the current back buffer (call after drawing, before the frame is shown); returns an error or null.</summary>
    public static string? Save(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder != null) Directory.CreateDirectory(folder);
            // TakeScreenshot drops folders from the path, so read the screen and export it ourselves,
            // after drawing what raylib still holds in its batch.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Image image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            return ok ? null : $"could not write the screenshot '{full}'";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"could not write the screenshot '{path}': {e.Message}";
        }
    }

    /// <summary>The next free numbered file in the user's data folder (never the working directory).</summary>
    public static string NextNumberedPath()
    {
        string folder = UserFolders.ScreenshotFolder;
        for (int i = 1; ; i++)
        {
            string candidate = Path.Combine(folder, $"emberfall-{i:0000}.png");
            if (!File.Exists(candidate)) return candidate;
        }
    }

    /// <summary>
    /// raylib saves its own screenshotNNN.png on F12 into the folder its working-directory query last
    /// returned (it keeps that buffer from start-up); querying once from the screenshot folder sends
    /// those files there too, never into the folder the game was started from.
    /// </summary>
    public static unsafe void KeepBuiltInCaptureOutOfWorkingDirectory()
    {
        string started = Directory.GetCurrentDirectory();
        try
        {
            Directory.CreateDirectory(UserFolders.ScreenshotFolder);
            Directory.SetCurrentDirectory(UserFolders.ScreenshotFolder);
            RL.GetWorkingDirectory();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally { Directory.SetCurrentDirectory(started); }
    }
}
