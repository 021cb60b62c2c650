using System.Collections.Concurrent;
using System.Reflection;

namespace Islefall.Platform;

[Flags]
internal enum Handlers
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Which per-frame handlers a component type overrides; only those types join the per-frame lists.</summary>
internal static class HandlerMask
{
    private static readonly ConcurrentDictionary<Type, Handlers> Cache = new();

    public static Handlers Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        var mask = Handlers.None;
        if (Overrides(t, "Update")) mask |= Handlers.Update;
        if (Overrides(t, "LateUpdate")) mask |= Handlers.LateUpdate;
        if (Overrides(t, "FixedUpdate")) mask |= Handlers.FixedUpdate;
        return mask;
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// Components of one handler kind in creation order. Removal leaves a hole that the next pass closes,
/// so handlers may create and destroy components while the list runs.
/// </summary>
internal sealed class HandlerList
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        var i = Array.IndexOf(_items, c, 0, _count);
        if (i < 0) return;
        _items[i] = null;
        _holes++;
    }

    /// <summary>Runs the handler of every started, active and enabled component present when the pass began.</summary>
    public void Run(GameHost host, Handlers kind)
    {
        Compact();
        var items = _items;
        var n = _count;
        var i = 0;
        // The exception handler sits outside the loop so that the loop itself stays a tight run of
        // virtual calls; a failing handler is reported and the pass resumes after it.
        while (i < n)
        {
            try
            {
                switch (kind)
                {
                    case Handlers.Update:
                        for (; i < n; i++)
                        {
                            var c = items[i];
                            if (c is { Runnable: true }) c.RunUpdate();
                        }
                        break;
                    case Handlers.LateUpdate:
                        for (; i < n; i++)
                        {
                            var c = items[i];
                            if (c is { Runnable: true }) c.RunLateUpdate();
                        }
                        break;
                    default:
                        for (; i < n; i++)
                        {
                            var c = items[i];
                            if (c is { Runnable: true }) c.RunFixedUpdate();
                        }
                        break;
                }
            }
            catch (Exception e)
            {
                host.ReportHandlerFailure(items[i]!, kind.ToString(), e);
                i++;
            }
        }
    }

    private void Compact()
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
            if (_items[r] != null) _items[w++] = _items[r];
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
