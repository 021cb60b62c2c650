using System.Data.Common;
using Islefall.AccountService.Security;

namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    private const string SelectAccountFailures = "SELECT failed_logins, lockouts, locked_until FROM accounts WHERE account_id = @id";
    private const string InsertPair = """
        INSERT INTO login_failures (account_id, address, updated_at) VALUES (@id, @address, @now)
        ON CONFLICT (account_id, address) DO NOTHING
        """;
    private const string SelectPairFailures = "SELECT failures, lockouts, locked_until, known FROM login_failures WHERE account_id = @id AND address = @address";
    private const string UpdateAccountFailures = "UPDATE accounts SET failed_logins = @failures, lockouts = @lockouts, locked_until = @lockedUntil WHERE account_id = @id";
    private const string UpdatePairFailures = """
        UPDATE login_failures SET failures = @failures, lockouts = @lockouts, locked_until = @lockedUntil, updated_at = @now
        WHERE account_id = @id AND address = @address
        """;
    private const string ResetAccountFailures = "UPDATE accounts SET failed_logins = 0, lockouts = 0, locked_until = 0 WHERE account_id = @id";
    private const string ResetPairFailures = """
        UPDATE login_failures SET failures = 0, lockouts = 0, locked_until = 0, known = 1, updated_at = @now
        WHERE account_id = @id AND address = @address
        """;

    private const string StampUndated = "UPDATE login_failures SET updated_at = @now WHERE updated_at = 0";

    // Unlocked pairs untouched for the retention: failures of unknown addresses after a day, known addresses after a month.
    private const string PruneFailures = """
        DELETE FROM login_failures WHERE locked_until <= @now AND updated_at > 0
        AND ((known = 0 AND updated_at < @failureCutoff) OR updated_at < @knownCutoff)
        """;

    /// <summary>
    /// Forgets (account, address) pairs that are not locked and have not changed for the retention times
    /// (only the account's own when <paramref name="accountId"/> is given); returns how many went. The
    /// account-wide counters stay, so the bound on consecutive failures of an account still holds.
    /// </summary>
    public async Task<int> PruneLoginFailuresAsync(DateTimeOffset now, TimeSpan failureRetention, TimeSpan knownRetention,
        string? accountId = null, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Bookkeeping, cancellation);
        if (accountId == null)
        {
            await using var stamp = Command(connection, null, StampUndated, ("@now", ToUnixMs(now)));
            await stamp.ExecuteNonQueryAsync(cancellation);
        }
        return await PruneAsync(connection, null, now, failureRetention, knownRetention, accountId, cancellation);
    }

    private static async Task<int> PruneAsync(DbConnection connection, DbTransaction? transaction, DateTimeOffset now,
        TimeSpan failureRetention, TimeSpan knownRetention, string? accountId, CancellationToken cancellation)
    {
        var (sql, parameters) = PruneStatement(now, failureRetention, knownRetention, accountId);
        await using var prune = Command(connection, transaction, sql, parameters);
        return await prune.ExecuteNonQueryAsync(cancellation);
    }

    private static (string, (string, object)[]) PruneStatement(DateTimeOffset now, TimeSpan failureRetention, TimeSpan knownRetention, string? accountId)
    {
        var parameters = new List<(string, object)>
        {
            ("@now", ToUnixMs(now)), ("@failureCutoff", ToUnixMs(now - failureRetention)), ("@knownCutoff", ToUnixMs(now - knownRetention)),
        };
        var sql = PruneFailures;
        if (accountId != null)
        {
            sql += " AND account_id = @id";
            parameters.Add(("@id", accountId));
        }
        return (sql, parameters.ToArray());
    }

    /// <summary>
    /// Decides, in one transaction with the account's counters, whether a login from <paramref name="address"/>
    /// may check its password, and if so counts it as a failure before the check starts. Concurrent attempts
    /// therefore count as they arrive: the one that reaches a threshold sets the lock, and those behind it
    /// are refused without hashing. <see cref="ReleaseLoginAsync"/> takes the count back when the password
    /// proves right; a crash in between leaves it counted, which is the safe side.
    /// </summary>
    public async Task<LoginReservation> ReserveLoginAsync(string accountId, string address, LoginLimits limits,
        DateTimeOffset now, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Bookkeeping, cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        // Always the account row first, then the pair: one order for every login, so none deadlock.
        var account = await ReadCountersAsync(connection, transaction, SelectAccountFailures + _dialect.RowLockSuffix, cancellation, ("@id", accountId));
        if (account == null)
            return new LoginReservation(LoginGate.AccountLocked, TimeSpan.Zero);
        var nowMs = ToUnixMs(now);
        await using (var insert = Command(connection, transaction, InsertPair, ("@id", accountId), ("@address", address), ("@now", nowMs)))
            await insert.ExecuteNonQueryAsync(cancellation);
        var pair = (await ReadCountersAsync(connection, transaction, SelectPairFailures + _dialect.RowLockSuffix, cancellation,
            ("@id", accountId), ("@address", address)))!.Value;

        if (pair.LockedUntil > nowMs)
            return new LoginReservation(LoginGate.AddressLocked, FromUnixMs(pair.LockedUntil) - now);
        var accountLocked = account.Value.LockedUntil > nowMs;
        if (accountLocked && !pair.Known)
            return new LoginReservation(LoginGate.AccountLocked, FromUnixMs(account.Value.LockedUntil) - now);

        var delay = TimeSpan.Zero;
        var updates = new List<(string, (string, object)[])>();
        if (accountLocked)
        {
            // An address that has logged in before is slowed, not refused: the owner still gets in.
            delay = limits.KnownAddressDelay(account.Value.Lockouts);
        }
        else
        {
            var counted = Count(account.Value, limits.AccountThreshold, limits.AccountLockFor, now);
            updates.Add((UpdateAccountFailures, [("@failures", counted.Failures), ("@lockouts", counted.Lockouts),
                ("@lockedUntil", counted.LockedUntil), ("@id", accountId)]));
        }
        var pairCounted = Count(pair, limits.AddressThreshold, limits.AddressLockFor, now);
        updates.Add((UpdatePairFailures, [("@failures", pairCounted.Failures), ("@lockouts", pairCounted.Lockouts),
            ("@lockedUntil", pairCounted.LockedUntil), ("@now", nowMs), ("@id", accountId), ("@address", address)]));
        await RunAsync(connection, transaction, updates, cancellation);
        await transaction.CommitAsync(cancellation);
        return new LoginReservation(LoginGate.Open, delay);
    }

    /// <summary>
    /// Takes back a reserved failure after the password proved right: forgets the account's and this
    /// address's failures and locks, and remembers the address as one that knows the password.
    /// </summary>
    public async Task ReleaseLoginAsync(string accountId, string address, DateTimeOffset now, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Bookkeeping, cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await RunAsync(connection, transaction, ReleaseStatements(accountId, address, now), cancellation);
        await transaction.CommitAsync(cancellation);
    }

    /// <summary>
    /// Everything a login whose password proved right writes, in one transaction and so one commit: the
    /// reserved failure taken back (<see cref="ReleaseLoginAsync"/>), the account's stale pairs from elsewhere
    /// forgotten, the hash moved to the current iteration count when <paramref name="upgrade"/> is given, and
    /// the session stored when <paramref name="session"/> is given (a banned account gets none). Where the
    /// database takes batches the statements go in one round trip and the commit in a second.
    /// </summary>
    public async Task CompleteLoginAsync(string accountId, string address, DateTimeOffset now, TimeSpan failureRetention, TimeSpan knownRetention,
        PasswordHashRecord? upgrade, NewSession? session, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Bookkeeping, cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var statements = ReleaseStatements(accountId, address, now);
        statements.Add(PruneStatement(now, failureRetention, knownRetention, accountId));
        if (upgrade != null)
            statements.Add(PasswordStatement(accountId, upgrade));
        if (session != null)
            statements.AddRange(SessionStatements(session, accountId, now));
        await RunAsync(connection, transaction, statements, cancellation);
        await transaction.CommitAsync(cancellation);
    }

    private static List<(string, (string, object)[])> ReleaseStatements(string accountId, string address, DateTimeOffset now) =>
    [
        (ResetAccountFailures, [("@id", accountId)]),
        (ResetPairFailures, [("@now", ToUnixMs(now)), ("@id", accountId), ("@address", address)]),
    ];

    /// <summary>The counters of an account or an (account, address) pair: failures, locks and the current lock's end.</summary>
    public async Task<LoginCounters?> GetLoginCountersAsync(string accountId, string? address, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        return address == null
            ? await ReadCountersAsync(connection, null, SelectAccountFailures, cancellation, ("@id", accountId))
            : await ReadCountersAsync(connection, null, SelectPairFailures, cancellation, ("@id", accountId), ("@address", address));
    }

    private static async Task<LoginCounters?> ReadCountersAsync(DbConnection connection, DbTransaction? transaction,
        string sql, CancellationToken cancellation, params (string, object)[] parameters)
    {
        await using var select = Command(connection, transaction, sql, parameters);
        await using var reader = await select.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
            return null;
        var known = reader.FieldCount > 3 && Convert.ToInt32(reader.GetValue(3)) != 0;
        return new LoginCounters(Convert.ToInt32(reader.GetValue(0)), Convert.ToInt32(reader.GetValue(1)), Convert.ToInt64(reader.GetValue(2)), known);
    }

    // One more failure; reaching the threshold locks for the next duration of the schedule and starts the count again.
    private static LoginCounters Count(LoginCounters counters, int threshold, Func<int, TimeSpan> lockFor, DateTimeOffset now)
    {
        var failures = counters.Failures + 1;
        if (failures < threshold)
            return counters with { Failures = failures };
        return new LoginCounters(0, counters.Lockouts + 1, ToUnixMs(now + lockFor(counters.Lockouts)), counters.Known);
    }
}
