using System.Collections.Concurrent;

namespace Islefall.Platform.Core;

/// <summary>
/// Work posted from any thread (service callbacks, downloads, background scene preparation) that the
/// game runs on its own thread, between frames, in the order it was posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _work = new();

    /// <summary>Queues <paramref name="work"/> for the next drain. Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    /// <summary>Number of items waiting.</summary>
    public int Count => _work.Count;

    /// <summary>
    /// Runs what was queued before the call; work posted while draining waits for the next drain,
    /// so a callback that re-posts itself cannot stall the frame.
    /// </summary>
    public int Drain(Action<Exception>? onError = null)
    {
        var count = _work.Count;
        var ran = 0;
        while (ran < count && _work.TryDequeue(out var item))
        {
            ran++;
            try { item(); }
            catch (Exception e) when (onError != null) { onError(e); }
        }
        return ran;
    }
}
