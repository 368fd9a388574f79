/*
 * Runs the score server as one or several instances on a database and checks what they share and
 * what each does alone. ClusterContract holds the tests of shared form keys and request budgets;
 * its subclasses hand it an engine, and the second instance in each test is started on the first
 * one's database. FrontTests needs no second instance: it sends requests under tiny budgets to see
 * whom the server counts them against, tries bad settings, and reads the metrics from the registry
 * or over their own port. Budget windows last 600 seconds, far longer than a test runs.
 */
using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.Configuration;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Orchardly.ScoreServer.Hosting;
using Orchardly.ScoreServer.Social;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// Several instances on one database, as behind the load balancer: the form keys they share, on
/// each engine (the classes at the end of the file).
/// </summary>
public abstract class ClusterContract(IEngine engine)
{
    /// <summary>
    /// Hands the engine to subclasses, which can not see the primary constructor's parameter.
    /// </summary>
    protected IEngine Engine => engine;
    /// <summary>
    /// 41 characters, above the 32 the settings check asks for; a shorter one would stop the start.
    /// </summary>
    protected const string KeyRingSecret = "a-key-ring-secret-of-the-tests-0123456789";

    [SkippableFact]
    public async Task A_login_page_served_by_one_instance_signs_in_through_another_and_the_keys_are_in_the_database_encrypted()
    {
        Skip.If(engine.Missing != null, engine.Missing);
        // Both instances get the same secret, since each must open the keys the other has sealed.
        var settings = new Dictionary<string, string?> { ["ScoreServer:KeyRingSecret"] = KeyRingSecret };
        await using var a = await SocialServer.Start(engine, settings);
        // Given the first instance's database, this one must find the key already there and use
        // it. Being declared later it is disposed first, before the instance it borrows the
        // database from.
        await using var b = await SocialServer.Start(engine, settings, database: a.Server.Database);
        var ada = await a.Account("Ada");
        var start = await a.StartLogin();

        // The page and its cookie from one instance, the form to the other, as a round-robin balancer does.
        using var pageClient = a.Server.Host.CreateClient(new WebApplicationFactoryClientOptions { HandleCookies = false });
        using var page = await pageClient.GetAsync("device");
        // Keeps only name=value, as a browser sends it back, and drops attributes such as the
        // path. Single also fails the test if the page sets more than one cookie.
        var cookie = page.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        // The token in the form belongs with the cookie of the same answer, so both must come from
        // this one request. If the pattern does not match, the token is empty and the post below
        // is not accepted.
        var token = Regex.Match(await page.Content.ReadAsStringAsync(), "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;
        using var postClient = b.Server.Host.CreateClient(new WebApplicationFactoryClientOptions { HandleCookies = false });
        using var post = new HttpRequestMessage(HttpMethod.Post, "device")
        {
            Content = SocialServer.Form(("form_token", token), ("user_code", start["user_code"]!.GetValue<string>()), ("login", await a.LoginOf(ada)), ("password", SocialServer.Password), ("action", "signin")),
        };
        // Added by hand because cookie handling is off: a client's own cookie store would not know
        // a cookie set by the other instance.
        post.Headers.Add("Cookie", cookie);
        using var answer = await postClient.SendAsync(post);
        var body = await answer.Content.ReadAsStringAsync();
        // The page is the failure message, so a refusal shows its reason.
        Assert.True(answer.StatusCode == HttpStatusCode.OK, body);
        Assert.Contains("id=\"done\"", body);

        // One key for both, kept in the database and sealed there: no master key in the clear.
        var keys = await DatabaseLook.Rows(a.Server.Database, "SELECT name, xml FROM data_protection_keys");
        // A second row would mean that the second instance had made a key of its own.
        var key = Assert.Single(keys);
        Assert.StartsWith("key-", (string)key[0]!);
        // Data protection writes the type that can open a sealed key into its XML, while a key
        // left open has a masterKey element. Together the two checks show that the sealing took
        // place.
        Assert.Contains(nameof(KeyDecryptor), (string)key[1]!);
        Assert.DoesNotContain("masterKey", (string)key[1]!);
    }

    [SkippableFact]
    public async Task Without_the_key_ring_secret_the_keys_are_still_shared_and_the_start_warns()
    {
        Skip.If(engine.Missing != null, engine.Missing);
        // Started with no settings, so no key ring secret is given.
        await using var a = await SocialServer.Start(engine);
        await using var b = await SocialServer.Start(engine, database: a.Server.Database);
        Assert.Contains("KeyRingSecret is not set", a.Server.Host.Logs.All);
        var key = Assert.Single(await DatabaseLook.Rows(a.Server.Database, "SELECT xml FROM data_protection_keys"));
        // The reason for the warning: the key can be read by whoever can read the table.
        Assert.Contains("masterKey", (string)key[0]!);
        // A form token of one instance is one the other can read.
        var protector = "orchardly-test";
        // Both sides must name the same purpose, since data protection derives the working key
        // from it. Unprotect throws when the key or the purpose differs, so getting the text back
        // proves a common key.
        var sealedText = a.Server.Host.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector(protector).Protect("hello");
        Assert.Equal("hello", b.Server.Host.Services.GetRequiredService<IDataProtectionProvider>().CreateProtector(protector).Unprotect(sealedText));
    }

    [SkippableFact]
    public async Task A_clients_budget_is_shared_by_the_instances_not_given_by_each()
    {
        Skip.If(engine.Missing != null, engine.Missing);
        // Four requests in all for a client, however many instances it reaches.
        var limit = new Dictionary<string, string?> { ["ScoreServer:RateLimit:PermitLimit"] = "4", ["ScoreServer:RateLimit:WindowSeconds"] = "600" };
        await using var a = await SocialServer.Start(engine, limit);
        await using var b = await SocialServer.Start(engine, limit, database: a.Server.Database);
        // Each read asks for a new id, so the client's address is what the requests have in
        // common.
        async Task<int> Read(SocialServer s) => (int)(await s.Server.Fetch(ServerHost.ReadQuery(Ids.New(), 6))).status;
        // Calls the exchange of counts directly, so the test decides when an instance writes its
        // count and learns the total.
        Task Sync(SocialServer s) => s.Server.Host.Services.GetRequiredService<SharedRateLimit>().SyncAsync(CancellationToken.None);

        var got = new List<int> { await Read(a), await Read(a), await Read(a) };
        await Sync(a);
        // The other instance's first request of the window reads what the first one took.
        got.Add(await Read(b));
        // Three requests were taken by the first instance and one by the second, which fills the
        // budget of 4: this fifth one is refused, though the second instance has itself answered
        // only one.
        got.Add(await Read(b));
        Assert.Equal([200, 200, 200, 200, 429], got);
        // The first instance learns the total when it next writes its own count: one request may
        // slip through before that, never a second budget.
        await Sync(b);
        // Both outcomes are allowed, depending on whether the first instance has already learned
        // of the fourth request. The result is kept because a request let through is counted in
        // the row below.
        int slipped = await Read(a) == 200 ? 1 : 0;
        await Sync(a);
        // Both counts are written by now and the total is at least 4, so neither instance has room
        // left.
        Assert.Equal(429, await Read(a));
        Assert.Equal(429, await Read(b));
        // The window's row holds every request taken (refusals are not counted).
        var row = Assert.Single(await DatabaseLook.Rows(a.Server.Database, "SELECT policy, hits FROM rate_windows"));
        Assert.Equal("per-address", (string)row[0]!);
        // 3 + 1 requests, and one more if it slipped through. The conversion is there because
        // engines may return the number as different types.
        Assert.Equal(4L + slipped, Convert.ToInt64(row[1]));
    }
}

/// <summary>
/// The abstract class is not run by itself; each subclass runs the inherited tests on its own
/// engine.
/// </summary>
public sealed class SqliteClusterTests() : ClusterContract(new SqliteEngine());

/// <summary>
/// Inherits the shared tests and adds a race between several instances at their first start.
/// </summary>
public sealed class PostgresClusterTests() : ClusterContract(new PostgresEngine())
{
    [SkippableFact]
    public async Task Instances_started_together_on_an_empty_database_make_one_key_between_them()
    {
        Skip.If(Engine.Missing != null, Engine.Missing);
        // Created before the servers and owned by the test, so it outlives them: they are disposed
        // in the finally block, the database after it.
        await using var db = await Engine.NewDatabaseAsync();
        // Task.Run puts each start on the thread pool; called directly, each would run up to its
        // first real wait before the next began, and the race would be weaker.
        var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => RunningServer.Start(Engine, new() { ["ScoreServer:KeyRingSecret"] = KeyRingSecret }, database: db))));
        try
        {
            // Four starts, one row: those that lose the race must take the winner's key, or a form
            // from one instance would be refused by another.
            Assert.Single(await DatabaseLook.Rows(db, "SELECT name FROM data_protection_keys"));
        }
        finally
        {
            foreach (var s in servers) await s.DisposeAsync();
        }
    }
}

