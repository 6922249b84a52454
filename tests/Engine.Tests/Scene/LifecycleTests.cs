/*
 * Checks the order and number of component callbacks from creation to removal, together with time
 * stepping, level loading and failing callbacks. World bundles an engine with a journal, and the
 * Recorder components added through it write lines of the form name:event. Tests run whole frames
 * and then compare one object's entries with the expected sequence. The classes after it use small
 * components that count their own calls, to cover removal during contact dispatch and exceptions.
 */
using Emberfall.Engine.Tests.Support;

namespace Emberfall.Engine.Tests.Scene;

public class LifecycleTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// Owns both the content and the engine made from it, and disposes the engine first because it
    /// was created from that content.
    /// </summary>
    sealed class World : IDisposable
    {
        readonly TestContent content = new();

        public World() => Engine = content.CreateEngine();

        public GameEngine Engine { get; }

        public List<string> Journal { get; } = new();

        public Recorder Add(string name, bool physics = false, Transform? parent = null)
        {
            // A batch defers activation until the fields are set, as level loading does.
            Engine.Scene.BeginBatch();
            SceneObject obj = Engine.Scene.CreateObject(name, parent);
            Recorder r = obj.AddComponent<Recorder>();
            r.Journal = Journal;
            r.LogPhysics = physics;
            Engine.Scene.EndBatch();
            return r;
        }

        public void Run(int frames, float dt = Frame)
        {
            for (int i = 0; i < frames; i++) Engine.RunFrame(dt);
        }

        /// <summary>
        /// Keeps one object's entries and strips the name, so A:setup becomes setup. The colon in
        /// the prefix stops a name from matching a longer one that starts the same way.
        /// </summary>
        public List<string> Of(string name) => Journal.Where(j => j.StartsWith(name + ":")).Select(j => j[(name.Length + 1)..]).ToList();

        public void Dispose()
        {
            Engine.Dispose();
            content.Dispose();
        }
    }

    /// <summary>Creates a child object with a recorder during its first update.</summary>
    sealed class Spawner : Component
    {
        public List<string> Journal = null!;
        public bool SawActivationAtOnce;

        protected override void FrameUpdate()
        {
            // Spawns only once: later updates find the object and leave.
            if (Scene.Find("Spawned") != null) return;
            // The journal has to be set before activation, or the activate entry would have
            // nowhere to go. Ending the batch activates the object there and then, which the flag
            // below records.
            Scene.BeginBatch();
            var r = Scene.CreateObject("Spawned").AddComponent<Recorder>();
            r.Journal = Journal;
            Scene.EndBatch();
            SawActivationAtOnce = Journal.Contains("Spawned:activate");
        }
    }

    [Fact]
    public void Setup_runs_once_before_the_first_update_of_any_kind()
    {
        using var w = new World();
        w.Add("A", physics: true);
        // Frames of 0.02 s match the physics step, so each frame holds exactly one physics call.
        w.Run(2, 0.02f);
        Assert.Equal(["activate", "setup", "physics", "update", "late", "physics", "update", "late"], w.Of("A"));
    }

    [Fact]
    public void Objects_created_in_an_update_activate_at_once_and_are_set_up_before_their_first_update()
    {
        using var w = new World();
        var spawner = w.Engine.Scene.CreateObject("Spawner").AddComponent<Spawner>();
        spawner.Journal = w.Journal;
        w.Run(2);
        Assert.True(spawner.SawActivationAtOnce);
        List<string> spawned = w.Of("Spawned");
        Assert.Equal("activate", spawned[0]);
        Assert.Equal("setup", spawned[1]);
        // Two frames ran but only one update is expected: an object created during an update pass
        // gets its first update in the next frame.
        Assert.Equal(1, spawned.Count(s => s == "update"));
    }

    [Fact]
    public void Removal_at_once_at_end_of_frame_and_after_a_delay_stops_every_call()
    {
        using var w = new World();
        Recorder now = w.Add("Now"), later = w.Add("Later"), delayed = w.Add("Delayed");
        w.Run(1);
        var scene = w.Engine.Scene;

        scene.RemoveNow(now.SceneObject);
        scene.Remove(later.SceneObject);
        // Half a second is 30 frames at 1/60 s.
        scene.Remove(delayed.SceneObject, 0.5f);
        Assert.DoesNotContain(now.SceneObject, scene.Objects);
        // An object waiting for the end of the frame is still listed, yet it already counts as
        // removed and can't be found by name.
        Assert.Contains(later.SceneObject, scene.Objects);
        Assert.True(later.SceneObject.IsRemoved);
        Assert.Null(scene.Find("Later"));

        w.Run(1);
        Assert.DoesNotContain(later.SceneObject, scene.Objects);
        Assert.Equal(["activate", "setup", "update", "late", "deactivate", "removed"], w.Of("Now"));
        // Equal journals show that the object waiting for removal got no further update in its
        // last frame.
        Assert.Equal(w.Of("Now"), w.Of("Later"));

        // Still alive just before the delay is over, gone right after.
        w.Run(27);
        // 28 frames have passed since the request, about 0.47 s; three more bring it to about 0.52
        // s.
        Assert.False(delayed.IsRemoved);
        w.Run(3);
        Assert.True(delayed.IsRemoved);
        Assert.Equal("removed", w.Of("Delayed")[^1]);
        int calls = w.Journal.Count;
        w.Run(3);
        Assert.Equal(calls, w.Journal.Count);
    }

    [Fact]
    public void Deactivation_stops_callbacks_and_reactivation_runs_activation_again_but_not_setup()
    {
        using var w = new World();
        Recorder parent = w.Add("Parent");
        Recorder child = w.Add("Child", parent: parent.Transform);
        w.Run(1);
        parent.SceneObject.SetActive(false);
        // The child follows its parent although nothing was set on the child itself.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        w.Run(2);
        parent.SceneObject.SetActive(true);
        w.Run(1);
        Assert.Equal(["activate", "setup", "update", "late", "deactivate", "activate", "update", "late"], w.Of("Child"));

        // Switching the component alone gives the same pair of calls as switching the object's
        // parent.
        child.Enabled = false;
        w.Run(1);
        child.Enabled = true;
        w.Run(1);
        Assert.Equal(["deactivate", "activate", "update", "late"], w.Of("Child")[^4..]);
    }

    [Theory]
    [InlineData(0.02f, 1f, 50)]
    [InlineData(0.002f, 1f, 500)]
    [InlineData(0.02f, 0.1f, 5)]
    [InlineData(0.002f, 0.1f, 50)]
    public void Physics_steps_follow_the_fixed_step_and_the_time_scale(float fixedStep, float timeScale, int stepsPerRealSecond)
    {
        using var w = new World();
        w.Engine.Time.FixedDeltaTime = fixedStep;
        w.Engine.Time.TimeScale = timeScale;
        w.Run(600);
        // 600 frames are 10 real seconds. With a step of 0.002 and a scale of 0.1 that is 1 s of
        // game time, or 500 steps, which is 50 * 10. One step either way allows for rounding.
        Assert.InRange(w.Engine.Time.PhysicsStepCount, stepsPerRealSecond * 10 - 1, stepsPerRealSecond * 10 + 1);
    }

    [Fact]
    public void A_long_frame_catches_up_only_as_far_as_the_cap()
    {
        using var w = new World();
        w.Engine.Time.MaximumPhysicsCatchUp = 0.1f;
        w.Run(1, 0.25f);
        // 0.1 s of catch-up at 0.02 s a step gives 5 steps, where the whole 0.25 s would give 12.
        Assert.Equal(5, w.Engine.Time.PhysicsStepCount);
    }

    [Fact]
    public void Time_settings_survive_a_level_load()
    {
        using var content = new TestContent(("levels/a.json", """{ "objects": [] }"""));
        using GameEngine engine = content.CreateEngine();
        engine.Time.TimeScale = 0.3f;
        engine.Time.FixedDeltaTime = 0.005f;
        engine.LoadLevel("a");
        // The load takes effect at the end of a frame, so one has to run before the level name is
        // checked.
        engine.RunFrame(Frame);
        Assert.Equal("a", engine.ActiveLevelName);
        Assert.Equal((0.3f, 0.005f), (engine.Time.TimeScale, engine.Time.FixedDeltaTime));

        // A level that fails at the end of a frame is reported, and the current one keeps running.
        engine.LoadLevel("missing");
        engine.RunFrame(Frame);
        Assert.Equal("a", engine.ActiveLevelName);
        Assert.Contains(engine.Log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("levels/missing.json"));
        // A bad index is logged during the call itself, so no frame is needed before looking.
        engine.LoadLevel(5);
        Assert.Contains(engine.Log.Recent, l => l.Message.Contains("no level at build index 5"));
    }
}

