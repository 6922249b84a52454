/*
 * Checks that project.json values are validated when a level is checked or loaded, not merely
 * parsed. The theory passes one bad section or field at a time to HeadlessRunner.Check, beside a
 * valid room, and expects both the place and the reason in the message. The last test goes through
 * a live engine and also looks at its log.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class ProjectSectionCheckTests
{
    /// <summary>
    /// Each value can be read as its type and fails on its range, or the key itself is misspelt. A
    /// gravity of -3e38 still fits a float, for example, but lies beyond the limit of 1000.
    /// </summary>
    [Theory]
    [InlineData("""{ "physic": {} }""", "project.json: unknown section \"physic\"", "physics")]
    [InlineData("""{ "physics": { "Gravity": [0, -3e38, 0] } }""", "section \"physics\", field 'Gravity'", "beyond 1000")]
    [InlineData("""{ "physics": { "SolverIterations": -2 } }""", "section \"physics\", field 'SolverIterations'", "not 1 to 64")]
    [InlineData("""{ "physics": { "RelaxationIterations": -1 } }""", "section \"physics\", field 'RelaxationIterations'", "not 0 to 64")]
    [InlineData("""{ "physics": { "Substeps": -1 } }""", "section \"physics\", field 'Substeps'", "not 1 to 16")]
    [InlineData("""{ "physics": { "Gravty": [0, -9, 0] } }""", "section \"physics\", field 'Gravty'", "Gravity")]
    [InlineData("""{ "navigation": { "AgentRadius": -1 } }""", "section \"navigation\", field 'AgentRadius'", "0 m or more")]
    [InlineData("""{ "navigation": { "AgentHeight": -2 } }""", "section \"navigation\", field 'AgentHeight'", "above 0 m")]
    [InlineData("""{ "navigation": { "CellSize": -0.25 } }""", "section \"navigation\", field 'CellSize'", "0.02 m or more")]
    [InlineData("""{ "navigation": { "StepHeight": -0.4 } }""", "section \"navigation\", field 'StepHeight'", "0 m or more")]
    public void A_project_file_value_the_engine_cannot_use_fails_the_check_naming_section_and_field(string project, string where, string why)
    {
        using var content = new TestContent(("project.json", project), ("levels/room.json", """{ "objects": [{ "name": "Thing" }] }"""));
        // Check returns null when it finds no problem.
        string? problem = HeadlessRunner.Check("room", content.Options());
        Assert.NotNull(problem);
        Assert.Contains(where, problem);
        Assert.Contains(why, problem);
    }

    /// <summary>
    /// Substeps 0 is just under the minimum of 1. The exception already carries the message to the
    /// caller, so running a frame afterwards must not put it in the log as well.
    /// </summary>
    [Fact]
    public void A_bad_physics_section_is_logged_once_in_a_run()
    {
        using var content = new TestContent(("project.json", """{ "physics": { "Substeps": 0 } }"""), ("levels/room.json", """{ "objects": [] }"""));
        using GameEngine engine = content.CreateEngine();
        Assert.Throws<Emberfall.Engine.Levels.LevelLoadException>(() => engine.LoadLevelNow("room"));
        engine.RunFrame(1f / 60f);
        Assert.DoesNotContain(engine.Log.Recent, line => line.Message.Contains("Substeps"));
    }
}
