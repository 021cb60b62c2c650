namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    private const string CreateVersionTable = "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)";
    private const string SelectVersion = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
    private const string InsertVersion = "INSERT INTO schema_version (version) VALUES (@version)";

    // Append only: each step moves the schema one version on; a released step is never edited.
    private static readonly string[][] Migrations =
    [
        [
            """
            CREATE TABLE accounts (
                account_id TEXT PRIMARY KEY,
                user_name TEXT NOT NULL,
                user_key TEXT NOT NULL UNIQUE,
                display_name TEXT NOT NULL,
                display_key TEXT NOT NULL UNIQUE,
                password_salt {bytes} NOT NULL,
                password_hash {bytes} NOT NULL,
                password_iterations INTEGER NOT NULL,
                banned INTEGER NOT NULL DEFAULT 0,
                failed_logins INTEGER NOT NULL DEFAULT 0,
                lockouts INTEGER NOT NULL DEFAULT 0,
                locked_until {long} NOT NULL DEFAULT 0,
                created_at {long} NOT NULL)
            """,
            """
            CREATE TABLE records (
                account_id TEXT NOT NULL REFERENCES accounts (account_id) ON DELETE CASCADE,
                record_key TEXT NOT NULL,
                record_value TEXT NOT NULL,
                PRIMARY KEY (account_id, record_key))
            """,
            """
            CREATE TABLE sessions (
                token_hash TEXT PRIMARY KEY,
                account_id TEXT NOT NULL REFERENCES accounts (account_id) ON DELETE CASCADE,
                expires_at {long} NOT NULL)
            """,
            "CREATE INDEX sessions_expiry ON sessions (expires_at)",
            "CREATE INDEX sessions_account ON sessions (account_id)",
        ],
        [
            // Failed logins per (account, address), so that guesses from one place lock only that place out.
            // The account's own counters stay for the account-wide lock.
            """
            CREATE TABLE login_failures (
                account_id TEXT NOT NULL REFERENCES accounts (account_id) ON DELETE CASCADE,
                address TEXT NOT NULL,
                failures INTEGER NOT NULL DEFAULT 0,
                lockouts INTEGER NOT NULL DEFAULT 0,
                locked_until {long} NOT NULL DEFAULT 0,
                known INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (account_id, address))
            """,
        ],
        [
            // Names are compared by look-alike skeleton from here on; RekeyAsync recomputes the keys of older rows.
            "CREATE INDEX login_failures_account ON login_failures (account_id)",
        ],
        [
            // When a pair last changed, so old rows can be forgotten; 0 (rows from before) is stamped at the next sweep.
            "ALTER TABLE login_failures ADD COLUMN updated_at {long} NOT NULL DEFAULT 0",
            "CREATE INDEX login_failures_updated ON login_failures (updated_at)",
        ],
    ];

    /// <summary>Schema version this build writes.</summary>
    public static int LatestSchemaVersion => Migrations.Length;

    /// <summary>First schema version whose name keys are skeletons.</summary>
    private const int SkeletonKeysVersion = 3;

    private const string SelectNames = "SELECT account_id, user_name, display_name, user_key, display_key FROM accounts";
    private const string UpdateKeys = "UPDATE accounts SET user_key = @userKey, display_key = @displayKey WHERE account_id = @id";

    /// <summary>
    /// Moves name keys written before skeleton comparison to skeletons. Two older names that now share a
    /// skeleton cannot both have it: the second keeps its old key (it stays unique and can still log in by
    /// its exact old form) and the count of such names is returned.
    /// </summary>
    private async Task<int> RekeyAsync(CancellationToken cancellation)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        var rows = new List<(string Id, string UserKey, string DisplayKey, string OldUser, string OldDisplay)>();
        await using (var select = Command(connection, null, SelectNames))
        await using (var reader = await select.ExecuteReaderAsync(cancellation))
        {
            while (await reader.ReadAsync(cancellation))
                rows.Add((reader.GetString(0), Accounts.AccountRules.KeyOf(reader.GetString(1)), Accounts.AccountRules.KeyOf(reader.GetString(2)),
                    reader.GetString(3), reader.GetString(4)));
        }
        var kept = 0;
        foreach (var row in rows.Where(r => r.UserKey != r.OldUser || r.DisplayKey != r.OldDisplay))
        {
            await using var update = Command(connection, null, UpdateKeys, ("@userKey", row.UserKey), ("@displayKey", row.DisplayKey), ("@id", row.Id));
            try
            {
                await update.ExecuteNonQueryAsync(cancellation);
            }
            catch (System.Data.Common.DbException e) when (_dialect.IsUniqueViolation(e))
            {
                kept++;
            }
        }
        return kept;
    }

    private async Task<int> MigrateAsync(CancellationToken cancellation)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        if (_dialect.MigrationLockStatement is { } lockStatement)
        {
            await using var take = Command(connection, transaction, lockStatement);
            await take.ExecuteNonQueryAsync(cancellation);
        }
        await using (var create = Command(connection, transaction, CreateVersionTable))
            await create.ExecuteNonQueryAsync(cancellation);
        int current;
        await using (var select = Command(connection, transaction, SelectVersion))
            current = Convert.ToInt32(await select.ExecuteScalarAsync(cancellation));
        if (current > Migrations.Length)
            throw new InvalidOperationException($"The database has schema version {current}, newer than this service's {Migrations.Length}.");
        for (var version = current + 1; version <= Migrations.Length; version++)
        {
            foreach (var ddl in Migrations[version - 1])
            {
                await using var step = Command(connection, transaction, _dialect.Translate(ddl));
                await step.ExecuteNonQueryAsync(cancellation);
            }
            await using var mark = Command(connection, transaction, InsertVersion, ("@version", version));
            await mark.ExecuteNonQueryAsync(cancellation);
        }
        await transaction.CommitAsync(cancellation);
        return current;
    }
}
