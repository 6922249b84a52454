/*
 * Loads small JSON levels, most of them built on the crate template, and judges the outcome by
 * counting scene objects by name after running the simulation. Some tests break the prop through
 * physics contacts, which covers the speed limit, the Bullet tag and triggers. Others call
 * _DestroyObject directly to check placement, removal times and the time scale without depending
 * on a collision. The last two tests check that a bad level is refused at load time with a message
 * that names the culprit. Each loaded TestWorld is disposed by the test that loaded it.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>The shipped crate: what breaks it, what it spawns and when, and its slow motion.</summary>
public class DestructibleObjectTests
{
    /// <summary>
    /// The levels name the prop itself "Crate", so the intact prop and its replacement can be
    /// counted apart by name.
    /// </summary>
    const string Broken = "Wooden Crate Fractured";

    /// <summary>A crate at rest on the floor at x = 0 and a body (in no gravity) just in front of it moving at speed towards it.</summary>
    static TestWorld Rammed(float speed, string tag = "Untagged")
    {
        // The $$ prefix makes single braces plain JSON and {{tag}} the inserted value. Both bodies
        // sit at height 0.5, and with gravity off the rammer keeps that height until it meets the
        // crate.
        TestWorld world = WorldLevel.Load($$"""
            { "template": "WoodenCrate", "name": "Crate", "position": [0, 0.5, 0] },
            { "name": "Rammer", "tag": "{{tag}}", "position": [0, 0.5, -0.8], "scale": [0.5, 0.5, 0.5],
              "components": [{ "type": "SphereCollider" }, { "type": "RigidBody", "Mass": 50, "UseGravity": false }] }
            """);
        // The crate lies on the +z side of the rammer, 0.8 m away between centres, so a positive z
        // speed closes the gap. It is set before the first frame runs.
        world.Find<RigidBody>("Rammer").Velocity = new Vector3(0f, 0f, speed);
        return world;
    }

    /// <summary>
    /// The limit itself does not break the crate: 5 leaves it whole and 5.01 breaks it, so the
    /// comparison has to stay strict.
    /// </summary>
    [Theory]
    [InlineData(4f, false)]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    [InlineData(8f, true)]
    public void A_body_breaks_the_crate_only_faster_than_five_metres_a_second(float speed, bool breaks)
    {
        using TestWorld world = Rammed(speed);
        // Even the slowest case, 4 m/s, could travel 2 m in this time against a gap of 0.8 m, so a
        // crate left whole was hit and not merely missed. It also leaves time for the broken prop
        // to be removed, as that does not happen at once.
        world.Seconds(0.5f, WorldLevel.Frame);
        Assert.Equal(breaks ? 0 : 1, world.CountNamed("Crate"));
        Assert.Equal(breaks ? 1 : 0, world.CountNamed(Broken));
    }

    [Fact]
    public void A_slow_bullet_still_breaks_it_and_the_double_report_spawns_one_broken_version()
    {
        using TestWorld world = Rammed(1f, tag: "Bullet");
        // At 1 m/s the bullet covers 0.5 m, enough for the surfaces to touch although the centres
        // start 0.8 m apart. The speed is far below the limit of 5, so only the tag can explain
        // the break.
        world.Seconds(0.5f, WorldLevel.Frame);
        Assert.Equal(0, world.CountNamed("Crate"));
        // Exactly one is required: a hit that is reported twice must not spawn a second broken
        // version.
        Assert.Equal(1, world.CountNamed(Broken));
    }

    [Fact]
    public void A_crate_flying_into_a_resting_body_stays_whole()
    {
        using TestWorld world = WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "position": [0, 0.5, -1.2], "components": [{ "type": "RigidBody", "UseGravity": false }] },
            { "name": "Sack", "position": [0, 0.5, 0], "components": [{ "type": "BoxCollider" }, { "type": "RigidBody", "Mass": 80 }] }
            """);
        // 9 m/s is well above the breaking limit, but here the crate carries the speed and the
        // sack rests. The crate must therefore judge the speed of the body that hits it and not
        // the closing speed of the two.
        world.Find<RigidBody>("Crate").Velocity = new Vector3(0f, 0f, 9f);
        world.Seconds(0.5f, WorldLevel.Frame);
        Assert.Equal(1, world.CountNamed("Crate"));
        // The pushed sack proves that the two really met. Without this check a crate that missed
        // it would pass as well.
        Assert.True(world.Scene.Find("Sack")!.Transform.Position.Z > 0.05f);
    }

    [Fact]
    public void A_crate_falling_hard_onto_static_ground_stays_whole()
    {
        using TestWorld world = WorldLevel.Load("""{ "template": "WoodenCrate", "name": "Crate", "position": [0, 4, 0] }""");
        // With a gravity of 9.81 the drop of 3.5 m takes about 0.84 s and ends near 8.3 m/s, above
        // the limit of 5. Static ground must still not break the crate.
        world.Seconds(1.5f, WorldLevel.Frame);
        Assert.Equal(1, world.CountNamed("Crate"));
        // A centre below 0.6 shows that the crate reached the floor, where it rests near 0.5, so
        // the impact did take place.
        Assert.True(world.Find<RigidBody>("Crate").Transform.Position.Y < 0.6f);
    }

    [Fact]
    public void A_bullet_entering_a_trigger_prop_breaks_it()
    {
        using TestWorld world = WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "position": [0, 0.5, 0],
              "components": [{ "type": "BoxCollider", "IsTrigger": true }, { "type": "RigidBody", "IsKinematic": true }] },
            { "name": "Shot", "tag": "Bullet", "position": [0, 0.5, -1], "scale": [0.1, 0.1, 0.1],
              "components": [{ "type": "SphereCollider" }, { "type": "RigidBody", "UseGravity": false, "ContinuousCollision": true }] }
            """);
        // 10 m/s over 0.3 s is a path of 3 m, from z = -1 to well past the crate at 0. A trigger
        // does not stop the shot, so entering it is what has to cause the break.
        world.Find<RigidBody>("Shot").Velocity = new Vector3(0f, 0f, 10f);
        world.Seconds(0.3f, WorldLevel.Frame);
        Assert.Equal(1, world.CountNamed(Broken));
    }

    [Fact]
    public void The_swap_places_the_broken_version_removes_the_prop_after_a_moment_and_the_pieces_after_their_time()
    {
        using TestWorld world = WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "position": [2, 0.5, 3], "rotation": [0, 30, 0],
              "components": [{ "type": "DestructibleObject", "PositionOffset": [0, 0.25, 0], "TimeToDestroy": 2 }] }
            """);
        world.Frames(2, WorldLevel.Frame);
        DestructibleObject crate = world.Find<DestructibleObject>("Crate");
        // Two calls in the same frame stand for a doubled hit. The second must have no effect,
        // which the count of one below checks.
        crate._DestroyObject();
        crate._DestroyObject();
        Assert.Equal(1, world.CountNamed(Broken));
        SceneObject broken = world.Scene.Find(Broken)!;
        // The height is 0.5 plus the offset of 0.25. The crate is turned about the vertical axis
        // only, which leaves an upward offset as it is.
        Assert.Equal(new Vector3(2f, 0.75f, 3f), broken.Transform.Position);
        // The dot product of two unit quaternions is 1 when they are the same rotation, so this
        // allows for rounding where a comparison by component would not.
        Assert.True(Quaternion.Dot(crate.Transform.Rotation, broken.Transform.Rotation) > 0.9999f);

        // The old prop outlives the break briefly: it is still present two frames after the call
        // and gone after four. Both counts are needed to pin the delay from either side.
        world.Frames(2, WorldLevel.Frame);
        Assert.Equal(1, world.CountNamed("Crate"));
        world.Frames(2, WorldLevel.Frame);
        Assert.Equal(0, world.CountNamed("Crate"));

        // The pieces tumble apart and are gone once their time is up, wherever they lie.
        world.Seconds(1.5f, WorldLevel.Frame);
        // TimeToDestroy is 2 seconds, and only 1.5 seconds and four frames have passed since the
        // break. The further 0.6 seconds below take the total past 2.
        Assert.Equal(1, world.CountNamed(Broken));
        world.Seconds(0.6f, WorldLevel.Frame);
        Assert.Equal(0, world.CountNamed(Broken));
        Assert.Equal(0, world.CountNamed("Wooden Crate"));
    }

    [Fact]
    public void With_no_time_to_live_the_broken_version_goes_at_the_end_of_its_frame()
    {
        using TestWorld world = WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "position": [0, 0.5, 0], "components": [{ "type": "DestructibleObject", "TimeToDestroy": 0 }] }
            """);
        world.Frames(1, WorldLevel.Frame);
        world.Find<DestructibleObject>("Crate")._DestroyObject();
        // The removal is only marked during the call: the object is still listed in the scene with
        // IsRemoved set, and the next frame takes it off the list. The list is searched directly
        // so that the marked object can be seen.
        SceneObject broken = Assert.Single(world.Scene.Objects, o => o.Name == Broken);
        Assert.True(broken.IsRemoved);
        world.Frames(1, WorldLevel.Frame);
        Assert.DoesNotContain(broken, world.Scene.Objects);
    }

    /// <summary>
    /// The level is loaded with a player because slow motion needs a camera rig, and a level that
    /// asks for it without one is refused.
    /// </summary>
    [Fact]
    public void Without_a_broken_version_every_hit_warns_and_slows_time_again()
    {
        using TestWorld world = WorldLevel.Load("""
            { "name": "Bare Prop", "position": [0, 0.5, 0],
              "components": [{ "type": "BoxCollider" }, { "type": "DestructibleObject", "DoSlowmotionWhenDestroy": true }] }
            """, withPlayer: true);
        world.Frames(2, WorldLevel.Frame);
        DestructibleObject prop = world.Find<DestructibleObject>("Bare Prop");
        for (int hit = 1; hit <= 2; hit++)
        {
            // Time is set back to normal before each hit, otherwise the second would find 0.1 left
            // over from the first and prove nothing.
            world.Time.TimeScale = 1f;
            prop._DestroyObject();
            Assert.Equal(0.1f, world.Time.TimeScale, 4);
            // The warnings add up to 1 after the first hit and 2 after the second, so the message
            // is repeated and not limited to once.
            Assert.Equal(hit, CountLines(world, "There is no 'Fractured Object' linked in Bare Prop"));
        }
        // With nothing to swap in, the prop does not count as fractured. It stays in the scene and
        // answers the next hit in the same way.
        Assert.False(prop.Fractured);
        Assert.Equal(1, world.CountNamed("Bare Prop"));
    }

    /// <summary>
    /// A jump alone changes nothing (first row), nor does the jump option while the player stands
    /// (second row). The third row needs both together, and in the last the general option works
    /// without a jump.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, 1f)]
    [InlineData(false, true, false, 1f)]
    [InlineData(false, true, true, 0.1f)]
    [InlineData(true, false, false, 0.1f)]
    public void Breaking_slows_time_on_every_break_or_only_while_the_player_jumps(bool always, bool whenJumping, bool playerJumping, float timeScale)
    {
        using TestWorld world = WorldLevel.Load($$"""
            { "template": "WoodenCrate", "name": "Crate", "position": [0, 0.5, 0],
              "components": [{ "type": "DestructibleObject", "DoSlowmotionWhenDestroy": {{Json(always)}}, "DoSlowmotionWhenPlayerIsJumping": {{Json(whenJumping)}} }] }
            """, withPlayer: true);
        world.Frames(2, WorldLevel.Frame);
        // Set after the last frame and right before the break, so no player update can overwrite
        // the flag in between.
        world.Scene.FindComponent<ThirdPersonController>()!.IsJumping = playerJumping;
        world.Find<DestructibleObject>("Crate")._DestroyObject();
        Assert.Equal(timeScale, world.Time.TimeScale, 4);
    }

    [Fact]
    public void A_break_while_the_player_is_in_a_jump_slows_time_to_a_tenth()
    {
        using TestWorld world = WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "position": [0, 0.5, 0], "components": [{ "type": "DestructibleObject", "DoSlowmotionWhenPlayerIsJumping": true }] }
            """, withPlayer: true);
        ThirdPersonController player = world.Scene.FindComponent<ThirdPersonController>()!;
        world.Seconds(0.5f, WorldLevel.Frame);
        world.Tap(Key.Space);
        // Waits up to 30 frames for the jump to begin, so the test does not depend on how many
        // frames lie between the key and the flag. The assertion after it fails if the jump never
        // came.
        for (int i = 0; i < 30 && !player.IsJumping; i++) world.Frames(1, WorldLevel.Frame);
        Assert.True(player.IsJumping);
        world.Find<DestructibleObject>("Crate")._DestroyObject();
        Assert.Equal(0.1f, world.Time.TimeScale, 4);
    }

    [Fact]
    public void A_level_asking_for_slow_motion_without_a_camera_rig_is_refused_naming_the_object_and_field()
    {
        // Loading is expected to throw, so Dispose only runs if the level is wrongly accepted, and
        // then no world is left open.
        var e = Assert.ThrowsAny<Exception>(() => WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "components": [{ "type": "DestructibleObject", "DoSlowmotionWhenDestroy": true }] }
            """).Dispose());
        Assert.Contains("levels/test.json", e.Message);
        Assert.Contains("Crate", e.Message);
        Assert.Contains("DoSlowmotionWhenDestroy", e.Message);
    }

    [Fact]
    public void A_prop_whose_broken_version_is_missing_is_refused_naming_the_object_and_field()
    {
        var e = Assert.Throws<Engine.Levels.LevelLoadException>(() => WorldLevel.Load("""
            { "template": "WoodenCrate", "name": "Crate", "components": [{ "type": "DestructibleObject", "FracturedObject": { "template": "CrateShards" } }] }
            """).Dispose());
        Assert.Contains("levels/test.json", e.Message);
        Assert.Contains("Crate", e.Message);
        Assert.Contains("FracturedObject", e.Message);
        Assert.Contains("CrateShards", e.Message);
    }

    /// <summary>
    /// A C# bool is formatted as "True" or "False", which JSON does not accept.
    /// </summary>
    static string Json(bool value) => value ? "true" : "false";

    /// <summary>
    /// Counts warnings only, so the same text logged at another level does not add to the result.
    /// </summary>
    static int CountLines(TestWorld world, string text)
    {
        int n = 0;
        foreach ((LogLevel level, string message) in world.Engine.Log.Recent)
            if (level == LogLevel.Warning && message.Contains(text)) n++;
        return n;
    }
}
