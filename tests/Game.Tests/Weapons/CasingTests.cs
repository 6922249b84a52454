/*
 * Fires the rifle on the range and follows its spent casings: where they land, how long they lie
 * and whether their copies are used again. Fire holds the mouse button until enough shots have
 * gone and returns the frames that took, which the tests need to time the five seconds. Casings
 * counts those lying in the scene at that moment.
 */
using System.Numerics;
using Emberfall.Engine;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>Spent casings: thrown from the rifle's bolt, lying on the floor, gone five seconds after they flew.</summary>
public class CasingTests
{
    /// <summary>
    /// Casings are found by name and only while active, so one that has been put away is not
    /// counted.
    /// </summary>
    static List<SceneObject> Casings(Scene scene)
    {
        var found = new List<SceneObject>();
        foreach (SceneObject o in scene.Objects)
            if (o.Name == "Casing" && o.ActiveInHierarchy) found.Add(o);
        return found;
    }

    static int Fire(RangeFixture range, Weapon gun, int shots)
    {
        range.World.Input.SetMouseButton(MouseButton.Left, true);
        int fired = 0, frames = 0;
        while (fired < shots)
        {
            // Topping up to two before each frame keeps the magazine from running dry during a
            // long burst. The count is read after the top-up, so a drop can only come from firing.
            gun.BulletsAmounts = Math.Max(gun.BulletsAmounts, 2);
            int before = gun.BulletsAmounts;
            range.Frames(1);
            frames++;
            if (gun.BulletsAmounts < before) fired++;
        }
        range.World.Input.SetMouseButton(MouseButton.Left, false);
        return frames;
    }

    [Fact]
    public void Casings_land_on_the_floor_beside_the_gun_and_go_five_seconds_after_they_flew()
    {
        using var range = new RangeFixture();
        range.Arm("Rifle Pickup", 1);
        range.LookAt(range.Object("Wooden Wall").Transform.Position + new Vector3(0f, 0f, -0.25f));
        Weapon rifle = range.Player.WeaponInUse!;
        // The frame count sets the later wait. If firing took 25 frames, the wait is 300 - 60 - 25
        // + 2 = 217, and the check falls 25 + 60 + 217 = 302 frames after the button went down,
        // just past five seconds.
        int firing = Fire(range, rifle, 5);
        range.Frames(60);

        List<SceneObject> lying = Casings(range.Scene);
        Assert.Equal(5, lying.Count);
        Vector3 feet = range.Player.Transform.Position;
        foreach (SceneObject casing in lying)
        {
            Assert.InRange(casing.Transform.Position.Y, feet.Y, feet.Y + 0.03f);
            Assert.InRange(Vector3.Distance(casing.Transform.Position with { Y = 0f }, feet with { Y = 0f }), 0.2f, 3f);
        }

        // The first flew in the first frame of firing: 5 s after it only the later four lie there.
        range.Frames(300 - 60 - firing + 2);
        Assert.Equal(4, Casings(range.Scene).Count);
        range.Frames(60);
        Assert.Empty(Casings(range.Scene));
    }

    [Fact]
    public void A_long_burst_throws_its_casings_again_and_keeps_five_seconds_of_them()
    {
        using var range = new RangeFixture();
        range.Arm("Rifle Pickup", 1);
        range.LookAt(range.Object("Wooden Wall").Transform.Position + new Vector3(0f, 0f, -0.25f));
        Weapon rifle = range.Player.WeaponInUse!;
        int most = 0;
        // Nine bursts of nine throw 81 casings, more than the upper bound below should allow, so
        // early ones must go while later ones are still being thrown.
        for (int second = 0; second < 9; second++)
        {
            Fire(range, rifle, 9);
            most = Math.Max(most, Casings(range.Scene).Count);
        }
        // The upper bound is the number of shots that fit into five seconds plus two for rounding
        // at the ends: a Fire_Rate of 0.1 would give 52.
        Assert.InRange(most, 40, (int)(5f / rifle.Fire_Rate) + 2);
        // Thrown again in turn: a second long burst makes no copy more.
        int made = range.Scene.PoolSize(rifle.BulletCasingPrefab!).Made;
        for (int second = 0; second < 6; second++) Fire(range, rifle, 9);
        Assert.Equal(made, range.Scene.PoolSize(rifle.BulletCasingPrefab!).Made);

        // Put away, its casings still go in their time.
        range.Player.Weapons[0].Unlocked = true;
        range.Tap(Key.Q);
        // One frame more than five seconds, so that even the last casing thrown is due.
        range.Frames(301);
        Assert.Empty(Casings(range.Scene));
    }
}
