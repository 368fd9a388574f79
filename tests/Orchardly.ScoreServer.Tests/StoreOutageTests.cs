/*
 * Runs the score server in-process against stores that throw an engine's own connection exception
 * on demand, and checks both the answers and the log lines. One Outage object is shared by the
 * test, the fake score store and the fake social store, so flipping its Down flag makes both fail
 * or recover together. The test drives the server through an outage, a recovery and a second
 * outage, in that order, because the log assertions count lines accumulated since the host
 * started.
 */
using System.Net;
using System.Reflection;
using Microsoft.Extensions.DependencyInjection;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// A database that goes away and comes back, as each engine reports it: every request meanwhile
/// gets a plain 503, and the log says so once when it begins and once when it ends.
/// </summary>
public class StoreOutageTests
{
    public static TheoryData<string> Engines => new() { "PostgreSQL", "SQLite" };

    static Exception Fault(string engine) => engine == "PostgreSQL"
        ? new Npgsql.NpgsqlException("Failed to connect to 127.0.0.1:5432", new System.Net.Sockets.SocketException(111))
        : new Microsoft.Data.Sqlite.SqliteException("unable to open database file", 14);

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task An_outage_is_logged_once_when_it_begins_and_once_when_it_ends_whatever_the_requests_meanwhile(string engine)
    {
        var state = new Outage { Fault = Fault(engine) };
        // Supplies only the host's settings: scores and social calls go to the fakes below, so
        // SQLite serves here even when the simulated fault is PostgreSQL's.
        await using var db = await new SqliteEngine().NewDatabaseAsync();
        await using var host = new ServerHost(db.Settings, services: s =>
        {
            s.AddSingleton<IScoreStore>(new BrokenStore(state));
            s.AddSingleton(BrokenSocialStore.Create(state));
        });
        using var client = host.CreateClient();
        var token = new string('a', 43);
        // Reaches the social store rather than the score store. It also asserts the outage body,
        // so it can be called only while Down is true.
        async Task<HttpStatusCode> Graph()
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "graph/me");
            request.Headers.Authorization = new("Bearer", token);
            using var answer = await client.SendAsync(request);
            Assert.Equal("the score store is not available", await answer.Content.ReadAsStringAsync());
            return answer.StatusCode;
        }

        state.Down = true;
        // Ten rounds of four requests make the 40 that the recovery line must report; adding or
        // removing a request here changes that number.
        for (int k = 0; k < 10; k++)
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.Fetch(ServerHost.PostQuery(Ids.New(), 2, 10, 1))).status);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.Fetch(ServerHost.ReadQuery(Ids.New(), 2))).status);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.Fetch("health")).status);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, await Graph());
        }
        Assert.Single(host.Logs.Lines, l => l.Contains("is not available"));
        // No error with a stack trace for each request either.
        Assert.DoesNotContain(host.Logs.Lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Critical", StringComparison.Ordinal));

        state.Down = false;
        // Five successes, yet a single recovery line is expected: only the first one ends the
        // outage.
        for (int k = 0; k < 5; k++) Assert.Equal(HttpStatusCode.OK, (await client.Fetch(ServerHost.PostQuery(Ids.New(), 2, 10, 1))).status);
        var ended = Assert.Single(host.Logs.Lines, l => l.Contains("available again"));
        Assert.Contains("40 requests got 503", ended);

        // A new outage is a new line.
        state.Down = true;
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await client.Fetch("health")).status);
        Assert.Equal(2, host.Logs.Lines.Count(l => l.Contains("is not available")));
    }

    internal sealed class Outage
    {
        /// <summary>
        /// Volatile because the test writes it while the server may read it on other threads.
        /// </summary>
        public volatile bool Down;
        public required Exception Fault;
        public void Check() { if (Down) throw Fault; }
    }

    sealed class BrokenStore(Outage state) : IScoreStore
    {
        public string Engine => "test";
        /// <summary>
        /// Does not check the outage, unlike the calls that serve requests.
        /// </summary>
        public Task MigrateAsync(CancellationToken cancel) => Task.CompletedTask;
        /// <summary>
        /// Check throws before any task exists, so the caller gets the exception from the call
        /// itself, not from a faulted task.
        /// </summary>
        public Task PostAsync(ScorePost post, CancellationToken cancel) { state.Check(); return Task.CompletedTask; }
        public Task<IReadOnlyList<ScoreEntry>> ReadAsync(IReadOnlyList<string> fbIds, int level, CancellationToken cancel) { state.Check(); return Task.FromResult<IReadOnlyList<ScoreEntry>>([]); }
        public Task PingAsync(CancellationToken cancel) { state.Check(); return Task.CompletedTask; }
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    /// <summary>A social store whose every call fails while the database is away.</summary>
    public class BrokenSocialStore : DispatchProxy
    {
        Outage? state;

        internal static ISocialStore Create(Outage state)
        {
            // The proxy is built without arguments, so the state has to be set before the first
            // call reaches Invoke.
            var proxy = Create<ISocialStore, BrokenSocialStore>();
            ((BrokenSocialStore)(object)proxy).state = state;
            return proxy;
        }

        protected override object? Invoke(MethodInfo? method, object?[]? args)
        {
            // With the outage over, this passes and the call still fails, with
            // NotSupportedException.
            state!.Check();
            throw new NotSupportedException("only the outage is played here");
        }
    }
}
