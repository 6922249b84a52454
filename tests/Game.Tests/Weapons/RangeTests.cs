/*
 * Plays one whole round on the range with the pistol: pickup, emptying the magazine into the
 * concrete wall, reload. Bullets are followed through the counts on the weapon and the decals left
 * in the scene, which must agree.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game.Tests.Weapons;

/// <summary>The firing range as a player meets it: pick a gun up, shoot the wall, reload.</summary>
public class RangeTests
{
    static int Holes(RangeFixture range) => range.Scene.FindComponents<Decal>().Count;

    [Fact]
    public void Pick_up_the_pistol_fire_a_magazine_at_the_wall_reload_and_count_the_holes()
    {
        using var range = new RangeFixture();
        Weapon pistol = range.Player.Weapons[0];
        // Read before arming, because the pickup adds its 24 rounds to this reserve.
        int reserve = pistol.TotalBullets;
        range.Arm("Pistol Pickup", 0);
        Assert.Null(range.Scene.Find("Pistol Pickup"));
        Assert.True(range.Player.IsArmed);
        Assert.Same(pistol, range.Player.WeaponInUse);
        Assert.Equal(reserve + 24, pistol.TotalBullets);

        SceneObject wall = range.Object("Concrete Wall");
        range.LookAt(wall.Transform.Position + new Vector3(0f, 0f, -0.25f));
        range.World.Input.SetMouseButton(MouseButton.Left, true);
        range.Frames(240);
        range.World.Input.SetMouseButton(MouseButton.Left, false);
        range.Frames(30);
        Assert.Equal(0, pistol.BulletsAmounts);
        Assert.Equal(pistol.BulletsPerMagazine, Holes(range));
        // A hole hangs two levels below what it struck, so the grandparent shows that no bullet
        // landed elsewhere.
        foreach (Decal hole in range.Scene.FindComponents<Decal>())
            Assert.Same(wall.Transform, hole.Transform.Parent!.Parent);

        range.Tap(Key.R);
        range.Frames(120);
        Assert.Equal(pistol.BulletsPerMagazine, pistol.BulletsAmounts);
        // The magazine was empty, so a full one leaves the reserve.
        Assert.Equal(reserve + 24 - pistol.BulletsPerMagazine, pistol.TotalBullets);
    }
}
