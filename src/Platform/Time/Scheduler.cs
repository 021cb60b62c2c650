using Islefall.Platform.Core;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Time;

/// <summary>
/// Delayed calls of a component's method by name. They count game time, keep running while their object
/// is inactive (a pooled object relies on that) and end when the component is destroyed or they are cancelled.
/// Calls due in the same frame run in order of due time, then of scheduling.
/// </summary>
public sealed class Scheduler
{
    private readonly GameTime _time;
    private readonly PriorityQueue<Entry, (double Due, long Seq)> _queue = new();
    private readonly Dictionary<Component, List<Entry>> _byComponent = new(ReferenceEqualityComparer.Instance);
    private long _seq;

    internal Scheduler(GameTime time) => _time = time;

    /// <summary>Calls waiting, cancelled ones excluded.</summary>
    public int Count => _byComponent.Values.Sum(l => l.Count);

    internal void Add(Component component, string method, float delay, float interval)
    {
        if (component.IsDestroyed) return;
        if (!float.IsFinite(delay)) delay = 0f;
        var entry = new Entry(component, method, interval);
        Push(entry, _time.TimeAsDouble + Math.Max(0f, delay));
        if (!_byComponent.TryGetValue(component, out var list)) _byComponent[component] = list = new List<Entry>();
        list.Add(entry);
    }

    private void Push(Entry entry, double due)
    {
        entry.Due = due;
        _queue.Enqueue(entry, (due, ++_seq));
    }

    internal void Cancel(Component component, string? method)
    {
        if (!_byComponent.TryGetValue(component, out var list)) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (method != null && list[i].Method != method) continue;
            list[i].Cancelled = true;
            list.RemoveAt(i);
        }
        if (list.Count == 0) _byComponent.Remove(component);
    }

    internal bool IsScheduled(Component component, string? method)
        => _byComponent.TryGetValue(component, out var list) && (method == null || list.Exists(e => e.Method == method));

    internal void Run(GameHost host)
    {
        var now = _time.TimeAsDouble;
        // Calls a handler schedules for "now" wait for the next frame, so a zero-interval repeat cannot spin.
        var limit = _seq;
        while (_queue.TryPeek(out var entry, out var priority) && priority.Due <= now && priority.Seq <= limit)
        {
            _queue.Dequeue();
            if (entry.Cancelled) continue;
            var c = entry.Component;
            if (c.IsDestroyed) { Cancel(c, null); continue; }
            if (entry.Interval >= 0f)
            {
                // Repeats keep their phase: the next call is due one interval after this one was due.
                var next = entry.Due + Math.Max(entry.Interval, 1e-4);
                Push(entry, next);
            }
            else
            {
                Forget(entry);
            }
            if (!Dispatch.TryInvoke(c, entry.Method, null))
                host.Log.WarnOnce($"schedule.{c.GetType().Name}.{entry.Method}", $"{c.GetType().Name} has no method '{entry.Method}' to call later.");
        }
    }

    internal void Forget(Component component)
    {
        Cancel(component, null);
    }

    private void Forget(Entry entry)
    {
        if (!_byComponent.TryGetValue(entry.Component, out var list)) return;
        list.Remove(entry);
        if (list.Count == 0) _byComponent.Remove(entry.Component);
    }

    private sealed class Entry
    {
        public Entry(Component component, string method, float interval)
        {
            Component = component;
            Method = method;
            Interval = interval;
        }

        public Component Component { get; }

        public string Method { get; }

        /// <summary>Negative for a single call.</summary>
        public float Interval { get; }

        public double Due { get; set; }

        public bool Cancelled { get; set; }
    }
}
