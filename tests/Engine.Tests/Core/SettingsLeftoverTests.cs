/*
 * Checks which leftovers a SettingsStore clears away when it opens: a file goes only if its name
 * has the form of the store's own temporary files and it has not been written to lately.
 */
namespace Emberfall.Engine.Tests.Core;

public class SettingsLeftoverTests
{
    [Fact]
    public void Temporary_files_of_saves_cut_short_are_removed_at_start_and_nothing_else()
    {
        string folder = Directory.CreateTempSubdirectory("emberfall-settings").FullName;
        try
        {
            string settings = Path.Combine(folder, "settings.json");
            string Temp() => $"{settings}.{Guid.NewGuid():N}.tmp";
            string[] stale = [Temp(), Temp(), Temp()];
            // Each survivor fails one condition alone: fresh has the right name but is new, while
            // other and foreign are old but wrongly named.
            string fresh = Temp(), other = Path.Combine(folder, "notes.tmp"), foreign = settings + ".backup.tmp";
            foreach (string file in stale.Append(fresh).Append(other).Append(foreign)) File.WriteAllText(file, "{");
            foreach (string file in stale.Append(other).Append(foreign)) File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-1));
            var log = new EngineLog { WriteToConsole = false };

            var store = new SettingsStore(settings, log);
            store.SetInt("volume", 3);
            // This save must leave no temporary file either, since the listing below is compared
            // in full.
            Assert.True(store.Save());

            // The fresh one may be a save another game is making right now.
            Assert.Equal(new[] { settings, foreign, fresh, other }.Order(StringComparer.Ordinal), Directory.GetFiles(folder).Order(StringComparer.Ordinal));
            // A new store has only the file to read from, so the 3 was really written.
            Assert.Equal(3, new SettingsStore(settings, log).GetInt("volume"));
        }
        finally { Directory.Delete(folder, true); }
    }
}
