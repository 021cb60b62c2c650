using System.Diagnostics;
using Islefall.Platform.Core;

namespace Islefall.AccountService.Tests.Support;

/// <summary>Stands in for the game's frame loop: drains the queue on the calling thread until a condition holds.</summary>
public sealed class MainThread
{
    public MainThreadQueue Queue { get; } = new();

    /// <summary>Thread that is draining right now, or -1 between drains.</summary>
    public int DrainingThread { get; private set; } = -1;

    /// <summary>True when the caller runs inside a drain on the draining thread: where callbacks must run.</summary>
    public bool OnMainThread => DrainingThread == Environment.CurrentManagedThreadId;

    /// <summary>Drains until <paramref name="done"/> holds; fails after <paramref name="timeout"/> (bounded: a test never hangs).</summary>
    public void PumpUntil(Func<bool> done, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = timeout ?? TimeSpan.FromSeconds(20);
        while (!done())
        {
            if (clock.Elapsed > limit)
                throw new TimeoutException("The awaited callback did not arrive.");
            DrainingThread = Environment.CurrentManagedThreadId;
            Queue.Drain();
            DrainingThread = -1;
            Thread.Sleep(2);
        }
    }

    /// <summary>Waits, without draining, until something was posted.</summary>
    public void WaitForPost(TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (Queue.Count == 0)
        {
            if (clock.Elapsed > (timeout ?? TimeSpan.FromSeconds(20)))
                throw new TimeoutException("Nothing was posted.");
            Thread.Sleep(2);
        }
    }
}
