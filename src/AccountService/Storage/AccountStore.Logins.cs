namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    private const string IncrementFailures = """
        UPDATE accounts SET failed_logins = failed_logins + 1 WHERE account_id = @id
        RETURNING failed_logins, lockouts
        """;
    private const string LockAccount = """
        UPDATE accounts SET failed_logins = 0, lockouts = lockouts + 1, locked_until = @lockedUntil
        WHERE account_id = @id
        """;
    private const string ResetFailures = "UPDATE accounts SET failed_logins = 0, lockouts = 0, locked_until = 0 WHERE account_id = @id";

    /// <summary>
    /// Counts one failed login. When the count reaches <paramref name="threshold"/> the account is locked
    /// until <paramref name="now"/> plus <paramref name="lockFor"/>(number of earlier locks), and the count starts again.
    /// One transaction, so concurrent failures are all counted.
    /// </summary>
    public async Task<FailedLoginResult> RecordFailedLoginAsync(string accountId, int threshold, Func<int, TimeSpan> lockFor,
        DateTimeOffset now, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        int failures, lockouts;
        await using (var increment = Command(connection, transaction, IncrementFailures, ("@id", accountId)))
        await using (var reader = await increment.ExecuteReaderAsync(cancellation))
        {
            if (!await reader.ReadAsync(cancellation))
                return new FailedLoginResult(0, null);
            failures = Convert.ToInt32(reader.GetValue(0));
            lockouts = Convert.ToInt32(reader.GetValue(1));
        }
        DateTimeOffset? lockedUntil = null;
        if (failures >= threshold)
        {
            lockedUntil = now + lockFor(lockouts);
            await using var lockIt = Command(connection, transaction, LockAccount, ("@lockedUntil", ToUnixMs(lockedUntil.Value)), ("@id", accountId));
            await lockIt.ExecuteNonQueryAsync(cancellation);
        }
        await transaction.CommitAsync(cancellation);
        return new FailedLoginResult(failures, lockedUntil);
    }

    /// <summary>Forgets failures and earlier locks after a successful login.</summary>
    public async Task ResetFailedLoginsAsync(string accountId, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var reset = Command(connection, null, ResetFailures, ("@id", accountId));
        await reset.ExecuteNonQueryAsync(cancellation);
    }
}
