/*
 * Reads and writes rows of the accounts table: registration, credential lookup, display names,
 * password hashes and the ban flag. Each public operation opens its own connection, and those that
 * write then wait for a write turn before running their statement, without an explicit
 * transaction. Names are stored both as given and as the key from AccountRules.KeyOf; searches by
 * name use the key, so a write to one column must also write the other. The password statement is
 * built apart from its execution so that CompleteLoginAsync can run it inside a larger
 * transaction.
 */
using System.Data.Common;
using Islefall.AccountService.Accounts;
using Islefall.AccountService.Security;

namespace Islefall.AccountService.Storage;

internal sealed partial class AccountStore
{
    /// <summary>
    /// Bounds the insert attempts in CreateAccountAsync, so a unique violation that no name
    /// explains cannot loop forever.
    /// </summary>
    private const int IdAttempts = 4;

    /// <summary>
    /// Columns left out here, such as banned and locked_until, start with the table's defaults.
    /// </summary>
    private const string InsertAccount = """
        INSERT INTO accounts (account_id, user_name, user_key, display_name, display_key,
            password_salt, password_hash, password_iterations, created_at)
        VALUES (@id, @userName, @userKey, @displayName, @displayKey, @salt, @hash, @iterations, @createdAt)
        """;
    /// <summary>
    /// COUNT(*) gives one row even when nothing matches, which lets ExistsAsync convert the scalar
    /// without a null case.
    /// </summary>
    private const string SelectUserKeyExists = "SELECT COUNT(*) FROM accounts WHERE user_key = @userKey";
    private const string SelectDisplayKeyExists = "SELECT COUNT(*) FROM accounts WHERE display_key = @displayKey";
    /// <summary>
    /// FindCredentialsAsync reads these columns by position, so a change of order here must be made
    /// there too.
    /// </summary>
    private const string SelectCredentials = """
        SELECT account_id, password_salt, password_hash, password_iterations, banned, locked_until
        FROM accounts WHERE user_key = @userKey
        """;
    private const string SelectAccountExists = "SELECT COUNT(*) FROM accounts WHERE account_id = @id";
    private const string UpdateDisplayName = "UPDATE accounts SET display_name = @displayName, display_key = @displayKey WHERE account_id = @id";
    private const string SelectDisplayName = "SELECT display_name FROM accounts WHERE account_id = @id";
    private const string UpdatePassword = "UPDATE accounts SET password_salt = @salt, password_hash = @hash, password_iterations = @iterations WHERE account_id = @id";
    private const string UpdateBanned = "UPDATE accounts SET banned = @banned WHERE account_id = @id";

    /// <summary>True when an account already has this user name (in any case).</summary>
    public Task<bool> UserNameExistsAsync(string userName, CancellationToken cancellation = default) =>
        ExistsAsync(SelectUserKeyExists, ("@userKey", AccountRules.KeyOf(userName)), cancellation);

    /// <summary>True when an account already has this display name (in any case).</summary>
    public Task<bool> DisplayNameExistsAsync(string displayName, CancellationToken cancellation = default) =>
        ExistsAsync(SelectDisplayKeyExists, ("@displayKey", AccountRules.KeyOf(displayName)), cancellation);

    /// <summary>True when the account exists.</summary>
    public Task<bool> AccountExistsAsync(string accountId, CancellationToken cancellation = default) =>
        ExistsAsync(SelectAccountExists, ("@id", accountId), cancellation);

    /// <summary>Creates an account; the unique constraints, not an earlier check, decide a race between two registrations.</summary>
    public async Task<CreateAccountResult> CreateAccountAsync(NewAccount account, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        // One turn covers all attempts. Being declared after the connection, it is disposed first,
        // so the turn ends while the connection is still open.
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        for (var attempt = 0; attempt < IdAttempts; attempt++)
        {
            var id = AccountIds.NewId();
            await using var insert = Command(connection, null, InsertAccount,
                ("@id", id), ("@userName", account.UserName), ("@userKey", AccountRules.KeyOf(account.UserName)),
                ("@displayName", account.DisplayName), ("@displayKey", AccountRules.KeyOf(account.DisplayName)),
                ("@salt", account.Password.Salt), ("@hash", account.Password.Hash), ("@iterations", account.Password.Iterations),
                ("@createdAt", ToUnixMs(account.CreatedAt)));
            try
            {
                await insert.ExecuteNonQueryAsync(cancellation);
                return new CreateAccountResult(CreateAccountStatus.Created, id);
            }
            catch (DbException e) when (_dialect.IsUniqueViolation(e))
            {
                // The violation does not tell which constraint failed, so the names are looked up
                // afterwards. The user name comes first: if both names are taken, the answer is
                // UserNameTaken. These lookups open a second connection while this method still
                // holds its own and the turn; they only read and take no turn themselves.
                if (await UserNameExistsAsync(account.UserName, cancellation))
                    return new CreateAccountResult(CreateAccountStatus.UserNameTaken, null);
                if (await DisplayNameExistsAsync(account.DisplayName, cancellation))
                    return new CreateAccountResult(CreateAccountStatus.DisplayNameTaken, null);
                // Otherwise the random id collided: draw another.
            }
        }
        // Reached after four violations in a row where neither name was found in use.
        throw new InvalidOperationException("Could not draw a free account id.");
    }

