/*
 * Checks that a headless run keeps its trace complete while levels change, fail to change or lose
 * objects. Stagehand is the actor: level JSON sets its fields, and on the chosen frame it asks for
 * a load or removes an object. HeadlessRunner plays the frames and samples the trace paths after
 * each one, and the tests compare the CSV rows with what the frame numbers predict.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Hosting;

public class TraceAcrossLoadsTests
{
    /// <summary>Counts its frames; on the frame set, asks for a level change or removes an object.</summary>
    public sealed class Stagehand : Component
    {
        public int Frames;
        /// <summary>
        /// The defaults ask for nothing, so a Stagehand without settings only counts its frames.
        /// </summary>
        public int AtFrame = -1;
        public string LoadName = "";
        public int LoadIndex = -1;
        public string RemoveName = "";

        protected override void FrameUpdate()
        {
            Frames++;
            if (Time.FrameCount != AtFrame) return;
            // Passing this component lets a failed load say who asked for it, as in 'Door'
            // (Stagehand) in level 'go'.
            if (LoadName.Length > 0) Scene.Engine.LoadLevel(LoadName, this);
            if (LoadIndex >= 0) Scene.Engine.LoadLevel(LoadIndex, this);
            if (RemoveName.Length > 0) Scene.Remove(Scene.Find(RemoveName)!);
        }
    }

    /// <summary>
    /// The argument is a piece of JSON set into the Door's component; the Crate keeps the defaults.
    /// With $$ only doubled braces insert a value, so single ones stay JSON.
    /// </summary>
    static string Level(string stagehand) =>
        $$"""{ "objects": [ { "name": "Door", "components": [{ "type": "Stagehand", {{stagehand}} }] }, { "name": "Crate", "components": [{ "type": "Stagehand" }] } ] }""";

    /// <summary>
    /// Trimming drops the last line break, which would add an empty row, but keeps the commas of
    /// empty cells.
    /// </summary>
    static string[] Rows(string csv) => csv.TrimEnd().Split('\n');

    /// <summary>
    /// One case names a level that has no file, the other an index beyond the single entry of the
    /// build list.
    /// </summary>
    [Theory]
    [InlineData("\"AtFrame\": 2, \"LoadName\": \"Hub\"", "levels/Hub.json")]
    [InlineData("\"AtFrame\": 2, \"LoadIndex\": 7", "no level at build index 7")]
    public void A_level_change_that_fails_keeps_the_level_running_and_every_trace_row(string stagehand, string reason)
    {
        using var content = new TestContent(("levels/go.json", Level(stagehand)), ("build.json", """{ "levels": ["go"] }"""));
        string traceFile = Path.Combine(content.Root, "trace.csv");
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun
        {
            Level = "go", Frames = 6, Trace = ["Engine.ActiveLevelName", "Door/Stagehand.Frames"], TraceOut = traceFile,
        }, content.Options());
        Assert.Equal(ExitCodes.BadInput, result.ExitCode);
        Assert.Contains("'Door' (Stagehand) in level 'go'", result.Error);
        Assert.Contains(reason, result.Error);
        string[] rows = Rows(File.ReadAllText(traceFile));
        // The header and six frames: the load fails in frame 2, yet the run goes on to its end.
        Assert.Equal(7, rows.Length);
        Assert.Equal("5,go,6", rows[6]);
    }

    [Fact]
    public void Trace_paths_are_found_again_after_a_reload_and_empty_while_their_object_is_gone()
    {
        // AtFrame is compared with a frame count that runs on across the load. Level b has its
        // first frame at 3, so its Stagehand acts in its third frame, number 5.
        using var content = new TestContent(
            ("levels/a.json", Level("\"AtFrame\": 2, \"LoadName\": \"b\"")),
            ("levels/b.json", Level("\"AtFrame\": 5, \"RemoveName\": \"Crate\"")));
        HeadlessResult result = HeadlessRunner.Run(new HeadlessRun
        {
            Level = "a", Frames = 8, Trace = ["Engine.ActiveLevelName", "Crate/Stagehand.Frames", "Crate/Transform.Position"],
        }, content.Options());
        Assert.Null(result.Error);
        string[] rows = Rows(result.TraceCsv);
        // Rows are sampled after the frame: b replaces a at the end of frame 2, and its crate counts
        // from its own first frame; the crate goes at the end of frame 5.
        Assert.Equal(["0,a,1,0 0 0", "1,a,2,0 0 0", "2,b,0,0 0 0", "3,b,1,0 0 0", "4,b,2,0 0 0", "5,b,,", "6,b,,", "7,b,,"], rows[1..]);
    }
}