public class ComponentRemovalTests
{
    /// <summary>Removes itself when it gets a trigger contact.</summary>
    sealed class Remover : Component
    {
        public int Contacts;

        protected override void OnTriggerEnter(Emberfall.Engine.Physics.Collider other)
        {
            Contacts++;
            Scene.Remove(this);
        }
    }

    /// <summary>
    /// Counts contacts and removals, to show that each arrives exactly once.
    /// </summary>
    sealed class Counter : Component
    {
        public int Contacts, Removals;

        protected override void OnTriggerEnter(Emberfall.Engine.Physics.Collider other) => Contacts++;

        protected override void OnRemoved() => Removals++;
    }

    [Fact]
    public void Removing_a_component_during_contact_dispatch_skips_no_other_and_removal_runs_once()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        var scene = engine.Scene;
        SceneObject target = scene.CreateObject("Target");
        target.AddComponent<Emberfall.Engine.Physics.BoxCollider>().IsTrigger = true;
        // Added ahead of both counters, so it leaves the list while they still wait for the same
        // contact. A dispatch that shifted its entries would skip the first counter.
        Remover remover = target.AddComponent<Remover>();
        Counter first = target.AddComponent<Counter>();
        Counter second = target.AddComponent<Counter>();
        SceneObject other = scene.CreateObject("Other");
        other.AddComponent<Emberfall.Engine.Physics.BoxCollider>();
        // Both boxes sit at the origin and so overlap from the start. Being kinematic keeps the
        // body from falling out of the trigger.
        other.AddComponent<Emberfall.Engine.Physics.RigidBody>().IsKinematic = true;

