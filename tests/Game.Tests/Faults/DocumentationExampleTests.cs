/*
 * Keeps the documentation honest by running its examples. Blocks pulls fenced code out of the
 * README and the docs pages; JSON blocks go to the loader that matches their keys, and C# blocks
 * that declare classes are built into a separate assembly whose components then run in a test
 * world. The README's command lines are run by a real game process. A new kind of JSON example
 * fails until the test is taught about it.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using Emberfall.Content;
using Emberfall.Engine;
using Emberfall.Engine.Animation;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Faults;

/// <summary>Every example in the README and docs/ loads, compiles or runs as written, and shows what it says.</summary>
public class DocumentationExampleTests
{
    /// <summary>
    /// The repository is taken to be the parent of the content folder, so moving that folder breaks
    /// the lookup of the pages.
    /// </summary>
    static readonly string Repository = Path.GetFullPath(Path.Combine(ContentFolder.FindDefaultRoot(), ".."));

    /// <summary>
    /// The README comes first and the docs follow in ordinal order, so the sequence is the same on
    /// every machine. Subfolders of docs are not searched.
    /// </summary>
    static IEnumerable<string> Pages() =>
        Directory.GetFiles(Path.Combine(Repository, "docs"), "*.md").Order(StringComparer.Ordinal).Prepend(Path.Combine(Repository, "README.md"));

    /// <summary>The fenced code blocks of a language, with the page and line they start on.</summary>
    static IEnumerable<(string Where, string Code)> Blocks(string language)
    {
        // A fence must match the language exactly once trimmed, so extra words after it hide the
        // block.
        foreach (string page in Pages())
        {
            string[] lines = File.ReadAllLines(page);
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Trim() != "```" + language) continue;
                // As an index, start is the first line of code; read as a line number counted from
                // 1, it is the fence itself. A fence at index 9 gives start 10, code from
                // lines[10], and the label "page:10".
                int start = i + 1;
                // This leaves i on the closing fence, so the outer loop goes on after it and
                // cannot take it for an opening. A block that is never closed runs to the end of
                // the page.
                while (++i < lines.Length && lines[i].Trim() != "```") { }
                yield return ($"{Path.GetRelativePath(Repository, page)}:{start}", string.Join('\n', lines[start..i]));
            }
        }
    }

    /// <summary>
    /// Only the location is handed to the test, which looks the code up again. Page and line
    /// together are unique, so Single finds exactly one block.
    /// </summary>
    public static TheoryData<string> JsonExamples()
    {
        var data = new TheoryData<string>();
        foreach ((string where, _) in Blocks("json")) data.Add(where);
        return data;
    }

    [Theory]
    [MemberData(nameof(JsonExamples))]
    public void Every_json_example_loads_as_the_file_it_shows(string where)
    {
        string code = Blocks("json").Single(b => b.Where == where).Code;
        var log = new EngineLog { WriteToConsole = false };
        string trimmed = code.TrimStart();
        // The order matters: whole files are recognised by their top key first. A full level also
        // contains "components", so it has to be caught by "objects" before the last branch would
        // wrap it in a second level.
        if (code.Contains("\"objects\"")) RunLevel(code, where);
        else if (code.Contains("\"frames\"")) InputScript.Parse(code, where);
        else if (code.Contains("\"states\""))
        {
            var assets = new AssetRegistry();
            ContentCatalog.Register(assets);
            AnimatorControllerFile.Load(where, code, assets).Validate();
        }
        else if (code.Contains("\"axes\"")) InputSettings.Parse(code, where, log);
        else if (code.Contains("\"tags\"")) ProjectSettings.FromText(code, where);
        else if (trimmed.StartsWith("\"physics\"", StringComparison.Ordinal)) ProjectSettings.FromText("{" + code + "}", where);
        // Objects to paste into a level's "objects".
        else if (trimmed.StartsWith('{') && (code.Contains("\"components\"") || code.Contains("\"template\""))) RunLevel($$"""{ "objects": [{{code}}] }""", where);
        else Assert.Fail($"{where}: an example of a kind this test does not know; teach it");
        // Only the input settings write to this log; levels are checked against their own world's
        // log in RunLevel.
        Assert.DoesNotContain(log.Recent, line => line.Level != LogLevel.Information);
    }

    /// <summary>Loads a level example over the game's content, runs two seconds of it and checks nothing went wrong.</summary>
    static TestWorld RunLevel(string code, string where)
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.ReplaceScene(world.Engine.Levels.LoadText(code, where, "example"));
        world.Seconds(2f);
        // Warnings are let through here; only errors fail a level example.
        Assert.DoesNotContain(world.Engine.Log.Recent, line => line.Level == LogLevel.Error);
        return world;
    }

    [Fact]
    public void The_player_of_the_level_example_stands_on_the_ground()
    {
        (_, string code) = Blocks("json").First(b => b.Where.StartsWith("docs/levels.md", StringComparison.Ordinal));
        using TestWorld world = RunLevel(code, "docs/levels.md");
        // The ground's top is at 0; the player's object is at its feet.
        Assert.Equal(0f, world.Scene.Find("Player")!.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void Every_csharp_example_that_declares_a_component_compiles_in_a_game_assembly_and_runs()
    {
        // Blocks without a class are fragments that could not compile on their own, so they are
        // left out.
        var components = Blocks("csharp").Where(b => b.Code.Contains(" class ")).ToList();
        Assert.NotEmpty(components);
        string folder = Directory.CreateTempSubdirectory("emberfall-doc-examples").FullName;
        try
        {
            Assembly examples = Compile(folder, components);
            using var world = new TestWorld();
            var made = new List<Component>();
            foreach (Type type in examples.GetTypes().Where(t => t.IsSubclassOf(typeof(Component))))
            {
                SceneObject obj = world.Scene.CreateObject(type.Name);
                // The light goes on first, so that a component which looks for one on its object,
                // as the blinker does, finds it from the start.
                obj.AddComponent<Light>();
                made.Add(obj.AddComponent(type));
            }
            Light lamp = made.Single(c => c.GetType().Name == "Blinker").GetComponent<Light>()!;
            // The set can hold only true and false, so a count of 2 means the lamp was seen both
            // on and off.
            var seen = new HashSet<bool>();
            for (int i = 0; i < 60; i++)
            {
                world.Frames(1);
                seen.Add(lamp.Enabled);
            }
            // The blinker's lamp goes on and off every half second.
            Assert.Equal(2, seen.Count);
            Assert.DoesNotContain(world.Engine.Log.Recent, line => line.Level == LogLevel.Error);
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>Builds the examples into an assembly of their own, against the game's built assemblies, warnings as errors.</summary>
    static Assembly Compile(string folder, List<(string Where, string Code)> blocks)
    {
        // The game's assemblies are referenced from the test's own output folder. Private is false
        // so that no copies land beside the examples: their components must derive from the very
        // Component type this test has loaded, or IsSubclassOf would find none.
        string bin = AppContext.BaseDirectory;
        var references = new StringBuilder();
        foreach (string name in new[] { "Emberfall.Engine", "Emberfall.Game", "Emberfall.Content" })
            references.Append($"""<Reference Include="{name}"><HintPath>{Path.Combine(bin, name + ".dll")}</HintPath><Private>false</Private></Reference>""");
        File.WriteAllText(Path.Combine(folder, "DocExamples.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <ImplicitUsings>enable</ImplicitUsings>
                <TreatWarningsAsErrors>true</TreatWarningsAsErrors>
              </PropertyGroup>
              <ItemGroup>{references}</ItemGroup>
            </Project>
            """);
        // What a game source file has at its top; the pages show only the code that matters.
        const string Usings = "using System.Numerics;\nusing Emberfall.Engine;\nusing Emberfall.Engine.Rendering;\nusing Emberfall.Engine.UI;\nusing Emberfall.Engine.Physics;\nusing Emberfall.Engine.Animation;\nnamespace DocExamples;\n";
        // Each block gets a file of its own, headed by its page and line. They all share one
        // namespace, so two examples that declare the same class name would clash.
        for (int i = 0; i < blocks.Count; i++)
            File.WriteAllText(Path.Combine(folder, $"Example{i}.cs"), $"// {blocks[i].Where}\n{Usings}{blocks[i].Code}\n");
        var build = new ProcessStartInfo("dotnet", ["build", "-c", "Release", "-o", Path.Combine(folder, "out"), "-nologo", "-v", "q"])
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(build)!;
        // Standard output is drained in the background while errors are read here; reading one
        // after the other could hang the build once the unread pipe filled up.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(240_000), "the examples' build did not finish in four minutes");
        Assert.True(process.ExitCode == 0, $"the documentation's examples do not compile:\n{output.Result}\n{error}");
        return Assembly.LoadFrom(Path.Combine(folder, "out", "DocExamples.dll"));
    }

    [Fact]
    public void The_readme_examples_run_as_written_and_the_trace_shows_motion()
    {
        string[] lines = File.ReadAllLines(Path.Combine(Repository, "README.md"));
        const string Prefix = "dotnet run --project src/App -- ";
        var commands = new List<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            // A line with "[options]" is a usage pattern, not a command. A trailing backslash
            // joins the next line on, and since that line is trimmed, the space before the
            // backslash is what keeps the words apart.
            if (!line.StartsWith(Prefix, StringComparison.Ordinal) || line.Contains("[options]")) continue;
            while (line.EndsWith('\\')) line = line[..^1] + lines[++i].Trim();
            commands.Add(line[Prefix.Length..]);
        }
        Assert.NotEmpty(commands);
        // All commands share one room and run in page order, so a later one can read a file that
        // an earlier one wrote.
        using var app = new AppProcess();
        foreach (string command in commands)
        {
            var (exit, _, error) = app.Run(null, ShellWords(command));
            Assert.True(exit == 0, $"{command}: exit {exit}: {error}");
        }
        // The trace example writes its file where it is run; its object moves.
        string[] rows = File.ReadAllLines(app.PathIn("trace.csv"));
        // One header row and 120 samples. The second column is compared between the first and last
        // sample.
        Assert.Equal(121, rows.Length);
        Assert.NotEqual(rows[1].Split(',')[1], rows[^1].Split(',')[1]);
    }

    /// <summary>
    /// Splits on spaces outside double quotes and drops the quotes: --a "b c" "" gives three words,
    /// --a, b c and an empty one. The flag any tells an empty quoted word from no word at all, so
    /// repeated spaces add nothing. Single quotes and backslashes are ordinary characters.
    /// </summary>
    static string[] ShellWords(string command)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in command)
        {
            if (ch == '"') { quoted = !quoted; any = true; }
            else if (ch == ' ' && !quoted)
            {
                if (any) words.Add(word.ToString());
                word.Clear();
                any = false;
            }
            else { word.Append(ch); any = true; }
        }
        // The last word has no space after it to end it.
        if (any) words.Add(word.ToString());
        return words.ToArray();
    }
}
