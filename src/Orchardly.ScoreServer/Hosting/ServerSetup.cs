using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Scores;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Hosting;

public static class ServerSetup
{
    /// <summary>
    /// A fixed window of <paramref name="permits"/> requests a remote address, renewed every
    /// <paramref name="windowSeconds"/>; 0 permits means no limit.
    /// </summary>
    public static RateLimitPartition<string> PerAddressWindow(HttpContext http, int permits, double windowSeconds)
    {
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "";
        if (permits == 0) return RateLimitPartition.GetNoLimiter(address);
        return RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = permits,
            Window = TimeSpan.FromSeconds(windowSeconds),
            QueueLimit = 0,
            AutoReplenishment = true,
        });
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
        services.AddScoreStorage();
        services.AddRateLimiter(ConfigureRateLimit);

        builder.WebHost.ConfigureKestrel(RequestLimits.Configure);
        builder.WebHost.ConfigureKestrel((context, k) => ConnectionLimits.Configure(k, Connections(context.Configuration)));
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

    static void ConfigureRateLimit(RateLimiterOptions o)
    {
        o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        o.OnRejected = async (context, cancel) =>
        {
            if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            context.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
            await context.HttpContext.Response.WriteAsync("too many requests from this address", cancel);
        };
        o.AddPolicy(PerAddress, http =>
        {
            var limit = http.RequestServices.GetRequiredService<IOptions<ScoreServerOptions>>().Value.RateLimit;
            return PerAddressWindow(http, limit.PermitLimit, limit.WindowSeconds);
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
