/*
 * Runs the rendering sample level through the real engine without a window of its own and checks
 * that its features are present and working. The level is loaded, stepped for two simulated
 * seconds and then inspected through the scene's render world and by object name. The names and
 * counts are tied to the level's content, so an edit to the sample must be matched here.
 */
using Emberfall.Content;
using Emberfall.Engine.Rendering;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Rendering;

public class RenderingSampleTests
{
    [Fact]
    public void Sample_has_a_shadowing_sun_coloured_lamps_running_effects_baked_geometry_and_a_gridded_ground()
    {
        using var engine = new GameEngine(options: CleanRoom.ShippedContent with { Module = Emberfall.App.GameModule.Instance });
        engine.LoadLevelNow("samples/rendering");
        // 120 steps of 1/60 s make 2 s. At 14 particles a second the smoke has then emitted about
        // 28, which sits well inside the range checked below.
        for (int i = 0; i < 120; i++) engine.RunFrame(1f / 60f);

        RenderWorld world = engine.Scene.Rendering;
        // A single warning or error during loading or the two seconds of play fails the test.
        Assert.DoesNotContain(engine.Log.Recent, l => l.Level != LogLevel.Information);
        Assert.Equal("Main Camera", world.Main!.Name);
        Assert.Contains(world.Lights, l => l.Type == LightType.Directional && l.Shadows && l.IsLit);
        Assert.Equal(2, world.Lights.Count(l => l.Type == LightType.Point && l.IsLit));
        ParticleEffect smoke = engine.Scene.Find("Smoke")!.GetComponent<ParticleEffect>()!;
        Assert.True(smoke.IsPlaying);
        Assert.InRange(smoke.ParticleCount, 15, 40); // 14 a second living about 2.4 s
        Assert.Equal(3, world.Decals.Count);
        Assert.All(world.Renderers, r => Assert.NotNull(r.Mesh));
        Assert.Contains(world.Renderers, r => r.Static && r.Name == "Wall");
        Assert.Equal("concrete", engine.Scene.Find("Pavement")!.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal(1f, engine.Scene.Find("Ground")!.GetComponent<MeshRenderer>()!.Material!.Grid);
    }
}
