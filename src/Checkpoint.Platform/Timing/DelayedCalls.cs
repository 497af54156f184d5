using System.Collections.Concurrent;
using System.Reflection;

namespace Checkpoint.Platform;

/// <summary>
/// Calls of a component's operation by name after a delay of game time. The operation is looked up when the
/// call is scheduled (a parameterless method, public or not); an unknown name is an error at that point. It is
/// called through a compiled delegate, made once per operation as for the scene's click bindings.
/// Due calls run after the per-frame sequences, earliest first, then in the order they were scheduled.
/// </summary>
public sealed class DelayedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, object?[]>?> Calls = new();
    private readonly Engine engine;
    private readonly List<Entry> pending = new();
    private readonly List<Entry> due = new();
    private long order;

    private struct Entry
    {
        public Component Owner;
        public string Operation;
        public Action<Component, object?[]> Call;
        public double DueAt;
        public long Order;
    }

    internal DelayedCalls(Engine engine) => this.engine = engine;

    /// <summary>Calls waiting for their time.</summary>
    public int PendingCount => pending.Count;

    internal void Schedule(Component owner, string operation, float delay)
    {
        var call = Calls.GetOrAdd((owner.GetType(), operation), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } m
                ? OperationBinder.CallOf(m)
                : null);
        if (call == null)
        {
            throw new ArgumentException($"{owner.GetType().Name} has no parameterless operation '{operation}' to call later.", nameof(operation));
        }
        pending.Add(new Entry
        {
            Owner = owner,
            Operation = operation,
            Call = call,
            DueAt = engine.Clock.Time + System.Math.Max(0f, delay),
            Order = order++,
        });
    }

    internal void Cancel(Component owner, string? operation)
    {
        // the engine cancels a component's calls whenever it is hidden, so this loop makes no closure
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var e = pending[i];
            if (e.Owner == owner && (operation == null || e.Operation == operation)) pending.RemoveAt(i);
        }
    }

    internal bool IsPending(Component owner, string operation)
    {
        foreach (var e in pending)
        {
            if (e.Owner == owner && e.Operation == operation) return true;
        }
        return false;
    }

    internal void RunDue()
    {
        if (pending.Count == 0) return;
        double now = engine.Clock.Time;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].DueAt <= now + SequenceScheduler.TimeEpsilon)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        foreach (var e in due)
        {
            if (e.Owner.IsDestroyed || !e.Owner.IsLive) continue;
            try
            {
                e.Call(e.Owner, []);
            }
            catch (Exception ex)
            {
                engine.ReportError(new InvalidOperationException($"Delayed call {e.Owner.GetType().Name}.{e.Operation} failed: {ex.Message}", ex));
            }
        }
        due.Clear();
    }

    internal void CancelAll(Component owner) => Cancel(owner, null);
}
