/*
 * Puts a GameClient in front of bad servers: DeadEnds, where no answer comes; the live server,
 * which refuses a wrong secret; and ScriptedServer, which sends the body and status a test sets. A
 * test begins its request sequences and calls Settle, which runs frames until nothing is pending,
 * and only then looks at the log and the game's data. Where a saved result is at stake, 300 points
 * with one star are saved first, so an answer wrongly accepted would change them or cause a post.
 */
namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// The score client when the server is not there, does not answer, refuses, or answers with
/// something that is not a result: each is logged, and the saved progress stays as it was.
/// </summary>
public class ClientFailureTests(LiveServer live) : IClassFixture<LiveServer>
{
    const string Id = "1001";

    public enum Fault { Refused, Silent, WrongSecret }

    [Theory]
    [InlineData(Fault.Refused, "")]
    [InlineData(Fault.Silent, "no answer within 0.3 s")]
    [InlineData(Fault.WrongSecret, "HTTP 403")]
    public async Task A_transport_error_is_logged_and_changes_nothing_saved(Fault fault, string error)
    {
        IDisposable? listener = null;
        Uri address;
        string secret = ServerHost.Secret;
        switch (fault)
        {
            case Fault.Refused: address = DeadEnds.Refused(); break;
            case Fault.Silent: (address, listener) = DeadEnds.Silent(); break;
            // This secret has the 20 characters the client demands, so the request is really sent
            // and the refusal is the server's 403.
            default: address = live.Address; secret = "Another-Secret-20ch!"; break;
        }
        using var _ = listener;
        // Only the silent server needs a short wait; the others answer (or refuse) at once.
        using var game = new GameClient(address, secret, timeoutSeconds: fault == Fault.Silent ? 0.3 : 10);
        game.data.SaveLevelStatistics(6, 300, 1);
        // These are left-over values that no answer gave: after the failures myScore must have
        // fallen back to the saved 300 and the friends' list must be empty.
        game.www.friendScores = [new(5, 5)];
        game.www.myScore = 12345;

        game.Begin(game.www.PostScoreStar(Id, 6, 300, 1));
        game.Begin(game.www.GetMyScoreStar(Id, 6));
        game.Begin(game.www.GetFriendScoresStars([Id, "1002"], 6));
        await game.Settle();

        // The Refused row gives no error text, so only the fixed start of each message is matched
        // there.
        Assert.True(game.Logged("There was an error posting the high score: " + error));
        Assert.True(game.Logged("There was an error getting my high score: " + error));
        Assert.True(game.Logged("There was an error getting friend high scores: " + error));
        Assert.Equal(300, game.www.myScore);
        Assert.Equal((300, 1), (game.data.GetLevelScore(6), game.data.GetLevelStar(6)));
        Assert.Empty(game.www.friendScores);
        // The log says what failed, never the request (its signature) or the secret.
        Assert.DoesNotContain(game.host.log.Lines, l => l.text.Contains("hash=") || l.text.Contains(secret));
    }

    [Theory]
    [InlineData(200, "abc")]
    [InlineData(200, "1001_x_2")]
    [InlineData(200, "1001_600")]
    [InlineData(200, "1001_600_9")]
    [InlineData(200, "1001_-5_2")]
    [InlineData(200, "1001_+5_2")]
    [InlineData(200, "1001_600_2 1002_700_3")]
    [InlineData(200, "1001_99999999999_2")]
    [InlineData(200, "_")]
    [InlineData(500, "1001_900_3")]
    [InlineData(403, "1001_900_3")]
    public async Task A_malformed_or_failed_own_answer_leaves_the_saved_result_and_posts_nothing(int status, string body)
    {
        await using var server = await ScriptedServer.Start();
        server.status = status;
        server.body = body;
        using var game = new GameClient(server.Address);
        game.data.SaveLevelStatistics(6, 300, 1);
        game.Begin(game.www.GetMyScoreStar(Id, 6));
        await game.Settle();
        // The 500 and 403 rows carry a well-formed 900, which would replace the 300 if the status
        // were ignored. The post count catches low scores: were +5 read as 5, the saved 300 would
        // be the better result and the client would post it.
        Assert.Equal(300, game.www.myScore);
        Assert.Equal((300, 1), (game.data.GetLevelScore(6), game.data.GetLevelStar(6)));
        Assert.Equal(0, server.posts);
        Assert.True(game.Logged(status == 200 ? "could not be read" : "There was an error getting my high score: HTTP " + status));
    }

    [Fact]
    public async Task An_answer_larger_than_any_real_one_is_an_error_and_is_not_read()
    {
        await using var server = await ScriptedServer.Start();
        // The text begins with a valid, better result and is ten bytes over the limit, so the
        // saved 300 survives only if the whole answer is dropped.
        server.body = "1001_900_3" + new string(' ', HttpWebRequests.MaxAnswerBytes);
        using var game = new GameClient(server.Address);
        game.data.SaveLevelStatistics(6, 300, 1);
        game.Begin(game.www.GetMyScoreStar(Id, 6));
        await game.Settle();
        Assert.Equal(300, game.data.GetLevelScore(6));
        Assert.True(game.Logged("There was an error getting my high score: "));
    }

    [Theory]
    [InlineData("11_500_2 x_1_1 22_900_3", "11:500")]                // handling ends at the faulty entry
    [InlineData("11", "")]
    [InlineData("11_abc_1 22_900_3", "")]
    [InlineData("_5_1 33_70_1", "33:70")]                             // an entry without an id is skipped
    [InlineData("11_500_2  22_900_3 ", "11:500 22:900")]              // empty entries are skipped
    [InlineData("11_500", "11:500")]                                  // the stars are not read
    [InlineData("18446744073709551616_5_1", "")]                      // past an unsigned 64-bit id
    [InlineData("18446744073709551615_5_1", "18446744073709551615:5")]
    public async Task A_friends_answer_is_read_up_to_its_first_faulty_entry(string body, string pairs)
    {
        await using var server = await ScriptedServer.Start();
        server.body = body;
        using var game = new GameClient(server.Address);
        game.Begin(game.www.GetFriendScoresStars(["11", "22", "33"], 6));
        await game.Settle();
        // Pairs are joined as id:score in list order, so their order is checked too. The scripted
        // server ignores the ids asked for, and the last row shows the client keeping a pair whose
        // id was not among them.
        Assert.Equal(pairs, string.Join(" ", game.www.friendScores.Select(p => $"{p.Key}:{p.Value}")));
    }
}
