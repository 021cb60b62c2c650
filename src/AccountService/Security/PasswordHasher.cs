using System.Collections.Concurrent;

namespace Islefall.AccountService.Security;

/// <summary>
/// Runs password hashing on a fixed set of dedicated threads fed by a bounded queue, so that a burst of
/// logins uses at most those threads and never starves the thread pool that serves every other request.
/// </summary>
internal sealed class PasswordHasher : IDisposable
{
    private const string ThreadName = "password-hasher";
    private const string DummyPassword = "unknown-user-placeholder";

    private readonly BlockingCollection<Action> _queue;
    private readonly Thread[] _workers;
    private readonly PasswordHashRecord _dummy;

    public PasswordHasher(int iterations, int workers, int queueLimit)
    {
        Iterations = iterations;
        _queue = new BlockingCollection<Action>(new ConcurrentQueue<Action>(), queueLimit);
        _workers = new Thread[workers];
        for (var i = 0; i < workers; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = ThreadName };
            _workers[i].Start();
        }
        // Salted like a real account so an unknown user costs exactly one derivation at the current count.
        _dummy = Pbkdf2.Hash(DummyPassword, iterations);
    }

    /// <summary>Iteration count of new hashes.</summary>
    public int Iterations { get; }

    /// <summary>Hashes a new password.</summary>
    public Task<PasswordHashRecord> HashAsync(string password) => Run(() => Pbkdf2.Hash(password, Iterations));

    /// <summary>Checks a password against what was stored.</summary>
    public Task<bool> VerifyAsync(string password, PasswordHashRecord stored) => Run(() => Pbkdf2.Verify(password, stored));

    /// <summary>Spends the cost of one verification without any account, so a missing user answers as slowly as a wrong password.</summary>
    public Task VerifyUnknownAsync(string password) => Run(() => Pbkdf2.Verify(password, _dummy));

    private Task<T> Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Job()
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        }
        if (!_queue.TryAdd(Job))
            throw new ServiceBusyException();
        return done.Task;
    }

    private void Work()
    {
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
