/*
 * Loads the shipped levels and the example from the level documentation, so that a broken level or
 * an outdated example fails a test. The first class runs the loader's check on each known level
 * name. The second cuts the JSON out of the document, loads it as a scene and compares the
 * component fields with the objects they should refer to.
 */
using Emberfall.App;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Levels;

public class ShippedLevelTests
{
    [Fact]
    public void The_repository_levels_load()
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        // An empty build list would otherwise let the loop below pass with little or nothing
        // checked.
        Assert.NotEmpty(engine.BuildList.Names);
        // A level found by only one of the two lists is still checked; a name in both is checked
        // twice. The test fails when Check throws.
        foreach (string name in engine.BuildList.Names.Concat(engine.Levels.LevelNames())) engine.Levels.Check(name);
    }
}

public class LevelDocumentationTests
{
    [Fact]
    public void The_example_in_the_level_documentation_loads()
    {
        string docs = File.ReadAllText(Path.Combine(ContentFolder.FindDefaultRoot(), "..", "docs", "levels.md"));
        // Points just past the first JSON fence, so the next search finds the closing fence and
        // the slice holds neither.
        int start = docs.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        string example = docs[start..docs.IndexOf("```", start, StringComparison.Ordinal)];
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        using var scene = engine.Levels.LoadText(example, "docs/levels.md");
        SceneObject player = scene.Find("Player")!;
        var controller = player.GetComponent<Emberfall.Game.ThirdPersonController>()!;
        Assert.Same(player.GetComponent<Emberfall.Engine.Physics.RigidBody>(), controller.rb);
        Assert.Same(scene.Find("Main Camera")!.GetComponent<Emberfall.Engine.Rendering.Camera>(), controller.MyCamera);
        Assert.Same(player.Transform.Find("Spine"), controller.HumanoidSpine);
        Assert.Same(scene.FindTemplate("Crate"), controller.PunchCollisionParticle);
        // Bits 0 and 8 set, 1 + 256 = 257: the ground mask must hold exactly those two layers.
        Assert.Equal(1 | (1 << 8), controller.WhatIsGround.Value);
        Assert.Equal(40f, scene.Find("Big Crate")!.GetComponent<Emberfall.Engine.Physics.RigidBody>()!.Mass);
    }
}
