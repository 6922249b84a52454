namespace Emberfall.Engine.Hosting;

/// <summary>Where the game keeps its files: settings and log in the user's configuration folder, what it makes in the user's data folder.</summary>
public static class UserFolders
{
    public static string ConfigFolder
    {
        get
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(string.IsNullOrEmpty(appData) ? Path.GetTempPath() : appData, "Emberfall");
        }
    }

    public static string DataFolder
    {
        get
        {
            string data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(string.IsNullOrEmpty(data) ? Path.GetTempPath() : data, "Emberfall");
        }
    }

    public static string ScreenshotFolder => Path.Combine(DataFolder, "screenshots");

    public static string SettingsFile => Path.Combine(ConfigFolder, "settings.json");

    public static string LogFile => Path.Combine(ConfigFolder, "emberfall.log");
}
