/*
 * Checks how the animator mixes poses: layers by weight and mask, and blend trees by parameter
 * values. The layer and 1D tests run one frame and measure how far a bone has turned from the
 * identity rotation. The 2D test asks the tree for its weights directly, without an engine.
 */
using System.Numerics;
using Emberfall.Engine.Animation;

namespace Emberfall.Engine.Tests.Animation;

public class AnimatorLayerAndBlendTests
{
    /// <summary>
    /// Both clips turn the same two bones by different angles, so the result shows which layer won.
    /// The leg is left out of the upper layer's mask: were the mask ignored, full weight would give
    /// the leg 60 degrees where 30 is expected.
    /// </summary>
    static AnimatorController TwoLayers()
    {
        var c = new AnimatorController("layers");
        var baseClip = new AnimationClip("base", 1f, loop: true);
        baseClip.SetRotationKeys(HumanBone.RightUpperArm, [0f], [EngineMath.Euler(-20, 0, 0)]);
        baseClip.SetRotationKeys(HumanBone.LeftUpperLeg, [0f], [EngineMath.Euler(-30, 0, 0)]);
        var armed = new AnimationClip("armed", 1f, loop: true);
        armed.SetRotationKeys(HumanBone.RightUpperArm, [0f], [EngineMath.Euler(-80, 0, 0)]);
        armed.SetRotationKeys(HumanBone.LeftUpperLeg, [0f], [EngineMath.Euler(60, 0, 0)]);
        c.AddLayer("Base").AddState("Base", baseClip);
        AnimatorLayer upper = c.AddLayer("Armed");
        upper.DefaultWeight = 0f;
        upper.Mask.AddRange([HumanBone.RightShoulder, HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand]);
        upper.AddState("Aim", armed);
        return c;
    }

    [Theory]
    [InlineData(0f, 20f)]
    [InlineData(0.5f, 50f)]
    [InlineData(1f, 80f)]
    public void A_layer_overrides_the_bones_of_its_mask_by_its_weight(float weight, float expectedArmPitch)
    {
        using var f = new AnimationFixture(TwoLayers());
        f.Animator.SetLayerWeight(1, weight);
        f.Step();
        // The angle has no sign, so pitches of -20 and -80 read as 20 and 80. At weight 0.5 the
        // arm is halfway between them, at 50.
        Assert.Equal(expectedArmPitch, EngineMath.Angle(Quaternion.Identity, f.Bone(HumanBone.RightUpperArm).LocalRotation), 0.1f);
        // Outside the mask the base layer rules whatever the weight.
        Assert.Equal(30f, EngineMath.Angle(Quaternion.Identity, f.Bone(HumanBone.LeftUpperLeg).LocalRotation), 0.1f);
        Assert.Equal(weight, f.Animator.GetLayerWeight(1));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 20f)]
    [InlineData(0.5f, 40f)]
    [InlineData(0.75f, 50f)]
    [InlineData(1f, 60f)]
    [InlineData(3f, 60f)]
    public void A_1D_blend_mixes_the_two_neighbouring_thresholds(float velocity, float expectedPitch)
    {
        var c = new AnimatorController("locomotion");
        c.AddParameter("velocity", AnimatorParameterType.Float);
        // Run is added before walk although its threshold is higher, so neighbours must be found
        // by threshold and not by the order of adding. Velocity 0.25 lies halfway between idle and
        // walk and gives 20 degrees; 0.75 lies halfway between walk and run and gives 50; 3 is
        // past the last threshold and stays at 60.
        var tree = new BlendTree1D("velocity")
            .Add(AnimationFixture.Hold("idle", HumanBone.Spine, Vector3.Zero), 0f)
            .Add(AnimationFixture.Hold("run", HumanBone.Spine, new Vector3(60, 0, 0)), 1f)
            .Add(AnimationFixture.Hold("walk", HumanBone.Spine, new Vector3(40, 0, 0)), 0.5f);
        c.AddLayer("Base").AddState("Move", tree);
        using var f = new AnimationFixture(c);
        f.Animator.SetFloat("velocity", velocity);
        f.Step();
        Assert.Equal(expectedPitch, EngineMath.Angle(Quaternion.Identity, f.Bone(HumanBone.Spine).LocalRotation), 0.5f);
    }

    [Theory]
    [InlineData(0f, 5f, "forward")]
    [InlineData(0f, -10f, "backward")]
    [InlineData(5f, 0f, "right")]
    [InlineData(-10f, 0f, "left")]
    [InlineData(0f, 0f, "idle")]
    public void A_2D_blend_plays_the_clip_placed_at_the_point_alone(float x, float y, string clip)
    {
        var tree = new BlendTree2D("horizontal", "vertical");
        // Names and points are matched by index, and the weights come back in the same order, so
        // index 1 is forward and 3 is right.
        var names = new[] { "idle", "forward", "backward", "right", "left" };
        var points = new[] { (0f, 0f), (0f, 5f), (0f, -10f), (5f, 0f), (-10f, 0f) };
        for (int i = 0; i < names.Length; i++) tree.Add(new AnimationClip(names[i], 1f, true), points[i].Item1, points[i].Item2);
        var c = new AnimatorController("strafe");
        c.AddParameter("horizontal", AnimatorParameterType.Float).AddParameter("vertical", AnimatorParameterType.Float);
        c.AddLayer("Base").AddState("Move", tree);
        c.Validate();
        Span<float> weights = stackalloc float[names.Length];
        // The values follow the order of the parameter names given to the tree: horizontal, then
        // vertical.
        tree.ComputeWeights([x, y], weights);
        Assert.Equal(1f, weights[Array.IndexOf(names, clip)], 3);

        // Between forward and right both share the blend, and nothing else does.
        tree.ComputeWeights([3f, 3f], weights);
        Assert.True(weights[1] > 0.2f && weights[3] > 0.2f, string.Join(", ", weights.ToArray()));
        // The weights must still add up to 1 away from the placed points, or the blended pose
        // would be scaled.
        Assert.Equal(1f, weights[0] + weights[1] + weights[2] + weights[3] + weights[4], 3);
    }
}
