using Emberfall.Engine.Levels;
using Emberfall.Engine.Navigation;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Startup;

/// <summary>The first level, built on the start thread while the window opens, as players get it.</summary>
public class LevelBuiltAheadTests
{
    // The shipped levels whose agents need the navigation mesh from their first frame.
    [Theory]
    [InlineData("Playground")]
    [InlineData("Streets")]
    [InlineData("Base")]
    [InlineData("samples/navigation")]
    public void A_level_built_ahead_starts_on_the_navigation_baked_beside_the_window_and_it_matches_a_fresh_bake(string level)
    {
        using var ahead = new TestWorld(ContentFolder.FindDefaultRoot());
        using var plain = new TestWorld(ContentFolder.FindDefaultRoot());
        ahead.Engine.PreloadLevel(level);
        ahead.Engine.LoadLevelNow(level);
        plain.Engine.LoadLevelNow(level);
        ahead.Frames(1);
        plain.Frames(1);

        NavigationWorld built = ahead.Scene.Navigation, fresh = plain.Scene.Navigation;
        Assert.True(built.IsBaked && fresh.IsBaked, "the level's agents did not ask for the navigation mesh");
        Assert.True(built.LastBakeCached, "the start baked again: activation changed the geometry baked ahead");
        Assert.False(fresh.LastBakeCached);
        Assert.Equal(fresh.Mesh.PolygonCount, built.Mesh.PolygonCount);
        Assert.Equal(fresh.Mesh.CellCount, built.Mesh.CellCount);
    }
}
