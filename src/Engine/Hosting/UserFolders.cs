namespace Emberfall.Engine.Hosting;

/// <summary>Where the game keeps its files in the user's configuration folder.</summary>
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

    public static string SettingsFile => Path.Combine(ConfigFolder, "settings.json");

    public static string LogFile => Path.Combine(ConfigFolder, "emberfall.log");
}
