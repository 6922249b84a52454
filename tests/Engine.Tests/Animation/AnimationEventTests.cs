/*
 * Checks when the animator calls a clip's events. Each test builds a controller, steps an
 * AnimationFixture by a fixed frame time, and reads either the Hits of an EventCounter on the
 * character or the engine's log. An event reaches the component through the method whose name
 * equals the event's operation, so "Hit" calls EventCounter.Hit.
 */
using Emberfall.Engine.Animation;

namespace Emberfall.Engine.Tests.Animation;

public class AnimationEventTests
{
    static AnimationFixture WithClip(float length, bool loop, float eventTime, string operation = "Hit")
    {
        var clip = new AnimationClip("evented", length, loop);
        clip.AddEvent(eventTime, operation);
        var c = new AnimatorController("events");
        c.AddLayer("Base").AddState("Play", clip);
        var f = new AnimationFixture(c);
        // The limit must not be below the longest test frame, 0.5 s, or a long step would not
        // reach the animator whole.
        f.Engine.Time.MaximumFrameTime = 1f;
        return f;
    }

    [Theory]
    [InlineData(true, 1f / 60f, 180, 3)]   // three passes of a one-second loop, one call each
    [InlineData(false, 1f / 60f, 180, 1)]  // a clip that does not loop passes once
    [InlineData(true, 0.5f, 6, 3)]         // frames of half the clip skip no pass
    public void An_event_fires_once_per_pass(bool loop, float dt, int frames, int expected)
    {
        using AnimationFixture f = WithClip(1f, loop, 0.4f);
        EventCounter counter = f.Character.AddComponent<EventCounter>();
        // 180 frames of 1/60 s last 3 s, so the loop meets its event at 0.4, 1.4 and 2.4 s; six
        // frames of 0.5 s cover the same span.
        f.Step(frames, dt);
        Assert.Equal(expected, counter.Hits);
    }

    [Theory]
    [InlineData(true, 2)]  // 0.25 s over a 0.1 s loop covers the 0.05 s moment twice (at 0.05 and 0.15)
    [InlineData(false, 1)]
    public void A_frame_longer_than_the_clip_still_fires_each_pass_it_covers(bool loop, int expected)
    {
        using AnimationFixture f = WithClip(0.1f, loop, 0.05f);
        EventCounter counter = f.Character.AddComponent<EventCounter>();
        f.Step(1, 0.25f);
        Assert.Equal(expected, counter.Hits);
        if (!loop)
        {
            // More frames past the end must not fire the event again.
            f.Step(5, 0.25f);
            Assert.Equal(1, counter.Hits);
        }
    }

    [Fact]
    public void An_event_no_component_answers_warns_once()
    {
        using AnimationFixture f = WithClip(0.2f, true, 0.1f, "AttackHitEvent");
        // One second over a 0.2 s loop meets the event about five times, yet one warning is
        // expected.
        f.Step(60);
        Assert.Equal(1, f.Warnings("'AttackHitEvent'"));
    }

    [Fact]
    public void Events_of_a_layer_at_weight_zero_stay_silent()
    {
        var reload = new AnimationClip("reload", 0.5f, loop: false);
        reload.AddEvent(0.4f, "Hit");
        var c = new AnimatorController("armed");
        c.AddLayer("Base").AddState("Idle", new AnimationClip("idle", 1f, true));
        AnimatorLayer armed = c.AddLayer("Armed");
        // Reload passes its event at 0.4 s within the 60 frames, so the zero weight is what keeps
        // the counter at 0.
        armed.DefaultWeight = 0f;
        armed.AddState("Reload", reload);
        using var f = new AnimationFixture(c);
        EventCounter counter = f.Character.AddComponent<EventCounter>();
        f.Step(60);
        Assert.Equal(0, counter.Hits);
    }
}