    /// <summary>The credentials of the account with this user name, or null.</summary>
    public async Task<AccountCredentials?> FindCredentialsAsync(string userName, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var select = Command(connection, null, SelectCredentials, ("@userKey", AccountRules.KeyOf(userName)));
        await using var reader = await select.ExecuteReaderAsync(cancellation);
        if (!await reader.ReadAsync(cancellation))
            return null;
        // Convert accepts whichever integer width the database provider returns, where a direct
        // cast would demand an exact type.
        var password = new PasswordHashRecord((byte[])reader.GetValue(1), (byte[])reader.GetValue(2), Convert.ToInt32(reader.GetValue(3)));
        // The ban and the lock are reported, not enforced: a banned account still yields
        // credentials, and a lock that has run out comes back with its old end time, so the caller
        // has to judge both.
        return new AccountCredentials(reader.GetString(0), password, Convert.ToInt32(reader.GetValue(4)) != 0,
            FromUnixMs(Convert.ToInt64(reader.GetValue(5))));
    }

    /// <summary>Sets the display name; another account holding it (in any case) refuses the change.</summary>
    public async Task<DisplayNameStatus> SetDisplayNameAsync(string accountId, string displayName, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        await using var update = Command(connection, null, UpdateDisplayName,
            ("@displayName", displayName), ("@displayKey", AccountRules.KeyOf(displayName)), ("@id", accountId));
        try
        {
            // Zero affected rows means that no account has this id. An account's own row does not
            // conflict with itself, so changing "ann" to "Ann" succeeds although the key stays the
            // same.
            return await update.ExecuteNonQueryAsync(cancellation) == 0 ? DisplayNameStatus.AccountNotFound : DisplayNameStatus.Updated;
        }
        catch (DbException e) when (_dialect.IsUniqueViolation(e))
        {
            return DisplayNameStatus.NameTaken;
        }
    }

    /// <summary>The display name of an account, or null.</summary>
    public async Task<string?> GetDisplayNameAsync(string accountId, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var select = Command(connection, null, SelectDisplayName, ("@id", accountId));
        // A missing row gives a null scalar, which the cast passes on as null.
        return await select.ExecuteScalarAsync(cancellation) as string;
    }

    /// <summary>Replaces the password hash (used to move old hashes to the current iteration count).</summary>
    public async Task UpdatePasswordAsync(string accountId, PasswordHashRecord password, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        await UpdatePasswordAsync(connection, null, accountId, password, cancellation);
    }

    /// <summary>
    /// Works on the caller's connection and transaction and commits nothing itself. An unknown
    /// account id updates no row and raises no error.
    /// </summary>
    private static async Task UpdatePasswordAsync(DbConnection connection, DbTransaction? transaction, string accountId, PasswordHashRecord password,
        CancellationToken cancellation)
    {
        var (sql, parameters) = PasswordStatement(accountId, password);
        await using var update = Command(connection, transaction, sql, parameters);
        await update.ExecuteNonQueryAsync(cancellation);
    }

    /// <summary>
    /// Salt, hash and iteration count go in one statement because Pbkdf2.Verify derives with the
    /// stored salt and count; a row mixing old and new values would reject the right password.
    /// </summary>
    private static (string, (string, object)[]) PasswordStatement(string accountId, PasswordHashRecord password) =>
        (UpdatePassword, [("@salt", password.Salt), ("@hash", password.Hash), ("@iterations", password.Iterations), ("@id", accountId)]);

    /// <summary>Bans or unbans an account (an operator's action; no HTTP route reaches it).</summary>
    public async Task<bool> SetBannedAsync(string accountId, bool banned, CancellationToken cancellation = default)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var turn = await _dialect.TakeWriteTurnAsync(WriteKind.Data, cancellation);
        await using var update = Command(connection, null, UpdateBanned, ("@banned", banned ? 1 : 0), ("@id", accountId));
        // True means the account exists, not that the flag changed: banning an already banned
        // account also answers true.
        return await update.ExecuteNonQueryAsync(cancellation) > 0;
    }

    /// <summary>
    /// The answer holds only for the moment of the query. A name found free can be taken before the
    /// insert, which is why CreateAccountAsync relies on the constraints.
    /// </summary>
    private async Task<bool> ExistsAsync(string sql, (string, object) parameter, CancellationToken cancellation)
    {
        await using var connection = await _dialect.OpenAsync(cancellation);
        await using var select = Command(connection, null, sql, parameter);
        return Convert.ToInt64(await select.ExecuteScalarAsync(cancellation)) > 0;
    }
}
