/*
 * Checks levels and engines that are built before they are needed. Most tests rewrite the level
 * file after the build, so the name of the object in the loaded scene shows which version was
 * used. PreloadLevel builds a level for a later LoadLevelNow, which takes it only while it still
 * fits the engine's state. EngineStart.Begin builds the engine and its first level on another
 * thread; Engine and WaitForLevel then hand over the result or the failure, and Dispose waits for
 * the build to end.
 */
using Emberfall.Engine.Hosting;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Hosting;

public class EngineStartTests
{
    const string Before = """{ "objects": [{ "name": "Before" }] }""";
    const string After = """{ "objects": [{ "name": "After" }] }""";

    /// <summary>
    /// What happens between the preload and the load. Apart from Nothing, each value makes the
    /// level built ahead out of date, used up or replaced.
    /// </summary>
    public enum Between { Nothing, RandomDrawn, PhysicsTimeChanged, LoadedOnce, OtherLevelPreloaded }

    // The level file changes after the preload, so the loaded scene tells whether the load took the
    // level built ahead ("Before") or built it afresh ("After").
    [Theory]
    [InlineData(Between.Nothing, "Before")]
    [InlineData(Between.RandomDrawn, "After")]
    [InlineData(Between.PhysicsTimeChanged, "After")]
    [InlineData(Between.LoadedOnce, "After")]
    [InlineData(Between.OtherLevelPreloaded, "After")]
    public void A_load_takes_the_level_built_ahead_only_when_nothing_it_was_built_from_has_changed(Between between, string expected)
    {
        using var content = new TestContent(("levels/room.json", Before), ("levels/other.json", Before));
        using GameEngine engine = content.CreateEngine();
        engine.PreloadLevel("room");
        content.Write("levels/room.json", After);
        switch (between)
        {
            // One draw moves the random sequence on, so a level built now could come out
            // differently from the one built before.
            case Between.RandomDrawn: engine.Random.Value(); break;
            case Between.PhysicsTimeChanged: engine.Time.Accumulator += 0.004; break;
            // This load uses up the level built ahead, so the load after the switch has to read
            // the changed file.
            case Between.LoadedOnce: engine.LoadLevelNow("room"); break;
            // Preloading a second level displaces the first, so "room" is built afresh below.
            case Between.OtherLevelPreloaded: engine.PreloadLevel("other"); break;
        }
        engine.LoadLevelNow("room");
        Assert.Equal("room", engine.ActiveLevelName);
        Assert.NotNull(engine.Scene.Find(expected));
        Assert.Null(engine.Scene.Find(expected == "Before" ? "After" : "Before"));
    }

    [Fact]
    public void A_level_that_fails_to_build_ahead_fails_in_its_load_as_a_direct_load_does_and_the_running_level_stays()
    {
        const string broken = """{ "objects": [{ "name": "Crate", "components": [{ "type": "NoSuchThing" }] }] }""";
        using var content = new TestContent(("levels/room.json", Before), ("levels/broken.json", broken));
        using GameEngine direct = content.CreateEngine(), ahead = content.CreateEngine();
        direct.LoadLevelNow("room");
        ahead.LoadLevelNow("room");
        // The message of a direct load is the yardstick, so the two ways of loading are held to
        // the same wording.
        string expected = Assert.Throws<LevelLoadException>(() => direct.LoadLevelNow("broken")).Message;

        // Nothing is thrown here although the build fails; the error is kept for the load that
        // asks for this level.
        ahead.PreloadLevel("broken");
        var failure = Assert.Throws<LevelLoadException>(() => ahead.LoadLevelNow("broken"));

        Assert.Equal(expected, failure.Message);
        Assert.Contains("levels/broken.json", failure.Message);
        Assert.Contains("Crate", failure.Message);
        // A failed load must leave the running scene in place, not an empty or half-built one.
        Assert.Equal("room", ahead.ActiveLevelName);
        Assert.NotNull(ahead.Scene.Find("Before"));
    }

    [Fact]
    public void The_engine_and_its_first_level_are_built_before_the_host_waits_for_them()
    {
        using var content = new TestContent(("levels/room.json", Before));
        int registeredOn = -1;
        // The assets callback runs as part of the engine build, so the thread it notes is the one
        // that built the engine.
        using var start = EngineStart.Begin(new NullBackend(), content.Options(assets: _ => registeredOn = Environment.CurrentManagedThreadId), _ => "room");
        GameEngine engine = start.Engine;
        // The file may be rewritten only once the level is built; any earlier, the build might
        // read the new text and the check for "Before" would prove nothing.
        start.WaitForLevel();
        content.Write("levels/room.json", After);

        engine.LoadLevelNow("room");

        Assert.NotNull(engine.Scene.Find("Before"));
        Assert.NotEqual(Environment.CurrentManagedThreadId, registeredOn);
        Assert.True(start.LevelTime > TimeSpan.Zero && start.EngineTime > TimeSpan.Zero);
    }

    [Fact]
    public void A_first_level_taken_from_the_engines_build_list_is_built_ahead_too()
    {
        using var content = new TestContent(("levels/room.json", Before), ("build.json", """{ "levels": ["room"] }"""));
        // The level is chosen by a function of the finished engine, so its name can come from
        // build.json, which is not known until then.
        using var start = EngineStart.Begin(new NullBackend(), content.Options(), engine => engine.BuildList.NameAt(0));
        GameEngine engine = start.Engine;
        start.WaitForLevel();
        content.Write("levels/room.json", After);

        engine.LoadLevelNow("room");

        Assert.NotNull(engine.Scene.Find("Before"));
    }

    [Fact]
    public void A_failed_engine_build_surfaces_to_the_host_as_it_was_thrown()
    {
        using var content = new TestContent(("levels/room.json", Before));
        using var start = EngineStart.Begin(new NullBackend(), content.Options(assets: _ => throw new InvalidDataException("sound bank unreadable")), _ => "room");

        // Assert.Throws wants the exact type, so the exception must arrive as itself and not
        // wrapped in an AggregateException.
        Assert.Equal("sound bank unreadable", Assert.Throws<InvalidDataException>(() => start.Engine).Message);
        // The first level cannot be built without the engine, so waiting for it reports the same
        // failure.
        Assert.Throws<InvalidDataException>(start.WaitForLevel);
    }

    [Fact]
    public void Giving_up_on_a_start_waits_for_the_build_and_leaves_nothing_of_it_running()
    {
        using var content = new TestContent(("levels/room.json", Before));
        using var building = new ManualResetEventSlim();
        int released = 0;
        // The callback holds up the build until the event is set. There is no using here because
        // Dispose is the call under test.
        var start = EngineStart.Begin(new NullBackend(), content.Options(assets: _ => building.Wait()), _ => "room");
        _ = Task.Run(async () =>
        {
            await Task.Delay(100);
            // The flag is set before the build is let go, so finding it still 0 after Dispose
            // means that Dispose did not wait.
            Volatile.Write(ref released, 1);
            building.Set();
        });

        start.Dispose();

        Assert.True(Volatile.Read(ref released) == 1, "the start was given up before its build had finished");
        // The engine can still be read after Dispose, which lets the test see that its scene was
        // taken down.
        GameEngine engine = start.Engine;
        Assert.True(engine.Scene.IsDisposed);
    }
}
