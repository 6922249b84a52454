/*
 * Runs the soak bot on small made-up levels and on the shipped Hub, then checks the exit code and
 * the text of its report. The nested components each give a level one kind of behaviour, such as a
 * late exception, steady growth or a passing burst, and the level JSON picks them by type name.
 * The remaining tests cover how the command line accepts or refuses the bot option.
 */
using Emberfall.App;
using Emberfall.App.Soak;
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Integration.Tests.Hosting;

public class SoakRunnerTests
{
    const float Frame = 1f / 60f;

    /// <summary>Fails in its update after the first second, as a fault met only in play would.</summary>
    public sealed class LateThrower : Component
    {
        protected override void FrameUpdate()
        {
            // At 60 frames a second the count passes 60 just after one second of play.
            if (Time.FrameCount > 60) throw new InvalidOperationException("bad state");
        }
    }

    /// <summary>Leaves a new object behind every frame and never removes one.</summary>
    public sealed class Litterer : Component
    {
        protected override void FrameUpdate() => Scene.CreateObject("Litter");
    }

    /// <summary>Adds objects for a second, then takes them away again: a burst of effects, not a leak.</summary>
    public sealed class Burst : Component
    {
        readonly List<SceneObject> made = new();

        protected override void FrameUpdate()
        {
            // Each cycle of 120 frames adds during the first 60 and removes during the last 60. If
            // updates begin at count 1, the first cycle has 59 adds for 60 removals, which is why
            // the list is checked for being empty.
            if (Time.FrameCount % 120 < 60) made.Add(Scene.CreateObject("Spark"));
            else if (made.Count > 0)
            {
                // The newest object leaves the scene and the list together, so the list holds just
                // the objects still to be removed.
                Scene.Remove(made[^1]);
                made.RemoveAt(made.Count - 1);
            }
        }
    }

    /// <summary>Sends the game to another level once, as a gate the bot walked into would.</summary>
    public sealed class OneWayGate : Component
    {
        protected override void FrameUpdate()
        {
            // Testing for equality makes the gate fire at one count only. After the return the
            // count is past 60, so the reloaded gate stays quiet and the report shows a single
            // transition.
            if (Time.FrameCount == 60) Scene.Engine.LoadLevel("elsewhere");
        }
    }

    [Fact]
    public void A_transition_out_is_followed_by_a_return_so_the_run_stays_in_its_level()
    {
        // The soaked level has one object and the other has three, so a frame wrongly counted
        // there would raise the reported peak from 1 to 3.
        using var content = new TestContent(
            ("levels/soak.json", """{ "objects": [ { "name": "Gate", "components": [{ "type": "OneWayGate" }] } ] }"""),
            ("levels/elsewhere.json", """{ "objects": [ { "name": "Somewhere" }, { "name": "Else" }, { "name": "Entirely" } ] }"""));
        var output = new StringWriter();
        int code = SoakRunner.Run("soak", 10f, Frame, content.Options(), output);
        string report = output.ToString();
        // The report is passed as the assertion message, so a failed run shows its figures.
        Assert.True(code == ExitCodes.Success, report);
        Assert.Contains("levels: soak 10.0 s", report);
        Assert.Contains("; 1 transitions out;", report);
        // The frame spent in the other level does not count toward this level's objects.
        Assert.Contains("scene objects: start 1, end 1, peak 1;", report);
    }

    static (int Code, string Output) Soak(string component, float seconds)
    {
        // The component name goes straight into the level JSON, so it must be the plain type name,
        // as nameof gives it.
        using var content = new TestContent(("levels/soak.json", $$"""{ "objects": [ { "name": "Probe", "components": [{ "type": "{{component}}" }] } ] }"""));
        var output = new StringWriter();
        int code = SoakRunner.Run("soak", seconds, Frame, content.Options(), output);
        return (code, output.ToString());
    }

    [Theory]
    [InlineData(nameof(Burst), ExitCodes.Success, "exceptions 0, error lines 0")]
    [InlineData(nameof(LateThrower), ExitCodes.Failure, "exceptions 1, error lines 1")]
    [InlineData(nameof(Litterer), ExitCodes.Failure, "(kept growing)")]
    public void The_verdict_fails_a_run_with_an_exception_or_a_growing_scene(string component, int expectedCode, string expectedLine)
    {
        (int code, string output) = Soak(component, 40f);
        Assert.True(code == expectedCode, output);
        Assert.Contains(expectedLine, output);
        Assert.Contains(code == ExitCodes.Success ? "  ok" : "  FAILED", output);
    }

    [Fact]
    public void The_bot_plays_the_hub_without_a_fault_and_reports_its_figures()
    {
        var output = new StringWriter();
        int code = SoakRunner.Run("Hub", 60f, Frame, CleanRoom.ShippedContent with { Module = GameModule.Instance }, output);
        string report = output.ToString();
        Assert.True(code == ExitCodes.Success, report);
        Assert.Contains("Hub: the bot played 3600 frames (60.0 s of play", report);
        Assert.Contains("exceptions 0, error lines 0", report);
        // The figures vary from run to run, so just their form is checked: one after the warm-up
        // and four for the quarters.
        Assert.Matches(@"managed memory: \d+\.\d MB after the warm-up, after each quarter( \d+\.\d){4} MB", report);
    }

    [Theory]
    [InlineData(new[] { "--headless", "--bot", "0" }, "--bot needs seconds of play above 0")]
    [InlineData(new[] { "--bot", "30" }, "--bot needs --headless")]
    [InlineData(new[] { "--headless", "--bot", "30", "--trace", "Time.TimeScale" }, "--bot needs --headless and plays without --input or --trace")]
    public void Bad_bot_options_are_refused(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void The_bot_option_takes_seconds_of_play()
    {
        CommandLine? c = CommandLine.Parse(["--headless", "--bot", "90.5", "--seed", "7"], out _);
        // 90.5 has an exact float value, so it can be compared without a tolerance.
        Assert.Equal(90.5f, c!.BotSeconds);
        Assert.Equal(7, c.Seed);
    }
}
