/*
 * Checks how the animator moves between states: triggers, conditions, exit times, cross-fades and
 * absorbed triggers. Each test builds a small controller, sets parameters, steps the fixture at 60
 * frames a second and then asks for the state, the trigger or a bone's rotation. Parameters are
 * set before the step that should react to them, because transitions are judged while a frame
 * runs. Frame counts are chosen to land just before or after a moment in the clip, so changing a
 * clip length or duration means working them out again.
 */
using System.Numerics;
using Emberfall.Engine.Animation;

namespace Emberfall.Engine.Tests.Animation;

public class AnimatorStateMachineTests
{
    /// <summary>
    /// Idle goes to Roll on the trigger, and Roll returns without a condition once its clip has
    /// played through. The roll lasts 0.5 s, or 30 frames, and both transitions are instant.
    /// </summary>
    static AnimatorController RollController()
    {
        var c = new AnimatorController("roll test");
        c.AddParameter("roll", AnimatorParameterType.Trigger);
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationFixture.Hold("idle", HumanBone.Spine, Vector3.Zero));
        layer.AddState("Roll", AnimationFixture.Hold("roll", HumanBone.Spine, new Vector3(40, 0, 0), 0.5f, loop: false));
        layer.AddTransition("Idle", "Roll", duration: 0f).When("roll");
        layer.AddTransition("Roll", "Idle", duration: 0f, exitTime: 1f);
        return c;
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_one_transition_it_fires()
    {
        using var f = new AnimationFixture(RollController());
        f.Animator.SetTrigger("roll");
        f.Step();
        Assert.True(f.Animator.IsInState("Roll"));
        Assert.False(f.Animator.IsTriggerSet("roll"));

        // One second is twice the length of the roll, so it has ended. The second wait shows that
        // no leftover trigger starts another.
        f.Step(60);
        Assert.True(f.Animator.IsInState("Idle"));
        f.Step(60);
        Assert.True(f.Animator.IsInState("Idle"));
    }

    [Fact]
    public void A_trigger_no_transition_can_use_yet_waits_until_one_can()
    {
        using var f = new AnimationFixture(RollController());
        f.Animator.SetTrigger("roll");
        f.Step();
        f.Animator.SetTrigger("roll"); // set during the roll: no transition from Roll tests it
        // After 11 frames the 30-frame roll is still running, so the second trigger has nothing to
        // fire and must stay set.
        f.Step(10);
        Assert.True(f.Animator.IsTriggerSet("roll"));
        f.Step(30); // the roll ends, and the waiting trigger starts the next one
        // 41 frames have run in all. The first roll ended after about 30, so being in Roll here
        // means the second has begun, and it would last until about frame 60.
        Assert.True(f.Animator.IsInState("Roll"));
        Assert.False(f.Animator.IsTriggerSet("roll"));
    }

    [Theory]
    [InlineData("crouched", true, 0f, "Crouch")]
    [InlineData("crouched", false, 0f, "Idle")]
    [InlineData("velocity", false, 0.3f, "Walk")]
    [InlineData("velocity", false, 0.1f, "Idle")]
    [InlineData("velocity", false, -1f, "Back")]
    public void Transitions_fire_when_their_conditions_hold(string parameter, bool flag, float value, string expected)
    {
        var c = new AnimatorController("conditions");
        c.AddParameter("crouched", AnimatorParameterType.Bool).AddParameter("velocity", AnimatorParameterType.Float);
        AnimatorLayer layer = c.AddLayer("Base");
        AnimationClip clip = AnimationFixture.Hold("still", HumanBone.Spine, Vector3.Zero);
        // The four states share one clip, so they differ in name alone and the test compares names
        // rather than poses.
        foreach (string s in new[] { "Idle", "Crouch", "Walk", "Back" }) layer.AddState(s, clip);
        layer.AddTransition("Idle", "Crouch", 0f).When("crouched");
        // Both conditions must hold: velocity above 0.2 and crouched off. A velocity of 0.1 meets
        // neither this limit nor the one below -0.2, so the state stays Idle.
        layer.AddTransition("Idle", "Walk", 0f).When("velocity", ConditionMode.Greater, 0.2f).When("crouched", ConditionMode.IfNot);
        layer.AddTransition("Idle", "Back", 0f).When("velocity", ConditionMode.Less, -0.2f);
        using var f = new AnimationFixture(c);
        if (parameter == "crouched") f.Animator.SetBool(parameter, flag);
        else f.Animator.SetFloat(parameter, value);
        f.Step(3);
        Assert.Equal(expected, f.Animator.GetCurrentStateName());
    }

