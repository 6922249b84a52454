/*
 * Checks the parser on one complete headless command line and on malformed or conflicting ones. A
 * good line gives an object and a null error; a bad one gives null and a reason.
 */
using Emberfall.App;

namespace Emberfall.Integration.Tests.Hosting;

public class CommandLineTests
{
    [Fact]
    public void A_full_headless_command_line_is_read()
    {
        // The seed -4 is read as a value despite its dash, whereas --level followed by --headless
        // is refused below as having no value.
        CommandLine? c = CommandLine.Parse(["--headless", "--level", "samples/ui", "--frames", "120", "--dt", "0.02", "--seed", "-4",
            "--input", "in.json", "--trace", "Player/Transform.Position, Time.TimeScale", "--trace-out", "t.csv"], out string? error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.True(c.Headless);
        Assert.Equal(("samples/ui", 120, 0.02f, -4, "in.json", "t.csv"), (c.Level, c.Frames, c.DeltaTime, c.Seed, c.InputFile, c.TraceOut));
        // The list is split at commas and trimmed, so the space after the comma does not become
        // part of the second path.
        Assert.Equal(["Player/Transform.Position", "Time.TimeScale"], c.Trace);
    }

    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("--level needs a value", "--level")]
    [InlineData("--level needs a value", "--level", "--headless")]
    [InlineData("--frames needs a whole number of at least 1, not 'ten'", "--headless", "--frames", "ten")]
    [InlineData("--frames needs a whole number of at least 1, not '0'", "--headless", "--frames", "0")]
    [InlineData("--dt needs seconds per frame", "--headless", "--dt", "-1")]
    [InlineData("--dt needs seconds per frame", "--headless", "--dt", "NaN")]
    [InlineData("need --headless", "--trace", "A/B.C")]
    [InlineData("--trace-out needs --trace", "--headless", "--trace-out", "x.csv")]
    [InlineData("--trace-hash needs --trace", "--headless", "--trace-hash")]
    [InlineData("leave out --trace-out", "--headless", "--trace", "A/B.C", "--trace-out", "t.csv", "--trace-hash")]
    [InlineData("--replay and --input are two ways", "--headless", "--replay", "r.json", "--input", "i.json")]
    public void Bad_arguments_are_refused_with_the_reason(string fragment, params string[] args)
    {
        // The cases cover unknown options, missing or out-of-range values, and options that need
        // or exclude one another. NaN is among them, as it parses as a number but is no usable
        // frame time.
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.Contains(fragment, error);
    }
}
