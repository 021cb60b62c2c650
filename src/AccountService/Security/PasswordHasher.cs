using System.Collections.Concurrent;

namespace Islefall.AccountService.Security;

/// <summary>
/// Runs password hashing on a fixed set of dedicated threads fed by a bounded queue, so that a burst of
/// logins uses at most those threads and never starves the thread pool that serves every other request.
/// The threads run below the request threads' priority (<see cref="ThreadNice"/>): with every hashing thread
/// busy, a request waking up would otherwise wait for a core among them at every step of its way.
/// </summary>
internal sealed class PasswordHasher : IDisposable
{
    /// <summary>Name of the hashing threads (as the system shows it, at most 15 characters).</summary>
    internal const string ThreadName = "password-hasher";
    private const string DummyPassword = "unknown-user-placeholder";

    private readonly BlockingCollection<Action> _queue;
    private readonly Thread[] _workers;
    private readonly PasswordHashRecord _dummy;
    private readonly int _admissionLimit;
    private int _admitted;

    public PasswordHasher(int iterations, int workers, int queueLimit, int nice = 0)
    {
        Iterations = iterations;
        // Admission, not the queue, bounds the work: a caller takes its place before anything else it does.
        _queue = new BlockingCollection<Action>(new ConcurrentQueue<Action>());
        _admissionLimit = queueLimit + workers;
        _workers = new Thread[workers];
        // Every worker has lowered itself before the first job can reach it.
        using var started = new CountdownEvent(workers);
        for (var i = 0; i < workers; i++)
        {
            _workers[i] = new Thread(() => Work(nice, started)) { IsBackground = true, Name = ThreadName };
            _workers[i].Start();
        }
        started.Wait();
        // Salted like a real account so an unknown user costs exactly one derivation at the current count.
        _dummy = Pbkdf2.Hash(DummyPassword, iterations);
    }

    /// <summary>Iteration count of new hashes.</summary>
    public int Iterations { get; }

    /// <summary>
    /// Takes a place for one later hashing job, or null when every place is taken. A login takes its place
    /// before it counts a failure, so that a full queue refuses it before it has cost its account anything.
    /// </summary>
    public Admission? TryAdmit()
    {
        if (Interlocked.Increment(ref _admitted) > _admissionLimit)
        {
            Interlocked.Decrement(ref _admitted);
            return null;
        }
        return new Admission(this);
    }

    /// <summary>Checks a password against what was stored, in a place taken earlier.</summary>
    public Task<bool> VerifyAsync(Admission admission, string password, PasswordHashRecord stored) =>
        Queue(admission, () => Pbkdf2.Verify(password, stored));

    /// <summary>Hashes a new password.</summary>
    public Task<PasswordHashRecord> HashAsync(string password) => Run(() => Pbkdf2.Hash(password, Iterations));

    /// <summary>Checks a password against what was stored.</summary>
    public Task<bool> VerifyAsync(string password, PasswordHashRecord stored) => Run(() => Pbkdf2.Verify(password, stored));

    /// <summary>Spends the cost of one verification without any account, so a missing user answers as slowly as a wrong password.</summary>
    public Task VerifyUnknownAsync(string password) => Run(() => Pbkdf2.Verify(password, _dummy));

    private Task<T> Run<T>(Func<T> work) => Queue(TryAdmit() ?? throw new ServiceBusyException(), work);

    private Task<T> Queue<T>(Admission admission, Func<T> work)
    {
        admission.Consume();
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
            finally { Interlocked.Decrement(ref _admitted); }
        }
        _queue.Add(Job);
        return done.Task;
    }

    /// <summary>A place for one hashing job; disposing an unused one gives the place back.</summary>
    public sealed class Admission : IDisposable
    {
        private PasswordHasher? _owner;

        internal Admission(PasswordHasher owner)
        {
            _owner = owner;
        }

        internal void Consume()
        {
            if (_owner == null)
                throw new InvalidOperationException("A hashing place is used once.");
            _owner = null;
        }

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _owner, null) is { } owner)
                Interlocked.Decrement(ref owner._admitted);
        }
    }

    private void Work(int nice, CountdownEvent started)
    {
        ThreadNice.TryLowerCurrentThread(nice);
        started.Signal();
        foreach (var job in _queue.GetConsumingEnumerable())
            job();
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        foreach (var worker in _workers)
            worker.Join();
        _queue.Dispose();
    }
}
