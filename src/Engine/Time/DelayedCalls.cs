/*
 * Holds calls to component methods, named by string, until game time reaches their due moment.
 * Schedule resolves the name to a compiled delegate and adds an entry; Run moves the due entries
 * to a second list, sorts them and invokes them. Calls may schedule or cancel others while Run is
 * working, so IsPending and the cancel methods look at both the waiting entries and the part of
 * the due list not yet reached.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Emberfall.Engine;

/// <summary>Operations of components invoked by name after a delay in game seconds.</summary>
public sealed class DelayedCalls
{
    struct Entry
    {
        public Component Target;
        public string Operation;
        // Found when scheduled, so running it looks nothing up again.
        public Action<Component> Call;
        public double Due;
        public long Sequence;
        public bool Cancelled;
    }

    /// <summary>
    /// Shared by all scenes. A null value records that the type has no such method, so a failed
    /// search is not repeated either.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> operations = new();

    readonly Scene scene;
    readonly List<Entry> entries = new();
    readonly List<Entry> due = new();
    // While due calls run, the ones after this index are still pending and can be cancelled.
    int running = -1;
    long sequence;

    internal DelayedCalls(Scene scene) => this.scene = scene;

    public int PendingCount => entries.Count;

    internal void Schedule(Component target, string operation, float delaySeconds)
    {
        // A removed target is ignored without a warning.
        if (target.IsRemovedInternal) return;
        Action<Component>? call = Resolve(target.GetType(), operation);
        if (call == null)
        {
            scene.Engine.Log.WarningOnce($"call:{target.GetType().Name}.{operation}",
                $"{target}: no parameterless operation '{operation}' to call later");
            return;
        }
        // Negative, infinite and NaN delays all become 0. A delay of 0.5 set at 10 game seconds is
        // due at 10.5; scheduling the same operation twice makes two entries.
        float delay = float.IsFinite(delaySeconds) ? MathF.Max(0f, delaySeconds) : 0f;
        entries.Add(new Entry { Target = target, Operation = operation, Call = call, Due = scene.Engine.Time.ElapsedSeconds + delay, Sequence = sequence++ });
    }

    internal bool IsPending(Component target, string operation)
    {
        foreach (Entry e in entries)
            if (e.Target == target && e.Operation == operation) return true;
        // Starts after the call now running, so an operation asking about itself gets false unless
        // it has been scheduled again.
        for (int i = running + 1; running >= 0 && i < due.Count; i++)
            if (!due[i].Cancelled && due[i].Target == target && due[i].Operation == operation) return true;
        return false;
    }

    internal void Cancel(Component target, string operation)
    {
        // Goes backwards so that RemoveAt does not shift an unvisited entry past the index.
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Target == target && entries[i].Operation == operation) entries.RemoveAt(i);
        CancelDue(target, operation);
    }

    /// <summary>
    /// PooledCopy.Park relies on this: reuse clears the removed flag, so a call left behind would
    /// fire in the copy's next use.
    /// </summary>
    internal void CancelAll(Component target)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Target == target) entries.RemoveAt(i);
        CancelDue(target, null);
    }

    /// <summary>
    /// Marks entries instead of removing them, since Run is walking this list by index. A null
    /// operation matches every operation of the target.
    /// </summary>
    void CancelDue(Component target, string? operation)
    {
        for (int i = running + 1; running >= 0 && i < due.Count; i++)
        {
            Entry e = due[i];
            if (e.Target != target || (operation != null && e.Operation != operation)) continue;
            e.Cancelled = true;
            // Entry is a struct, so the changed copy has to be written back.
            due[i] = e;
        }
    }

    /// <summary>Runs the calls that came due, earliest first, ties in the order they were made.</summary>
    internal void Run(double now)
    {
        if (entries.Count == 0) return;
        due.Clear();
        // One pass: calls that came due move out, the rest close up behind them.
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Due <= now) due.Add(e);
            else entries[kept++] = e;
        }
        // With due times 1, 3, 2 and now at 2, the entry for 3 moves to index 0, kept is 1, and
        // the two leftover slots are cut off.
        entries.RemoveRange(kept, entries.Count - kept);
        if (due.Count == 0) return;
        // List.Sort is not stable, so Sequence decides between equal due times.
        due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        // The index is a field so that cancels made inside a call know where the run stands. Calls
        // scheduled meanwhile go to entries and wait for the next Run, even with zero delay.
        for (running = 0; running < due.Count; running++)
        {
            Entry e = due[running];
            // An earlier call in this same run may have cancelled this one or removed its target.
            if (e.Cancelled || e.Target.IsRemovedInternal) continue;
            // Caught per call, so one failure is reported and the remaining calls still run.
            try { e.Call(e.Target); }
            catch (Exception ex) { scene.ReportFailure(e.Target, $"delayed call '{e.Operation}'", ex); }
        }
        running = -1;
        due.Clear();
    }

    /// <summary>A compiled caller of a parameterless instance operation, found once per type and name.</summary>
    internal static Action<Component>? Resolve(Type type, string operation) =>
        operations.GetOrAdd((type, operation), static key =>
        {
            MethodInfo? method = FindMethod(key.Item1, key.Item2);
            if (method == null) return null;
            ParameterExpression p = Expression.Parameter(typeof(Component));
            // The cast to the concrete type lets one delegate shape serve every component type; a
            // return value, if any, is discarded.
            return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, key.Item1), method), p).Compile();
        });

    static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Walks from the derived type up to, but not including, Component. Each level is asked for
        // its declared methods because reflection does not list a base class's private methods on
        // a derived type.
        for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (MethodInfo m in t.GetMethods(flags))
                if (m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition) return m;
        return null;
    }
}
