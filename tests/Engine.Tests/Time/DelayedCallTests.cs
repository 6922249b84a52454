/*
 * Exercises calls scheduled by name and timed routines, both of which advance only as the engine
 * runs frames. Each test makes a Fixture, schedules work on its Caller, steps time with Seconds
 * and reads the counters Fired and Ticks. Waits are checked a few frames before or after they fall
 * due, so rounding in the summed frame times can't decide a result.
 */
using System.Collections;
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Time;

public class DelayedCallTests
{
    sealed class Caller : Component
    {
        public int Fired, Ticks;
        public TimedRoutine? Other;

        /// <summary>
        /// Reached only through its name as a string, so renaming it means changing the CallLater
        /// and CancelCalls strings too.
        /// </summary>
        void Fire() => Fired++;

        // Due in the same frame as Fire: cancelling it must still work.
        void CancelFire() => CancelCalls("Fire");

        /// <summary>
        /// Waits as long as the first wait in Tick, so routines started together come due in the
        /// same frame. Other must be set before that.
        /// </summary>
        public IEnumerator StopOther()
        {
            yield return new WaitSeconds(0.5f);
            StopRoutine(Other!);
        }

        /// <summary>
        /// Waits before it counts, so the first tick comes after half a second. It never ends by
        /// itself and has to be stopped from outside.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitSeconds(0.5f);
                Ticks++;
            }
        }
    }

    sealed class Fixture : IDisposable
    {
        readonly TestContent content = new();

        public Fixture()
        {
            Engine = content.CreateEngine();
            Caller = Engine.Scene.CreateObject("C").AddComponent<Caller>();
        }

        public GameEngine Engine { get; }

        public Caller Caller { get; }

        /// <summary>
        /// Runs frames of 0.01 s, so 0.3 gives 30 frames. Rounding before the cast keeps a product
        /// just under a whole number from losing a frame.
        /// </summary>
        public void Seconds(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds * 100); i++) Engine.RunFrame(0.01f);
        }

        public void Dispose()
        {
            // The engine goes first, while the content folder it was opened on still exists.
            Engine.Dispose();
            content.Dispose();
        }
    }

    [Fact]
    public void Two_pending_calls_of_one_name_fire_separately_and_the_query_follows_them()
    {
        using var f = new Fixture();
        Caller c = f.Caller;
        c.CallLater("Fire", 0.2f);
        c.CallLater("Fire", 0.5f);
        Assert.True(c.IsCallPending("Fire"));
        Assert.False(c.IsCallPending("Other"));
        // At 0.3 s only the 0.2 s call is due, and at 0.6 s both are.
        f.Seconds(0.3f);
        Assert.Equal(1, c.Fired);
        Assert.True(c.IsCallPending("Fire"));
        f.Seconds(0.3f);
        Assert.Equal(2, c.Fired);
        Assert.False(c.IsCallPending("Fire"));
    }

    [Fact]
    public void Calls_are_in_game_seconds_and_die_with_their_component()
    {
        using var f = new Fixture();
        Caller c = f.Caller;
        f.Engine.Time.TimeScale = 0.5f;
        c.CallLater("Fire", 0.2f);
        // At half speed 0.3 s of frames is 0.15 game seconds, short of 0.2. The next 0.2 s brings
        // it to 0.25.
        f.Seconds(0.3f);
        Assert.Equal(0, c.Fired);
        f.Seconds(0.2f);
        Assert.Equal(1, c.Fired);

        c.CallLater("Fire", 0.1f);
        f.Engine.Scene.Remove(c.SceneObject);
        // No frame has run since the removal, so the pending call must be dropped at once.
        Assert.False(c.IsCallPending("Fire"));
        f.Seconds(1f);
        Assert.Equal(1, c.Fired);
    }

    [Fact]
    public void Timed_routines_wait_game_seconds_and_stop_when_their_object_deactivates()
    {
        using var f = new Fixture();
        Caller c = f.Caller;
        c.StartRoutine(c.Tick());
        f.Seconds(0.45f);
        Assert.Equal(0, c.Ticks);
        f.Seconds(0.1f);
        Assert.Equal(1, c.Ticks);
        f.Seconds(0.5f);
        Assert.Equal(2, c.Ticks);
        c.SceneObject.SetActive(false);
        f.Seconds(1f);
        Assert.Equal(2, c.Ticks);
    }

    [Fact]
    public void A_call_to_an_operation_that_does_not_exist_is_reported_once_and_not_scheduled()
    {
        using var f = new Fixture();
        f.Caller.CallLater("Nope", 0.1f);
        f.Caller.CallLater("Nope", 0.1f);
        Assert.False(f.Caller.IsCallPending("Nope"));
        // Two bad calls, yet only one log entry may name the operation.
        Assert.Single(f.Engine.Log.Recent, l => l.Message.Contains("'Nope'"));
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        using var f = new Fixture();
        Caller c = f.Caller;
        // Scheduled first with the same delay, so it runs before Fire and cancels it when both are
        // already due.
        c.CallLater("CancelFire", 0.1f);
        c.CallLater("Fire", 0.1f);
        f.Seconds(0.3f);
        Assert.Equal(0, c.Fired);
        Assert.False(c.IsCallPending("Fire"));
    }

    [Fact]
    public void A_routine_that_stops_another_does_not_make_a_third_skip_its_turn()
    {
        using var f = new Fixture();
        Caller stopper = f.Caller;
        Caller other = f.Engine.Scene.CreateObject("Other").AddComponent<Caller>();
        Caller third = f.Engine.Scene.CreateObject("Third").AddComponent<Caller>();
        // The start order matters: the routine to be stopped comes first and the third last. If
        // stopping one shifted the list while it was being walked, the third would be passed over.
        stopper.Other = other.StartRoutine(other.Tick());
        TimedRoutine stopping = stopper.StartRoutine(stopper.StopOther());
        third.StartRoutine(third.Tick());
        // All three come due in the same frame; the third must still have its turn in it.
        while (!stopping.IsFinished) f.Engine.RunFrame(0.01f);
        Assert.Equal(1, third.Ticks);
        Assert.True(stopper.Other.IsFinished);
        f.Seconds(1f);
        // It ticked once in the shared frame, ahead of the stopper, and a further second adds
        // nothing.
        Assert.Equal(1, other.Ticks);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_bad_maximum_frame_time_is_ignored(float value)
    {
        using var f = new Fixture();
        f.Engine.Time.MaximumFrameTime = value;
        // The engine is new, so 0.25 is the value it started with. NaN needs its own case because
        // it fails every ordered comparison, including a test for zero or less.
        Assert.Equal(0.25f, f.Engine.Time.MaximumFrameTime);
        f.Engine.RunFrame(0.01f);
    }
}
