/*
 * Places posts beside the shipped range target and checks which way it slides, where it turns and
 * how far it travels. Arena takes distances from the target's centre and builds posts whose near
 * faces lie there. One step moves the target about 0.06 m.
 */
using System.Numerics;

namespace Emberfall.Game.Tests.Enemies;

public class ShootTargetTests
{
    /// <summary>A shipped range target at the origin (sliding along x) and posts at the probe's height where asked.</summary>
    static EnemyArena Arena(float? postLeft, float? postRight)
    {
        string posts = "";
        // A post is 0.2 wide, so its centre goes 0.1 beyond the face: 0.45 puts it at x = -0.55.
        if (postLeft is float l) posts += $$""", { "template": "Block", "name": "Post Left", "position": [{{-l - 0.1f}}, 0.5, 0], "scale": [0.2, 1, 0.2] }""";
        if (postRight is float r) posts += $$""", { "template": "Block", "name": "Post Right", "position": [{{r + 0.1f}}, 0.5, 0], "scale": [0.2, 1, 0.2] }""";
        return new EnemyArena($$"""{ "template": "RangeTarget", "name": "Target Board", "position": [0, 0, 0] }{{posts}}""");
    }

    /// <summary>
    /// A post within 0.5 m on either side reverses the target, so one on the right alone also sends
    /// it right. With posts on both sides the two reversals cancel out and it goes left.
    /// </summary>
    [Theory]
    // faces of the posts from the target's centre (null: none); which way the first frame moves it
    [InlineData(null, null, -1)]
    [InlineData(0.45f, null, 1)]
    [InlineData(null, 0.45f, 1)]
    [InlineData(0.45f, 0.45f, -1)]
    [InlineData(0.55f, null, -1)]
    public void The_target_starts_left_and_turns_in_the_frame_something_comes_within_half_a_metre(float? left, float? right, int direction)
    {
        using var arena = Arena(left, right);
        arena.Frames(1);
        float x = arena.Object("Target Board").Transform.Position.X;
        Assert.Equal(direction, MathF.Sign(x));
        Assert.InRange(MathF.Abs(x), 0.05f, 0.07f);
    }

    [Fact]
    public void Between_two_stops_it_slides_to_and_fro_at_its_speed()
    {
        using var arena = Arena(3f, 3f);
        float lowest = 0f, highest = 0f, travelled = 0f, last = 0f;
        for (int i = 0; i < 500; i++)
        {
            arena.Frames(1);
            float x = arena.Object("Target Board").Transform.Position.X;
            travelled += MathF.Abs(x - last);
            last = x;
            lowest = MathF.Min(lowest, x);
            highest = MathF.Max(highest, x);
        }
        // With faces 3 m away the turn comes at 3 - 0.5 = 2.5.
        Assert.InRange(lowest, -2.6f, -2.4f);
        Assert.InRange(highest, 2.4f, 2.6f);
        // 500 steps of 0.06 m make 30 m, so turning round must not cost a step each time.
        Assert.InRange(travelled, 29.9f, 30.1f);
    }
}
