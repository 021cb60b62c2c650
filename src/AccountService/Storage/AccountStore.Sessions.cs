/*
 * Stores login sessions under a token hash, with expiry held as Unix milliseconds. Creating one
 * opens a connection, takes a write turn, then runs the statements built by SessionStatements in
 * order; lookup only reads and takes no turn. Expired rows are purged only when a session is
 * inserted, so the lookup filters on expiry itself.
 */
using System.Data.Common;

namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    private const string InsertSession = "INSERT INTO sessions (token_hash, account_id, expires_at) VALUES (@tokenHash, @id, @expiresAt)";
    /// <summary>
    /// Complements the lookup's test: with expires_at 5000, a session is found at 4999, but at 5000
    /// it is no longer found and can be deleted.
    /// </summary>
    private const string DeleteExpiredSessions = "DELETE FROM sessions WHERE expires_at <= @now";
    private const string SelectSession = "SELECT account_id FROM sessions WHERE token_hash = @tokenHash AND expires_at > @now";

    /// <summary>Stores a session by the hash of its token, dropping sessions that have expired.</summary>
    public async Task CreateSessionAsync(string tokenHash, string accountId, DateTimeOffset expiresAt, DateTimeOffset now,
        CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Bookkeeping, cancellation);
        await InsertSessionAsync(connection, null, new NewSession(tokenHash, expiresAt), accountId, now, cancellation);
    }

    /// <summary>
    /// With a null transaction each statement commits by itself, so a failed insert leaves the
    /// purge in place.
    /// </summary>
    private static async Task InsertSessionAsync(DbConnection connection, DbTransaction? transaction, NewSession session, string accountId,
        DateTimeOffset now, CancellationToken cancellation)
    {
        foreach (var (sql, parameters) in SessionStatements(session, accountId, now))
        {
            await using var command = Command(connection, transaction, sql, parameters);
            await command.ExecuteNonQueryAsync(cancellation);
        }
    }

    /// <summary>
    /// The purge comes first, so an expired row with the same token hash cannot collide with the
    /// insert.
    /// </summary>
    private static (string, (string, object)[])[] SessionStatements(NewSession session, string accountId, DateTimeOffset now) =>
    [
        (DeleteExpiredSessions, [("@now", ToUnixMs(now))]),
        (InsertSession, [("@tokenHash", session.TokenHash), ("@id", accountId), ("@expiresAt", ToUnixMs(session.ExpiresAt))]),
    ];

    /// <summary>The account of a session that has not expired at <paramref name="now"/>, or null.</summary>
    public async Task<string?> FindSessionAccountAsync(string tokenHash, DateTimeOffset now, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var select = Command(connection, null, SelectSession, ("@tokenHash", tokenHash), ("@now", ToUnixMs(now)));
        // No matching row gives null, so callers cannot tell an expired session from an unknown
        // one.
        return await select.ExecuteScalarAsync(cancellation) as string;
    }
}
