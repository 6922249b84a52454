/*
 * Checks how the navigation section of project.json reaches the scene's navigation settings, by
 * creating an engine on in-memory content and reading them back.
 */
using Emberfall.Engine.Navigation;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Navigation;

public class NavigationSettingsTests
{
    [Fact]
    public void The_projects_navigation_section_sets_the_bake()
    {
        using var content = new TestContent(("project.json", """
            { "layers": { "8": "Ground" }, "navigation": { "AgentRadius": 0.3, "StepHeight": 0.25, "WalkableLayers": ["Ground"] } }
            """));
        using GameEngine engine = content.CreateEngine();
        NavigationSettings s = engine.Scene.Navigation.Settings;
        Assert.Equal(0.3f, s.AgentRadius);
        Assert.Equal(0.25f, s.StepHeight);
        // The name "Ground" is looked up in the layers table, where it is number 8, and becomes
        // bit 8 of the mask. AgentHeight is missing from the section and keeps its default of 2.
        Assert.Equal(1 << 8, s.WalkableLayers.Value);
        Assert.Equal(2f, s.AgentHeight);
    }

    [Fact]
    public void A_bad_navigation_section_refuses_the_levels_and_leaves_the_defaults()
    {
        using var content = new TestContent(("project.json", """{ "navigation": { "AgentRadius": "wide" } }"""), ("levels/room.json", """{ "objects": [] }"""));
        using GameEngine engine = content.CreateEngine();
        Assert.Equal(0.5f, engine.Scene.Navigation.Settings.AgentRadius);
        // Creating the engine succeeds despite the bad value; the error surfaces once a level is
        // loaded.
        string message = Assert.Throws<Emberfall.Engine.Levels.LevelLoadException>(() => engine.LoadLevelNow("room")).Message;
        Assert.Contains("section \"navigation\", field 'AgentRadius'", message);
    }
}
