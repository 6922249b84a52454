/*
 * Checks what a copy of a template shares with its source and what it owns. The first class builds
 * a template in code, instantiates it and compares the two sides by reference. The second loads
 * templates from files through engine.Levels, then copies one the same way. In both, the template
 * stays a separate object that serves only as the source for Instantiate.
 */
using System.Numerics;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class TemplateCopyTests
{
    [Fact]
    public void Copies_remap_internal_references_keep_external_ones_and_deep_copy_records()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        var scene = engine.Scene;
        // Stands outside the template's hierarchy, so references to it must survive the copy
        // unchanged.
        SceneObject outside = scene.CreateObject("Outside");
        var mesh = new Mesh("shared");

        SceneObject template = scene.CreateTemplate("Gun");
        // Parenting to the template's transform makes the muzzle part of the template, so
        // Instantiate copies it too.
        SceneObject muzzle = scene.CreateObject("Muzzle", template.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0, 1);
        Marker marker = muzzle.AddComponent<Marker>();
        marker.Value = 3;
        Probe probe = template.AddComponent<Probe>();
        probe.Target = muzzle;
        probe.Anchor = outside.Transform;
        probe.MarkerRef = marker;
        // Holds one inner and one outer reference, so the copy has to decide for each element and
        // not for the list as a whole.
        probe.Others = [muzzle, outside];
        probe.Gear = new Loadout { Ammo = 8, Spread = [2f] };
        probe.Ids = [1, 2];
        probe.Shape = mesh;
        probe.Speed = 4f;

        SceneObject copy = scene.Instantiate(template, new Vector3(10, 0, 0), EngineMath.Euler(0, 90, 0));
        Probe p = copy.GetComponent<Probe>()!;
        SceneObject copiedMuzzle = copy.Transform.Find("Muzzle")!.SceneObject;

        Assert.False(copy.IsTemplate);
        Assert.True(copy.ActiveInHierarchy);
        Assert.NotSame(muzzle, copiedMuzzle);
        Assert.Same(copiedMuzzle, p.Target);
        Assert.Same(copiedMuzzle.GetComponent<Marker>(), p.MarkerRef);
        Assert.Equal(3, p.MarkerRef!.Value);
        Assert.Same(outside.Transform, p.Anchor);
        Assert.Equal([copiedMuzzle, outside], p.Others);
        // Lists and records must be new objects down to the nested Spread list; otherwise a change
        // to one copy would alter the template and its other copies.
        Assert.NotSame(probe.Others, p.Others);
        Assert.NotSame(probe.Gear, p.Gear);
        Assert.NotSame(probe.Gear.Spread, p.Gear.Spread);
        Assert.Equal((8, 2f), (p.Gear.Ammo, p.Gear.Spread[0]));
        Assert.NotSame(probe.Ids, p.Ids);
        Assert.Equal([1, 2], p.Ids);
        // Assets are shared, not copied.
        Assert.Same(mesh, p.Shape);
        Assert.Equal(4f, p.Speed);
        // The 90 degree turn takes the muzzle's local (0, 0, 1) to (1, 0, 0); adding the copy's
        // position of (10, 0, 0) gives (11, 0, 0).
        Assert.True(Vector3.Distance(new Vector3(11, 0, 0), copiedMuzzle.Transform.Position) < 1e-5f);
        // The template itself is untouched and still outside the level.
        Assert.Same(muzzle, probe.Target);
        // Template and copy are both called "Gun", and Find returns the copy because it does not
        // look among templates.
        Assert.Same(copy, scene.Find("Gun"));
    }
}

public class TemplateFileTests
{
    [Fact]
    public void Code_can_load_a_template_file_into_a_scene_and_copy_it()
    {
        using var content = new TestContent(("templates/props/Barrel.json", """
            { "components": [{ "type": "Marker", "Value": 7 }], "children": [{ "name": "Lid" }] }
            """), ("templates/Broken.json", """{ "components": [{ "type": "Marker", "Valu": 7 }] }"""));
        using GameEngine engine = content.CreateEngine();
        var scene = engine.Scene;
        SceneObject template = engine.Levels.LoadTemplate(scene, "props/Barrel");
        Assert.True(template.IsTemplate);
        // The file gives no name, so the template is called by its path below the templates
        // folder.
        Assert.Equal("props/Barrel", template.Name);
        // A second load of the same name returns the template already in the scene.
        Assert.Same(template, engine.Levels.LoadTemplate(scene, "props/Barrel"));
        SceneObject copy = scene.Instantiate(template, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(7, copy.GetComponent<Marker>()!.Value);
        Assert.NotNull(copy.Transform.Find("Lid"));

        var e = Assert.Throws<Emberfall.Engine.Levels.LevelLoadException>(() => engine.Levels.LoadTemplate(scene, "Broken"));
        Assert.Contains("templates/Broken.json", e.Message);
        Assert.Contains("Marker.Valu", e.Message);
        // A template that fails to load must leave nothing half-built behind under its name.
        Assert.DoesNotContain(scene.Templates, t => t.Name == "Broken");
        Assert.Throws<Emberfall.Engine.Levels.LevelLoadException>(() => engine.Levels.LoadTemplate(scene, "../levels/x"));
    }
}
