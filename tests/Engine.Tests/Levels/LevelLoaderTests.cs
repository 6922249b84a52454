/*
 * Loads levels, templates and project settings from JSON text through a real GameEngine and checks
 * the objects that come out. The first tests follow good data: field values, references between
 * objects, template instances with overrides, and project sections. The later ones load bad data
 * and expect a LevelLoadException whose message leads to the fault, with the running level left as
 * it was. Probe, a component with a field of many kinds, carries most cases; Leash adds a required
 * reference. The tests share the Project text and the Cube mesh, while each makes its own content
 * folder and engine.
 */
using System.Numerics;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class LevelLoaderTests
{
    /// <summary>
    /// Names layers 8 and 12, which the tests below use by name and by number. WalkableLayers mixes
    /// the two forms on purpose.
    /// </summary>
    const string Project = """
        { "layers": { "8": "Ground", "12": "VehicleCollision" }, "tags": ["Player"],
          "physics": { "Gravity": [0, -3, 0] }, "navigation": { "WalkableLayers": ["Ground", 2] } }
        """;

    /// <summary>
    /// One shared instance, so a test can show by reference that the name "cube" gives the
    /// registered asset itself.
    /// </summary>
    static readonly Mesh Cube = new("cube");

    static GameEngine Engine(TestContent content) => content.CreateEngine(assets: a => a.Register("cube", Cube));

    /// <summary>
    /// The player refers to "m", which stands later in the list, so references can only be resolved
    /// once the objects they name exist. Fields left out of a nested record, such as Gear.Name and
    /// Bounce.Stiffness, show that defaults survive a partial value.
    /// </summary>
    [Fact]
    public void Every_kind_of_field_value_is_set_before_activation()
    {
        using var content = new TestContent(("project.json", Project), ("levels/room.json", """
            {
              "objects": [
                { "id": "p", "name": "Player", "tag": "Player", "layer": "Ground", "position": [1, 2, 3], "rotation": [0, 90, 0],
                  "components": [
                    { "type": "Probe", "Speed": 2.5, "Count": 7, "Flag": true, "Label": "hi", "Kind": "Run",
                      "Offset": [1, 2, 3], "Size": [4, 5], "Turn": [0, 0, 0, 2], "Tint": "#ff000080", "Mask": ["Ground", 12, 0],
                      "Values": [1, 2], "Ids": [3, 4], "Gear": { "Ammo": 12 }, "Spares": [{ "Name": "b" }],
                      "Target": "m", "Anchor": "m", "MarkerRef": "m", "Prefab": { "template": "Bullet" }, "Shape": "cube",
                      "Others": ["p", "m"], "Bounce": { "Damping": 0.25 } }
                  ] },
                { "id": "m", "name": "Mark", "active": false, "components": [{ "type": "Marker", "Value": 4, "enabled": false }] }
              ],
              "templates": { "Bullet": { "tag": "Bullet", "components": [{ "type": "Marker" }] } }
            }
            """));
        using GameEngine engine = Engine(content);
        engine.LoadLevelNow("room");

        var scene = engine.Scene;
        Assert.Equal("room", engine.ActiveLevelName);
        SceneObject player = scene.Find("Player")!;
        // The name "Ground" becomes 8 through the layers table of project.json.
        Assert.Equal(8, player.Layer);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), player.Transform.Position) < 1e-5f);
        // Rotations are in degrees: a turn of 90 about y takes forward from +z to +x.
        Assert.True(Vector3.Distance(Vector3.UnitX, player.Transform.Forward) < 1e-5f);
        Probe p = player.GetComponent<Probe>()!;
        Assert.Equal((2.5f, 7, true, "hi", Probe.Mode.Run), (p.Speed, p.Count, p.Flag, p.Label, p.Kind));
        Assert.Equal(new Vector2(4, 5), p.Size);
        // The four numbers 0, 0, 0, 2 have length 2 and are scaled to unit length, which gives the
        // identity.
        Assert.Equal(Quaternion.Identity, p.Turn);
        // The last two hex digits of the colour are its alpha: 80 is 128 of 255.
        Assert.Equal(128 / 255f, p.Tint.A, 4);
        // Names and numbers may share a mask: "Ground" sets bit 8, and 12 and 0 set their own
        // bits, so the value is 256 + 4096 + 1 = 4353.
        Assert.Equal((1 << 8) | (1 << 12) | 1, p.Mask.Value);
        Assert.Equal([1f, 2f], p.Values);
        Assert.Equal([3, 4], p.Ids);
        // The level sets only Ammo; "none" is the record's own default.
        Assert.Equal((12, "none"), (p.Gear.Ammo, p.Gear.Name));
        Assert.Equal("b", Assert.Single(p.Spares).Name);
        // Mark is loaded inactive, so the search has to ask for inactive objects.
        SceneObject mark = scene.Find("Mark", includeInactive: true)!;
        Assert.Same(mark, p.Target);
        Assert.Same(mark.Transform, p.Anchor);
        // The same id "m" yields the object, its transform or its Marker, depending on the type of
        // the field that holds it.
        Assert.Same(mark.GetComponent<Marker>(), p.MarkerRef);
        Assert.False(mark.ActiveSelf);
        Assert.False(p.MarkerRef!.Enabled);
        Assert.Same(scene.FindTemplate("Bullet"), p.Prefab);
        Assert.True(p.Prefab!.IsTemplate);
        Assert.Same(Cube, p.Shape);
        Assert.Equal([player, mark], p.Others);
        // Damping comes from the level, and Stiffness keeps its default of 5.
        Assert.Equal((5f, 0.25f), (p.Bounce.Stiffness, p.Bounce.Damping));
    }

    /// <summary>
    /// Both cars come from one template file. Car A changes a nested record and, through
    /// "overrides", a child found by name; Car B adds only a reference to Car A. What one instance
    /// changes must not show in the other.
    /// </summary>
    [Fact]
    public void Template_instances_take_overrides_and_keep_their_own_internal_references()
    {
        using var content = new TestContent(
            ("templates/Car.json", """
                { "id": "root", "components": [{ "type": "Probe", "Speed": 10, "Target": "wheel", "Gear": { "Ammo": 1, "Name": "car" } }],
                  "children": [{ "id": "wheel", "name": "Wheel", "components": [{ "type": "Marker", "Value": 1 }] }] }
                """),
            ("levels/street.json", """
                { "objects": [
                    { "id": "a", "template": "Car", "name": "Car A", "position": [5, 0, 0],
                      "components": [{ "type": "Probe", "Gear": { "Ammo": 3 } }],
                      "overrides": { "Wheel": { "components": [{ "type": "Marker", "Value": 9 }] } } },
                    { "template": "Car", "name": "Car B", "components": [{ "type": "Probe", "Anchor": "a" }] }
                ] }
                """));
        using GameEngine engine = Engine(content);
        engine.LoadLevelNow("street");

        SceneObject a = engine.Scene.Find("Car A")!, b = engine.Scene.Find("Car B")!;
        Probe pa = a.GetComponent<Probe>()!, pb = b.GetComponent<Probe>()!;
        // Records merge field by field: Ammo 3 comes from the level, while Speed 10 and the name
        // "car" remain from the template.
        Assert.Equal((10f, 3, "car"), (pa.Speed, pa.Gear.Ammo, pa.Gear.Name));
        Assert.Equal(9, a.Transform.Find("Wheel")!.SceneObject.GetComponent<Marker>()!.Value);
        Assert.Equal(1, b.Transform.Find("Wheel")!.SceneObject.GetComponent<Marker>()!.Value);
        // The id "wheel" is looked up within each instance, so the two cars do not share a wheel
        // or clash over the id.
        Assert.Same(a.Transform.Find("Wheel")!.SceneObject, pa.Target);
        Assert.Same(b.Transform.Find("Wheel")!.SceneObject, pb.Target);
        // An id that belongs to the level, here Car A's "a", can be reached from inside an
        // instance as well.
        Assert.Same(a.Transform, pb.Anchor);
        Assert.NotSame(pa.Gear, pb.Gear);
        // The instance's Probe entry was merged into the template's Probe; a second component
        // would make this fail.
        Assert.Single(a.Components);
    }

    [Fact]
    public void Project_sections_fill_settings_classes_and_missing_ones_give_defaults()
    {
        using var content = new TestContent(("project.json", Project));
        using GameEngine engine = Engine(content);
        Assert.Equal(12, engine.Project.LayerIndex("VehicleCollision"));
        Assert.Contains("Player", engine.Project.Tags);
        Assert.Equal(-3f, engine.Project.Section<Emberfall.Engine.Physics.PhysicsSettings>("physics").Gravity.Y);
        // "Ground" gives bit 8 and the plain number gives bit 2, so the mask is 256 + 4 = 260.
        Assert.Equal((1 << 8) | (1 << 2), engine.Project.Section<Emberfall.Engine.Navigation.NavigationSettings>("navigation").WalkableLayers.Value);
        // Nothing in project.json is called "missing", so the class comes back with its own
        // defaults. Probe serves here merely as a class whose default Speed is known to be 1.
        Assert.Equal(1f, engine.Project.Section<Probe>("missing").Speed);
    }

    public static TheoryData<string, string[]> BadLevels => new()
    {
        { """{ "objects": [ { "name": "A", } , ] x }""", ["levels/bad.json", "invalid JSON at line 1"] },
        { "{\n\"objects\": [\n{ \"name\": \"A\" \n\"tag\": 1 }\n]\n}", ["levels/bad.json", "line 4"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Prob" }] } ] }""", ["object 'A'", "unknown component type 'Prob'", "Probe"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Sped": 1 }] } ] }""", ["object 'A'", "field 'Probe.Sped'", "Speed"] },
        { """{ "objects": [ { "name": "A", "children": [{ "name": "B", "components": [{ "type": "Probe", "Speed": "fast" }] }] } ] }""", ["object 'A/B'", "field 'Probe.Speed'", "expected a number", "\"fast\""] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Gear": { "Ammo": 1.5 } }] } ] }""", ["field 'Probe.Gear.Ammo'", "whole number"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Kind": "Fly" }] } ] }""", ["field 'Probe.Kind'", "Idle, Walk, Run"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Speed": 1e40 }] } ] }""", ["field 'Probe.Speed'", "out of range for a 32-bit number"] },
        { """{ "objects": [ { "name": "A", "position": [1e39, 0, 0] } ] }""", ["object 'A'", "out of range for a 32-bit number"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Target": "nobody" }] } ] }""", ["field 'Probe.Target'", "dangling reference", "'nobody'"] },
        { """{ "objects": [ { "id": "x", "name": "A", "components": [{ "type": "Probe", "MarkerRef": "x" }] } ] }""", ["field 'Probe.MarkerRef'", "has no Marker component"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Shape": "sphere" }] } ] }""", ["field 'Probe.Shape'", "no Mesh asset named 'sphere'", "cube"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Probe", "Mask": ["Water"] }] } ] }""", ["field 'Probe.Mask[0]'", "unknown layer 'Water'"] },
        { """{ "objects": [ { "id": "x", "name": "A" }, { "id": "x", "name": "B" } ] }""", ["object 'B'", "duplicate id 'x'", "'A'"] },
        { """{ "objects": [ { "name": "A", "layer": 40 } ] }""", ["object 'A'", "'layer'", "0..31"] },
        { """{ "objects": [ { "name": "A", "positon": [0, 0, 0] } ] }""", ["object 'A'", "unknown key \"positon\"", "position"] },
        { """{ "templates": { "T": { "children": [{ "template": "U" }] }, "U": { "children": [{ "template": "T" }] } }, "objects": [] }""", ["template 'T' contains itself", "T -> U -> T"] },
        { """{ "objects": [ { "template": "Nope" } ] }""", ["unknown template 'Nope'"] },
        { """{ "objects": [ { "template": "../levels/bad" } ] }""", ["leaves the content folder"] },
        { """{ "objects": [ { "template": "Car", "overrides": { "Wheel": {} } } ], "templates": { "Car": {} } }""", ["no child at 'Wheel'"] },
        { """{ "objects": [ { "name": "A", "components": [{ "type": "Leash" }] } ] }""", ["levels/bad.json: object 'A', field 'Leash.Anchor': a required reference is empty"] },
        { """{ "objects": [ { "name": "A", "active": false, "children": [{ "name": "B", "components": [{ "type": "Leash", "Anchor": null, "enabled": false }] }] } ] }""", ["object 'A/B', field 'Leash.Anchor'"] },
        { """{ "objects": [ { "template": "Dog", "name": "Rex" } ], "templates": { "Dog": { "components": [{ "type": "Leash" }] } } }""", ["object 'Rex', field 'Leash.Anchor'"] },
    };

    /// <summary>A component with a field every level must set.</summary>
    public sealed class Leash : Component
    {
        /// <summary>
        /// An explicit null counts as empty just like a missing key, and the check covers inactive
        /// objects and disabled components too, as the Leash entries above show.
        /// </summary>
        [Required] public Transform? Anchor;
    }

    /// <summary>
    /// Dog leaves the reference empty, and Rex fills it in. Stray has no instance in the level, so
    /// its empty field must not fail the load; code that copies such a template has to set the
    /// field itself.
    /// </summary>
    [Fact]
    public void Required_fields_may_stay_empty_in_templates_kept_for_code_and_are_set_in_instances()
    {
        using var content = new TestContent(("project.json", Project), ("levels/kennel.json", """
            { "objects": [
                { "id": "post", "name": "Post" },
                { "template": "Dog", "name": "Rex", "components": [{ "type": "Leash", "Anchor": "post" }] }
              ],
              "templates": { "Dog": { "components": [{ "type": "Leash" }] }, "Stray": { "components": [{ "type": "Leash" }] } } }
            """));
        using GameEngine engine = Engine(content);
        engine.LoadLevelNow("kennel");
        Assert.Same(engine.Scene.Find("Post")!.Transform, engine.Scene.Find("Rex")!.GetComponent<Leash>()!.Anchor);
        Assert.Null(engine.Scene.FindTemplate("Stray")!.GetComponent<Leash>()!.Anchor);
    }

    /// <summary>
    /// Loads a good level first, so that there is a running level for the failed load to leave
    /// alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLevels))]
    public void Bad_levels_fail_with_a_message_naming_file_object_and_field(string json, string[] fragments)
    {
        using var content = new TestContent(("project.json", Project), ("levels/bad.json", json), ("levels/good.json", """{ "objects": [{ "name": "Keep" }] }"""));
        using GameEngine engine = Engine(content);
        engine.LoadLevelNow("good");
        var e = Assert.Throws<LevelLoadException>(() => engine.LoadLevelNow("bad"));
        // Checks fragments rather than whole messages, so wording between them can change without
        // breaking the cases.
        foreach (string fragment in fragments) Assert.Contains(fragment, e.Message);
        // The current level keeps running.
        Assert.Equal("good", engine.ActiveLevelName);
        Assert.NotNull(engine.Scene.Find("Keep"));
    }

    /// <summary>
    /// The last name steps up out of levels to project.json, which does exist here, so the refusal
    /// is due to the path and not to a missing file.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("samples/../../project")]
    public void Level_names_that_leave_the_content_folder_are_refused(string name)
    {
        using var content = new TestContent(("project.json", "{}"));
        using GameEngine engine = content.CreateEngine();
        var e = Assert.Throws<LevelLoadException>(() => engine.LoadLevelNow(name));
        Assert.Contains("leaves the content folder", e.Message);
    }

    /// <summary>
    /// A is sound and comes before B, whose Speed is a boolean. The fault therefore turns up after
    /// A has been read, and A must still not reach the scene.
    /// </summary>
    [Fact]
    public void A_failed_load_activates_nothing_and_calls_no_component()
    {
        using var content = new TestContent(("levels/half.json", """
            { "objects": [ { "name": "A", "components": [{ "type": "Recorder" }] }, { "name": "B", "components": [{ "type": "Probe", "Speed": true }] } ] }
            """));
        using GameEngine engine = content.CreateEngine();
        Assert.Throws<LevelLoadException>(() => engine.LoadLevelNow("half"));
        Assert.DoesNotContain(engine.Scene.Objects, o => o.Name == "A");
    }
}
