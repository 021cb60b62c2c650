using System.Data.Common;
using Npgsql;

namespace Islefall.AccountService.Storage;

/// <summary>PostgreSQL through Npgsql, for deployments with several service instances on one database.</summary>
internal sealed class PostgresDialect : SqlDialect
{
    // Any fixed number: all instances of the service take the same advisory lock while migrating.
    private const string AdvisoryLock = "SELECT pg_advisory_xact_lock(7142014)";

    private readonly NpgsqlDataSource _dataSource;

    public PostgresDialect(string connectionString)
    {
        _dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public override string Name => "postgresql";

    protected override string BytesType => "bytea";

    protected override string LongType => "bigint";

    public override string? MigrationLockStatement => AdvisoryLock;

    public override string RowLockSuffix => " FOR UPDATE";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellation) =>
        await _dataSource.OpenConnectionAsync(cancellation);

    public override bool IsUniqueViolation(DbException error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => _dataSource.DisposeAsync();
}
