/*
 * Triggers one action per case and checks that more one-shot sounds play at some moment afterwards
 * than just before it. The single test prepares the case, takes the baseline, triggers the action
 * and then watches 60 frames.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests;

/// <summary>Every action of the shipped player answers with a sound of its own.</summary>
public class ActionSoundTests
{
    public enum Action { Jump, Roll, Land, PickUp, Die }

    [Theory]
    [InlineData(Action.Jump)]
    [InlineData(Action.Roll)]
    [InlineData(Action.Land)]
    [InlineData(Action.PickUp)]
    [InlineData(Action.Die)]
    public void An_action_plays_a_sound(Action action)
    {
        (TestWorld world, PlayerRig rig) = PlayerRig.OnFloor(settleFrames: 60);
        using (world)
        {
            // Landing has no branch in the switch below: the player is lifted before the baseline
            // is taken, and the fall does the rest.
            if (action == Action.Land)
            {
                rig.Transform.Position = new Vector3(0f, 3f, 0f);
                world.Frames(5);
            }
            int before = rig.Audio.PlayingOneShots;
            switch (action)
            {
                case Action.Jump: world.Tap(Key.Space); break;
                case Action.Roll: world.Tap(Key.LeftControl); break;
                case Action.PickUp: rig.Player.Life += 50f; break;
                case Action.Die: rig.Player.Life = 0f; break;
            }
            // Keeps the peak, since a short sound may be over by the last frame: counts of 0, 1, 0
            // still give 1.
            int most = before;
            for (int i = 0; i < 60; i++)
            {
                world.Frames(1);
                most = Math.Max(most, rig.Audio.PlayingOneShots);
            }
            Assert.True(most > before, $"{action} played nothing");
        }
    }
}
