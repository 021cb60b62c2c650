namespace Islefall.AccountService.Storage;

/// <summary>
/// Lets one write transaction at a time into a database that has a single writer lock, in the order the
/// writers came. Without it, concurrent writers meet that lock inside the database, whose retry sleeps longer
/// the longer a writer has waited: a record write could lose to a stream of login bookkeeping for seconds,
/// blocking a pool thread all the while. Here a waiting writer holds no thread and no connection.
/// </summary>
internal sealed class WriterQueue : IDisposable
{
    private readonly SemaphoreSlim _turn = new(1, 1);

    /// <summary>Writers holding or waiting for the turn (for tests and diagnostics).</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    private int _waiting;

    /// <summary>Waits, holding no thread, until every writer that came earlier has finished; disposing the turn lets the next one in.</summary>
    public async ValueTask<Turn> EnterAsync(CancellationToken cancellation)
    {
        Interlocked.Increment(ref _waiting);
        try
        {
            await _turn.WaitAsync(cancellation).ConfigureAwait(false);
        }
        catch
        {
            Interlocked.Decrement(ref _waiting);
            throw;
        }
        return new Turn(this);
    }

    private void Leave()
    {
        Interlocked.Decrement(ref _waiting);
        _turn.Release();
    }

    public void Dispose() => _turn.Dispose();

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
}
