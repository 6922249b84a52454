/*
 * Covers the layer collision matrix from both ends: read from a project file's settings, and
 * changed in code with a falling box showing the effect.
 */
using System.Numerics;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Physics;

public class PhysicsSettingsTests
{
    [Fact]
    public void ProjectSectionSetsGravityAndTheLayerCollisionMatrix()
    {
        // The thirteenth mask, for layer 12, is -2: all bits set but bit 0. Layer 0's own mask
        // still allows 12, so one side's refusal must be enough, and layer 20, past the list's
        // end, must still collide.
        using var content = new TestContent(("project.json", """
            { "physics": { "Gravity": [0, -5, 0], "QueriesHitTriggers": true,
                           "LayerCollisionMasks": [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -2] } }
            """));
        using GameEngine engine = content.CreateEngine();
        PhysicsSettings s = engine.Scene.Physics.Settings;
        Assert.Equal(new Vector3(0f, -5f, 0f), s.Gravity);
        Assert.True(s.QueriesHitTriggers);
        Assert.False(s.LayersCollide(12, 0));
        Assert.False(s.LayersCollide(0, 12));
        Assert.True(s.LayersCollide(12, 12));
        Assert.True(s.LayersCollide(20, 0));
    }

    [Theory]
    [InlineData(12, false, false)]
    [InlineData(8, true, false)]
    [InlineData(12, false, true)] // moved to the layer while resting on the floor
    public void LayersKeptApartDoNotCollide(int boxLayer, bool rests, bool movedLater)
    {
        using var f = new PhysicsFixture();
        f.Physics.Settings.SetLayerCollision(12, 0, false);
        f.Floor();
        SceneObject box = f.Box("box", new Vector3(0f, 1f, 0f), Vector3.One);
        // The 0.5 m drop takes about 0.32 s, so the box is already in contact when its layer
        // changes.
        if (movedLater) f.RunSeconds(0.4f);
        box.Layer = boxLayer;
        f.RunSeconds(1.5f);
        // A resting box is centred at y = 0.5, while one that passes through is far below the
        // floor by now.
        Assert.Equal(rests, box.Transform.Position.Y > 0.4f);
    }
}