/// <summary>The client's address behind the balancer, the rate limit's key, the metrics and the cluster settings: the same on each engine, so on SQLite.</summary>
public class FrontTests
{
    /// <summary>
    /// Each row is the balancer named in the settings (or null), the forwarded headers in the order
    /// sent, and the status expected for each under a budget of 2. In the first row one client
    /// sends three requests and the third gets 429, while the fourth, from another client, gets
    /// 200.
    /// </summary>
    public static TheoryData<string?, string[], int[]> Forwarded => new()
    {
        // From the named balancer: each forwarded client has a budget of its own.
        { "127.0.0.1", ["203.0.113.5", "203.0.113.5", "203.0.113.5", "203.0.113.6"], [200, 200, 429, 200] },
        // No balancer named, or another one: the header is anyone's to write and counts for nothing.
        { null, ["203.0.113.5", "203.0.113.6", "203.0.113.7"], [200, 200, 429] },
        { "10.1.2.3", ["203.0.113.5", "203.0.113.6", "203.0.113.7"], [200, 200, 429] },
        // What a client wrote before the balancer's own entry is not believed.
        { "127.0.0.1", ["6.6.6.6, 203.0.113.9", "7.7.7.7, 203.0.113.9", "8.8.8.8, 203.0.113.9", "203.0.113.10"], [200, 200, 429, 200] },
        // An IPv6 client is counted by its /64: a new address in the same /64 is the same client.
        { "127.0.0.1", ["2001:db8:1:2::1", "2001:db8:1:2::ffff", "2001:db8:1:2:ab::9", "2001:db8:1:3::1"], [200, 200, 429, 200] },
    };

