using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>
/// The project settings file (content/project.json): layer names, tags and named sections that the
/// worlds read into their own settings classes. A missing file or section gives defaults.
/// </summary>
public sealed class ProjectSettings
{
    public const string FileName = "project.json";

    readonly string[] layerNames = new string[32];
    readonly List<string> tags = new() { "Untagged" };
    readonly Dictionary<string, JsonElement> sections = new(StringComparer.Ordinal);

    // The sections the engine reads, each read once when the file loads so a bad one is found then.
    static readonly Dictionary<string, Action<ProjectSettings>> KnownSections = new(StringComparer.Ordinal)
    {
        ["physics"] = p => p.Section<Physics.PhysicsSettings>("physics"),
        ["navigation"] = p => p.Section<Navigation.NavigationSettings>("navigation"),
    };

    public ProjectSettings()
    {
        for (int i = 0; i < 32; i++) layerNames[i] = "";
        layerNames[0] = "Default";
    }

    /// <summary>Where the settings came from, for messages; empty when they are the defaults.</summary>
    public string SourceFile { get; private set; } = "";

    /// <summary>Names of the layers 0..31; unnamed layers are empty.</summary>
    public IReadOnlyList<string> LayerNames => layerNames;

    public IReadOnlyList<string> Tags => tags;

    /// <summary>The number of a named layer, or -1.</summary>
    public int LayerIndex(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(layerNames, name);
    }

    public string LayerName(int layer) => layer is >= 0 and < 32 ? layerNames[layer] : "";

    /// <summary>A section read into a new T: its public fields are set from the section's keys, the rest keep their defaults.</summary>
    public T Section<T>(string name) where T : new()
    {
        object result = new T();
        if (!sections.TryGetValue(name, out JsonElement json)) return (T)result;
        try
        {
            new ValueReader(this, null, null).FillFields(result, json);
        }
        catch (LevelValueException e)
        {
            throw new LevelLoadException($"{SourceFile}: section \"{name}\", field '{e.SubPath}': {e.Message}");
        }
        if (result is IProjectSection checkable && checkable.FindProblem() is string problem)
            throw new LevelLoadException($"{SourceFile}: section \"{name}\", {problem}");
        return (T)result;
    }

    /// <summary>Reads the project file of a content folder; a missing file gives the defaults.</summary>
    public static ProjectSettings Load(ContentFolder content)
    {
        var settings = new ProjectSettings();
        string path = Path.Combine(content.Root, FileName);
        if (!File.Exists(path)) return settings;
        settings.SourceFile = FileName;
        using JsonDocument doc = JsonFiles.Parse(JsonFiles.Read(path, FileName), FileName);
        settings.Read(doc.RootElement);
        return settings;
    }

    /// <summary>Settings from JSON text, as tests write them.</summary>
    public static ProjectSettings FromText(string json, string label = FileName)
    {
        var settings = new ProjectSettings { SourceFile = label };
        using JsonDocument doc = JsonFiles.Parse(json, label);
        settings.Read(doc.RootElement);
        return settings;
    }

    void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new LevelLoadException($"{SourceFile}: expected an object at the top");
        foreach (JsonProperty p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "layers": ReadLayers(p.Value); break;
                case "tags": ReadTags(p.Value); break;
                default:
                    if (!KnownSections.ContainsKey(p.Name))
                        throw new LevelLoadException($"{SourceFile}: unknown section \"{p.Name}\"{NameSuggestions.DidYouMean(p.Name, ["layers", "tags", .. KnownSections.Keys])}");
                    sections[p.Name] = p.Value.Clone();
                    break;
            }
        }
        foreach (Action<ProjectSettings> read in KnownSections.Values) read(this);
    }

    void ReadLayers(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new LevelLoadException($"{SourceFile}: \"layers\" must map layer numbers to names, such as {{\"8\": \"Ground\"}}");
        foreach (JsonProperty p in json.EnumerateObject())
        {
            if (!int.TryParse(p.Name, out int layer) || layer < 0 || layer > 31)
                throw new LevelLoadException($"{SourceFile}: layer \"{p.Name}\" is not a number 0..31");
            if (p.Value.ValueKind != JsonValueKind.String)
                throw new LevelLoadException($"{SourceFile}: the name of layer {layer} must be a string");
            string name = p.Value.GetString()!;
            int taken = LayerIndex(name);
            if (taken >= 0 && taken != layer && name.Length > 0)
                throw new LevelLoadException($"{SourceFile}: layers {taken} and {layer} are both named \"{name}\"");
            layerNames[layer] = name;
        }
    }

    void ReadTags(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Array)
            throw new LevelLoadException($"{SourceFile}: \"tags\" must be a list of strings");
        foreach (JsonElement t in json.EnumerateArray())
        {
            if (t.ValueKind != JsonValueKind.String) throw new LevelLoadException($"{SourceFile}: \"tags\" must be a list of strings");
            string tag = t.GetString()!;
            if (!tags.Contains(tag)) tags.Add(tag);
        }
    }
}
