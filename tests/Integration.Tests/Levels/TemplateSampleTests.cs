/*
 * Runs the template sample in a headless session and checks that two shelves differ in material,
 * then that spawned crates appear and disappear on time. Both parts use the same scene, and the
 * crate counts hold only for the 300 frames stepped.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels.Samples;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Levels;

public class TemplateSampleTests
{
    [Fact]
    public void The_template_sample_builds_its_shelves_and_its_spawned_crates_come_and_go()
    {
        var options = CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance };
        using HeadlessSession session = HeadlessSession.Start(new HeadlessRun { Level = "samples/templates" }, options);
        var scene = session.Engine.Scene;
        // Both shelves have a child named Right, so it is looked up under its own shelf, not in
        // the whole scene.
        var right = scene.Find("Shelf B")!.Transform.Find("Right")!.SceneObject.GetComponent<Emberfall.Engine.Rendering.MeshRenderer>()!;
        Assert.Equal("accent", right.Material!.Name);
        Assert.Equal("teal", scene.Find("Shelf A")!.Transform.Find("Right")!.SceneObject.GetComponent<Emberfall.Engine.Rendering.MeshRenderer>()!.Material!.Name);

        // 5 seconds: a crate every 0.4 s, each removed 3 s after it came.
        session.Step(300);
        SampleSpawner spawner = scene.Find("Spawner")!.GetComponent<SampleSpawner>()!;
        // 5 / 0.4 = 12.5, so twelve whole intervals have passed.
        Assert.Equal(12, spawner.Spawned);
        int crates = scene.Objects.Count(o => o.Name == "Crate" && !o.IsRemoved);
        // A crate lives for 3 / 0.4 = 7.5 intervals, so seven or eight are present at once.
        Assert.InRange(crates, 7, 8);
    }
}
