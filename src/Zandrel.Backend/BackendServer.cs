/*
 * Assembles the web application, from configuration to mapped endpoints, for a standalone server
 * or one embedded in the game. Build loads and validates the options, registers services, then
 * opens the store and fills the leaderboard cache before it adds middleware and routes. The one
 * BackendOptions instance is shared by the services, so its defaults must be settled before they
 * are created. The returned app is not yet listening; the hosted services begin when the caller
 * starts it.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Zandrel.Backend.Api;
using Zandrel.Backend.Hosting;
using Zandrel.Backend.Leaderboards;
using Zandrel.Backend.Storage;

namespace Zandrel.Backend;

/// <summary>Builds the game backend: identity service, /Client/ API, leaderboards and analytics.</summary>
public static class BackendServer
{
    /// <summary>
    /// Builds the server from the usual configuration (appsettings.json, environment, <paramref name="args"/>
    /// such as --urls and --Backend:TitleId=...), then <paramref name="configure"/>. The database is opened (a
    /// PostgreSQL schema created or brought up to date) and the leaderboard cache loaded before this returns; a
    /// configuration that cannot work throws here.
    /// </summary>
    public static WebApplication Build(string[] args, Action<BackendOptions>? configure = null) => Build(args, configure, embedded: false);

    /// <summary>
    /// The embedded flag decides the listening address, logging, access log and the defaults for
    /// public pages and unproven scores. The customize hook runs after the registrations here, so
    /// it can override them.
    /// </summary>
    internal static WebApplication Build(string[] args, Action<BackendOptions>? configure, bool embedded, Action<WebApplicationBuilder>? customize = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            ContentRootPath = AppContext.BaseDirectory,
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
        });
        // Unusable settings throw here, before anything is registered or opened.
        var options = BackendOptions.Load(builder.Configuration, configure);

        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // The server-wide cap must admit the largest body any of these limits allows. With the
            // defaults that is 131072, the analytics limit, against 16384 and 22872.
            kestrel.Limits.MaxRequestBodySize = Math.Max(Math.Max(options.MaxBodyBytes, options.MaxAnalyticsBodyBytes), options.MaxReplayBodyBytes);
            // Port 0 lets the system pick a free port, and loopback keeps the embedded server
            // reachable from this machine only.
            if (embedded) kestrel.Listen(IPAddress.Loopback, 0);
        });
        if (embedded)
        {
            builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
            // PostConfigure runs after the ordinary logging configuration, so clearing the rules
            // also removes those that came from it and leaves Warning as the only threshold.
            builder.Services.PostConfigure<LoggerFilterOptions>(filter =>
            {
                filter.Rules.Clear();
                filter.MinLevel = LogLevel.Warning;
            });
        }

        // An explicit setting wins; unset, the standalone server shows only proven scores and the
        // embedded one shows all.
        options.OnlyVerifiedScores ??= !embedded;
        AddServices(builder.Services, options, embedded);
        // Tested on its own so that a build with the switch off (the game's release build) trims the pages away.
        if (Web.PublicWebSupport.IsAvailable)
        {
            if (options.PublicWeb ?? !embedded) Web.PublicWeb.AddServices(builder.Services, options);
        }
        customize?.Invoke(builder);

        var app = builder.Build();
        try
        {
            var store = app.Services.GetRequiredService<IBackendStore>();
            // The store is initialized before the cache reads from it. Both calls block, so the
            // app is returned only with its boards loaded.
            store.InitializeAsync(CancellationToken.None).GetAwaiter().GetResult();
            app.Services.GetRequiredService<LeaderboardCache>()
                .LoadAsync((name, count, ct) => store.ReadLeaderboardAsync(name, 0, count, ct), CancellationToken.None)
                .GetAwaiter().GetResult();
        }
        catch
        {
            ((IDisposable)app).Dispose();
            // The caller never receives the app on this path, so it is disposed above before the
            // error goes on.
            throw;
        }
        if (options.Store == BackendStoreKind.Sqlite)
        {
            app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(BackendServer).Namespace!)
                .LogInformation("SQLite database: {DatabasePath}", Path.GetFullPath(options.DatabasePath));
        }

        if (!embedded) app.UseAccessLog();
        // This must come before the rate limiter, which would otherwise count all players behind a
        // proxy as one address.
        UseTrustedProxies(app, options);
        app.UseJsonErrors();
        // Routing comes before the rate limiter because the limiter reads its policy from the
        // selected endpoint.
        app.UseRouting();
        app.UseRateLimiter();
        IdentityApi.Map(app);
        ClientApi.Map(app);
        LeaderboardApi.Map(app);
        ReplayApi.Map(app);
        AnalyticsApi.Map(app);
        if (Web.PublicWebSupport.IsAvailable)
        {
            if (options.PublicWeb ?? !embedded) Web.PublicWeb.Map(app);
        }
        return app;
    }

    private static void AddServices(IServiceCollection services, BackendOptions options, bool embedded)
    {
        services.AddSingleton(options);
        // The factory runs when the store is first resolved, during Build, so a PostgreSQL setting
        // in a build without that support fails at startup.
        services.AddSingleton<IBackendStore>(_ => options.Store switch
        {
            BackendStoreKind.Postgres when PostgresSupport.IsAvailable => new PostgresBackendStore(options.ConnectionString),
            BackendStoreKind.Postgres => throw new InvalidOperationException(
                "Backend configuration is not usable: this build of the game keeps its leaderboard in SQLite only; run the backend server on its own for PostgreSQL."),
            _ => new SqliteBackendStore(options.DatabasePath),
        });
        // The narrower interfaces resolve to the same store object, so no second store is opened.
        services.AddSingleton<IPlayerWriteStore>(provider => provider.GetRequiredService<IBackendStore>());
        services.AddSingleton<IVerifiedRunStore>(provider => provider.GetRequiredService<IBackendStore>());
        services.AddSingleton<IRefusedReplayStore>(provider => provider.GetRequiredService<IBackendStore>());
        services.AddSingleton(provider => new LeaderboardCache(options, refreshed: provider.GetRequiredService<IBackendStore>().IsShared));
        // Registered as a singleton and then hosted through it, so the queue the APIs submit to is
        // the one whose loop runs. ReplayCheckPool follows the same pattern.
        services.AddSingleton<PlayerWriteQueue>();
        services.AddHostedService(provider => provider.GetRequiredService<PlayerWriteQueue>());
        services.AddHostedService<LeaderboardRefreshService>();
        services.AddHostedService<MaintenanceService>();
        services.AddSingleton<SessionCache>();
        services.AddSingleton<LeaderboardAnswers>();
        services.AddSingleton<IdentityApi>();
        services.AddSingleton<ClientApi>();
        services.AddSingleton<LeaderboardApi>();
        services.AddSingleton<AnalyticsApi>();
        services.AddSingleton(provider => new Replays.ReplayCheckPool(options, provider.GetRequiredService<ILogger<Replays.ReplayCheckPool>>(), embedded));
        services.AddHostedService(provider => provider.GetRequiredService<Replays.ReplayCheckPool>());
        services.AddSingleton<ReplayApi>();
        services.AddBackendRateLimits(options);
    }

    /// <summary>Behind the configured proxies, the client's address is the last one X-Forwarded-For names.</summary>
    private static void UseTrustedProxies(WebApplication app, BackendOptions options)
    {
        // Without configured proxies the middleware is left out and the connection's own address
        // counts.
        if (options.TrustedProxies.Count == 0) return;
        // With a limit of 1 only the last entry is used: "a, b" from a listed proxy makes b the
        // client's address.
        var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
        // The defaults already include loopback; clearing both lists leaves only the configured
        // proxies.
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        // Parse cannot fail on these entries, because loading the options rejected any that are
        // not IP addresses.
        foreach (var proxy in options.TrustedProxies) forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
        app.UseForwardedHeaders(forwarded);
    }
}
