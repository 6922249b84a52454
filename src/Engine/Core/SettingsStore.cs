using System.Text.Json;

namespace Emberfall.Engine;

/// <summary>
/// Persisted settings (integers, numbers and texts) in a JSON file. Saving writes a temporary file and renames it over the
/// old one, so a crash never leaves half a file; a missing or unreadable file gives the defaults and
/// one warning, never a failure.
/// </summary>
public sealed class SettingsStore
{
    // Each value is an int, a float or a string, as it was set.
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    readonly EngineLog log;

    public SettingsStore(string path, EngineLog log)
    {
        FilePath = path;
        this.log = log;
        RemoveStaleTemporaryFiles();
        Read();
    }

    // A save cut short (the game killed mid-write) leaves its temporary file. One older than this
    // belongs to no save still running.
    static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    void RemoveStaleTemporaryFiles()
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(FilePath))!;
        string prefix = Path.GetFileName(FilePath) + ".";
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (string temp in Directory.EnumerateFiles(folder, prefix + "*.tmp"))
            {
                string id = Path.GetFileName(temp)[prefix.Length..^4];
                if (id.Length != 32 || !Guid.TryParseExact(id, "N", out _)) continue;
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > StaleAfter) File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"left-over temporary settings files in {folder} could not be removed: {e.Message}");
        }
    }

    public string FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>A number; an integer stored under the key reads as that number.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out object? v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public void SetFloat(string key, float value)
    {
        if (float.IsFinite(value)) Set(key, value);
    }

    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Set(key, value);

    void Set(string key, object value)
    {
        if (values.TryGetValue(key, out object? old) && old.Equals(value)) return;
        values[key] = value;
        Changed();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Changed();
    }

    void Changed()
    {
        HasUnsavedChanges = true;
        Version++;
    }

    /// <summary>Counts the changes, so a recorder notices one without comparing values.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after <see cref="ReplaceWith"/> put other values in place.</summary>
    public event Action? Replaced;

    /// <summary>Every value replaced by those of an object of numbers and texts (a replay reaching a change the recorded player made).</summary>
    public void ReplaceWith(JsonElement settings)
    {
        values.Clear();
        foreach (JsonProperty p in settings.EnumerateObject()) values[p.Name] = ReadValue(p);
        Changed();
        Replaced?.Invoke();
    }

    /// <summary>Every value as members of an open JSON object, sorted by key (a recording keeps the settings it was played on).</summary>
    internal void WriteValues(Utf8JsonWriter json)
    {
        foreach (KeyValuePair<string, object> p in new SortedDictionary<string, object>(values, StringComparer.Ordinal))
        {
            if (p.Value is int i) json.WriteNumber(p.Key, i);
            else if (p.Value is float f) json.WriteNumber(p.Key, f);
            else json.WriteString(p.Key, (string)p.Value);
        }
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
            var sorted = new SortedDictionary<string, object>(values, StringComparer.Ordinal);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                JsonSerializer.Serialize(stream, sorted, new JsonSerializerOptions { WriteIndented = true });
                // On the disk before the rename, or a power cut could leave the new name on an empty file.
                stream.Flush(flushToDisk: true);
            }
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
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("expected an object of numbers and texts");
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
                values[p.Name] = ReadValue(p);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Warning($"settings file {FilePath} is unreadable ({e.Message}); using defaults");
        }
    }

    static object ReadValue(JsonProperty p)
    {
        JsonElement v = p.Value;
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) return i;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new JsonException($"'{p.Name}' is neither a number nor a text");
    }
}
