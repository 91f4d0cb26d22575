/*
 * Puts the web server together from its configuration. Build registers the services and rate
 * limits, lets the caller adjust the builder, then maps the endpoints and prepares the store
 * before handing back an app that is not yet running. Requests draw on a token bucket for their
 * remote address, and submissions also on one for the player id they claim.
 */
using System.Threading.RateLimiting;
using Gapwalker.Server.Storage;
using Microsoft.AspNetCore.RateLimiting;

namespace Gapwalker.Server;

/// <summary>Builds the web server: storage, limits, logging and the endpoints.</summary>
public sealed class ServerApp
{
    public const string SubmitPolicy = "submit";

    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? adjust = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        // Structured lines: one JSON object per event, with the values as fields.
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o => o.IncludeScopes = false);
        ServerOptions options = ServerOptions.From(builder.Configuration);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<ReplayCheck>();
        builder.Services.AddSingleton<SeedSource>();
        // The factory runs when the store is first resolved, so no store is created if adjust
        // registers another.
        builder.Services.AddSingleton<IBoardStore>(_ => CreateStore(options));
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxBodyBytes);
        builder.Services.AddRateLimiter(r =>
        {
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (ctx, ct) =>
            {
                // Rounded up because the header takes whole seconds: a wait of 0.2 s becomes 1,
                // not 0.
                if (ctx.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after))
                    ctx.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString();
                await ctx.HttpContext.Response.WriteAsJsonAsync(new ErrorResponse("rate_limited", "too many requests; try again shortly"), Api.Json, ct);
            };
            r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "?", _ =>
                    Bucket(options.AddressPerSecond, options.AddressBurst)));
            // Keyed by the claimed player id; a forged one only spends that id's own allowance.
            r.AddPolicy(SubmitPolicy, ctx =>
                RateLimitPartition.GetTokenBucketLimiter(PlayerKey(ctx), _ =>
                    Bucket(options.PlayerSubmitsPerSecond, options.PlayerSubmitBurst)));
        });
        // Runs after the registrations above, so a service added here wins over the default one.
        adjust?.Invoke(builder);

        WebApplication app = builder.Build();
        app.UseRateLimiter();
        Api.Map(app);
        // Blocks until the store is ready, so a storage failure stops startup before a request is
        // served.
        app.Services.GetRequiredService<IBoardStore>().InitialiseAsync().GetAwaiter().GetResult();
        ILogger log = app.Services.GetRequiredService<ILogger<ServerApp>>();
        log.LogInformation("Gapwalker server on {Storage}, replays of build {Build}",
            options.Postgres is null ? Path.Combine(options.DataFolder, DatabaseFile) : "PostgreSQL", ReplayCheck.ExpectedBuild);
        return app;
    }

    public const string DatabaseFile = "gapwalker.db";

    private static IBoardStore CreateStore(ServerOptions o)
    {
        // A PostgreSQL connection takes precedence, and the data folder is then not created.
        if (o.Postgres is not null) return new PostgresBoardStore(o.Postgres);
        Directory.CreateDirectory(o.DataFolder);
        return new SqliteBoardStore(Path.Combine(o.DataFolder, DatabaseFile));
    }

    /// <summary>
    /// With 5 per second and a burst of 10, ten requests pass at once, then five each second.
    /// QueueLimit 0 refuses the surplus at once, and Math.Max keeps both values positive, as the
    /// limiter requires.
    /// </summary>
    private static TokenBucketRateLimiterOptions Bucket(int perSecond, int burst) => new()
    {
        TokenLimit = Math.Max(1, burst),
        TokensPerPeriod = Math.Max(1, perSecond),
        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>
    /// The prefixes keep player ids and addresses in separate buckets; without a readable bearer
    /// header the address counts.
    /// </summary>
    private static string PlayerKey(HttpContext ctx) =>
        Secrets.TryParseBearer(ctx.Request.Headers.Authorization, out string id, out _) ? "p:" + id : "a:" + ctx.Connection.RemoteIpAddress;
}
