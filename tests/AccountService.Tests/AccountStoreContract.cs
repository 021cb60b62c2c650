/*
 * Checks the account store by running one set of tests against both SQLite and PostgreSQL. For
 * each test xUnit makes a new instance of a derived class and calls InitializeAsync, which gets a
 * store from OpenAsync and prepares it; DisposeAsync closes it afterwards. A null from OpenAsync
 * means the database is absent, and the first use of Store then skips the test. Times are passed
 * in as arguments counted from the fixed Now, so locks, sessions and pruning are tested without
 * waiting. To cover another database, derive a class that supplies OpenAsync and ReopenAsync.
 */
using Islefall.AccountService.Security;
using Islefall.AccountService.Storage;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>What every database behind the service must do; run once per database by the classes below.</summary>
public abstract class AccountStoreContract : IAsyncLifetime
{
    private static readonly DateTimeOffset Now = new(2026, 6, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Stays null when the database is absent; tests go through Store, which turns that into a
    /// skip.
    /// </summary>
    private AccountStore? _store;

    /// <summary>
    /// The exception counts as a skip only under SkippableFact or SkippableTheory; under a plain
    /// Fact the test would fail instead.
    /// </summary>
    internal AccountStore Store => _store ?? throw new SkipException(SkipReason);

    /// <summary>Why the database is absent, when it is.</summary>
    protected virtual string SkipReason => "no store";

    /// <summary>
    /// Returns a store that is not yet initialized, or null to skip the test.
    /// </summary>
    internal abstract Task<AccountStore?> OpenAsync();

    /// <summary>A second store on the same database, as a restarted service would open it.</summary>
    internal abstract Task<AccountStore> ReopenAsync();

    public async Task InitializeAsync()
    {
        _store = await OpenAsync();
        // A missing store is passed over quietly here, because the skip has to be raised inside
        // the test body.
        if (_store != null)
            await _store.InitializeAsync();
    }

    public virtual async Task DisposeAsync()
    {
        if (_store != null)
            await _store.DisposeAsync();
    }

    /// <summary>
    /// The default display name is built from the user name, so accounts with different user names
    /// do not clash on display names by accident. Ten iterations keep the hashing quick.
    /// </summary>
    private static NewAccount Account(string userName, string? displayName = null) =>
        new(userName, displayName ?? "Player" + userName, Pbkdf2.Hash("secret-pass", 10), Now);

    /// <summary>
    /// Registers an account that the test needs to exist and returns its id. A refusal fails the
    /// test here, before it can confuse a later assertion.
    /// </summary>
    private async Task<string> CreateAsync(string userName, string? displayName = null)
    {
        var created = await Store.CreateAccountAsync(Account(userName, displayName));
        Assert.Equal(CreateAccountStatus.Created, created.Status);
        Assert.True(AccountIds.IsWellFormed(created.AccountId));
        return created.AccountId!;
    }

    [SkippableFact]
    public async Task Accounts_are_unique_by_user_name_and_by_display_name_in_any_case()
    {
        var id = await CreateAsync("Alice_01", "Alice");
        var credentials = await Store.FindCredentialsAsync("aLICE_01");
        Assert.NotNull(credentials);
        Assert.Equal(id, credentials.AccountId);
        Assert.True(Pbkdf2.Verify("secret-pass", credentials.Password));
        Assert.False(credentials.Banned);

        Assert.Equal(CreateAccountStatus.UserNameTaken, (await Store.CreateAccountAsync(Account("ALICE_01", "Someone"))).Status);
        // The user name is free this time, so only the display name, differing from Alice in case
        // alone, can cause the refusal.
        Assert.Equal(CreateAccountStatus.DisplayNameTaken, (await Store.CreateAccountAsync(Account("bob_01", "ALICE"))).Status);
        // The refused registration must leave nothing behind, not even its unused user name.
        Assert.Null(await Store.FindCredentialsAsync("bob_01"));
    }

    [SkippableFact]
    public async Task Concurrent_registrations_of_one_name_create_exactly_one_account()
    {
        // The display names differ, Racer0 to Racer11, so the user name is the only thing to
        // collide on. Task.Run puts the calls on pool threads so that they can overlap. The eleven
        // losers must get a status; an exception from the database would escape WhenAll and fail
        // the test.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(i => Task.Run(() => Store.CreateAccountAsync(Account("racer", "Racer" + i)))));
        Assert.Single(results, r => r.Status == CreateAccountStatus.Created);
        Assert.All(results.Where(r => r.Status != CreateAccountStatus.Created), r => Assert.Equal(CreateAccountStatus.UserNameTaken, r.Status));
    }

    [SkippableFact]
    public async Task Record_updates_merge_overwrite_and_survive_a_reopen()
    {
        var id = await CreateAsync("records1");
        Assert.Empty((await Store.GetRecordsAsync(id))!);
        Assert.Equal(RecordsUpdateStatus.Updated, await Store.UpdateRecordsAsync(id, new Dictionary<string, string> { ["PlayerMoney"] = "200", ["GliderID"] = "-1" }, 10));
        // PlayerMoney is overwritten, ParachuteID is added, and GliderID, which is not mentioned,
        // must keep its -1.
        Assert.Equal(RecordsUpdateStatus.Updated, await Store.UpdateRecordsAsync(id, new Dictionary<string, string> { ["PlayerMoney"] = "150.5", ["ParachuteID"] = "0:1:20" }, 10));

        await using var reopened = await ReopenAsync();
        // Runs on a database that is already set up and filled, so initializing must be repeatable
        // and keep the data.
        await reopened.InitializeAsync();
        var records = await reopened.GetRecordsAsync(id);
        Assert.Equal(new Dictionary<string, string> { ["PlayerMoney"] = "150.5", ["GliderID"] = "-1", ["ParachuteID"] = "0:1:20" }, records);
        // An unknown account gives null, while a known one without records gives an empty
        // dictionary, as checked above.
        Assert.Null(await reopened.GetRecordsAsync(AccountIds.NewId()));
        Assert.Equal(RecordsUpdateStatus.AccountNotFound, await reopened.UpdateRecordsAsync(AccountIds.NewId(), new Dictionary<string, string> { ["a"] = "b" }, 10));
    }

    [SkippableFact]
    public async Task An_update_that_would_pass_the_record_limit_changes_nothing()
    {
        var id = await CreateAsync("limited");
        await Store.UpdateRecordsAsync(id, new Dictionary<string, string> { ["a"] = "1", ["b"] = "1" }, 3);
        // The limit applies to the merged set: a and b are there, c and d would be new, which
        // makes 4 against a limit of 3. The overwrite of a would fit by itself but must be dropped
        // with the rest.
        var status = await Store.UpdateRecordsAsync(id, new Dictionary<string, string> { ["a"] = "2", ["c"] = "2", ["d"] = "2" }, 3);
        Assert.Equal(RecordsUpdateStatus.TooManyRecords, status);
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "1" }, await Store.GetRecordsAsync(id));
    }

    /// <summary>
    /// An address locks after 3 failures for 1, 2, 4 minutes and so on, as 1 is shifted left by the
    /// number of earlier locks. The whole account locks after 7 failures for 10, 20, 40 minutes.
    /// The last function gives the wait for a known address while the account is locked: one second
    /// per lock.
    /// </summary>
    private static readonly LoginLimits Limits = new(3, earlier => TimeSpan.FromMinutes(1 << earlier),
        7, earlier => TimeSpan.FromMinutes(10 << earlier), locks => TimeSpan.FromSeconds(locks));

    [SkippableFact]
    public async Task Reserved_failures_lock_the_address_at_its_threshold_and_each_lock_lasts_longer()
    {
        var id = await CreateAsync("locker");
        // A reservation counts as a failure in advance, and ReleaseLoginAsync takes it back. The
        // third one reaches the threshold and sets the lock but is itself let through; the fourth
        // is the first to be refused.
        for (var i = 0; i < 3; i++)
            Assert.Equal(new LoginReservation(LoginGate.Open, TimeSpan.Zero), await Store.ReserveLoginAsync(id, "10.0.0.1", Limits, Now));
        Assert.Equal(new LoginReservation(LoginGate.AddressLocked, TimeSpan.FromMinutes(1)), await Store.ReserveLoginAsync(id, "10.0.0.1", Limits, Now));
        Assert.Equal(LoginGate.Open, (await Store.ReserveLoginAsync(id, "10.0.0.2", Limits, Now)).Gate);

        // The count starts again after a lock, and the next lock is the doubled one.
        var later = Now.AddMinutes(1);
        for (var i = 0; i < 3; i++)
            Assert.Equal(LoginGate.Open, (await Store.ReserveLoginAsync(id, "10.0.0.1", Limits, later)).Gate);
        // Seven reservations have been let through by now (3 + 1 + 3), which is the account's own
        // threshold, yet the wait reported is the address's 2 minutes and not the account's 10.
        Assert.Equal(TimeSpan.FromMinutes(2), (await Store.ReserveLoginAsync(id, "10.0.0.1", Limits, later)).Wait);

        // A release forgets the pair's failures and locks.
        await Store.ReleaseLoginAsync(id, "10.0.0.1", later);
        Assert.Equal(new LoginCounters(0, 0, 0, Known: true), await Store.GetLoginCountersAsync(id, "10.0.0.1"));
        // A null address reads the account-wide counters. The release clears these too, but only
        // the pair becomes known.
        Assert.Equal(new LoginCounters(0, 0, 0, Known: false), await Store.GetLoginCountersAsync(id, null));
    }

    [SkippableFact]
    public async Task Pruning_forgets_old_pairs_and_keeps_recent_and_known_ones()
    {
        var id = await CreateAsync("pruned");
        var other = await CreateAsync("pruned2");
        var day = TimeSpan.FromDays(1);
        var month = TimeSpan.FromDays(30);
        await Store.ReserveLoginAsync(id, "10.0.2.4", Limits, Now);
        await Store.ReleaseLoginAsync(id, "10.0.2.4", Now);                         // known address: stays for the month
        await Store.ReserveLoginAsync(id, "10.0.2.1", Limits, Now);                // old failure: goes
        await Store.ReserveLoginAsync(other, "10.0.2.1", Limits, Now);             // the same on another account
        await Store.ReserveLoginAsync(id, "10.0.2.2", Limits, Now.AddHours(20));   // recent failure: stays
        // The failures from Now are 25 hours old at this point, past the one-day limit, and the
        // one from 20 hours on is only 5 hours old.
        var at = Now.AddHours(25);

        // Pruning one account leaves the others' pairs alone.
        Assert.Equal(1, await Store.PruneLoginFailuresAsync(at, day, month, id));
        Assert.Null(await Store.GetLoginCountersAsync(id, "10.0.2.1"));
        Assert.NotNull(await Store.GetLoginCountersAsync(other, "10.0.2.1"));
        Assert.NotNull(await Store.GetLoginCountersAsync(id, "10.0.2.2"));
        Assert.NotNull(await Store.GetLoginCountersAsync(id, "10.0.2.4"));

        // Without an account id the pruning covers all accounts; the one pair left to remove is
        // the other account's.
        Assert.Equal(1, await Store.PruneLoginFailuresAsync(at, day, month));
        Assert.Null(await Store.GetLoginCountersAsync(other, "10.0.2.1"));
        // Both remaining pairs go: the known one is 31 days old against 30, and the unknown one is
        // far past its single day.
        Assert.Equal(2, await Store.PruneLoginFailuresAsync(Now.AddDays(31), day, month));
        Assert.Null(await Store.GetLoginCountersAsync(id, "10.0.2.4"));
        // The account-wide count is not the pairs': it stays.
        Assert.Equal(2, (await Store.GetLoginCountersAsync(id, null))!.Value.Failures);
    }

    [SkippableFact]
    public async Task An_account_locked_by_many_addresses_still_opens_to_a_known_one_after_a_wait()
    {
        var id = await CreateAsync("besieged");
        // A reservation followed by a release is what makes an address known to the account.
        await Store.ReserveLoginAsync(id, "10.0.1.0", Limits, Now);
        await Store.ReleaseLoginAsync(id, "10.0.1.0", Now);
        // Seven different addresses with one failure each stay below the address threshold of 3,
        // so only the account-wide count can lock.
        for (var i = 0; i < 7; i++)
            Assert.Equal(LoginGate.Open, (await Store.ReserveLoginAsync(id, $"10.0.0.{i}", Limits, Now)).Gate);
        Assert.Equal(new LoginReservation(LoginGate.AccountLocked, TimeSpan.FromMinutes(10)), await Store.ReserveLoginAsync(id, "10.0.0.99", Limits, Now));
        // The gate is open but the wait is not zero: one account lock gives one second, which the
        // caller has to let pass.
        Assert.Equal(new LoginReservation(LoginGate.Open, TimeSpan.FromSeconds(1)), await Store.ReserveLoginAsync(id, "10.0.1.0", Limits, Now));
    }

    [SkippableFact]
    public async Task Concurrent_reservations_are_all_counted()
    {
        var id = await CreateAsync("hammered");
        // All twenty calls use the same pair and the same time, so a lost update between reading
        // and writing the counter would let more than three through.
        var results = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => Task.Run(() => Store.ReserveLoginAsync(id, "10.0.0.1", Limits, Now))));
        // The first three are let through (the third sets the lock); the rest find the lock.
        Assert.Equal(3, results.Count(r => r.Gate == LoginGate.Open));
        Assert.Equal(17, results.Count(r => r.Gate == LoginGate.AddressLocked));
        // The failure count is back at 0 because setting the lock restarts it; the 1 is the number
        // of locks, and the lock ends one minute after Now.
        Assert.Equal(new LoginCounters(0, 1, (Now + TimeSpan.FromMinutes(1)).ToUnixTimeMilliseconds(), false), await Store.GetLoginCountersAsync(id, "10.0.0.1"));
        // The 17 refused calls add nothing to the account-wide count, so hammering a locked
        // address does not bring the account closer to its own lock.
        Assert.Equal(3, (await Store.GetLoginCountersAsync(id, null))!.Value.Failures);
    }

    [SkippableFact]
    public async Task Sessions_are_found_by_token_hash_until_they_expire()
    {
        var id = await CreateAsync("sessions");
        var token = SessionTokens.NewToken();
        await Store.CreateSessionAsync(SessionTokens.HashOf(token), id, Now.AddHours(1), Now);
        Assert.Equal(id, await Store.FindSessionAccountAsync(SessionTokens.HashOf(token), Now.AddMinutes(59)));
        // The expiry is exclusive: at exactly one hour the session is already gone.
        Assert.Null(await Store.FindSessionAccountAsync(SessionTokens.HashOf(token), Now.AddHours(1)));
        Assert.Null(await Store.FindSessionAccountAsync(SessionTokens.HashOf(SessionTokens.NewToken()), Now));
        // The store knows only the hash, so the token itself must find nothing.
        Assert.Null(await Store.FindSessionAccountAsync(token, Now));
    }

    [SkippableFact]
    public async Task Display_names_change_unless_another_account_holds_the_name()
    {
        var alice = await CreateAsync("alice_dn", "Alice");
        await CreateAsync("bob_dn", "Bob");
        Assert.Equal(DisplayNameStatus.NameTaken, await Store.SetDisplayNameAsync(alice, "BOB"));
        Assert.Equal("Alice", await Store.GetDisplayNameAsync(alice));
        // The new name equals the account's own apart from case, so the uniqueness check must
        // leave out the account being renamed.
        Assert.Equal(DisplayNameStatus.Updated, await Store.SetDisplayNameAsync(alice, "ALICE"));
        Assert.Equal("ALICE", await Store.GetDisplayNameAsync(alice));
        Assert.Equal(DisplayNameStatus.AccountNotFound, await Store.SetDisplayNameAsync(AccountIds.NewId(), "Carol"));
    }

    [SkippableFact]
    public async Task Bans_and_password_upgrades_are_stored()
    {
        var id = await CreateAsync("banned1");
        Assert.True(await Store.SetBannedAsync(id, true));
        // A banned account is still found, with the flag set, so the caller has to check Banned
        // itself.
        Assert.True((await Store.FindCredentialsAsync("banned1"))!.Banned);
        var upgraded = Pbkdf2.Hash("secret-pass", 20);
        await Store.UpdatePasswordAsync(id, upgraded);
        var stored = (await Store.FindCredentialsAsync("banned1"))!.Password;
        // The iteration count is stored with each password, so hashes made with different counts
        // can be verified side by side.
        Assert.Equal(20, stored.Iterations);
        Assert.Equal(upgraded.Salt, stored.Salt);
        Assert.True(Pbkdf2.Verify("secret-pass", stored));
    }

    [SkippableFact]
    public async Task Input_that_looks_like_SQL_is_stored_as_plain_text()
    {
        // The quotes would end a string literal if the text were pasted into a statement; reading
        // it back unchanged shows that it was passed as a value.
        const string hostile = "x'); DROP TABLE records; --";
        var id = await CreateAsync("o_brien", "O'Brien\"; DELETE FROM accounts; --");
        await Store.UpdateRecordsAsync(id, new Dictionary<string, string> { ["note"] = hostile }, 10);
        Assert.Equal(hostile, (await Store.GetRecordsAsync(id))!["note"]);
        Assert.Equal("O'Brien\"; DELETE FROM accounts; --", await Store.GetDisplayNameAsync(id));
        // No user has this name, so a match could only come from the text being run as a
        // condition.
        Assert.Null(await Store.FindCredentialsAsync("' OR '1'='1"));
    }
}

