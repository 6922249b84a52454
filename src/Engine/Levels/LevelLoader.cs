using System.Reflection;
using System.Text.Json;

namespace Emberfall.Engine.Levels;

/// <summary>
/// Builds scenes from the level files in content/levels (NAME.json, NAME may contain folders) and
/// the templates in content/templates. A failed load leaves nothing behind: the new scene is disposed.
/// </summary>
public sealed class LevelLoader
{
    readonly GameEngine engine;
    readonly string? projectProblem;
    ComponentTypes? componentTypes;

    internal LevelLoader(GameEngine engine, ContentFolder content, IReadOnlyList<Assembly> componentAssemblies)
    {
        this.engine = engine;
        Content = content;
        ComponentAssemblies = componentAssemblies;
        // A broken project file or build list is reported by the first load, as a broken level is,
        // so every host shows it its usual way (the window on its error screen).
        try { Project = ProjectSettings.Load(content); }
        catch (LevelLoadException e) { Project = new ProjectSettings(); projectProblem = e.Message; }
        try { BuildList = BuildList.Load(content); }
        catch (LevelLoadException e) { BuildList = new BuildList(); projectProblem ??= e.Message; }
    }

    /// <summary>What is wrong with project.json or build.json, or null; every level load fails with it.</summary>
    public string? ProjectProblem => projectProblem;

    public ContentFolder Content { get; }

    public BuildList BuildList { get; }

    public ProjectSettings Project { get; }

    internal AssetRegistry Assets => engine.Assets;

    IReadOnlyList<Assembly> ComponentAssemblies { get; }

    internal ComponentTypes ComponentTypes => componentTypes ??= ComponentTypes.For(ComponentAssemblies);

    /// <summary>The level file of a name, relative to the content folder.</summary>
    static string LevelLabel(string name) => $"levels/{name}.json";

    /// <summary>Loads a level into a new scene and activates it; the engine's current level is untouched.</summary>
    public Scene Load(string name)
    {
        Scene scene = LoadInactive(name);
        scene.EndBatch();
        return scene;
    }

    /// <summary>Loads and discards a level, throwing what a real load would.</summary>
    public void Check(string name) => LoadInactive(name).Dispose();

    /// <summary>A level from JSON text, as tests write them.</summary>
    public Scene LoadText(string json, string label = "(text)", string levelName = "")
    {
        Scene scene = BuildInactive(json, label, levelName);
        scene.EndBatch();
        return scene;
    }

    /// <summary>A level built with activation still deferred; the caller ends the batch once the scene is current.</summary>
    internal Scene LoadInactive(string name)
    {
        if (projectProblem != null) throw new LevelLoadException(projectProblem);
        string label = LevelLabel(name);
        string? path = ResolveContentFile("levels", name, out string? problem);
        if (path == null) throw new LevelLoadException($"level name '{Printable(name)}' {problem}");
        if (!File.Exists(path))
            throw new LevelLoadException($"{label}: no such level in {Content.Root}{NameSuggestions.DidYouMean(name, LevelNames())}");
        string text = JsonFiles.Read(path, label);
        Scene scene = BuildInactive(text, label, name);
        scene.SourceFile = path;
        return scene;
    }

    Scene BuildInactive(string json, string label, string levelName)
    {
        if (projectProblem != null) throw new LevelLoadException(projectProblem);
        var scene = new Scene(engine, levelName) { SourceFile = label };
        scene.BeginBatch();
        var builder = new LevelBuilder(this, scene);
        try
        {
            using JsonDocument doc = JsonFiles.Parse(json, label);
            builder.BuildLevel(doc, label);
        }
        catch
        {
            scene.Dispose();
            throw;
        }
        finally
        {
            builder.Release();
        }
        return scene;
    }

    /// <summary>Builds a template file into a scene's template store, for code that copies templates by name.</summary>
    public SceneObject LoadTemplate(Scene scene, string name)
    {
        SceneObject? existing = scene.FindTemplate(name);
        if (existing != null) return existing;
        var builder = new LevelBuilder(this, scene);
        int before = scene.Templates.Count;
        try
        {
            scene.BeginBatch();
            return builder.BuildTemplate(name);
        }
        catch (Exception e) when (e is LevelLoadException or LevelValueException)
        {
            // Nothing of a template that failed stays in the scene.
            var added = new List<SceneObject>();
            for (int i = before; i < scene.Templates.Count; i++)
                if (scene.Templates[i].Transform.Parent == null) added.Add(scene.Templates[i]);
            foreach (SceneObject root in added) scene.RemoveNow(root);
            if (e is LevelLoadException) throw;
            throw new LevelLoadException($"templates/{name}.json: {e.Message}");
        }
        finally
        {
            builder.Release();
            scene.EndBatch();
        }
    }

    /// <summary>folder/NAME.json inside the content folder, or null when the name would leave it.</summary>
    internal string? ResolveContentFile(string folder, string name, out string? problem)
    {
        problem = NameProblem(name);
        if (problem != null) return null;
        string? full = Content.Resolve($"{folder}/{name}.json");
        string folderRoot = Path.Combine(Content.Root, folder) + Path.DirectorySeparatorChar;
        if (full != null && full.StartsWith(folderRoot, StringComparison.Ordinal)) return full;
        problem = "leaves the content folder";
        return null;
    }

    /// <summary>Why loading the named level could not start (a bad name, no such file), or null; for checks of transitions.</summary>
    public string? MissingLevel(string name)
    {
        string? path = ResolveContentFile("levels", name, out string? problem);
        if (path == null) return $"level name '{Printable(name)}' {problem}";
        return File.Exists(path) ? null : $"no level '{name}' ({LevelLabel(name)}){NameSuggestions.DidYouMean(name, LevelNames())}";
    }

    /// <summary>Why the build list has no level at an index, or null.</summary>
    public string? MissingBuildIndex(int index) =>
        BuildList.NameAt(index) != null ? null : $"no level at build index {index} (the build list has {BuildList.Count})";

    /// <summary>Why a level or template name cannot name a file, or null.</summary>
    internal static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "is empty";
        foreach (char ch in name)
            if (char.IsControl(ch)) return "contains a control character";
        if (Path.IsPathRooted(name) || name.Contains('\\') || name.Contains(':')) return "leaves the content folder";
        return null;
    }

    /// <summary>A name as it can be shown in a message, control characters written as escapes.</summary>
    internal static string Printable(string name)
    {
        foreach (char ch in name)
            if (char.IsControl(ch))
            {
                var sb = new System.Text.StringBuilder(name.Length + 8);
                foreach (char c in name) sb.Append(char.IsControl(c) ? $"\\u{(int)c:x4}" : c);
                return sb.ToString();
            }
        return name;
    }

    internal IEnumerable<string> LevelNames() => FileNames("levels");

    internal IEnumerable<string> TemplateFileNames() => FileNames("templates");

    IEnumerable<string> FileNames(string folder)
    {
        string root = Path.Combine(Content.Root, folder);
        if (!Directory.Exists(root)) return [];
        return Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f)[..^5].Replace(Path.DirectorySeparatorChar, '/'));
    }
}
