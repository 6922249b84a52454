/*
 * Checks that the command line parser refuses options that could not take effect, and that a level
 * can be given by its file name. Parse reports a refusal by returning null and setting the error
 * text, so bad input raises no exception here.
 */
using Emberfall.App;

namespace Emberfall.Integration.Tests.Hosting;

public class CommandLineRefusalTests
{
    // Options that would be accepted and then do nothing, or do something else than their name says.
    [Theory]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "shot.png")]
    [InlineData("--dt needs --headless", "--dt", "0.02")]
    [InlineData("--width needs a whole number of at least 320, not '200'", "--width", "200")]
    [InlineData("--height needs a whole number of at least 200, not '170'", "--height", "170")]
    [InlineData("--trace needs at least one path", "--headless", "--trace", "")]
    [InlineData("--trace needs at least one path", "--headless", "--trace", " , ")]
    [InlineData("--level needs a name, not an empty text", "--level", "")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--log /no-such-folder/game.log: the folder /no-such-folder does not exist", "--log", "/no-such-folder/game.log")]
    [InlineData("--record /no-such-folder/run.json: the folder /no-such-folder does not exist", "--record", "/no-such-folder/run.json")]
    [InlineData("--settings /no-such-folder/s.json: the folder /no-such-folder does not exist", "--settings", "/no-such-folder/s.json")]
    [InlineData("--screenshot /no-such-folder/a.png: the folder /no-such-folder does not exist", "--screenshot", "/no-such-folder/a.png")]
    public void Options_that_cannot_do_what_they_say_are_refused(string expected, params string[] args)
    {
        // The first string of each case is the expected text and the rest are the arguments.
        // Limits are tried from below, as 200 against a minimum width of 320, and " , " counts as
        // no path because its parts are blank.
        Assert.Null(CommandLine.Parse(args, out string? error));
        Assert.StartsWith(expected, error);
    }

    [Theory]
    [InlineData("test-room.json", "test-room")]
    [InlineData("samples/ui.JSON", "samples/ui")]
    [InlineData("test-room", "test-room")]
    public void A_level_may_be_named_by_its_file(string given, string level)
    {
        Assert.Equal(level, CommandLine.Parse(["--level", given], out _)!.Level);
    }
}
