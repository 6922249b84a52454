/*
 * Turns command-line arguments into one template file by loading a level, fracturing one of its
 * objects and writing down the pieces. Run parses the arguments, checks the output name, loads the
 * level and looks up the object, sound and effect; a failed check prints its reason and returns
 * before the cut. The object is moved to the origin before its tool breaks it.
 * FracturedTemplateWriter then turns the resulting container into text, complete in memory before
 * WriteWhole touches the disk.
 */
using System.Globalization;
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game;

namespace Emberfall.App;

/// <summary>
/// Breaks an object of a level with its FractureTool, headless, and stores the container with its
/// pieces as a template, so a prop's broken version is made once and shipped:
/// <c>--fracture OBJECT --level NAME --out TEMPLATE [--seed N] [--sound CLIP] [--push N]</c>.
/// </summary>
public static class FractureCommand
{
    /// <summary>
    /// Has to stay a constant, because Parse matches it in patterns.
    /// </summary>
    public const string Option = "--fracture";

    public const string Usage = """
        usage: dotnet run --project src/App -- --fracture OBJECT --level NAME --out TEMPLATE [options]

          OBJECT            the name of an object of the level with a FractureTool, a mesh and a renderer
          --level NAME      the level that holds it (content/levels/NAME.json)
          --out TEMPLATE    the template to write (content/templates/TEMPLATE.json)
          --seed N          seed of the cutting planes (default 1)
          --sound CLIP      a sound the broken version plays as it appears (a registered clip)
          --push N          each piece starts with a random push of up to N and a spin of up to 2N
          --effect TEMPLATE an effect template the broken version carries (dust, splinters)
        """;

    /// <summary>
    /// Finds the option at any position. Program asks this first, so these arguments do not reach
    /// the ordinary command-line parser.
    /// </summary>
    public static bool IsRequested(string[] args) => Array.IndexOf(args, Option) >= 0;

    /// <summary>Runs the command; the exit code is 2 for bad arguments or level data, and nothing is written then.</summary>
    public static int Run(string[] args, string contentRoot, TextWriter output, TextWriter errors)
    {
        // Looked for ahead of Parse, which has no case for --help and would report it as an error.
        if (Array.IndexOf(args, "--help") >= 0)
        {
            output.WriteLine(Usage);
            return ExitCodes.Success;
        }
        Request? request = Parse(args, out string? problem);
        if (request == null)
        {
            errors.WriteLine($"emberfall: {problem}");
            errors.WriteLine(Usage);
            return ExitCodes.BadInput;
        }
        // The extension is appended below, so 'crate.json' would end up as
        // templates/crate.json.json.
        if (Path.IsPathRooted(request.Template) || request.Template.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            errors.WriteLine($"emberfall: --out takes a template name (content/templates/NAME.json), not the path '{request.Template}'");
            return ExitCodes.BadInput;
        }
        var content = new ContentFolder(contentRoot);
        string relative = $"templates/{request.Template}.json";
        // Null means the name climbs out of the content root, as '../../x' does. Resolving before
        // the engine starts means a bad name costs no level load.
        string? path = content.Resolve(relative);
        if (path == null)
        {
            errors.WriteLine($"emberfall: --out '{request.Template}' would leave the content folder");
            return ExitCodes.BadInput;
        }

        // The seed reaches the cut through the engine; the tool is not handed one here.
        using var engine = new GameEngine(null, new EngineOptions
        {
            ContentRoot = contentRoot,
            Seed = request.Seed,
            LogToConsole = false,
            Module = Emberfall.App.GameModule.Instance,
        });
        try { engine.LoadLevelNow(request.Level); }
        catch (LevelLoadException e)
        {
            errors.WriteLine(e.Message);
            return ExitCodes.BadInput;
        }

        string levelFile = $"levels/{request.Level}.json";
        // Inactive objects count too, so a prop that starts hidden in the level can be broken.
        SceneObject? source = engine.Scene.Find(request.Object, includeInactive: true);
        // The tool's own needs (a mesh, a renderer) were checked as the level loaded.
        string? missing = source == null ? $"no object named '{request.Object}'" :
            source.GetComponent<FractureTool>() == null ? $"object '{source.Path}' has no FractureTool component" : null;
        if (missing != null)
        {
            errors.WriteLine($"{levelFile}: {missing}");
            return ExitCodes.BadInput;
        }
        AudioClip? sound = null;
        // The lookup inside the condition runs only when --sound was given, so null after it means
        // an unregistered name, not a missing option.
        if (request.Sound != null && (sound = engine.Assets.Get<AudioClip>(request.Sound)) == null)
        {
            errors.WriteLine($"emberfall: --sound: no sound named '{request.Sound}'; sounds: {string.Join(", ", engine.Assets.NamesOf(typeof(AudioClip)))}");
            return ExitCodes.BadInput;
        }

        // A name outside the content folder (null) and a missing file end in the same message. The
        // effect's contents are not read, as the template just refers to it by name.
        string? effectFile = request.Effect == null ? null : content.Resolve($"templates/{request.Effect}.json");
        if (request.Effect != null && (effectFile == null || !File.Exists(effectFile)))
        {
            errors.WriteLine($"emberfall: --effect: no template file templates/{request.Effect}.json");
            return ExitCodes.BadInput;
        }

        // Cut at the origin, upright: the template then looks like the prop wherever and however it is placed.
        Transform placement = source!.Transform;
        PlaceAtOrigin(placement);
        FractureTool tool = source.GetComponent<FractureTool>()!;
        // Makes the cut. The pieces are read from NewFracturedObject afterwards, so the object's
        // placement has to be settled before this call.
        tool.DestroyMesh();

        var writer = new FracturedTemplateWriter(engine, request.Template, sound, request.Push, request.Effect);
        // The origin text has a closing quote but no opening one, because Write puts that in front
        // of it: 'Crate' in levels/yard.json (seed 1, ...).
        string text = writer.Write(tool.NewFracturedObject!, $"{source.Name}' in {levelFile} (seed {request.Seed}, {tool.Fractures} passes)");
        try
        {
            WriteWhole(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"emberfall: cannot write {relative}: {e.Message}");
            return ExitCodes.BadInput;
        }
        // Counts the container's children, so an --effect entry, which exists just in the text, is
        // not among the pieces.
        output.WriteLine($"{relative}: {tool.NewFracturedObject!.Transform.ChildCount} pieces of '{source.Name}' from {levelFile}");
        return ExitCodes.Success;
    }

