using System.Threading.RateLimiting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Scores;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

public static class ServerSetup
{
    /// <summary>
    /// A fixed window of <paramref name="permits"/> requests a client (<see cref="ClientKey"/>),
    /// renewed every <paramref name="windowSeconds"/>, shared by every instance on the database
    /// (<see cref="SharedRateLimit"/>); 0 permits means no limit.
    /// </summary>
    public static RateLimitPartition<string> PerAddressWindow(HttpContext http, string policy, int permits, double windowSeconds)
    {
        var client = ClientKey(http.Connection.RemoteIpAddress);
        if (permits == 0) return RateLimitPartition.GetNoLimiter(client);
        var shared = http.RequestServices.GetRequiredService<SharedRateLimit>();
        return RateLimitPartition.Get(client, key => shared.Limiter(policy, key, permits, windowSeconds));
    }

    /// <summary>
    /// Who a request counts against: an IPv4 address (also one written as IPv6), or the /64 of an
    /// IPv6 address, since one home or host gets a whole /64 and could otherwise take a fresh
    /// address for every request.
    /// </summary>
    public static string ClientKey(System.Net.IPAddress? address)
    {
        if (address == null) return "";
        if (address.IsIPv4MappedToIPv6) return address.MapToIPv4().ToString();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new System.Net.IPAddress(bytes) + "/64";
    }

    public const string PerAddress = "per-address";
    const string Framework = "Microsoft.AspNetCore";

    /// <summary>Settings (checked before the start), the signature, the store, the rate limit, the request limits and the log rules.</summary>
    public static WebApplicationBuilder AddScoreServer(this WebApplicationBuilder builder)
    {
        var services = builder.Services;
        services.AddOptions<ScoreServerOptions>().Bind(builder.Configuration.GetSection(ScoreServerOptions.Section)).ValidateOnStart();
        services.AddSingleton<IValidateOptions<ScoreServerOptions>, ScoreServerOptionsValidator>();
        services.AddSingleton(sp => new Signature(sp.GetRequiredService<IOptions<ScoreServerOptions>>().Value.Secret!));
        var metrics = new ServerMetrics();
        services.AddSingleton(metrics);
        metrics.AddServer(services, builder.Configuration.GetSection(ScoreServerOptions.Section + ":Metrics").Get<MetricsOptions>() ?? new());
        services.AddScoreStorage();
        services.AddSharedKeyRing();
        services.AddSingleton<SharedRateLimit>();
        services.AddRateLimiter(ConfigureRateLimit);
        services.AddOptions<ForwardedHeadersOptions>().Configure<IOptions<ScoreServerOptions>>((o, server) =>
        {
            // Only the balancer's own entry is believed, and only from the balancers named.
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.ForwardLimit = 1;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            foreach (var proxy in server.Value.KnownProxies) o.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
        });

        builder.WebHost.ConfigureKestrel((context, k) =>
        {
            RequestLimits.Configure(k);
            // Endpoint defaults are one action (a second would replace the first): every connection
            // is counted for the metrics, then the gate answers 503 past its cap.
            var gate = ConnectionLimits.Configure(k, Connections(context.Configuration));
            k.ConfigureEndpointDefaults(listen =>
            {
                metrics.CountConnections(listen);
                gate(listen);
            });
        });
        // Room in the queue of connections not yet taken for a burst of the cap's size, so that
        // such a burst is answered (503 past the cap) instead of dropped into a second's retry.
        builder.WebHost.UseSockets(s => s.Backlog = Math.Max(s.Backlog, Connections(builder.Configuration).MaxConnections));

        // Requests are logged by path and outcome in our own code. The framework's request lines
        // carry the query string, and with it the signature, so its categories stay at Warning
        // whatever the configuration asks for.
        services.PostConfigure<LoggerFilterOptions>(o =>
        {
            // A rule naming a log provider beats one that names none, so each provider that has
            // rules gets its own Warning rule for these categories.
            var providers = o.Rules.Select(r => r.ProviderName).Append(null).Distinct().ToList();
            foreach (var r in o.Rules.Where(r => r.CategoryName?.StartsWith(Framework, StringComparison.Ordinal) == true).ToList())
                o.Rules.Remove(r);
            foreach (var p in providers) o.Rules.Add(new LoggerFilterRule(p, Framework, LogLevel.Warning, null));
        });
        return builder;
    }

    /// <summary>
    /// In front of everything: the metrics, then the client's address from the balancer (when
    /// balancers are named), so the limits and the logs see the player's address.
    /// </summary>
    public static IApplicationBuilder UseClusterFront(this IApplicationBuilder app)
    {
        app.UseServerMetrics();
        if (app.ApplicationServices.GetRequiredService<IOptions<ScoreServerOptions>>().Value.KnownProxies.Length > 0) app.UseForwardedHeaders();
        return app;
    }

    static void ConfigureRateLimit(RateLimiterOptions o)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (context, cancel) =>
        {
            var http = context.HttpContext;
            var policy = http.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName ?? "";
            http.RequestServices.GetRequiredService<ServerMetrics>().RateLimited(policy);
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Orchardly.ScoreServer.RateLimit")
                .LogWarning("Too many requests from {Client} ({Policy}): {Method} {Path} refused with 429", ClientKey(http.Connection.RemoteIpAddress), policy, http.Request.Method, http.Request.Path.Value);
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
            await context.HttpContext.Response.WriteAsync("too many requests from this address", cancel);
        };
        o.AddPolicy(PerAddress, http =>
        {
            var limit = http.RequestServices.GetRequiredService<IOptions<ScoreServerOptions>>().Value.RateLimit;
            return PerAddressWindow(http, PerAddress, limit.PermitLimit, limit.WindowSeconds);
        });
    }

    /// <summary>The connection caps, set beside the other server settings (ScoreServer:MaxConnections and so on).</summary>
    public static ConnectionOptions Connections(IConfiguration configuration)
        => configuration.GetSection(ScoreServerOptions.Section).Get<ConnectionOptions>() ?? new ConnectionOptions();

    /// <summary>What is wrong with the settings; empty when the server can start.</summary>
    public static IReadOnlyList<string> SettingsProblems(IConfiguration configuration)
    {
        var options = configuration.GetSection(ScoreServerOptions.Section).Get<ScoreServerOptions>() ?? new ScoreServerOptions();
        var result = new ScoreServerOptionsValidator().Validate(null, options);
        var social = configuration.GetSection(Social.SocialOptions.Section).Get<Social.SocialOptions>() ?? new Social.SocialOptions();
        var socialResult = new Social.SocialOptionsValidator().Validate(null, social);
        return [.. result.Failed ? result.Failures! : [], .. ConnectionLimits.Problems(Connections(configuration), ScoreServerOptions.Section), .. socialResult.Failed ? socialResult.Failures! : []];
    }

    /// <summary>A failure of the store at start: no database to reach, a folder that cannot be written, a schema from a newer server.</summary>
    public static bool IsStoreFailure(Exception e)
        => e is Npgsql.NpgsqlException or Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException
           || (e is InvalidOperationException && e.Message.Contains("schema version", StringComparison.Ordinal));

    /// <summary>Tells why the server cannot start, without a stack trace (and never with the secret).</summary>
    public static int ExplainFailedStart(IReadOnlyList<string> problems)
    {
        Console.Error.WriteLine("The score server cannot start:");
        foreach (var p in problems) Console.Error.WriteLine("  " + p);
        return 2;
    }
}
