/*
 * Checks that a bad configuration stops the server, that secrets and hashes stay out of logs and
 * answers, and that limits and store failures end in plain refusals. The tests work at several
 * depths: on the options validator and signature class directly, on the server program as a
 * separate process, and on running servers with settings of their own. Where a refusal is
 * expected, most tests add a control that must succeed or be seen, so a server that refused
 * everything, or a log that caught nothing, would not pass.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.DependencyInjection;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Tests;

/// <summary>The secret, the logs, the start-up checks and the limits: the same whatever the engine, so run on SQLite.</summary>
public class SecurityTests
{
    /// <summary>
    /// Shared by the tests only as a maker of databases; each test that needs one asks it for a new
    /// one.
    /// </summary>
    static readonly SqliteEngine Sqlite = new();

    /// <summary>
    /// The row with spaces is exactly 20 characters long, so it is refused for the spaces:
    /// printable does not include them here. The row starting with ü has 20 characters too and
    /// fails for not being ASCII.
    /// </summary>
    [Theory]
    [InlineData(null, "ScoreServer:Secret is not set")]
    [InlineData("", "ScoreServer:Secret is not set")]
    [InlineData("short-secret-19-chr", "ScoreServer:Secret must be 20 printable ASCII characters")]
    [InlineData("twenty one characters", "ScoreServer:Secret must be 20 printable ASCII characters")]
    [InlineData("with space in it 20c", "ScoreServer:Secret must be 20 printable ASCII characters")]
    [InlineData("ünicode-secret-20chr", "ScoreServer:Secret must be 20 printable ASCII characters")]
    public void Settings_without_a_proper_secret_are_refused_with_the_reason_and_never_the_secret(string? secret, string reason)
    {
        var result = new Hosting.ScoreServerOptionsValidator().Validate(null, new Hosting.ScoreServerOptions { Secret = secret });
        Assert.True(result.Failed);
        var text = string.Join("\n", result.Failures!);
        Assert.Contains(reason, text);
        // Every string contains the empty one, so the check would fail on the row with "" and has
        // to be left out there.
        if (!string.IsNullOrEmpty(secret)) Assert.DoesNotContain(secret, text);
        // The control: a proper secret passes, so the failures above do not come from a validator
        // that refuses everything.
        Assert.False(new Hosting.ScoreServerOptionsValidator().Validate(null, new Hosting.ScoreServerOptions { Secret = ServerHost.Secret }).Failed);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("bad secret")]
    public async Task The_server_program_without_a_proper_secret_exits_with_the_reason_and_creates_no_database(string? secret)
    {
        await using var db = await Sqlite.NewDatabaseAsync();
        var folder = db.Settings["ScoreServer:DataFolder"]!;
        // The exit code and the console text belong to the whole program, so it runs as a process
        // of its own and not inside the test host.
        var start = new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        // Port 0 lets the system choose a free one, so even a server that wrongly started could
        // not collide with another.
        start.ArgumentList.Add("--urls=http://127.0.0.1:0");
        // The child inherits this process's environment, so a secret set there would spoil the
        // null row. A double underscore in a variable name stands for the colon of a configuration
        // key.
        start.Environment.Remove("ScoreServer__Secret");
        if (secret != null) start.Environment["ScoreServer__Secret"] = secret;
        start.Environment["ScoreServer__DataFolder"] = folder;
        using var process = System.Diagnostics.Process.Start(start)!;
        // Both pipes are drained while the process runs. If reading waited for the exit, a child
        // that filled a pipe would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // On a timeout the child is killed so that it does not outlive the test, and the rethrow
        // makes the test fail.
        try { await process.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException) { process.Kill(); throw; }
        Assert.Equal(2, process.ExitCode);
        var said = await output + await errors;
        Assert.Contains("The score server cannot start:", said);
        Assert.Contains(secret == null ? "ScoreServer:Secret is not set" : "ScoreServer:Secret must be 20 printable ASCII characters", said);
        Assert.DoesNotContain(" at ", said);     // no stack trace
        if (secret != null) Assert.DoesNotContain(secret, said);
        // The folder's absence shows that the secret is checked before the store touches the disk.
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public async Task Neither_the_secret_nor_any_hash_appears_in_a_log_line_or_an_answer_even_with_every_log_category_at_trace()
    {
        // Rules under a provider's own name take precedence over the general ones, so Trace is set
        // in both places; otherwise a stricter rule could hide the very lines being searched. The
        // limit of 6 makes the seventh request below a 429.
        var logAll = new Dictionary<string, string?>
        {
            ["Logging:LogLevel:Default"] = "Trace",
            ["Logging:LogLevel:Microsoft.AspNetCore"] = "Trace",
            ["Logging:LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics"] = "Trace",
            ["Logging:" + typeof(LogCapture).FullName + ":LogLevel:Default"] = "Trace",
            ["Logging:" + typeof(LogCapture).FullName + ":LogLevel:Microsoft.AspNetCore.Hosting.Diagnostics"] = "Trace",
            ["ScoreServer:RateLimit:PermitLimit"] = "6",
        };
        await using var server = await RunningServer.Start(Sqlite, logAll, kestrel: true);
        var id = Ids.New();
        var hashes = new List<string>();
        var answers = new StringBuilder();
        async Task Send(string query)
        {
            // Takes everything after "hash=", so the hash must be the last parameter of each query
            // sent here. With anything behind it, the text searched for would never occur and the
            // check would prove nothing.
            int at = query.IndexOf("hash=", StringComparison.Ordinal);
            if (at >= 0) hashes.Add(query[(at + 5)..]);
            using var answer = await server.Client.GetAsync(query);
            // Headers are collected along with the body, since a value could be echoed in either.
            answers.Append(answer.Headers).Append(answer.Content.Headers).Append(await answer.Content.ReadAsStringAsync());
        }
        await Send(ServerHost.PostQuery(id, 3, 900, 2));                                              // taken
        await Send(ServerHost.ReadQuery(id, 3));                                                      // answered
        // Sign gives a well-formed hash of the wrong text, so this request fails at the
        // comparison.
        await Send($"Tartvale/addscore.php?fb_id={id}&level=3&score=901&star=2&hash={ServerHost.Sign("x")}");  // 403
        // The hash is wrong here too, but level=03 is caught first, which makes it a 400.
        await Send($"Tartvale/addscore.php?fb_id={id}&level=03&score=901&star=2&hash={ServerHost.Sign("y")}"); // 400
        await Send($"Tartvale/getscore.php?fb_ids={id}&level=3&hash={ServerHost.Sign("z")}");         // 403
        await Send(ServerHost.ReadQuery(id, 4));
        await Send(ServerHost.ReadQuery(id, 5));                                                      // 429
        var logs = server.Host.Logs.All;
        Assert.Contains("refused with 403", logs);      // the capture does see the server's lines
        Assert.Contains("refused with 400", logs);
        Assert.DoesNotContain(ServerHost.Secret, logs);
        Assert.DoesNotContain(ServerHost.Secret, answers.ToString());
        foreach (var h in hashes)
        {
            Assert.DoesNotContain(h, logs);
            Assert.DoesNotContain(h, answers.ToString());
        }
    }

    [Fact]
    public async Task Past_the_per_address_limit_requests_get_429_with_a_retry_time_and_write_nothing_while_health_still_answers()
    {
        // The window of 600 seconds is far longer than the test, so no permit comes back while it
        // runs.
        var limit = new Dictionary<string, string?> { ["ScoreServer:RateLimit:PermitLimit"] = "3", ["ScoreServer:RateLimit:WindowSeconds"] = "600" };
        await using var server = await RunningServer.Start(Sqlite, limit, kestrel: true);
        string a = Ids.New(), b = Ids.New();
        Assert.Equal(HttpStatusCode.OK, await server.Post(a, 2, 10, 1));
        Assert.Equal(HttpStatusCode.OK, (await server.Fetch(ServerHost.ReadQuery(a, 2))).status);
        Assert.Equal(HttpStatusCode.OK, await server.Post(a, 2, 20, 1));
        // Goes to the client directly because the Retry-After header is needed, which Fetch does
        // not return.
        using var refused = await server.Client.GetAsync(ServerHost.PostQuery(b, 2, 30, 3));
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        Assert.NotNull(refused.Headers.RetryAfter);
        // Reads and posts draw on the same three permits: a post, a read and a post used them up,
        // so a read is refused as well.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await server.Fetch(ServerHost.ReadQuery(a, 2))).status);
        Assert.Equal(HttpStatusCode.OK, (await server.Fetch("health")).status);

        // Nothing of the refused post was written: a second server on the same database has a and not b.
        await using var other = await RunningServer.Start(Sqlite, database: server.Database);
        // The first server would refuse this read, while the second counts requests anew. Score 20
        // is a's second post, the last one within the limit.
        Assert.Equal($"{a}_20_1", await other.Read($"{a}_{b}", 2));
    }

    [Fact]
    public async Task Requests_past_the_size_limits_or_with_a_body_are_refused_before_they_reach_the_handlers()
    {
        await using var server = await RunningServer.Start(Sqlite, kestrel: true);
        var id = Ids.New();

        // A query longer than any the game makes (200 ids are about 4.3 KB).
        var longQuery = ServerHost.PostQuery(id, 2, 10, 1) + "&pad=" + new string('1', 6500);
        // The padding of 6500 keeps the request line below Kestrel's default limit of 8192 bytes,
        // so the server's own limit has to answer; 9000 goes beyond it. Both must give the same
        // status.
        Assert.Equal(HttpStatusCode.RequestUriTooLong, await Refusal(async () => (await server.Fetch(longQuery)).status));
        // A request line past Kestrel's limit.
        Assert.Equal(HttpStatusCode.RequestUriTooLong, await Refusal(async () => (await server.Fetch(ServerHost.PostQuery(id, 2, 10, 1) + "&pad=" + new string('1', 9000))).status));

        // Too many headers.
        Assert.Equal(HttpStatusCode.RequestHeaderFieldsTooLarge, await Refusal(async () =>
        {
            // Built inside the callback because an HttpRequestMessage can be sent only once, and
            // Refusal may ask again.
            using var many = new HttpRequestMessage(HttpMethod.Get, ServerHost.PostQuery(id, 2, 10, 1));
            // Kestrel allows 100 headers by default, so 40 are refused only as long as the server
            // sets a lower limit.
            for (int i = 0; i < 40; i++) many.Headers.Add("X-Pad-" + i, "1");
            using var answer = await server.Client.SendAsync(many);
            return answer.StatusCode;
        }));

        // A body, which no request of the game has.
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Refusal(async () =>
        {
            using var withBody = new HttpRequestMessage(HttpMethod.Get, ServerHost.PostQuery(id, 2, 10, 1)) { Content = new StringContent("0123456789") };
            using var answer = await server.Client.SendAsync(withBody);
            return answer.StatusCode;
        }));

        // The same signed post that was refused in each form above is accepted once it comes
        // without the excess, so the refusals neither wrote anything nor harmed the server.
        Assert.Equal("", await server.Read(id, 2));
        Assert.Equal(HttpStatusCode.OK, await server.Post(id, 2, 10, 1));
    }

    // Kestrel closes the connection of a request it refuses; on a busy machine the close can
    // reset the socket before the client has read the answer. A reset is asked again (a few
    // times); the answer, once read, must be the refusal.
    static async Task<HttpStatusCode> Refusal(Func<Task<HttpStatusCode>> ask)
    {
        // The filter swallows the first three resets and lets the fourth escape, so there are at
        // most four attempts. An answer that arrives is returned at once, even a wrong one; only a
        // broken connection is asked again.
        for (int attempt = 1; ; attempt++)
        {
            try { return await ask(); }
            catch (HttpRequestException) when (attempt < 4) { }
        }
    }

    [Fact]
    public async Task A_store_that_fails_gives_503_with_a_plain_line_and_no_details()
    {
        await using var db = await Sqlite.NewDatabaseAsync();
        await using var host = new ServerHost(db.Settings, services: s => s.AddSingleton<IScoreStore, FailingStore>());
        using var client = host.CreateClient();
        // The three queries reach the three store methods that throw: PostAsync, ReadAsync and,
        // for health, PingAsync.
        foreach (var query in new[] { ServerHost.PostQuery(Ids.New(), 2, 10, 1), ServerHost.ReadQuery(Ids.New(), 2), "health" })
        {
            var (status, body) = await client.Fetch(query);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.Equal("the score store is not available", body);
        }
        // The exception's text must reach the log, where it is needed to find the cause, while the
        // exact body check above keeps it out of the answer.
        Assert.Contains("disk on fire", host.Logs.All);
    }

    sealed class FailingStore : IScoreStore
    {
        public string Engine => "failing";
        /// <summary>
        /// Has to succeed: the migration runs before the server listens, and a failure here would
        /// stop the start instead of testing the requests.
        /// </summary>
        public Task MigrateAsync(CancellationToken cancel) => Task.CompletedTask;
        /// <summary>
        /// Throws during the call itself and not through a returned task, so the server's handling
        /// must enclose the call as well as the await.
        /// </summary>
        public Task PostAsync(ScorePost post, CancellationToken cancel) => throw new IOException("disk on fire");
        public Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel) => throw new IOException("disk on fire");
        public Task PingAsync(CancellationToken cancel) => throw new IOException("disk on fire");
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    [Fact]
    public void The_signature_is_the_md5_of_the_fields_then_the_secret_as_the_game_makes_it()
    {
        // Digests from an independent MD5 (Python's hashlib) of the texts as written.
        const string secret = "Tart-Vale-Secret-20!";
        // Md5Sum stands for the game's side and Signature for the server's. Both are held to the
        // same outside digests, so they cannot drift together unnoticed.
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", WWWServer.Md5Sum(""));
        Assert.Equal(ExpectedRead12, WWWServer.Md5Sum("12" + secret));
        Assert.Equal(ExpectedPost, WWWServer.Md5Sum("1001" + "3" + "4500" + secret));
        var server = new Scores.Signature(secret);
        // Sign is given the fields only and adds the secret from the constructor after them. The
        // fields are joined in order without a separator.
        Assert.Equal(ExpectedRead12, server.Sign("12"));
        Assert.Equal(ExpectedPost, server.Sign("1001", "3", "4500"));
        Assert.True(server.Matches(ExpectedPost, "1001", "3", "4500"));
        Assert.False(server.Matches(ExpectedPost, "1001", "3", "4501"));
    }

    /// <summary>
    /// These must come from an MD5 other than the one tested. If the secret or the signed texts
    /// change, work them out again outside this code instead of copying what it returns.
    /// </summary>
    const string ExpectedRead12 = "31f490cd0184536a8e65054cc341112b";
    const string ExpectedPost = "9de96d7ee2a8e6439003655a89c8f2b3";
}