        for (int i = 0; i < 5; i++) engine.RunFrame(1f / 60f);
        Assert.Equal((1, 1, 1), (remover.Contacts, first.Contacts, second.Contacts));
        Assert.Null(target.GetComponent<Remover>());

        // Removed by itself and again along with its object in the same frame, yet OnRemoved may
        // run only once.
        scene.Remove(first);
        scene.Remove(target);
        engine.RunFrame(1f / 60f);
        Assert.Equal((1, 1), (first.Removals, second.Removals));
        Assert.DoesNotContain(target.Components, c => !c.IsRemoved);
    }
}

public class CallbackFailureTests
{
    sealed class Thrower : Component
    {
        public int Calls;

        protected override void FrameUpdate()
        {
            // Counted before throwing, so the total shows that a failing component is still called
            // in every frame.
            Calls++;
            throw new InvalidOperationException("boom");
        }
    }

    sealed class Steady : Component
    {
        public int Calls;

        protected override void FrameUpdate() => Calls++;
    }

    [Fact]
    public void A_failing_callback_is_logged_once_and_the_others_still_run()
    {
        using var content = new TestContent();
        using GameEngine engine = content.CreateEngine();
        // One steady component stands before the failing pair and one after, so a pass cut short
        // by an exception would show in the last count.
        Steady before = engine.Scene.CreateObject("Before").AddComponent<Steady>();
        Thrower a = engine.Scene.CreateObject("A").AddComponent<Thrower>();
        Thrower b = engine.Scene.CreateObject("B").AddComponent<Thrower>();
        Steady after = engine.Scene.CreateObject("After").AddComponent<Steady>();
        for (int i = 0; i < 3; i++) engine.RunFrame(1f / 60f);
        Assert.Equal((3, 3, 3, 3), (before.Calls, a.Calls, b.Calls, after.Calls));
        // Two components throwing in three frames make six failures with the same message, and
        // they leave a single log entry.
        Assert.Single(engine.Log.Recent, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
