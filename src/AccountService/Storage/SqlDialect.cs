using System.Data.Common;

namespace Islefall.AccountService.Storage;

/// <summary>What differs between the databases the store runs on: connections, two column types, errors and locking.</summary>
internal abstract class SqlDialect : IAsyncDisposable
{
    /// <summary>Placeholder in schema text for the byte-string column type.</summary>
    public const string BytesPlaceholder = "{bytes}";

    /// <summary>Placeholder in schema text for the 64-bit integer column type.</summary>
    public const string LongPlaceholder = "{long}";

    /// <summary>Short name used in logs.</summary>
    public abstract string Name { get; }

    /// <summary>Column type of byte strings.</summary>
    protected abstract string BytesType { get; }

    /// <summary>Column type of 64-bit integers.</summary>
    protected abstract string LongType { get; }

    /// <summary>Opens a connection ready for use.</summary>
    public abstract ValueTask<DbConnection> OpenAsync(CancellationToken cancellation);

    /// <summary>True when <paramref name="error"/> is a violated unique or primary-key constraint.</summary>
    public abstract bool IsUniqueViolation(DbException error);

    /// <summary>Statement that, run first in the migration transaction, keeps concurrent instances from migrating at once; null when the transaction already does.</summary>
    public virtual string? MigrationLockStatement => null;

    /// <summary>Appended to a SELECT inside a transaction to hold its rows until commit; empty where the transaction already holds the whole database.</summary>
    public virtual string RowLockSuffix => "";

    /// <summary>
    /// Waits until this writer may start its write: taken after the connection opens, held until its last
    /// statement has committed. PostgreSQL locks rows and orders its writers itself, so by default there is no wait.
    /// </summary>
    public virtual ValueTask<WriterQueue.Turn> TakeWriteTurnAsync(WriteKind kind, CancellationToken cancellation) => ValueTask.FromResult(WriterQueue.Turn.None);

    /// <summary>One-time database set-up before migrations.</summary>
    public virtual Task PrepareAsync(CancellationToken cancellation) => Task.CompletedTask;

    /// <summary>Schema text with this database's column types.</summary>
    public string Translate(string ddl) =>
        ddl.Replace(BytesPlaceholder, BytesType, StringComparison.Ordinal).Replace(LongPlaceholder, LongType, StringComparison.Ordinal);

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
