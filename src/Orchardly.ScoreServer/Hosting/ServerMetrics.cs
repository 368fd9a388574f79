using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Options;
using Orchardly.ScoreServer.Social;
using Orchardly.ScoreServer.Storage;
using Prometheus;

namespace Orchardly.ScoreServer.Hosting;

/// <summary>
/// What an operator watches, in Prometheus form, on a port of its own that the balancer never
/// forwards (ScoreServer:Metrics:Port, on 127.0.0.1 unless Metrics:Host says otherwise): requests and
/// answers by route and status with their latency (http_request_duration_seconds), requests in
/// progress, open connections, the time calls spend in the store, posts waiting to be written,
/// the login page's form posts by outcome, finished device logins and refusals of the rate limit.
/// Each server has a registry of its own, so servers in one process (the tests) count apart.
/// </summary>
public sealed class ServerMetrics
{
    public CollectorRegistry Registry { get; } = Metrics.NewCustomRegistry();

    readonly Histogram storeSeconds;
    readonly Gauge openConnections, waitingPosts;
    readonly Counter connections, loginPosts, deviceLogins, rateLimited;

    public ServerMetrics()
    {
        var f = Metrics.WithCustomRegistry(Registry);
        storeSeconds = f.CreateHistogram("orchardly_store_seconds", "Time a call spends in the score store (a post's includes its wait in the write queue).",
            ["operation", "outcome"], new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.0001, 2, 18) });
        openConnections = f.CreateGauge("orchardly_open_connections", "Connections open to the players' port.");
        connections = f.CreateCounter("orchardly_connections_total", "Connections accepted on the players' port.");
        waitingPosts = f.CreateGauge("orchardly_write_queue_posts", "Posts not yet committed: waiting in the write queue or being written.");
        loginPosts = f.CreateCounter("orchardly_login_page_posts_total", "Form posts of the login page by form and outcome (done: signed in, made an account or said no).", ["form", "outcome"]);
        deviceLogins = f.CreateCounter("orchardly_device_logins_total", "Device logins that ended with a token for the game.");
        rateLimited = f.CreateCounter("orchardly_rate_limited_total", "Requests refused by the per-address rate limit.", ["policy"]);
    }

    public void StoreCall(string operation, bool ok, TimeSpan took) => storeSeconds.WithLabels(operation, ok ? "ok" : "failed").Observe(took.TotalSeconds);

    public void RateLimited(string policy) => rateLimited.WithLabels(policy).Inc();

    /// <summary>Kestrel's connection middleware: counts each connection while it is open.</summary>
    public void CountConnections(ListenOptions listen) => listen.Use(next => async connection =>
    {
        connections.Inc();
        openConnections.Inc();
        try { await next(connection).ConfigureAwait(false); }
        finally { openConnections.Dec(); }
    });

    /// <summary>Counts a form post of the login page, or a finished device login, from its answer.</summary>
    public void ObservePost(string? path, int status)
    {
        if (string.Equals(path, DeviceRoutes.TokenPath, StringComparison.OrdinalIgnoreCase))
        {
            if (status == StatusCodes.Status200OK) deviceLogins.Inc();
            return;
        }
        string? form = string.Equals(path, LoginPage.Path, StringComparison.OrdinalIgnoreCase) ? "sign_in"
            : string.Equals(path, LoginPage.CreatePath, StringComparison.OrdinalIgnoreCase) ? "create" : null;
        if (form == null) return;
        loginPosts.WithLabels(form, status switch
        {
            StatusCodes.Status200OK => "done",
            StatusCodes.Status401Unauthorized => "wrong_password_or_locked",
            StatusCodes.Status429TooManyRequests => "rate_limited",
            _ => "refused",
        }).Inc();
    }

    internal void WatchQueue(StoreEngine engine)
        => Registry.AddBeforeCollectCallback(() => waitingPosts.Set(engine.Store is IQueuedStore q ? q.WaitingPosts : 0));

    /// <summary>The metrics' own small server, when a port is set.</summary>
    public void AddServer(IServiceCollection services, MetricsOptions options)
    {
        if (options.Port == 0) return;
        services.AddMetricServer(o =>
        {
            o.Hostname = options.Host;
            o.Port = (ushort)options.Port;
            o.Url = options.Path;
            o.Registry = Registry;
        });
    }
}

/// <summary>Where the metrics are served: a port apart from the players' (0: not served).</summary>
public sealed class MetricsOptions
{
    public int Port { get; set; }
    public string Host { get; set; } = "127.0.0.1";
    public string Path { get; set; } = "/metrics";
}

public static class ServerMetricsSetup
{
    /// <summary>The request metrics, outermost, so refusals of the limits are counted too.</summary>
    public static IApplicationBuilder UseServerMetrics(this IApplicationBuilder app)
    {
        var metrics = app.ApplicationServices.GetRequiredService<ServerMetrics>();
        metrics.WatchQueue(app.ApplicationServices.GetRequiredService<StoreEngine>());
        app.UseHttpMetrics(o => o.SetMetricFactory(Metrics.WithCustomRegistry(metrics.Registry)));
        return app.Use(async (http, next) =>
        {
            await next(http);
            if (HttpMethods.IsPost(http.Request.Method)) metrics.ObservePost(http.Request.Path.Value, http.Response.StatusCode);
        });
    }
}
