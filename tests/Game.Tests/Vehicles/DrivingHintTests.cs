using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Vehicles;

public class DrivingHintTests
{
    // The driver sits inside the entry area of the vehicle it drives: the hint to get in must not stay up.
    [Fact]
    public void The_drive_hint_shows_at_the_car_and_goes_once_seated()
    {
        using var level = new VehicleLevel();
        SceneObject template = level.World.Engine.Levels.LoadTemplate(level.World.Scene, "Hud");
        UIGameplayManager hud = level.World.Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<UIGameplayManager>()!;
        level.StandInArea(level.Car);
        level.Frames(2);
        Assert.Equal(UIGameplayManager.DriveHint, hud.InteractText!.Text);

        level.World.Tap(Key.F);
        level.Frames(2);
        level.Hold(Key.W, 1.5f);
        Assert.True(level.Player.IsDriving);
        Assert.Equal("", hud.InteractText.Text);
    }
}
