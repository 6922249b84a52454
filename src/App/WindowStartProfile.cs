using System.Runtime;
using Emberfall.Engine.Hosting;

namespace Emberfall.App;

/// <summary>
/// The runtime notes which methods a start in the window had to compile (what the precompiled images
/// cannot hold, such as generic code over structs of other libraries) and, from the next start on,
/// compiles them ahead on spare cores, so the first frame does not wait for them.
/// </summary>
static class WindowStartProfile
{
    public const string FileName = "window-start.jitprofile";

    public static void Start()
    {
        try
        {
            string folder = UserFolders.DataFolder;
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
        }
        // Without a folder to keep it in, the game starts as it would without the profile.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
