/*
 * Runs FractureCommand inside a temporary content folder that holds copies of the shipped settings
 * and two small levels, and checks its exit code, its output and the template files it writes. A
 * written template is either loaded back into a TestWorld and simulated, or compared as text with
 * another. Run collects what the command prints, so errors can be checked without a console. The
 * last test leaves the folder aside and breaks the shipped props to check their stored broken
 * versions.
 */
using System.Numerics;
using Emberfall.App;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The fracture command in a content folder of its own, and the broken versions it made for the game.</summary>
public sealed class FractureCommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets a folder of its own. The random
    /// name keeps parallel or aborted runs from meeting in the same place.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "emberfall-fracture-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creating the levels folder also creates the root above it, so this has to come before the
    /// copies.
    /// </summary>
    public FractureCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        foreach (string settings in new[] { "project.json", "input.json" })
            File.Copy(Path.Combine(ContentFolder.FindDefaultRoot(), settings), Path.Combine(root, settings));
        // The two crates have the same mesh and tool settings and differ only in place and
        // rotation, which the comparison of their pieces relies on. The plain box has no
        // FractureTool and serves one of the error cases.
        Level("shelf", """
            { "objects": [
                { "name": "Crate", "layer": "Prop", "position": [0, 0.5, 0],
                  "components": [
                    { "type": "MeshFilter", "Mesh": "crate" }, { "type": "MeshRenderer", "Materials": ["wood", "bark"] },
                    { "type": "FractureTool", "Fractures": 2, "MinFracturedSize": 0.2 } ] },
                { "name": "Turned Crate", "layer": "Prop", "position": [5, 1, 2], "rotation": [0, 45, 0],
                  "components": [
                    { "type": "MeshFilter", "Mesh": "crate" }, { "type": "MeshRenderer", "Materials": ["wood", "bark"] },
                    { "type": "FractureTool", "Fractures": 2, "MinFracturedSize": 0.2 } ] },
                { "name": "Plain Box", "components": [{ "type": "MeshFilter", "Mesh": "crate" }, { "type": "MeshRenderer" }] }
            ] }
            """);
        // Has the tool but no mesh to cut, for the error that names the missing field.
        Level("bare", """{ "objects": [{ "name": "Bare", "components": [{ "type": "FractureTool" }] }] }""");
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    void Level(string name, string text) => File.WriteAllText(Path.Combine(root, "levels", name + ".json"), text);

    (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // Puts the --fracture switch in front, so the tests pass only what follows it on the
        // command line.
        int code = FractureCommand.Run(["--fracture", .. args], root, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    string TemplateFile(string name) => Path.Combine(root, "templates", name + ".json");

    [Fact]
    public void The_written_template_loads_and_its_pieces_make_up_the_source_and_fall_apart()
    {
        (int code, string output, string errors) = Run("Crate", "--level", "shelf", "--out", "CrateBroken", "--sound", "breakwood", "--push", "1");
        // The error text is passed as the message, so a failing run shows why the command gave up.
        Assert.True(code == 0, errors);
        Assert.Contains("templates/CrateBroken.json", output);

        using var world = new TestWorld(root);
        // The floor is 1 m thick with its centre at -0.5, so its top is at y = 0 and the broken
        // crate starts just on it.
        world.Engine.ReplaceScene(world.Engine.Levels.LoadText("""
            { "objects": [
                { "name": "Floor", "position": [0, -0.5, 0], "components": [{ "type": "BoxCollider", "Size": [40, 1, 40] }] },
                { "template": "CrateBroken", "position": [0, 0.5, 0] }
            ] }
            """, "levels/test.json", "test"));
        SceneObject broken = world.Scene.Find("Crate Fractured")!;
        // Starting from the opposite extremes lets the first mesh set both corners. Starting from
        // zero would draw the origin into the result.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int pieces = 0;
        for (int i = 0; i < broken.Transform.ChildCount; i++)
        {
            Mesh? mesh = broken.Transform.GetChild(i).SceneObject.GetComponent<MeshFilter>()?.Mesh;
            // A child without a mesh is not a piece and must not count.
            if (mesh == null) continue;
            pieces++;
            min = Vector3.Min(min, mesh.Bounds.Min);
            max = Vector3.Max(max, mesh.Bounds.Max);
        }
        Bounds source = world.Engine.Assets.Get<Mesh>("crate")!.Bounds;
        // Two passes give at most 2 x 2 = 4 pieces, and those smaller than MinFracturedSize on
        // every axis are dropped, so fewer are allowed.
        Assert.InRange(pieces, 2, 4);
        // The pieces together must reach the same corners as the source, to within 0.001. Mesh
        // bounds are in the mesh's own space, so where the objects stand in the scene plays no
        // part.
        Assert.True(Vector3.Distance(source.Min, min) < 1e-3f && Vector3.Distance(source.Max, max) < 1e-3f, $"{min} {max}");
        Assert.NotNull(broken.GetComponent<Engine.Audio.AudioSource>());

        // Taken before any time passes. The two arrays are compared by index, so the bodies have
        // to come in the same order both times.
        Vector3[] before = Centres(broken);
        world.Seconds(1.5f, WorldLevel.Frame);
        Vector3[] after = Centres(broken);
        float moved = 0f;
        for (int i = 0; i < before.Length; i++) moved = MathF.Max(moved, Vector3.Distance(before[i], after[i]));
        Assert.True(moved > 0.2f, $"the pieces moved at most {moved} m");
        // Anything logged above or below Information fails the test, and comparing the messages
        // themselves puts their text into the failure.
        Assert.Empty(world.Engine.Log.Recent.Where(l => l.Level != LogLevel.Information).Select(l => l.Message));
    }

    static Vector3[] Centres(SceneObject broken)
    {
        var centres = new List<Vector3>();
        foreach (Engine.Physics.RigidBody body in broken.GetComponentsInChildren<Engine.Physics.RigidBody>()) centres.Add(body.WorldCenterOfMass);
        return centres.ToArray();
    }

    [Fact]
    public void A_turned_and_moved_source_gives_the_same_pieces_as_one_at_the_origin()
    {
        Assert.Equal(0, Run("Crate", "--level", "shelf", "--out", "A").Code);
        Assert.Equal(0, Run("Turned Crate", "--level", "shelf", "--out", "B").Code);
        // The first line of the file is left out, and the template and object names of B are
        // rewritten to those of A. What remains can only differ through the position and rotation
        // of the source, which must not reach the pieces.
        string Body(string name) => File.ReadAllText(TemplateFile(name)).Split('\n', 2)[1].Replace("\"B/", "\"A/").Replace("Turned Crate", "Crate");
        Assert.Equal(Body("A"), Body("B"));
    }

    /// <summary>
    /// Each row holds the whole argument list joined by '|', which is split before the run,
    /// followed by a part of the expected message. The rows cover missing objects, components,
    /// levels and fields, output names that lead outside the folder, and bad option values.
    /// </summary>
    [Theory]
    [InlineData("Ghost|--level|shelf|--out|X", "levels/shelf.json: no object named 'Ghost'")]
    [InlineData("Plain Box|--level|shelf|--out|X", "object 'Plain Box' has no FractureTool component")]
    [InlineData("Crate|--level|nowhere|--out|X", "levels/nowhere.json")]
    [InlineData("Crate|--level|bare|--out|X", "levels/bare.json: object 'Bare', FractureTool: field 'MeshFilter.Mesh'")]
    [InlineData("Crate|--level|shelf", "--fracture needs --out TEMPLATE")]
    [InlineData("Crate|--level|shelf|--out|../../escape", "would leave the content folder")]
    [InlineData("Crate|--level|shelf|--out|/tmp/elsewhere", "takes a template name")]
    [InlineData("Crate|--level|shelf|--out|X|--sound|kazoo", "no sound named 'kazoo'")]
    [InlineData("Crate|--level|shelf|--out|X|--push|-1", "--push needs a number of at least 0")]
    public void Bad_input_exits_with_2_naming_what_is_wrong_and_writes_nothing(string args, string message)
    {
        (int code, _, string errors) = Run(args.Split('|'));
        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        // The templates folder may be absent or empty, but no file may lie in it after a refused
        // run.
        Assert.False(Directory.Exists(Path.Combine(root, "templates")) && Directory.EnumerateFiles(Path.Combine(root, "templates")).Any());
    }

    [Fact]
    public void An_unwritable_output_exits_with_2_and_leaves_the_old_file_whole()
    {
        Directory.CreateDirectory(Path.Combine(root, "templates"));
        // A neighbouring template that is not the target, used to show that the failed write
        // touches nothing else.
        File.WriteAllText(TemplateFile("Kept"), "old");
        // A folder where the file should go cannot be replaced by a file.
        Directory.CreateDirectory(TemplateFile("Blocked"));
        (int code, _, string errors) = Run("Crate", "--level", "shelf", "--out", "Blocked");
        Assert.Equal(2, code);
        Assert.Contains("cannot write templates/Blocked.json", errors);
        Assert.Equal("old", File.ReadAllText(TemplateFile("Kept")));
        // No temporary file may be left behind when the final step of the write fails.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(root, "templates"), "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Guards the shipped data: each prop has to point to a broken version whose root object
    /// carries the name in the second column.
    /// </summary>
    [Theory]
    [InlineData("WoodenCrate", "Wooden Crate Fractured")]
    [InlineData("Barrel", "Barrel Fractured")]
    [InlineData("GlassPane", "Glass Pane Fractured")]
    [InlineData("Statue", "Statue Fractured")]
    public void Each_shipped_prop_swaps_in_its_shipped_broken_version_whose_pieces_build(string prop, string broken)
    {
        using TestWorld world = WorldLevel.Load($$"""{ "template": "{{prop}}", "name": "Prop", "position": [0, 0, 0] }""");
        world.Frames(1, WorldLevel.Frame);
        DestructibleObject destructible = world.Scene.FindComponent<DestructibleObject>()!;
        destructible._DestroyObject();
        // Gives the pieces time to build their meshes and colliders before they are inspected.
        world.Seconds(0.5f, WorldLevel.Frame);
        SceneObject copy = world.Scene.Find(broken)!;
        int pieces = 0;
        for (int i = 0; i < copy.Transform.ChildCount; i++)
        {
            SceneObject piece = copy.Transform.GetChild(i).SceneObject;
            // A BakedMesh marks a piece. Other children of the broken version are passed over.
            if (piece.GetComponent<BakedMesh>() == null) continue;
            pieces++;
            // The mesh must be fit for a collider as well as for drawing, so both the shape and
            // the collider's own mesh are checked.
            Assert.False(piece.GetComponent<MeshFilter>()!.Mesh!.IsDegenerate());
            Assert.NotNull(piece.GetComponent<Engine.Physics.MeshCollider>()!.Mesh);
        }
        Assert.True(pieces >= 4);
        Assert.DoesNotContain(world.Engine.Log.Recent, l => l.Level != LogLevel.Information);
    }
}
