using System.Text.Json;

namespace Emberfall.Engine;

/// <summary>
/// Persisted integer settings in a JSON file. Saving writes a temporary file and renames it over the
/// old one, so a crash never leaves half a file; a missing or unreadable file gives the defaults and
/// one warning, never a failure.
/// </summary>
public sealed class SettingsStore
{
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    readonly EngineLog log;

    public SettingsStore(string path, EngineLog log)
    {
        FilePath = path;
        this.log = log;
        Read();
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out int old) && old == value) return;
        values[key] = value;
        HasUnsavedChanges = true;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) HasUnsavedChanges = true;
    }

    /// <summary>Changed since the last save; the engine saves such changes when it shuts down.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>Writes the settings; a failure is logged, and the old file stays as it was.</summary>
    public bool Save()
    {
        // A temporary name of its own, so two games saving at once cannot write into each other's file.
        string temp = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            File.WriteAllText(temp, JsonSerializer.Serialize(sorted, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    void Read()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(BoundedFile.ReadText(FilePath));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object of integers");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) throw new JsonException($"'{p.Name}' is not an integer");
                values[p.Name] = v;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Warning($"settings file {FilePath} is unreadable ({e.Message}); using defaults");
        }
    }
}
