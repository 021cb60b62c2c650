namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    private const string SelectRecords = "SELECT record_key, record_value FROM records WHERE account_id = @id";
    private const string UpsertRecord = """
        INSERT INTO records (account_id, record_key, record_value) VALUES (@id, @key, @value)
        ON CONFLICT (account_id, record_key) DO UPDATE SET record_value = excluded.record_value
        """;
    private const string CountRecords = "SELECT COUNT(*) FROM records WHERE account_id = @id";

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

    /// <summary>
    /// Writes the given records and leaves the others as they are, all in one transaction: after a crash
    /// either every record of the update holds its new value or every one its old value.
    /// </summary>
    public async Task<RecordsUpdateStatus> UpdateRecordsAsync(string accountId, IReadOnlyDictionary<string, string> records,
        int maxRecordsPerAccount, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var exists = Command(connection, transaction, SelectAccountExists, ("@id", accountId)))
        {
            if (Convert.ToInt64(await exists.ExecuteScalarAsync(cancellation)) == 0)
                return RecordsUpdateStatus.AccountNotFound;
        }
        foreach (var (key, value) in records)
        {
            await using var upsert = Command(connection, transaction, UpsertRecord, ("@id", accountId), ("@key", key), ("@value", value));
            await upsert.ExecuteNonQueryAsync(cancellation);
        }
        await using (var count = Command(connection, transaction, CountRecords, ("@id", accountId)))
        {
            if (Convert.ToInt64(await count.ExecuteScalarAsync(cancellation)) > maxRecordsPerAccount)
            {
                await transaction.RollbackAsync(cancellation);
                return RecordsUpdateStatus.TooManyRecords;
            }
        }
        await transaction.CommitAsync(cancellation);
        return RecordsUpdateStatus.Updated;
    }
}
