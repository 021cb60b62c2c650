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

    /// <summary>Most header bytes a request may carry; past it the answer is 431 with the error JSON.</summary>
    public const int MaxRequestHeaderBytes = 32 * 1024;

    /// <summary>Most headers a request may carry.</summary>
    public const int MaxRequestHeaderCount = 100;

    // Kestrel answers its own limits with an empty body before any middleware runs, so its limits sit
    // above ours: our check answers first with the error JSON, and only a request past Kestrel's far
    // larger bound gets the bare answer.
    private const int KestrelHeaderBytes = 4 * MaxRequestHeaderBytes;
    private const int KestrelHeaderCount = 4 * MaxRequestHeaderCount;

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
            hasher = new PasswordHasher(options.Pbkdf2Iterations, options.HashWorkers, options.HashQueueLimit, options.HashThreadNice);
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
            kestrel.Limits.MaxRequestHeadersTotalSize = KestrelHeaderBytes;
            kestrel.Limits.MaxRequestHeaderCount = KestrelHeaderCount;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(hasher);
        builder.Services.AddSingleton<AccountOperations>();
        builder.Services.AddHostedService<LoginFailureSweeper>();
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.TypeInfoResolverChain.Insert(0, ContractJson.Default));
        var shared = options.RedisEndpoint != null ? SharedRateCounter.Connect(options.RedisEndpoint, options.RedisKeyPrefix, options.RedisPassword) : null;
        builder.Services.AddRateLimiter(limiter => RateLimits.Configure(limiter, options, shared));

        var app = builder.Build();
        if (shared != null)
            app.Lifetime.ApplicationStopped.Register(shared.Dispose);
        app.UseMiddleware<ErrorMiddleware>();
        // Answers the host produces itself (no such route, wrong method) carry the error JSON too.
        app.UseStatusCodePages(ErrorMiddleware.WriteStatusAsync);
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
