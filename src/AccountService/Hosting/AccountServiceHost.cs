using System.Net;
using Islefall.AccountService.Accounts;
using Islefall.AccountService.Api;
using Islefall.AccountService.Contracts;
using Islefall.AccountService.Security;
using Islefall.AccountService.Storage;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;

namespace Islefall.AccountService.Hosting;

/// <summary>Starts the account service inside the calling process (the program, tests, local play).</summary>
public static class AccountServiceHost
{
    /// <summary>Largest request body; records are short strings.</summary>
    public const long MaxRequestBodyBytes = 256 * 1024;

    private const string LocalhostName = "localhost";

    /// <summary>Opens or creates the database, binds the address and starts serving.</summary>
    public static async Task<RunningAccountService> StartAsync(AccountServiceOptions options, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        var address = ParseAddress(options.BindAddress);
        var store = string.IsNullOrEmpty(options.PostgresConnectionString)
            ? AccountStore.Sqlite(Path.Combine(options.DataDirectory, AccountServiceOptions.SqliteFileName))
            : AccountStore.Postgres(options.PostgresConnectionString);
        PasswordHasher? hasher = null;
        WebApplication? app = null;
        try
        {
            await store.InitializeAsync(cancellation);
            hasher = new PasswordHasher(options.Pbkdf2Iterations, options.HashWorkers, options.HashQueueLimit);
            app = Build(options, address, store, hasher);
            await app.StartAsync(cancellation);
            var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new RunningAccountService(app, store, hasher, new Uri(bound.EndsWith('/') ? bound : bound + "/"));
        }
        catch
        {
            if (app != null)
                await app.DisposeAsync();
            hasher?.Dispose();
            await store.DisposeAsync();
            throw;
        }
    }

    private static WebApplication Build(AccountServiceOptions options, IPAddress address, AccountStore store, PasswordHasher hasher)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(address, options.Port);
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(hasher);
        builder.Services.AddSingleton<AccountOperations>();
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ContractJson.Default));
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options));

        var app = builder.Build();
        app.UseMiddleware<ErrorMiddleware>();
        app.UseRateLimiter();
        AccountEndpoints.Map(app);
        return app;
    }

    private static IPAddress ParseAddress(string bindAddress)
    {
        if (string.Equals(bindAddress, LocalhostName, StringComparison.OrdinalIgnoreCase))
            return IPAddress.Loopback;
        if (IPAddress.TryParse(bindAddress, out var address))
            return address;
        throw new ArgumentException($"Bind address '{bindAddress}' is not an IP address.", nameof(bindAddress));
    }
}
