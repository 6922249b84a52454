/*
 * Writes real files into a test content folder and polls a ContentWatcher until it hands over the
 * change. The two writes to the room must fall close enough together to settle as one change, and
 * that change must come no sooner than 0.3 seconds after the stopwatch starts.
 */
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Levels;

public class ContentWatcherTests
{
    [Fact]
    public void A_saved_file_is_reported_once_after_it_settles_with_its_path_in_the_content_folder()
    {
        using var content = new TestContent(("levels/room.json", "{ \"objects\": [] }"), ("notes.txt", "x"));
        using var watcher = new ContentWatcher(content.Root);
        Assert.False(watcher.TakeSettledChange(out _));

        // An editor's save in two writes; a file that is not JSON goes unnoticed.
        content.Write("notes.txt", "y");
        content.Write("levels/room.json", "{ \"objects\": [ ");
        content.Write("levels/room.json", "{ \"objects\": [] }\n");

        string file = "";
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!watcher.TakeSettledChange(out file) && waited.Elapsed.TotalSeconds < 10) Thread.Sleep(20);
        Assert.Equal("levels/room.json", file);
        Assert.True(waited.Elapsed.TotalSeconds >= 0.3, "reported before the writes settled");
        // Outlasts another settling time, so a second report of the same save would show here.
        Thread.Sleep(400);
        Assert.False(watcher.TakeSettledChange(out _));
    }
}
