/*
 * Moves a tagged and an untagged body in and out of a trigger box and checks the hp component's
 * value and the bar it drives. Mover builds the bodies outside the box, and Place moves both
 * together and lets physics see each position.
 */
using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.UI;
using Emberfall.Game.Tests.Support;

namespace Emberfall.Game.Tests.Hud;

/// <summary>The trigger health bar: colliders tagged "hand" that enter its volume empty it step by step.</summary>
public class HealthBarTriggerTests
{
    /// <summary>
    /// Every entry takes 0.3 from 1, so two leave 0.4. The fourth takes Hp to -0.2, while the bar's
    /// fill stops at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.7f)]
    [InlineData(2, 0.4f)]
    [InlineData(3, 0.1f)]
    [InlineData(4, -0.2f)]
    public void Each_hand_that_enters_takes_three_tenths(int contacts, float left)
    {
        using var world = new TestWorld();
        SceneObject target = world.Box("Target", new Vector3(0f, 1f, 0f), Vector3.One, trigger: true);
        SceneObject canvas = world.Scene.CreateObject("Bar Canvas");
        canvas.AddComponent<Canvas>();
        SceneObject barObject = world.Scene.CreateObject("Bar", canvas.Transform);
        barObject.AddComponent<UiRect>();
        UiImage bar = barObject.AddComponent<UiImage>();
        bar.FillMethod = UiFillMethod.Horizontal;
        hp health = target.AddComponent<hp>();
        health.UiHp = bar;
        // The untagged body makes the same trips: if it counted too, one round would leave 0.4
        // instead of 0.7.
        SceneObject stranger = Mover(world, "Elbow", "Untagged");
        SceneObject hand = Mover(world, Tags.Hand, Tags.Hand);
        world.Frames(2);

        for (int i = 0; i < contacts; i++)
        {
            // A hand and an untagged body both go in and come out again.
            Place(world, hand, stranger, new Vector3(0f, 1f, 0f));
            Place(world, hand, stranger, new Vector3(0f, 1f, 5f));
        }
        Assert.Equal(left, health.Hp, 1e-5f);
        world.Frames(1);
        Assert.Equal(Math.Max(left, 0f), bar.FillAmount, 1e-5f);
    }

    static SceneObject Mover(TestWorld world, string name, string tag)
    {
        SceneObject o = world.Box(name, new Vector3(0f, 1f, 5f), new Vector3(0.2f, 0.2f, 0.2f), tag: tag);
        // Kinematic bodies stay where the test puts them instead of falling.
        o.AddComponent<RigidBody>().IsKinematic = true;
        return o;
    }

    static void Place(TestWorld world, SceneObject hand, SceneObject stranger, Vector3 at)
    {
        hand.Transform.Position = at;
        stranger.Transform.Position = at;
        world.Frames(3);
    }
}