    [Fact]
    public void An_exit_time_holds_the_transition_until_that_share_of_the_state_has_played()
    {
        var c = new AnimatorController("exit");
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("A", AnimationFixture.Hold("a", HumanBone.Spine, Vector3.Zero, 1f, loop: false));
        layer.AddState("B", AnimationFixture.Hold("b", HumanBone.Spine, Vector3.Zero));
        layer.AddTransition("A", "B", duration: 0.2f, exitTime: 0.75f);
        using var f = new AnimationFixture(c);
        // The exit time of 0.75 on a one-second clip falls at frame 45. Frame 44 is just short of
        // it and frame 46, at 0.767 s, is just past it.
        f.Step(44); // 0.733 s
        Assert.False(f.Animator.IsInTransition());
        Assert.True(f.Animator.IsInState("A"));
        f.Step(2);
        Assert.True(f.Animator.IsInTransition());
        f.Step(13); // the 0.2 s cross-fade completes
        Assert.True(f.Animator.IsInState("B"));
        Assert.False(f.Animator.IsInTransition());
    }

    [Fact]
    public void A_looping_state_offers_an_early_exit_time_once_per_pass()
    {
        var c = new AnimatorController("loop exit");
        c.AddParameter("go", AnimatorParameterType.Bool);
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("Loop", AnimationFixture.Hold("loop", HumanBone.Spine, Vector3.Zero, 1f, loop: true));
        layer.AddState("Next", AnimationFixture.Hold("next", HumanBone.Spine, Vector3.Zero));
        layer.AddTransition("Loop", "Next", duration: 0f, exitTime: 0.5f).When("go");
        using var f = new AnimationFixture(c);
        // The flag is raised after the exit point at 0.5 s has gone by. If the exit time merely
        // meant "later than 0.5", the transition would fire at once; instead it must wait for 1.5
        // s, in the second pass.
        f.Step(42); // 0.7 s: past this pass's exit point
        f.Animator.SetBool("go", true);
        f.Step(46); // 1.47 s
        Assert.True(f.Animator.IsInState("Loop"));
        f.Step(3); // 1.52 s: the next pass's exit point
        Assert.True(f.Animator.IsInState("Next"));
    }

    [Fact]
    public void A_cross_fade_moves_the_pose_gradually_and_any_state_transitions_do_not_restart_their_own_state()
    {
        var c = new AnimatorController("fade");
        c.AddParameter("die", AnimatorParameterType.Trigger);
        AnimatorLayer layer = c.AddLayer("Base");
        layer.AddState("Idle", AnimationFixture.Hold("idle", HumanBone.Spine, Vector3.Zero));
        layer.AddState("Dead", AnimationFixture.Hold("dead", HumanBone.Spine, new Vector3(80, 0, 0), 1f, loop: false));
        // A null source state makes this transition available from any state, Dead included, which
        // the second half of the test relies on.
        layer.AddTransition(null, "Dead", duration: 0.5f).When("die");
        using var f = new AnimationFixture(c);
        f.Animator.SetTrigger("die");
        f.Step(15); // halfway through the fade
        float angle = EngineMath.Angle(Quaternion.Identity, f.Bone(HumanBone.Spine).LocalRotation);
        // 15 frames are 0.25 s of the 0.5 s fade, so the spine should be near 40 of its 80
        // degrees; the range leaves room around that.
        Assert.InRange(angle, 30f, 50f);
        f.Step(30);
        Assert.Equal(80f, EngineMath.Angle(Quaternion.Identity, f.Bone(HumanBone.Spine).LocalRotation), 0.5f);

        f.Animator.SetTrigger("die");
        f.Step();
        // Already in Dead, the transition may not fire again. A trigger is used up by the
        // transition it fires, so this one is still set.
        Assert.True(f.Animator.IsTriggerSet("die"));
        Assert.False(f.Animator.IsInTransition());
    }

