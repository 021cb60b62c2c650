using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Islefall.AccountService.Storage;

/// <summary>SQLite: one file, write-ahead log, every commit synced to disk before it is acknowledged.</summary>
internal sealed class SqliteDialect : SqlDialect
{
    // Per-connection settings: synchronous=FULL makes each commit durable, the busy time-out lets writers queue.
    private const string ConnectionPragmas = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=10000; PRAGMA foreign_keys=ON;";
    private const string WalPragma = "PRAGMA journal_mode=WAL;";
    private const int SqliteConstraint = 19;

    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _connectionString;

    // The file has one writer lock: writers of this process line up here instead of sleeping in its busy handler.
    // Another process on the same file still meets the busy time-out.
    private readonly WriterQueue _writers = new();

    public SqliteDialect(string databasePath)
    {
        DatabasePath = databasePath;
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = databasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    /// <summary>The database file.</summary>
    public string DatabasePath { get; }

    public override string Name => "sqlite";

    protected override string BytesType => "BLOB";

    protected override string LongType => "INTEGER";

    public override async ValueTask<DbConnection> OpenAsync(CancellationToken cancellation)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellation);
            await using var pragmas = connection.CreateCommand();
            pragmas.CommandText = ConnectionPragmas;
            await pragmas.ExecuteNonQueryAsync(cancellation);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public override ValueTask<WriterQueue.Turn> TakeWriteTurnAsync(WriteKind kind, CancellationToken cancellation) => _writers.EnterAsync(kind, cancellation);

    public override bool IsUniqueViolation(DbException error) => error is SqliteException { SqliteErrorCode: SqliteConstraint };

    public override async Task PrepareAsync(CancellationToken cancellation)
    {
        // The file holds password hashes: the folder and the file are the owner's alone. SQLite gives its
        // -wal and -shm files the database file's mode.
        var folder = Path.GetDirectoryName(Path.GetFullPath(DatabasePath));
        if (folder != null)
        {
            if (OperatingSystem.IsWindows())
                Directory.CreateDirectory(folder);
            else if (!Directory.Exists(folder))
                Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
        if (!OperatingSystem.IsWindows())
        {
            if (!File.Exists(DatabasePath))
                new FileStream(DatabasePath, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerOnlyFile }).Dispose();
            else
                File.SetUnixFileMode(DatabasePath, OwnerOnlyFile);
        }
        await using var connection = await OpenAsync(cancellation);
        await using var wal = connection.CreateCommand();
        wal.CommandText = WalPragma;
        await wal.ExecuteNonQueryAsync(cancellation);
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled connections keep the file and its WAL open; release them so the folder can be removed.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
