using Emberfall.Engine.Rendering;
using Emberfall.Engine.UI;

namespace Emberfall.Game.Tests.Hud;

/// <summary>The shipped HUD's ammunition readout, changed by every shot of a fight.</summary>
public class AmmunitionReadoutAllocationTests
{
    [Fact]
    public void A_count_that_changes_every_frame_is_drawn_without_allocating()
    {
        using var level = new TouchLevel(l => l.Player.Enabled = false);
        Weapon rifle = level.Scene.CreateObject("Rifle").AddComponent<Weapon>();
        rifle.WeaponName = "Rifle";
        rifle.TotalBullets = 240;
        level.Player.WeaponInUse = rifle;
        UiText count = level.Hud.BulletsCount!;
        ScreenDrawList drawn = level.World.Engine.ScreenDrawList;

        int shot = 0;
        void Shoot(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Magazines from 1 to 1000 rounds: the readout grows and shrinks through its buffer.
                rifle.BulletsAmounts = 1 + shot++ * 37 % 1000;
                level.Frames(1);
            }
        }
        Shoot(120);

        // The least of three rounds: a one-off of the runtime's shows in one round only.
        long least = long.MaxValue;
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Shoot(300);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);

        string expected = $"{rifle.BulletsAmounts}/240";
        Assert.True(count.Characters.SequenceEqual(expected), $"the readout shows {expected}");
        bool painted = false;
        foreach (ScreenDrawCommand c in drawn.Commands) painted |= drawn.TextOf(c).SequenceEqual(expected);
        Assert.True(painted, $"the frame drew {expected}");
        Assert.Equal(expected, count.Text);
    }
}
