namespace Islefall.AccountService.Storage;

/// <summary>
/// Lets one write transaction at a time into a database that has a single writer lock. Without it, concurrent
/// writers meet that lock inside the database, whose retry sleeps longer the longer a writer has waited: a
/// record write could lose to a stream of login bookkeeping for seconds, blocking a pool thread all the while.
/// Here a waiting writer holds no thread and no connection, and writers come in two lanes, each in arrival
/// order: players' data goes before login bookkeeping (logins finishing their hashes together queue dozens of
/// short writes), but never more than <see cref="MaxDataInARow"/> times in a row while bookkeeping waits, so a
/// flood of record writes cannot hold logins off.
/// </summary>
internal sealed class WriterQueue
{
    /// <summary>Data writes let in one after another while bookkeeping waits, before one bookkeeping write goes.</summary>
    public const int MaxDataInARow = 4;

    private readonly Lock _lock = new();
    private readonly LinkedList<Waiter> _data = new();
    private readonly LinkedList<Waiter> _bookkeeping = new();
    private bool _busy;
    private int _dataInARow;
    private int _running;
    private int _maxRunning;

    /// <summary>Writers waiting for their turn (not counting the one that has it).</summary>
    public int Waiting
    {
        get { lock (_lock) return _data.Count + _bookkeeping.Count; }
    }

    /// <summary>Most writers that ever held a turn at once (1 unless the queue is broken; for tests).</summary>
    public int MaxRunning => Volatile.Read(ref _maxRunning);

    /// <summary>Waits, holding no thread, until this writer's turn; disposing the turn lets the next one in.</summary>
    public ValueTask<Turn> EnterAsync(WriteKind kind, CancellationToken cancellation)
    {
        cancellation.ThrowIfCancellationRequested();
        Waiter waiter;
        lock (_lock)
        {
            if (!_busy)
            {
                _busy = true;
                Count(kind);
                return ValueTask.FromResult(Started());
            }
            waiter = new Waiter(kind);
            waiter.Node = (kind == WriteKind.Data ? _data : _bookkeeping).AddLast(waiter);
        }
        if (cancellation.CanBeCanceled)
            waiter.Cancellation = cancellation.Register(() => Cancel(waiter, cancellation));
        return new ValueTask<Turn>(waiter.Task);
    }

    private void Cancel(Waiter waiter, CancellationToken cancellation)
    {
        lock (_lock)
        {
            // Already handed the turn: the writer has it and will give it back.
            if (waiter.Node?.List == null)
                return;
            waiter.Node.List.Remove(waiter.Node);
        }
        waiter.TrySetCanceled(cancellation);
    }

    private Turn Started()
    {
        var running = Interlocked.Increment(ref _running);
        if (running > Volatile.Read(ref _maxRunning))
            Volatile.Write(ref _maxRunning, running);
        return new Turn(this);
    }

    private void Count(WriteKind kind) => _dataInARow = kind == WriteKind.Data ? _dataInARow + 1 : 0;

    private void Leave()
    {
        Interlocked.Decrement(ref _running);
        Waiter next;
        lock (_lock)
        {
            var lane = _data.Count > 0 && (_bookkeeping.Count == 0 || _dataInARow < MaxDataInARow) ? _data : _bookkeeping;
            if (lane.Count == 0)
            {
                _busy = false;
                return;
            }
            next = lane.First!.Value;
            lane.RemoveFirst();
            Count(next.Kind);
        }
        next.Cancellation.Dispose();
        // Continuations run on the pool (see Waiter), so the writer leaving does not run the next one's write.
        next.TrySetResult(Started());
    }

    /// <summary>One writer's turn; the first dispose ends it, later ones do nothing.</summary>
    public sealed class Turn : IAsyncDisposable
    {
        private WriterQueue? _owner;

        internal Turn(WriterQueue? owner)
        {
            _owner = owner;
        }

        /// <summary>A turn that holds nothing, for databases that order their writers themselves.</summary>
        public static Turn None { get; } = new(null);

        public ValueTask DisposeAsync()
        {
            Interlocked.Exchange(ref _owner, null)?.Leave();
            return ValueTask.CompletedTask;
        }
    }

    private sealed class Waiter(WriteKind kind) : TaskCompletionSource<Turn>(TaskCreationOptions.RunContinuationsAsynchronously)
    {
        public WriteKind Kind { get; } = kind;

        public LinkedListNode<Waiter>? Node { get; set; }

        public CancellationTokenRegistration Cancellation { get; set; }
    }
}
