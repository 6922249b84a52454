/*
 * Sets the player's fields by hand, steps the level some frames and reads back what the HUD's
 * texts, images and objects show. StillPlayer supplies the level for most tests with the player
 * disabled, so that its routines do not overwrite those fields. The HUD picks a change up while
 * frames run, so a test steps at least once between changing the player and checking the display.
 * Eased values are compared after enough frames to settle, and in places also on the way there.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Tests.Hud;

/// <summary>
/// The shipped HUD reading the player's state. The player's own routines are stopped, so each test
/// sets exactly the state it shows.
/// </summary>
public class GameplayHudTests
{
    const float Frame = TouchLevel.Frame;

    /// <summary>
    /// Runs the caller's setup first and disables the player last, so a setup cannot leave it
    /// running. The caller owns the returned level and has to dispose it.
    /// </summary>
    static TouchLevel StillPlayer(Action<TouchLevel>? beforeFirstFrame = null)
    {
        var level = new TouchLevel(l =>
        {
            beforeFirstFrame?.Invoke(l);
            l.Player.Enabled = false;
        });
        return level;
    }

    /// <summary>
    /// The scale shown in a frame holds only the shrinking; the spread is added to CurrentSize
    /// afterwards and so shows one frame later. With size 2 and spread 1 the scale is 2 - 5 *
    /// Frame, and CurrentSize is that plus 1 * 3 * 0.15 = 0.45. At size 1 there is nothing to
    /// shrink, so the scale stays 1 and CurrentSize becomes 1.45. Unarmed, the spread of 1 adds
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f)]
    [InlineData(true, 0f, 2f)]
    [InlineData(true, 1f, 1f)]
    [InlineData(true, 0.4f, 1.5f)]
    public void The_crosshair_shrinks_toward_its_start_size_and_grows_with_the_spread_a_frame_later(bool armed, float spread, float size)
    {
        using TouchLevel level = StillPlayer();
        UIGameplayManager hud = level.Hud;
        Transform crosshair = hud.Crosshair!.Transform;
        // The formula below uses a plain 1 as the size to shrink toward, which holds only while
        // the start size is 1.
        Assert.Equal(1f, hud.CrosshairStartSize.X);
        level.Player.IsArmed = armed;
        level.Player.ShotErrorProbability = spread;
        hud.CurrentSize = size;

        level.Frames(1);
        float shrunk = size + (1f - size) * 5f * Frame;
        Assert.Equal(shrunk, crosshair.LocalScale.X, 1e-5f);
        Assert.Equal(crosshair.LocalScale.X, crosshair.LocalScale.Y);
        Assert.Equal(shrunk + (armed ? spread * 3f * 0.15f : 0f), hud.CurrentSize, 1e-5f);
    }

    [Fact]
    public void Unarmed_the_crosshair_settles_back_at_its_start_size()
    {
        using TouchLevel level = StillPlayer();
        // The excess over the start size is 2 here and has to fall below 0.01, to a two-hundredth,
        // within the 90 frames.
        level.Hud.CurrentSize = 3f;
        level.Frames(90);
        Assert.Equal(1f, level.Hud.Crosshair!.Transform.LocalScale.X, 0.01f);
    }

    /// <summary>
    /// With ScaleCrosshairWithPrecision off, nothing hides the crosshair while driving. With it on,
    /// the crosshair goes and has to be back one frame after the driving ends.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void While_driving_the_crosshair_hides_only_when_its_routine_is_on(bool scaling, bool shownWhileDriving)
    {
        using TouchLevel level = StillPlayer(l => l.Hud.ScaleCrosshairWithPrecision = scaling);
        SceneObject crosshair = level.Hud.Crosshair!.SceneObject;
        level.Player.IsDriving = true;
        level.Frames(1);
        Assert.Equal(shownWhileDriving, crosshair.ActiveSelf);
        level.Player.IsDriving = false;
        level.Frames(1);
        Assert.True(crosshair.ActiveSelf);
    }

    /// <summary>
    /// Only an empty magazine together with an empty reserve gives the red text; 0/30 and 5/0 each
    /// have one zero and stay white numbers.
    /// </summary>
    [Theory]
    [InlineData(12, 48, "12/48", true)]
    [InlineData(0, 30, "0/30", true)]
    [InlineData(5, 0, "5/0", true)]
    [InlineData(0, 0, "No ammo", false)]
    public void The_ammunition_reads_magazine_slash_reserve_or_no_ammo_in_red(int magazine, int reserve, string text, bool white)
    {
        using TouchLevel level = StillPlayer();
        Weapon pistol = level.Scene.CreateObject("Pistol").AddComponent<Weapon>();
        pistol.WeaponName = "Pistol";
        pistol.BulletsAmounts = magazine;
        pistol.TotalBullets = reserve;
        level.Player.WeaponInUse = pistol;
        level.Frames(1);

        UiText count = level.Hud.BulletsCount!;
        Assert.Equal(text, count.Text);
        Assert.Equal(white ? Color.White : Color.Red, count.Color);
        Assert.Equal("Pistol", level.Hud.WeaponName!.Text);
    }

    [Fact]
    public void The_weapon_texts_follow_every_shot_and_clear_without_a_weapon()
    {
        using TouchLevel level = StillPlayer();
        Weapon rifle = level.Scene.CreateObject("Rifle").AddComponent<Weapon>();
        rifle.WeaponName = "Rifle";
        rifle.BulletsAmounts = 1;
        rifle.TotalBullets = 0;
        level.Player.WeaponInUse = rifle;
        level.Frames(1);
        Assert.Equal("1/0", level.Hud.BulletsCount!.Text);

        // The step through "No ammo" turns the text red, so the next check proves that the colour
        // goes back to white along with the numbers.
        rifle.BulletsAmounts = 0;
        level.Frames(1);
        Assert.Equal("No ammo", level.Hud.BulletsCount.Text);
        rifle.BulletsAmounts = 10;
        rifle.TotalBullets = 20;
        level.Frames(1);
        Assert.Equal(("10/20", Color.White), (level.Hud.BulletsCount.Text, level.Hud.BulletsCount.Color));

        // Without a weapon both texts become empty, rather than keeping the last weapon's or
        // reading "No ammo".
        level.Player.WeaponInUse = null;
        level.Frames(1);
        Assert.Equal(("", ""), (level.Hud.WeaponName!.Text, level.Hud.BulletsCount.Text));
    }

    /// <summary>
    /// The last case sets both flags: the vehicle's hint wins and the weapon's is not shown.
    /// </summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, UIGameplayManager.PickUpHint)]
    [InlineData(false, true, UIGameplayManager.DriveHint)]
    [InlineData(true, true, UIGameplayManager.DriveHint)]
    public void The_hint_names_the_vehicle_before_the_weapon(bool weapon, bool vehicle, string hint)
    {
        using TouchLevel level = StillPlayer();
        level.Player.ToPickupWeapon = weapon;
        level.Player.ToEnterVehicle = vehicle;
        level.Frames(1);
        Assert.Equal(hint, level.Hud.InteractText!.Text);
    }

    [Fact]
    public void The_health_bar_eases_to_the_life_left()
    {
        using TouchLevel level = StillPlayer();
        UiImage bar = level.Hud.HealthBar!;
        Assert.Equal(1f, bar.FillAmount, 0.01f);

        // The bar's target is Life / 100, so 50 settles at 0.5.
        level.Player.Life = 50f;
        level.Frames(60);
        Assert.Equal(0.5f, bar.FillAmount, 0.001f);

        // A life of 150 would give 1.5; the fill stops at 1.
        level.Player.Life = 150f;
        level.Frames(60);
        Assert.Equal(1f, bar.FillAmount, 0.001f);

        // Falling from a full bar, three frames must leave it visibly on the way, between 0.3 and
        // 0.9. A bar that jumped to 0 would fail here although it passes the settled check after
        // it.
        level.Player.Life = 0f;
        level.Frames(3);
        Assert.InRange(bar.FillAmount, 0.3f, 0.9f);
        level.Frames(33);
        Assert.InRange(bar.FillAmount, 0f, 0.01f);
    }

    /// <summary>
    /// The player stays enabled in this test, since the life has to come from touching the bottle
    /// and not from the test.
    /// </summary>
    [Fact]
    public void A_bottle_tops_the_bar_up_smoothly()
    {
        using var level = new TouchLevel();
        UiImage bar = level.Hud.HealthBar!;
        level.Player.Life = 40f;
        level.Frames(60);
        Assert.Equal(0.4f, bar.FillAmount, 0.001f);

        Vector3 bottle = level.Object("Bottle").Transform.Position;
        level.Player.Transform.Position = new Vector3(bottle.X, 0f, bottle.Z);
        level.Frames(4);
        // The bottle adds 50 to the 40 at once, while the bar is still between its old 0.4 and its
        // new 0.9.
        Assert.Equal(90f, level.Player.Life);
        Assert.InRange(bar.FillAmount, 0.45f, 0.85f);
        level.Frames(40);
        Assert.Equal(0.9f, bar.FillAmount, 0.005f);
    }

    [Fact]
    public void F2_hides_and_shows_the_HUD()
    {
        using TouchLevel level = StillPlayer();
        SceneObject display = level.Hud.All_UI!;
        level.World.Tap(Key.F2);
        level.Frames(1);
        Assert.False(display.ActiveInHierarchy);
        // F2 switches off only the All_UI object. The HUD's own object has to stay active, or the
        // second press would find nothing running to show the display again.
        Assert.True(level.Hud.SceneObject.ActiveInHierarchy);
        level.World.Tap(Key.F2);
        level.Frames(1);
        Assert.True(display.ActiveInHierarchy);
    }

    [Fact]
    public void The_HUD_goes_on_death_and_F2_then_does_nothing()
    {
        using TouchLevel level = StillPlayer();
        level.Player.IsDead = true;
        level.Frames(1);
        Assert.False(level.Hud.SceneObject.ActiveInHierarchy);
        level.World.Tap(Key.F2);
        level.Frames(2);
        Assert.False(level.Hud.SceneObject.ActiveInHierarchy);
        // Death switches off the HUD's own object and leaves All_UI's flag alone. That the flag is
        // still true shows that F2 did not toggle it unseen.
        Assert.True(level.Hud.All_UI!.ActiveSelf);
    }

    [Fact]
    public void The_panels_keep_their_level_state_for_a_tenth_of_a_second_then_follow_driving()
    {
        var level = new TouchLevel(l =>
        {
            l.Player.Enabled = false;
            // Driving is set before the first frame, so the panels disagree with the player from
            // the start and the delay can be seen.
            l.Player.IsDriving = true;
        });
        using (level)
        {
            SceneObject onFoot = level.Hud.MobileButtonsPanel!, driving = level.Hud.MobileButtonsDrivingPanel!;
            level.Frames(3);
            Assert.False(level.Hud._controllmobilepanels);
            Assert.True(onFoot.ActiveSelf);
            Assert.False(driving.ActiveSelf);

            level.Frames(5);
            Assert.True(level.Hud._controllmobilepanels);
            Assert.False(onFoot.ActiveSelf);
            Assert.True(driving.ActiveSelf);

            // Once _controllmobilepanels is true there is no further delay: the panels swap in the
            // next frame.
            level.Player.IsDriving = false;
            level.Frames(1);
            Assert.True(onFoot.ActiveSelf);
            Assert.False(driving.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touch_controls_and_the_look_area_are_there_only_in_touch_mode(bool touch)
    {
        // Player, camera rig and HUD each hold their own IsMobile flag, so all three are set
        // alike.
        using var level = new TouchLevel(l => l.Player.IsMobile = l.Rig.IsMobile = l.Hud.IsMobile = touch);
        Assert.Equal(touch, level.Hud.MobileUIPanel!.ActiveInHierarchy);
        Assert.Equal(touch, level.Object(ObjectNames.Touchfield).ActiveSelf);
        Assert.True(level.Hud.Crosshair!.SceneObject.ActiveInHierarchy);
        // The mouse cursor is locked only when touch is off; the crosshair is there in both modes.
        Assert.Equal(!touch, level.World.Input.CursorLocked);
    }
}
