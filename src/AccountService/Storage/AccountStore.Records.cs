using System.Data.Common;

namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    private const string SelectRecords = "SELECT record_key, record_value FROM records WHERE account_id = @id";

    /// <summary>All records of an account, or null when there is no such account.</summary>
    public async Task<IReadOnlyDictionary<string, string>?> GetRecordsAsync(string accountId, CancellationToken cancellation = default)
    {
        if (!await AccountExistsAsync(accountId, cancellation))
            return null;
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var select = Command(connection, null, SelectRecords, ("@id", accountId));
        await using var reader = await select.ExecuteReaderAsync(cancellation);
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        while (await reader.ReadAsync(cancellation))
            records[reader.GetString(0)] = reader.GetString(1);
        return records;
    }

    // Upserts only while the account exists, so the upserts and the check after them can go to the database
    // together; the check then tells a missing account from a full one.
    private const string UpsertRecordOfAccount = """
        INSERT INTO records (account_id, record_key, record_value)
        SELECT @id, @key, @value WHERE EXISTS (SELECT 1 FROM accounts WHERE account_id = @id)
        ON CONFLICT (account_id, record_key) DO UPDATE SET record_value = excluded.record_value
        """;
    private const string CheckRecords = """
        SELECT (SELECT COUNT(*) FROM accounts WHERE account_id = @id), (SELECT COUNT(*) FROM records WHERE account_id = @id)
        """;

    /// <summary>
    /// Writes the given records and leaves the others as they are, all in one transaction: after a crash
    /// either every record of the update holds its new value or every one its old value. Where the database
    /// takes batches, the upserts and the check go in one round trip and the commit in a second, so a write
    /// waits on the database twice however many records it carries.
    /// </summary>
    public async Task<RecordsUpdateStatus> UpdateRecordsAsync(string accountId, IReadOnlyDictionary<string, string> records,
        int maxRecordsPerAccount, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        var statements = records.Select(r => (UpsertRecordOfAccount, new[] { ("@id", (object)accountId), ("@key", r.Key), ("@value", r.Value) }))
            .Append((CheckRecords, new[] { ("@id", (object)accountId) }))
            .ToList();
        var (accounts, count) = await RunThenReadPairAsync(connection, transaction, statements, cancellation);
        if (accounts == 0 || count > maxRecordsPerAccount)
        {
            await transaction.RollbackAsync(cancellation);
            return accounts == 0 ? RecordsUpdateStatus.AccountNotFound : RecordsUpdateStatus.TooManyRecords;
        }
        await transaction.CommitAsync(cancellation);
        return RecordsUpdateStatus.Updated;
    }

    // Runs the statements in order and answers the two numbers of the last one's single row: as one batch where
    // the connection takes batches, else one statement after the other.
    private static async Task<(long, long)> RunThenReadPairAsync(DbConnection connection, DbTransaction transaction,
        List<(string Sql, (string, object)[] Parameters)> statements, CancellationToken cancellation)
    {
        if (connection.CanCreateBatch)
        {
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var (sql, parameters) in statements)
                batch.BatchCommands.Add(BatchCommand(batch, sql, parameters));
            await using var reader = await batch.ExecuteReaderAsync(cancellation);
            // Only the last statement returns rows; the reader skips the upserts' empty results to reach it.
            while (reader.FieldCount == 0 && await reader.NextResultAsync(cancellation)) { }
            if (!await reader.ReadAsync(cancellation))
                throw new InvalidOperationException("The record check returned no row.");
            return (Convert.ToInt64(reader.GetValue(0)), Convert.ToInt64(reader.GetValue(1)));
        }
        for (var i = 0; i < statements.Count - 1; i++)
        {
            await using var command = Command(connection, transaction, statements[i].Sql, statements[i].Parameters);
            await command.ExecuteNonQueryAsync(cancellation);
        }
        await using var check = Command(connection, transaction, statements[^1].Sql, statements[^1].Parameters);
        await using var rows = await check.ExecuteReaderAsync(cancellation);
        if (!await rows.ReadAsync(cancellation))
            throw new InvalidOperationException("The record check returned no row.");
        return (Convert.ToInt64(rows.GetValue(0)), Convert.ToInt64(rows.GetValue(1)));
    }
}
