using System.Data.Common;

namespace Islefall.AccountService.Storage;

/// <summary>
/// Accounts, records and sessions in SQL. Every statement is a constant with parameters: no input is ever
/// spliced into SQL. The same statements run on SQLite and PostgreSQL; <see cref="SqlDialect"/> holds the rest.
/// </summary>
internal sealed partial class AccountStore : IAsyncDisposable
{
    private readonly SqlDialect _dialect;

    public AccountStore(SqlDialect dialect)
    {
        _dialect = dialect;
    }

    /// <summary>Which database this is.</summary>
    public string DialectName => _dialect.Name;

    /// <summary>Store on the SQLite file <paramref name="path"/>.</summary>
    public static AccountStore Sqlite(string path) => new(new SqliteDialect(path));

    /// <summary>Store on the PostgreSQL database the connection string names.</summary>
    public static AccountStore Postgres(string connectionString) => new(new PostgresDialect(connectionString));

    /// <summary>Creates or migrates the schema.</summary>
    public async Task InitializeAsync(CancellationToken cancellation = default)
    {
        await _dialect.PrepareAsync(cancellation);
        var previous = await MigrateAsync(cancellation);
        if (previous is > 0 and < SkeletonKeysVersion)
            await RekeyAsync(cancellation);
    }

    public ValueTask DisposeAsync() => _dialect.DisposeAsync();

    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        AddParameters(command.Parameters, command.CreateParameter, parameters);
        return command;
    }

    private static void AddParameters(DbParameterCollection target, Func<DbParameter> create, (string Name, object Value)[] parameters)
    {
        foreach (var (name, value) in parameters)
        {
            var parameter = create();
            parameter.ParameterName = name;
            parameter.Value = value;
            target.Add(parameter);
        }
    }

    /// <summary>
    /// Runs statements in order inside <paramref name="transaction"/>: as one batch, and so one round trip, where
    /// the connection takes batches; else one after the other.
    /// </summary>
    private static async Task RunAsync(DbConnection connection, DbTransaction transaction,
        IReadOnlyList<(string Sql, (string Name, object Value)[] Parameters)> statements, CancellationToken cancellation)
    {
        if (connection.CanCreateBatch)
        {
            await using var batch = connection.CreateBatch();
            batch.Transaction = transaction;
            foreach (var (sql, parameters) in statements)
                batch.BatchCommands.Add(BatchCommand(batch, sql, parameters));
            await batch.ExecuteNonQueryAsync(cancellation);
            return;
        }
        foreach (var (sql, parameters) in statements)
        {
            await using var command = Command(connection, transaction, sql, parameters);
            await command.ExecuteNonQueryAsync(cancellation);
        }
    }

    private static DbBatchCommand BatchCommand(DbBatch batch, string sql, params (string Name, object Value)[] parameters)
    {
        var command = batch.CreateBatchCommand();
        command.CommandText = sql;
        AddParameters(command.Parameters, command.CreateParameter, parameters);
        return command;
    }

    private static long ToUnixMs(DateTimeOffset time) => time.ToUnixTimeMilliseconds();

    private static DateTimeOffset FromUnixMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}
