/*
 * Runs one account through registration, login, saved records and lockout with PostgreSQL as the
 * store, expecting the same codes as the tests on the default store. It needs a database server
 * and is skipped when no base connection string is set.
 */
using System.Net;
using System.Text.Json;
using Islefall.AccountService.Tests.Support;

namespace Islefall.AccountService.Tests;

/// <summary>The whole service over HTTP with PostgreSQL behind it, as a larger deployment runs it.</summary>
public sealed class PostgresServiceTests
{
    [SkippableFact]
    public async Task Register_login_lockout_and_records_work_on_PostgreSQL()
    {
        Skip.If(PostgresDatabase.BaseConnectionString == null, PostgresDatabase.SkipReason);
        // The database is declared before the service and so is disposed after it, when the
        // service no longer uses it.
        await using var database = await PostgresDatabase.CreateAsync();
        await using var service = await TestService.StartAsync(o => o with { PostgresConnectionString = database.ConnectionString });
        // Guards against a false pass: if the connection string were ignored, the steps below
        // could succeed on another store.
        Assert.Equal("postgresql", service.Store.DialectName);

        var (accountId, token) = await service.NewAccountAsync("pg_player");
        var put = await service.SendAsync(HttpMethod.Put, $"/v1/accounts/{accountId}/records",
            JsonSerializer.Serialize(new { records = new { PlayerMoney = "200", GliderID = "-1" } }), token);
        Assert.Equal(HttpStatusCode.OK, put.Status);
        Assert.Equal("-1", put.Records["GliderID"]);
        (await service.RegisterAsync("PG_PLAYER", "secret-pass")).AssertError(HttpStatusCode.Conflict, 1009);
        (await service.LoginAsync("pg_nobody", "secret-pass")).AssertError(HttpStatusCode.NotFound, 1001);
        for (var i = 0; i < 5; i++)
            (await service.LoginAsync("pg_player", "wrong-pass")).AssertError(HttpStatusCode.Unauthorized, 1003);
        (await service.LoginAsync("pg_player", "secret-pass")).AssertError(HttpStatusCode.Locked, 1101);
    }
}