    [Fact]
    public void A_state_absorbs_the_trigger_that_keeps_asking_for_it()
    {
        var c = new AnimatorController("enemy");
        c.AddParameter("Walk", AnimatorParameterType.Trigger).AddParameter("Attack", AnimatorParameterType.Trigger);
        AnimatorLayer layer = c.AddLayer("Base");
        AnimationClip clip = AnimationFixture.Hold("still", HumanBone.Spine, Vector3.Zero, 0.5f);
        // A state clears the triggers it absorbs while it is current. Without this, the Walk
        // trigger set while already walking would stay set and take Attack back to Walk when the
        // attack's first pass ends.
        layer.AddState("Walk", clip).AbsorbedTriggers.Add("Walk");
        layer.AddState("Attack", clip).AbsorbedTriggers.Add("Attack");
        layer.AddTransition("Walk", "Attack", 0f).When("Attack");
        layer.AddTransition("Attack", "Walk", 0f, exitTime: 1f).When("Walk");
        using var f = new AnimationFixture(c);
        f.Animator.SetTrigger("Walk");
        f.Step();
        f.Animator.SetTrigger("Attack");
        f.Step();
        Assert.True(f.Animator.IsInState("Attack"));
        // 60 frames cover two passes of the 0.5 s clip, so the exit time of the transition back to
        // Walk comes up during the loop, but its trigger must no longer be set.
        for (int i = 0; i < 60; i++)
        {
            f.Animator.SetTrigger("Attack");
            f.Step();
            Assert.True(f.Animator.IsInState("Attack"));
        }
    }

    [Fact]
    public void An_unknown_parameter_is_ignored_with_one_warning()
    {
        using var f = new AnimationFixture(RollController());
        // The misspelt name is used ten times, through two different setters, and may be logged
        // once.
        for (int i = 0; i < 5; i++)
        {
            f.Animator.SetFloat("speeed", 1f);
            f.Animator.SetTrigger("speeed");
            f.Step();
        }
        Assert.Equal(1, f.Warnings("'speeed'"));
        // Reading a trigger as a float gives 0.
        Assert.Equal(0f, f.Animator.GetFloat("roll"));
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_where_it_was()
    {
        var c = new AnimatorController("swing");
        var clip = new AnimationClip("swing", 1f, loop: true);
        clip.SetRotationKeys(HumanBone.LeftUpperArm, [0f, 0.5f], [EngineMath.Euler(-40, 0, 0), EngineMath.Euler(40, 0, 0)]);
        c.AddLayer("Base").AddState("Swing", clip);
        using var f = new AnimationFixture(c);
        // Ten frames put the arm partway between its keys at 0 and 0.5 s, so an animator that kept
        // running would visibly change the pose.
        f.Step(10);
        f.Animator.Enabled = false;
        Quaternion frozen = f.Bone(HumanBone.LeftUpperArm).LocalRotation;
        f.Step(20);
        // The comparison has no tolerance: while disabled, the animator must not write the bone at
        // all.
        Assert.Equal(frozen, f.Bone(HumanBone.LeftUpperArm).LocalRotation);
        f.Animator.Enabled = true;
        f.Step(5);
        Assert.NotEqual(frozen, f.Bone(HumanBone.LeftUpperArm).LocalRotation);
    }
}
