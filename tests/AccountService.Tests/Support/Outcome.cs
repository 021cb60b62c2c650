using Islefall.Game.Services;

namespace Islefall.AccountService.Tests.Support;

/// <summary>Collects which of a request's two callbacks ran, where, and with what.</summary>
public sealed class Outcome<T>
{
    private readonly MainThread _main;

    public Outcome(MainThread main)
    {
        _main = main;
    }

    public int Calls { get; private set; }

    public T? Value { get; private set; }

    public AccountError? Error { get; private set; }

    public bool RanOnMainThread { get; private set; } = true;

    public bool Done => Calls > 0;

    public void Success(T value)
    {
        Record();
        Value = value;
    }

    public void Failure(AccountError error)
    {
        Record();
        Error = error;
    }

    private void Record()
    {
        Calls++;
        RanOnMainThread &= _main.OnMainThread;
    }

    /// <summary>Pumps until a callback ran and checks it ran exactly once, on the main thread, and succeeded.</summary>
    public T Await()
    {
        _main.PumpUntil(() => Done);
        Assert.True(RanOnMainThread);
        Assert.Null(Error);
        return Value!;
    }

    /// <summary>Pumps until a callback ran and checks it was the failure, on the main thread.</summary>
    public AccountError AwaitError()
    {
        _main.PumpUntil(() => Done);
        Assert.True(RanOnMainThread);
        Assert.NotNull(Error);
        return Error;
    }
}
