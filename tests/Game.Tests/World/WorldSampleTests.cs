using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The shipped world sample as a player meets it: what breaks at the start and what stays.</summary>
public class WorldSampleTests
{
    [Fact]
    public void The_stand_in_bullet_and_the_fast_ball_break_their_crates_and_the_slow_ball_does_not()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("samples/world");
        world.Seconds(1f, 1f / 60f);
        Assert.Null(world.Scene.Find("Shot Crate"));
        Assert.Null(world.Scene.Find("Rammed Crate"));
        Assert.NotNull(world.Scene.Find("Nudged Crate"));
    }
}
