/*
 * Checks reloads, quitting, the deadly pit and the transitions between the shipped levels. Most
 * tests start from Playground(), which loads the level and runs five frames, then change one
 * thing, such as the player's life, a key or a position, and step on. The outcome is read from the
 * engine: its active level, its log, its quit request or the identity of the current scene. After
 * a reload, objects from the earlier scene are stale, so they have to be looked up again.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The game's own levels, loaded from the content folder.</summary>
public class LevelControlTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// The caller owns the returned world and disposes it with a using declaration.
    /// </summary>
    static TestWorld Playground()
    {
        var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Playground");
        world.Frames(5, Frame);
        return world;
    }

    /// <summary>
    /// Searches the current scene on every call, so after a reload it gives the new player and not
    /// the dead one.
    /// </summary>
    static ThirdPersonController Player(TestWorld world) => world.Scene.FindComponent<ThirdPersonController>()!;

    [Fact]
    public void The_level_reloads_once_four_seconds_of_game_time_after_death()
    {
        using TestWorld world = Playground();
        Scene first = world.Scene;
        Player(world).Life = 0f;
        // The death is handled within this frame, and the clock is read right after it. The
        // accepted range around four seconds thus allows for a frame or so either way.
        world.Frames(1, Frame);
        double died = world.Time.ElapsedSeconds;
        var reloads = new List<double>();
        Scene current = first;
        // These 840 frames go on well past the first reload, so that a second one would be caught
        // too.
        for (int i = 0; i < 60 * 14; i++)
        {
            world.Frames(1, Frame);
            if (world.Scene == current) continue;
            // Remembering the new scene keeps it from being counted again in each later frame.
            current = world.Scene;
            reloads.Add(world.Time.ElapsedSeconds - died);
        }
        Assert.Single(reloads);
        Assert.InRange(reloads[0], 3.98, 4.03);
        Assert.Equal("Playground", world.Engine.ActiveLevelName);
        Assert.False(Player(world).IsDead);
        Assert.Equal(1f, world.Time.TimeScale);
    }

    [Fact]
    public void P_reloads_at_once_also_while_a_death_reload_is_pending()
    {
        using TestWorld world = Playground();
        Scene first = world.Scene;
        Player(world).Life = 0f;
        world.Frames(3, Frame);
        // Makes sure that the delayed reload is really waiting; otherwise the key press would be
        // tested without it.
        Assert.True(world.Scene.FindComponent<SceneController>()!.IsCallPending(nameof(SceneController.ResetLevel)));
        world.Tap(Key.P);
        world.Frames(1, Frame);
        Assert.NotSame(first, world.Scene);
        Assert.False(Player(world).IsDead);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // the shipped levels leave Escape to the pause menu
    public void Escape_quits_only_where_the_level_asks_for_it(bool exitOnEscape, bool quits)
    {
        using TestWorld world = Playground();
        world.Scene.FindComponent<SceneController>()!.ExitGameWhenPressEsc = exitOnEscape;
        world.Tap(Key.Escape);
        world.Frames(1, Frame);
        Assert.Equal(quits, world.Engine.QuitRequested);
    }

    [Fact]
    public void Falling_into_the_pit_kills_the_player_and_slows_time()
    {
        using TestWorld world = Playground();
        ThirdPersonController player = Player(world);
        player.Transform.Position = world.Scene.Find("Pit")!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        world.Frames(90, Frame);
        Assert.True(player.IsDead);
        Assert.Equal(0.28f, world.Time.TimeScale);
        // The log entry ties the death to the pit's volume and rules out another cause.
        Assert.True(world.Engine.Log.Contains("Killed by Dead Zone"));
    }

    /// <summary>
    /// Portal keeps the level's own SimpleLevelTransition; IndexTwo puts srnce on the same object
    /// in its place, which takes the player to "Range".
    /// </summary>
    public enum Volume { Portal, IndexTwo }

    [Theory]
    [InlineData(Volume.Portal, Tags.Player, "Courtyard")]
    [InlineData(Volume.Portal, "Enemy", "Playground")]
    [InlineData(Volume.IndexTwo, Tags.Player, "Range")]
    [InlineData(Volume.IndexTwo, "Enemy", "Playground")]
    public void Only_the_player_walking_into_a_transition_volume_loads_a_level(Volume kind, string tag, string expected)
    {
        using TestWorld world = Playground();
        SceneObject portal = world.Scene.Find("To Courtyard")!;
        if (kind == Volume.IndexTwo)
        {
            // The old component has to go first, or it would answer the same visitor and load the
            // courtyard.
            world.Scene.Remove(portal.GetComponent<SimpleLevelTransition>()!);
            portal.AddComponent<srnce>();
        }
        world.Frames(1, Frame);

        // The visitor is a bare body without a player controller, so the tag alone decides between
        // the cases. Gravity is off to keep it from dropping out of the volume during the five
        // frames.
        SceneObject visitor = world.Scene.CreateObject("Visitor");
        visitor.Tag = tag;
        visitor.Transform.Position = portal.Transform.Position;
        RigidBody body = visitor.AddComponent<RigidBody>();
        body.UseGravity = false;
        visitor.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        world.Frames(5, Frame);
        Assert.Equal(expected, world.Engine.ActiveLevelName);
    }

    [Fact]
    public void The_courtyard_leads_back_to_the_playground()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Courtyard");
        // The player must spend some frames outside the portal first: one who starts inside is
        // ignored until they have walked out.
        world.Frames(5, Frame);
        ThirdPersonController player = Player(world);
        player.Transform.Position = world.Scene.Find("To Playground")!.Transform.Position - new Vector3(0f, 1.2f, 0f);
        world.Frames(5, Frame);
        Assert.Equal("Playground", world.Engine.ActiveLevelName);
    }

    [Theory]
    [InlineData("../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("NoSuchLevel")]
    public void A_transition_to_a_level_outside_the_content_folder_or_missing_keeps_the_level(string name)
    {
        using TestWorld world = Playground();
        Scene current = world.Scene;
        world.Scene.Find("To Courtyard")!.GetComponent<SimpleLevelTransition>()!.DesiredLevelName = name;
        ThirdPersonController player = Player(world);
        player.Transform.Position = world.Scene.Find("To Courtyard")!.Transform.Position - new Vector3(0f, 1.2f, 0f);
        world.Frames(5, Frame);
        // The same Scene object, not just the same name, shows that a failed transition did not
        // even reload the level.
        Assert.Same(current, world.Scene);
        Assert.Contains(world.Engine.Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains(name));
    }
}