/// <summary>The store contract on a SQLite file.</summary>
public sealed class SqliteAccountStoreTests : AccountStoreContract
{
    private readonly TempDirectory _folder = new();

    private string DatabasePath => Path.Combine(_folder.Path, "accounts.db");

    internal override Task<AccountStore?> OpenAsync() => Task.FromResult<AccountStore?>(AccountStore.Sqlite(DatabasePath));

    internal override Task<AccountStore> ReopenAsync() => Task.FromResult(AccountStore.Sqlite(DatabasePath));

    public override async Task DisposeAsync()
    {
        // The store closes its database file before the folder that holds it is disposed.
        await base.DisposeAsync();
        _folder.Dispose();
    }
}

/// <summary>The store contract on PostgreSQL, in a schema of its own.</summary>
public sealed class PostgresAccountStoreTests : AccountStoreContract
{
    private PostgresDatabase? _database;

    protected override string SkipReason => PostgresDatabase.SkipReason;

    internal override async Task<AccountStore?> OpenAsync()
    {
        if (PostgresDatabase.BaseConnectionString == null)
            return null;
        _database = await PostgresDatabase.CreateAsync();
        return AccountStore.Postgres(_database.ConnectionString);
    }

    /// <summary>
    /// Uses the connection string of the schema created in OpenAsync, which therefore has to run
    /// first.
    /// </summary>
    internal override Task<AccountStore> ReopenAsync() => Task.FromResult(AccountStore.Postgres(_database!.ConnectionString));

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        // Still null when the test was skipped for want of a server.
        if (_database != null)
            await _database.DisposeAsync();
    }
}