    /// <summary>
    /// Detaches the object and clears its position and rotation but keeps its size in the world.
    /// </summary>
    static void PlaceAtOrigin(Transform placement)
    {
        // Read before detaching, since the parents' scale is part of it: a local scale of 3 under
        // a parent of 2 gives 6, which becomes the local scale once there is no parent.
        System.Numerics.Vector3 scale = placement.LossyScale;
        placement.SetParent(null, keepWorldPlacement: false);
        placement.LocalPosition = System.Numerics.Vector3.Zero;
        placement.LocalRotation = System.Numerics.Quaternion.Identity;
        placement.LocalScale = scale;
    }

    /// <summary>Writes beside the target and then moves over it, so a failed write leaves no half file.</summary>
    static void WriteWhole(string path, string text)
    {
        string directory = Path.GetDirectoryName(path)!;
        // A template name may hold a subfolder that does not exist yet, such as props/crate; an
        // existing folder is left as it is.
        Directory.CreateDirectory(directory);
        // In the target's own folder, so the move is a rename within one volume, and with the
        // process id in its name, so two runs at once do not share it.
        string temporary = Path.Combine(directory, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        try
        {
            File.WriteAllText(temporary, text);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes something just
            // when the write or the move failed.
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }

    /// <summary>
    /// Checked arguments: Sound and Effect are null when not given, and Push is finite and at least
    /// 0, where 0 means no push.
    /// </summary>
    sealed record Request(string Object, string Level, string Template, int Seed, string? Sound, float Push, string? Effect);

    /// <summary>
    /// Reads the arguments as option and value pairs. Either a request comes back and problem is
    /// null, or null comes back and problem holds the message. An option given twice keeps its last
    /// value.
    /// </summary>
    static Request? Parse(string[] args, out string? problem)
    {
        problem = null;
        string? obj = null, level = null, template = null, sound = null, effect = null;
        int seed = 1;
        float push = 0f;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            // An option at the end, or followed by another option, has no value. The test is for
            // two dashes, so '--seed -5' still passes a negative number.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                problem = option is Option ? "--fracture needs the name of an object" :
                    option is "--level" or "--out" or "--seed" or "--sound" or "--push" or "--effect" ? $"{option} needs a value" : $"unknown option '{option}' for --fracture";
                return null;
            }
            string value = args[++i];
            switch (option)
            {
                case Option: obj = value; break;
                case "--level": level = value; break;
                case "--out": template = value; break;
                case "--sound": sound = value; break;
                case "--effect": effect = value; break;
                // A value that does not parse fails the guard and falls to the plain case below,
                // which reports it. TryParse has then overwritten the default with 0, which does
                // no harm because that case returns null.
                case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed): break;
                // IsFinite is needed because 'NaN' and 'Infinity' parse as floats. Parsing is
                // culture-invariant, so '1.5' reads the same on any machine and '1,5' is refused.
                case "--push" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out push) && float.IsFinite(push) && push >= 0f: break;
                case "--seed": problem = $"--seed needs a whole number, not '{value}'"; return null;
                case "--push": problem = $"--push needs a number of at least 0, not '{value}'"; return null;
                default: problem = $"unknown option '{option}' for --fracture"; return null;
            }
        }
        // Names the first missing argument in the order object, level, template.
        problem = obj == null ? "--fracture needs the name of an object" : level == null ? "--fracture needs --level NAME" : template == null ? "--fracture needs --out TEMPLATE" : null;
        return problem == null ? new Request(obj!, level!, template!, seed, sound, push, effect) : null;
    }
}
