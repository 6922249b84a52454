using System.Collections;

namespace Emberfall.Engine;

/// <summary>Yielded by a timed routine to wait a number of game seconds.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A running routine; stop it through the component that started it.</summary>
public sealed class TimedRoutine
{
    internal TimedRoutine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator Body { get; }

    internal double WakeAt;

    internal int WakeFrame;

    public bool IsFinished { get; internal set; }
}

/// <summary>Routines that wait game seconds (or a frame) between their steps; they stop with their object.</summary>
public sealed class TimedRoutines
{
    readonly Scene scene;
    readonly List<TimedRoutine> running = new();

    internal TimedRoutines(Scene scene) => this.scene = scene;

    bool passing;

    public int RunningCount
    {
        get
        {
            int count = 0;
            foreach (TimedRoutine r in running) if (!r.IsFinished) count++;
            return count;
        }
    }

    internal TimedRoutine Start(Component owner, IEnumerator body)
    {
        var routine = new TimedRoutine(owner, body);
        if (owner.IsRemovedInternal || !owner.SceneObject.ActiveInHierarchy)
        {
            routine.IsFinished = true;
            return routine;
        }
        running.Add(routine);
        // The first step runs at once, as far as its first wait.
        Advance(routine, scene.Engine.Time.ElapsedSeconds);
        return routine;
    }

    // Stopping only marks a routine; finished ones leave the list outside the pass, so a routine
    // that stops another (or removes its own object) does not shift the pass under its feet.
    internal void Stop(TimedRoutine routine)
    {
        routine.IsFinished = true;
        if (!passing) running.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (running[i].Owner == owner) running[i].IsFinished = true;
        if (!passing) running.RemoveAll(static r => r.IsFinished);
    }

    internal void StopAllOnTree(SceneObject root)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            TimedRoutine r = running[i];
            if (r.Owner.SceneObject.Transform.IsChildOf(root.Transform)) r.IsFinished = true;
        }
        if (!passing) running.RemoveAll(static r => r.IsFinished);
    }

    internal void Run(double now)
    {
        passing = true;
        try
        {
            for (int i = 0; i < running.Count; i++)
            {
                TimedRoutine r = running[i];
                if (r.IsFinished || r.WakeAt > now || scene.Engine.Time.FrameCount < r.WakeFrame) continue;
                Advance(r, now);
            }
        }
        finally
        {
            passing = false;
        }
        running.RemoveAll(static r => r.IsFinished);
    }

    void Advance(TimedRoutine r, double now)
    {
        try
        {
            if (!r.Body.MoveNext())
            {
                r.IsFinished = true;
                return;
            }
            r.WakeAt = r.Body.Current is WaitSeconds wait ? now + MathF.Max(0f, wait.Seconds) : now;
            r.WakeFrame = scene.Engine.Time.FrameCount + 1;
        }
        catch (Exception e)
        {
            r.IsFinished = true;
            scene.ReportFailure(r.Owner, "timed routine", e);
        }
    }
}