    [Theory]
    [MemberData(nameof(Forwarded))]
    public async Task The_rate_limit_counts_the_forwarded_client_only_from_a_named_balancer(string? proxy, string[] forwardedFor, int[] expected)
    {
        var settings = new Dictionary<string, string?> { ["ScoreServer:RateLimit:PermitLimit"] = "2", ["ScoreServer:RateLimit:WindowSeconds"] = "600" };
        // Lists in configuration are indexed by key, so ":0" is the first entry; with null the
        // setting is left out altogether.
        if (proxy != null) settings["ScoreServer:KnownProxies:0"] = proxy;
        // Over Kestrel the requests arrive from a real loopback address, which is what the server
        // compares with the named balancer.
        await using var s = await RunningServer.Start(new SqliteEngine(), settings, kestrel: true);
        var got = new List<int>();
        foreach (var f in forwardedFor)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ServerHost.ReadQuery(Ids.New(), 3));
            // Sends the value just as written, including the lists a client may have begun itself.
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", f);
            using var answer = await s.Client.SendAsync(request);
            got.Add((int)answer.StatusCode);
        }
        Assert.Equal(expected, got);
    }

    [Fact]
    public async Task A_refused_request_is_logged_with_the_clients_address_and_counted()
    {
        // A budget of 1 and two addresses in one /64: the first request uses it up and the second
        // is the refusal looked for.
        var settings = new Dictionary<string, string?> { ["ScoreServer:RateLimit:PermitLimit"] = "1", ["ScoreServer:RateLimit:WindowSeconds"] = "600", ["ScoreServer:KnownProxies:0"] = "127.0.0.1" };
        await using var s = await RunningServer.Start(new SqliteEngine(), settings, kestrel: true);
        foreach (var f in new[] { "2001:db8:7:8::1", "2001:db8:7:8::2" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, ServerHost.PostQuery(Ids.New(), 3, 10, 1));
            request.Headers.TryAddWithoutValidation("X-Forwarded-For", f);
            using var _ = await s.Client.SendAsync(request);
        }
        // The log names the client by the key it is counted under, the prefix, not by the single
        // address.
        Assert.Contains("Too many requests from 2001:db8:7:8::/64 (per-address): GET /Tartvale/addscore.php refused with 429", s.Host.Logs.All);
        Assert.Matches("orchardly_rate_limited_total\\{policy=\"per-address\"\\} 1", await Metrics(s));
    }

    /// <summary>
    /// An IPv6 key keeps the first four groups and zeroes the rest, so the loopback address becomes
    /// "::/64". An IPv4 address in IPv6 form has to be turned back first: its first 64 bits are
    /// zero too, and all such clients would otherwise share one budget.
    /// </summary>
    [Theory]
    [InlineData("192.0.2.7", "192.0.2.7")]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:aa:bb:1:2:3:4", "2001:db8:aa:bb::/64")]
    [InlineData("2001:db8:aa:bb::", "2001:db8:aa:bb::/64")]
    [InlineData("::1", "::/64")]
    public void A_client_is_its_ipv4_address_or_the_64_bit_prefix_of_its_ipv6_one(string address, string key)
        => Assert.Equal(key, ServerSetup.ClientKey(IPAddress.Parse(address)));

    /// <summary>
    /// One bad value for each rule: a secret of 9 characters, a host name where an address is
    /// needed, and a port above 65535.
    /// </summary>
    [Theory]
    [InlineData("ScoreServer:KeyRingSecret", "too-short", "KeyRingSecret must have at least 32")]
    [InlineData("ScoreServer:KnownProxies:0", "balancer.example", "is not an IP address")]
    [InlineData("ScoreServer:Metrics:Port", "70000", "Metrics:Port must be")]
    public void Bad_cluster_settings_stop_the_start_with_the_reason(string key, string value, string reason)
    {
        // The required secret is given a good value, so that the setting under test is what is
        // wrong. The check needs only the configuration, and no server is started.
        var configuration = new Microsoft.Extensions.Configuration.ConfigurationBuilder()
            .AddInMemoryCollection(new Dictionary<string, string?> { ["ScoreServer:Secret"] = ServerHost.Secret, [key] = value }).Build();
        Assert.Contains(ServerSetup.SettingsProblems(configuration), p => p.Contains(reason));
    }

    [Fact]
    public async Task While_the_database_cannot_be_reached_each_instance_still_limits_on_its_own_counts()
    {
        var settings = new Dictionary<string, string?> { ["ScoreServer:RateLimit:PermitLimit"] = "2", ["ScoreServer:RateLimit:WindowSeconds"] = "600" };
        // Puts in a window store whose every attempt to open the database throws, while scores are
        // still read from the working one.
        await using var s = await RunningServer.Start(new SqliteEngine(), settings, services: services =>
            services.AddSingleton(new Storage.SqlRateWindows(_ => throw new IOException("database gone"))));
        var got = new List<int>();
        for (int k = 0; k < 3; k++) got.Add((int)(await s.Fetch(ServerHost.ReadQuery(Ids.New(), 3))).status);
        // The budget of 2 still holds: losing the shared counts neither lets everything through
        // nor refuses everyone.
        Assert.Equal([200, 200, 429], got);
        Assert.Contains("each instance counts on its own meanwhile", s.Host.Logs.All);
    }

    /// <summary>
    /// Reads the registry of this one server without an HTTP request, so the reading adds nothing
    /// to the request counts being checked.
    /// </summary>
    static async Task<string> Metrics(RunningServer s)
    {
        using var text = new MemoryStream();
        await s.Host.Services.GetRequiredService<ServerMetrics>().Registry.CollectAndExportAsTextAsync(text);
        return System.Text.Encoding.UTF8.GetString(text.ToArray());
    }

    [Fact]
    public async Task The_metrics_count_answers_by_route_and_status_store_time_and_login_posts()
    {
        await using var s = await SocialServer.Start(new SqliteEngine());
        string id = Ids.New();
        Assert.Equal(HttpStatusCode.OK, await s.Server.Post(id, 4, 100, 1));
        Assert.Equal(HttpStatusCode.OK, await s.Server.Post(id, 4, 200, 2));
        await s.Server.Read(id, 4);
        // Refused with 403, so it is counted apart from the good read: the 200 and the store's
        // "read" with outcome "ok" both stay at 1.
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Server.Fetch($"Tartvale/getscore.php?fb_ids={id}&level=4&hash=00000000000000000000000000000000")).status);
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        // A wrong password is answered 401 and leaves the user code usable, so the second post,
        // with a new form token, can succeed with the same code.
        var (wrong, _) = await s.Post(LoginPage.Path, ("form_token", await s.FormToken()), ("user_code", start["user_code"]!.GetValue<string>()), ("login", await s.LoginOf(ada)), ("password", "not-the-password"), ("action", "signin"));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong);
        var (ok, _) = await s.Post(LoginPage.Path, ("form_token", await s.FormToken()), ("user_code", start["user_code"]!.GetValue<string>()), ("login", await s.LoginOf(ada)), ("password", SocialServer.Password), ("action", "signin"));
        Assert.Equal(HttpStatusCode.OK, ok);

        var m = await Metrics(s.Server);
        // Labels are written in a fixed order, and [^}]* passes over those between method and
        // endpoint without leaving the braces. The endpoint is the route without its query, so
        // both posts add to one series.
        Assert.Matches("http_requests_received_total\\{code=\"200\",method=\"GET\",[^}]*endpoint=\"/Tartvale/addscore.php\"\\} 2", m);
        Assert.Matches("http_requests_received_total\\{code=\"403\",method=\"GET\",[^}]*endpoint=\"/Tartvale/getscore.php\"\\} 1", m);
        // The +Inf bucket takes in every duration, so it equals the number of requests however
        // slow the machine is.
        Assert.Matches("http_request_duration_seconds_bucket\\{code=\"200\",method=\"GET\",[^}]*endpoint=\"/Tartvale/getscore.php\",le=\"\\+Inf\"\\} 1", m);
        Assert.Matches("orchardly_store_seconds_count\\{operation=\"post\",outcome=\"ok\"\\} 2", m);
        Assert.Matches("orchardly_store_seconds_count\\{operation=\"read\",outcome=\"ok\"\\} 1", m);
        Assert.Matches("orchardly_login_page_posts_total\\{form=\"sign_in\",outcome=\"wrong_password_or_locked\"\\} 1", m);
        Assert.Matches("orchardly_login_page_posts_total\\{form=\"sign_in\",outcome=\"done\"\\} 1", m);
        // Both posts have been answered, so none may still be waiting to be written.
        Assert.Matches("orchardly_write_queue_posts 0", m);
    }

    [Fact]
    public async Task The_metrics_are_served_on_their_own_port_and_not_on_the_players_one()
    {
        // The port must be known before the start, because it goes into the settings and into the
        // watcher's address.
        int port = FreePort();
        await using var s = await RunningServer.Start(new SqliteEngine(), new() { ["ScoreServer:Metrics:Port"] = port.ToString(System.Globalization.CultureInfo.InvariantCulture) }, kestrel: true);
        Assert.Equal(HttpStatusCode.OK, await s.Post(Ids.New(), 5, 10, 1));
        // The players' port must not give the metrics away, and answers as for any unknown path.
        Assert.Equal(HttpStatusCode.NotFound, (await s.Fetch("metrics")).status);
        using var watcher = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/") };
        var m = await Scrape(watcher);
        // The players' client keeps its connection open while the metrics are read.
        Assert.Matches("orchardly_open_connections 1", m);
        // Two requests have been sent on the players' port but over one kept-alive connection, and
        // the watcher's connection to the metrics port is not counted.
        Assert.Matches("orchardly_connections_total 1", m);
        Assert.Contains("endpoint=\"/Tartvale/addscore.php\"", m);
    }

    // The metrics' listener is started by its own hosted service and may take a moment after the
    // players' port to accept connections, as a scraper's next round would find.
    static async Task<string> Scrape(HttpClient watcher)
    {
        // Tries up to 100 times, 100 ms apart, so about ten seconds of waiting; the hundredth
        // failure is not caught and reaches the test.
        for (int tries = 1; ; tries++)
        {
            try { return await watcher.GetStringAsync("metrics"); }
            catch (HttpRequestException) when (tries < 100) { await Task.Delay(100); }
        }
    }

    /// <summary>
    /// Port 0 makes the system choose a free port. The listener is closed on return, so that the
    /// server can bind the port itself.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
