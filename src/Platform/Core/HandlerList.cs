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
        var n = _count;
        _cursor = 0;
        // The loops live in methods without an exception handler, so the JIT keeps them tight; a failing
        // handler is reported here and the pass resumes after it.
        while (_cursor < n)
        {
            try
            {
                switch (kind)
                {
                    case Handlers.Update: RunUpdates(n); break;
                    case Handlers.LateUpdate: RunLateUpdates(n); break;
                    default: RunFixedUpdates(n); break;
                }
                return;
            }
            catch (Exception e)
            {
                host.ReportHandlerFailure(_items[_cursor]!, kind.ToString(), e);
                _cursor++;
            }
        }
    }

    private int _cursor;

    private void RunUpdates(int n)
    {
        var items = _items;
        for (var i = _cursor; i < n; i++)
        {
            var c = items[i];
            if (c is { Runnable: true })
            {
                _cursor = i;
                c.RunUpdate();
            }
        }
    }

    private void RunLateUpdates(int n)
    {
        var items = _items;
        for (var i = _cursor; i < n; i++)
        {
            var c = items[i];
            if (c is { Runnable: true })
            {
                _cursor = i;
                c.RunLateUpdate();
            }
        }
    }

    private void RunFixedUpdates(int n)
    {
        var items = _items;
        for (var i = _cursor; i < n; i++)
        {
            var c = items[i];
            if (c is { Runnable: true })
            {
                _cursor = i;
                c.RunFixedUpdate();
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
