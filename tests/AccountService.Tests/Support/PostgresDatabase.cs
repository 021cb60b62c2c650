using Npgsql;

namespace Islefall.AccountService.Tests.Support;

/// <summary>
/// A schema of its own in the test PostgreSQL database named by ISLEFALL_TEST_PG, dropped on dispose, so
/// tests running side by side never see each other's rows.
/// </summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    public const string Variable = "ISLEFALL_TEST_PG";

    public const string SkipReason = "PostgreSQL tests need ISLEFALL_TEST_PG (a connection string; .ci/setup.d/postgres.sh sets it in CI)";

    private readonly string _adminConnection;
    private readonly string _schema;

    private PostgresDatabase(string adminConnection, string schema, string connectionString)
    {
        _adminConnection = adminConnection;
        _schema = schema;
        ConnectionString = connectionString;
    }

    /// <summary>Connection string whose search path is the private schema.</summary>
    public string ConnectionString { get; }

    public static string? BaseConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public static async Task<PostgresDatabase> CreateAsync()
    {
        var baseConnection = BaseConnectionString ?? throw new InvalidOperationException(SkipReason);
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(baseConnection))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await create.ExecuteNonQueryAsync();
        }
        var scoped = new NpgsqlConnectionStringBuilder(baseConnection) { SearchPath = schema }.ToString();
        return new PostgresDatabase(baseConnection, schema, scoped);
    }

    public async ValueTask DisposeAsync()
    {
        await using var connection = new NpgsqlConnection(_adminConnection);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {_schema} CASCADE", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
