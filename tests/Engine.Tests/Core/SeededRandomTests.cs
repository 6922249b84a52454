/*
 * Checks that generators with equal seeds stay in step through a mix of draws, and that the draws
 * keep to their ranges.
 */
using System.Numerics;

namespace Emberfall.Engine.Tests.Core;

public class SeededRandomTests
{
    [Fact]
    public void The_same_seed_repeats_and_values_stay_in_their_ranges()
    {
        SeededRandom a = new(42), b = new(42), c = new(43);
        bool differs = false;
        for (int i = 0; i < 2000; i++)
        {
            float v = a.Value();
            Assert.Equal(v, b.Value());
            differs |= v != c.Value();
            // The upper limit is the largest float below 1, so 1 itself would fail.
            Assert.InRange(v, 0f, 0.99999994f);
            int n = a.Range(-3, 4);
            // The result is not needed, but b must make the same draws as a or the next Value
            // comparison would be out of step.
            b.Range(-3, 4);
            Assert.InRange(n, -3, 3);
            Vector3 inside = a.InsideUnitSphere();
            b.InsideUnitSphere();
            Assert.True(inside.LengthSquared() <= 1f);
            Vector3 on = a.OnUnitSphere();
            b.OnUnitSphere();
            Assert.Equal(1f, on.Length(), 4);
        }
        Assert.True(differs);
        // An empty range gives back its bound.
        Assert.Equal(5, a.Range(5, 5));
    }
}
