/*
 * Holds the game's level names in play order, where a name's position is its index. Load fills a
 * list from the "levels" array of the JSON file and throws at the first bad entry, so a partly
 * read list is never returned.
 */
using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>The levels of the game in order (content/build.json); indices start at 0.</summary>
public sealed class BuildList
{
    public const string FileName = "build.json";

    readonly List<string> names = new();

    public int Count => names.Count;

    public IReadOnlyList<string> Names => names;

    /// <summary>
    /// Gives null outside the list, so asking for the level after the last one needs no bounds
    /// check.
    /// </summary>
    public string? NameAt(int index) => index >= 0 && index < names.Count ? names[index] : null;

    /// <summary>
    /// Case-sensitive; gives -1 for an unknown name and the first position for a name listed twice.
    /// </summary>
    public int IndexOf(string name) => names.IndexOf(name);

    public void Add(string name) => names.Add(name);

    /// <summary>Reads the build list of a content folder; a missing file gives an empty list.</summary>
    public static BuildList Load(ContentFolder content)
    {
        var list = new BuildList();
        string path = Path.Combine(content.Root, FileName);
        if (!File.Exists(path)) return list;
        using JsonDocument doc = JsonFiles.Parse(JsonFiles.Read(path, FileName), FileName);
        JsonElement root = doc.RootElement;
        // The kind is tested first because TryGetProperty throws on anything but an object.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("levels", out JsonElement levels) || levels.ValueKind != JsonValueKind.Array)
            throw new LevelLoadException($"{FileName}: expected {{\"levels\": [\"NAME\", ...]}}");
        foreach (JsonElement level in levels.EnumerateArray())
        {
            if (level.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(level.GetString()))
                throw new LevelLoadException($"{FileName}: every level must be a name string, got {ValueReader.Describe(level)}");
            // NameProblem returns text only for a name it refuses, and that text completes the
            // message.
            if (LevelLoader.NameProblem(level.GetString()!) is string problem)
                throw new LevelLoadException($"{FileName}: level name '{LevelLoader.Printable(level.GetString()!)}' {problem}");
            list.Add(level.GetString()!);
        }
        return list;
    }
}
