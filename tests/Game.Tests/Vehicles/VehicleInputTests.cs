/*
 * Tests how a vehicle turns input into steering, throttle and brake in touch mode, and how its
 * engine sound follows the driver and the speed. The touch tests load a tiny level from text and
 * set IsPressed on its buttons directly; the sound test uses the full VehicleLevel.
 */
using Emberfall.Engine;
using Emberfall.Engine.Audio;
using Emberfall.Engine.Levels;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Vehicles;

/// <summary>The on-screen driving buttons, a frame late and added to the keys, and the engine's voice.</summary>
public class VehicleInputTests
{
    /// <summary>
    /// Holds only a car in touch mode and the five buttons. The object names matter, as the tests
    /// look the buttons up by them.
    /// </summary>
    const string TouchLevel = """
        { "objects": [
            { "template": "Car", "name": "Car", "components": [{ "type": "Vehicle", "IsMobile": true }] },
            { "name": "LeftButton", "components": [{ "type": "ButtonVirtual" }] },
            { "name": "RightButton", "components": [{ "type": "ButtonVirtual" }] },
            { "name": "BackButton", "components": [{ "type": "ButtonVirtual" }] },
            { "name": "ForwardButton", "components": [{ "type": "ButtonVirtual" }] },
            { "name": "BreakButton", "components": [{ "type": "ButtonVirtual" }] }
        ] }
        """;

    [Theory]
    [InlineData(new[] { "ForwardButton" }, 0, 1)]
    [InlineData(new[] { "ForwardButton", "BackButton" }, 0, -1)]   // both: reverse wins
    [InlineData(new[] { "RightButton" }, 1, 0)]
    [InlineData(new[] { "RightButton", "LeftButton" }, -1, 0)]     // both: left wins
    public void Touch_buttons_steer_and_throttle_a_frame_late(string[] pressed, int horizontal, int vertical)
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.ReplaceScene(world.Engine.Levels.LoadText(TouchLevel, "levels/TouchCar.json", "TouchCar"));
        Vehicle car = world.Scene.FindComponent<Vehicle>()!;
        world.Frames(2);
        foreach (string name in pressed) world.Scene.Find(name)!.GetComponent<ButtonVirtual>()!.IsPressed = true;
        // The first frame only brings the buttons into the MobileInput values, while the axes the
        // car drives by are still 0; the second frame passes them on.
        world.Frames(1);
        Assert.Equal(0f, car._horizontal);
        Assert.Equal(0f, car._vertical);
        Assert.Equal(horizontal, car.MobileInputHorizontal);
        Assert.Equal(vertical, car.MobileInputVertical);
        world.Frames(1);
        Assert.Equal(horizontal, car._horizontal);
        Assert.Equal(vertical, car._vertical);

        // The keyboard still works beside the buttons, and the two add up.
        world.Input.PressKey(Key.W);
        world.Frames(1);
        // The sum is not limited to 1: the forward button plus W gives 2, while reverse plus W
        // cancels out to 0.
        Assert.Equal(vertical + 1, car._vertical);
    }

    [Fact]
    public void In_touch_mode_the_brake_is_the_brake_button()
    {
        using var world = new TestWorld(ContentFolder.FindDefaultRoot());
        world.Engine.ReplaceScene(world.Engine.Levels.LoadText(TouchLevel, "levels/TouchCar.json", "TouchCar"));
        Vehicle car = world.Scene.FindComponent<Vehicle>()!;
        world.Input.PressKey(Key.Space);
        world.Frames(1);
        // Space does nothing in touch mode, unlike W, which still adds to the throttle there.
        Assert.False(car._break);
        world.Scene.Find("BreakButton")!.GetComponent<ButtonVirtual>()!.IsPressed = true;
        world.Frames(1);
        Assert.True(car._break);
    }

    [Fact]
    public void The_engine_runs_only_with_a_driver_and_revs_up_with_speed()
    {
        using var level = new VehicleLevel();
        AudioSource engine = level.Car.GetComponent<AudioSource>()!;
        VehicleSound sound = level.Car.GetComponent<VehicleSound>()!;
        Assert.False(engine.IsPlaying);

        level.Enter(level.Car);
        level.Seconds(0.5f);
        Assert.True(engine.IsPlaying);
        Assert.Same(sound.EngineClip, engine.Clip);
        // Read with the car standing, as the base for the comparison at speed.
        float idle = engine.Pitch;
        Assert.InRange(idle, sound.IdlePitch - 0.05f, sound.IdlePitch + 0.05f);

        level.Hold(Key.W, 5f);
        Assert.True(engine.Pitch > idle + 0.5f, $"pitch {engine.Pitch} at {VehicleLevel.Speed(level.Car)} m/s");
        // Speed raises the pitch up to TopPitch and the throttle may add ThrottlePitch, so their
        // sum is the ceiling.
        Assert.True(engine.Pitch <= sound.TopPitch + sound.ThrottlePitch);

        level.World.Tap(Key.F);
        level.Frames(3);
        Assert.False(engine.IsPlaying);
    }
}
