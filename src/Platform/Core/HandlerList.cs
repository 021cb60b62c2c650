using System.Collections.Concurrent;
using System.Reflection;
using Islefall.Platform.SceneGraph;

namespace Islefall.Platform.Core;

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
