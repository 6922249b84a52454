/*
 * Loads the shipped levels and steps them at sixty frames a second to check what happens just
 * after an arrival and around a reload. The portal tests steer with held keys and then look at
 * which level is active. Where a level might be replaced by a fresh copy of itself, the Scene
 * objects are compared, because the level name would stay the same.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>Arriving in a level: facing away from the way back, let go by a portal one starts in, and faded in.</summary>
public class ArrivalTests
{
    const float Frame = 1f / 60f;

    [Fact]
    public void Running_on_from_the_courtyard_arrival_does_not_lead_straight_back()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Courtyard");
        world.Input.PressKey(Key.W);
        world.Input.PressKey(Key.LeftShift);
        world.Seconds(3f, Frame);
        Assert.Equal("Courtyard", world.Engine.ActiveLevelName);
    }

    // A level start inside a portal: standing there or walking out loads nothing; coming back in does.
    [Fact]
    public void A_portal_lets_go_of_a_player_who_starts_in_it_until_they_walk_out_and_back()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Courtyard");
        Scene courtyard = world.Scene;
        SceneObject portal = courtyard.Find("To Playground")!;
        // The player is moved before the first frame runs, so it starts inside the portal instead
        // of entering it.
        courtyard.Find("PlayerRig")!.Transform.Find("Player")!.Position = portal.Transform.Position - new Vector3(0f, 1.2f, 0f);
        world.Seconds(1f, Frame);
        Assert.Same(courtyard, world.Scene);

        // The arrival faces south, away from the portal.
        world.Input.PressKey(Key.W);
        world.Seconds(1.2f, Frame);
        world.Input.ReleaseKey(Key.W);
        Assert.Same(courtyard, world.Scene);

        world.Input.PressKey(Key.S);
        // Two seconds backwards outlast the 1.2 seconds walked out, so the player surely gets back
        // to the portal.
        world.Seconds(2f, Frame);
        Assert.Equal("Playground", world.Engine.ActiveLevelName);
    }

    [Fact]
    public void A_level_fades_in_and_a_death_reload_fades_out_first()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.LoadLevelNow("Playground");
        world.Frames(2, Frame);
        ScreenFade fade = world.Scene.FindComponent<ScreenFade>()!;
        Assert.True(fade.Opacity > 0.5f);
        world.Seconds(1f, Frame);
        Assert.Equal(0f, fade.Opacity);

        Scene first = world.Scene;
        world.Scene.FindComponent<ThirdPersonController>()!.Life = 0f;
        float darkest = 0f;
        while (world.Scene == first)
        {
            // The opacity is read before each step, so the last reading comes from the final frame
            // of the old scene, to which this fade belongs.
            darkest = MathF.Max(darkest, fade.Opacity);
            world.Frames(1, Frame);
        }
        Assert.True(darkest > 0.9f, $"the screen was at most {darkest:0.00} black before the reload");
    }
}
