/*
 * Feeds mutated copies of valid files to four readers and sorts the outcomes. Each test supplies
 * its valid bytes and two functions: read, which returns null or the refusal, and unsound, which
 * loads a taken file again and returns what is wrong with it. Run writes each input to a temporary
 * folder, calls them in that order and collects findings instead of stopping at the first, so one
 * report covers the whole run.
 */
using System.Diagnostics;
using System.Text;
using Orchardly;
using Xunit.Abstractions;

namespace Orchardly.Tests.Fuzzing;

/// <summary>
/// The readers of files handed to the game from outside: replays (a bug report's attachment),
/// the build's two settings files and the kept social login. Mutated from real files, each input
/// is taken or refused in one line; nothing else may come out, and what is taken is sound.
/// </summary>
public class ReplayAndSettingsFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// The length has to agree with ScoreServerSettings.SecretLength, which the secret of every
    /// taken file is held to.
    /// </summary>
    const string Secret = "Tart-Vale-Secret-20!";
    const string Graph = "http://127.0.0.1:5080/graph";

    /// <summary>Feeds <paramref name="corpus"/>'s mutations to <paramref name="read"/> (null: taken, else the refusal) and reports the run.</summary>
    /// <remarks>A replay's refusal names the file (it is the one the player gave); a service's problem may be a value's, from the environment or the file.</remarks>
    void Run(string reader, string fileName, IReadOnlyList<byte[]> corpus, Func<string, string, string?> read, Func<string, string?> unsound, bool namesFile = false)
    {
        // Mixing in the reader's name gives each reader its own series of mutations, while the
        // same FuzzRun.Seed still repeats the run.
        var mutator = new Mutator(FuzzRun.Seed ^ (ulong)StableHash(reader), corpus);
        var findings = new Findings();
        int inputs = FuzzRun.Inputs, taken = 0, refused = 0;
        var clock = Stopwatch.StartNew();
        var folder = Directory.CreateTempSubdirectory("orchardly-fuzz-").FullName;
        var file = Path.Combine(folder, fileName);
        try
        {
            for (int k = 0; k < inputs; k++)
            {
                var input = mutator.Next(out var how);
                // The same path is overwritten each time, so the folder holds just the input under
                // test.
                File.WriteAllBytes(file, input);
                try
                {
                    var said = read(folder, file);
                    if (said == null)
                    {
                        taken++;
                        // This runs inside the try, so an exception on the second reading is a
                        // finding too.
                        if (unsound(file) is string wrong) findings.Add(k, how, input, "taken, but " + wrong);
                        continue;
                    }
                    refused++;
                    // A refusal yields at most one finding: the file name is looked at only when
                    // the line count is right.
                    if (said.Contains('\n')) findings.Add(k, how, input, "refused in more than one line: " + said);
                    else if (namesFile && !said.StartsWith(fileName + ": ", StringComparison.Ordinal)) findings.Add(k, how, input, "refused without naming the file: " + said);
                }
                catch (Exception e)
                {
                    // Any exception that read lets through counts as a failure of the reader, and
                    // the loop goes on with the next input.
                    findings.Add(k, how, input, e.GetType().Name + ": " + e.Message);
                }
            }
        }
        finally { Directory.Delete(folder, recursive: true); }

        output.WriteLine($"{reader}: {inputs} inputs from {corpus.Count} real file(s), seed {FuzzRun.Seed}: " +
                         $"{taken} taken, {refused} refused, {findings.Count} failing, {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.True(findings.Count == 0, findings.Report(reader));
        // A run in which everything is taken, or everything refused, would prove little, so it
        // fails. Setting FuzzRun.Inputs very low can cause this as well.
        Assert.True(taken > 0 && refused > 0, $"{taken} taken and {refused} refused: the mutations do not reach both outcomes");
    }

    /// <summary>
    /// string.GetHashCode differs between processes in .NET, which would make a seed useless for
    /// repeating a finding. This sum does not: "a" gives 17 * 31 + 97 = 624.
    /// </summary>
    static int StableHash(string s) => s.Aggregate(17, (h, c) => h * 31 + c);

    [Fact]
    public void Mutated_replays_load_or_are_refused_in_one_line_and_what_loads_writes_back_the_same()
    {
        // A recording with every kind of move and an end, as the game writes it; and a bare one.
        var (_, recorded, _) = Orchardly.Tests.Progress.ReplayTests.Record(seed: 11);
        var corpus = new List<byte[]> { Encoding.UTF8.GetBytes(recorded), Encoding.UTF8.GetBytes(new Replay { level = 3, seed = (1, 2, 3, 4) }.ToJson()) };
        Run("replays", "level-30-20261223-120000.json", corpus,
            (_, file) =>
            {
                // Only ReplayFormatException is a refusal; every other exception passes on to Run
                // and is recorded.
                try { Replay.Load(file); return null; }
                catch (ReplayFormatException e) { return e.Message; }
            },
            file =>
            {
                // The comparison is between two written forms and not with the file, whose spacing
                // may differ from ToJson's and still load.
                var text = Replay.Load(file).ToJson();
                return Replay.Parse(text).ToJson() == text ? null : "it writes back as a different replay";
            }, namesFile: true);
    }

    [Fact]
    public void Mutated_score_server_settings_files_give_a_server_or_none_with_one_line_and_nothing_throws()
    {
        var real = $$"""
            {
              "address": "http://127.0.0.1:5080/",
              "secret": "{{Secret}}",
              "timeoutSeconds": 10
            }
            """;
        // The second argument of Load answers null to every lookup, so values come from the file
        // alone. A null problem counts as taken even if no server results.
        Run("score-server.json", ScoreServerSettings.FileName, [Encoding.UTF8.GetBytes(real)],
            (folder, _) => ScoreServerSettings.Load(folder, _ => null).problem,
            file =>
            {
                var s = ScoreServerSettings.Load(Path.GetDirectoryName(file)!, _ => null);
                // Having no server is a valid outcome, but then no address may be left behind.
                if (!s.IsSet) return s.address.Length == 0 ? null : "an address without a server";
                return Uri.TryCreate(s.address, UriKind.Absolute, out _) && s.timeout > TimeSpan.Zero && s.timeout <= TimeSpan.FromMinutes(5) && s.secret.Length == ScoreServerSettings.SecretLength
                    ? null : $"a server at {s.address} with a time-out of {s.timeout}";
            });
    }

    [Fact]
    public void Mutated_social_settings_files_give_a_service_or_none_with_one_line_and_nothing_throws()
    {
        var real = """
            {
              "graph": "http://127.0.0.1:5080/graph",
              "clientId": "orchardly-desktop",
              "timeoutSeconds": 10
            }
            """;
        Run("social.json", SocialSettings.FileName, [Encoding.UTF8.GetBytes(real)],
            (folder, _) => SocialSettings.Load(folder, _ => null).problem,
            file =>
            {
                var s = SocialSettings.Load(Path.GetDirectoryName(file)!, _ => null);
                // Without a service there is nothing more to check, and the file still counts as
                // taken.
                if (!s.IsSet) return null;
                return Uri.TryCreate(s.graph + "/", UriKind.Absolute, out _) && s.timeout > TimeSpan.Zero && s.timeout <= TimeSpan.FromMinutes(5) && s.clientId.Length is > 0 and <= 64
                    ? null : $"a service at {s.graph} for {s.clientId} with a time-out of {s.timeout}";
            });
    }

    [Fact]
    public void Mutated_kept_logins_are_used_or_refused_with_one_line_and_nothing_throws()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-fuzz-login-").FullName;
        byte[] real;
        try
        {
            var file = Path.Combine(folder, SocialSettings.LoginFileName);
            new SavedLogin { graph = Graph, userId = "1001", token = "Ab3-longer.token_value~1", expiresUtc = new DateTime(2099, 1, 1, 0, 0, 0, DateTimeKind.Utc), permissions = ["public_profile", "user_friends"] }.Save(file);
            // The bytes are held in memory because this folder is deleted before Run makes its
            // own. Using Save keeps the sample in the format the game writes.
            real = File.ReadAllBytes(file);
        }
        finally { Directory.Delete(folder, recursive: true); }
        // A fixed time well before the sample's expiry keeps the unmutated login valid whenever
        // the test is run.
        var now = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Run("social-login.json", SocialSettings.LoginFileName, [real],
            (_, file) =>
            {
                var login = SavedLogin.Load(file, Graph, now, out var note);
                // A login refused without a note still needs a text, since null would mean taken.
                return login != null ? null : note ?? file + ": not taken";
            },
            file =>
            {
                var login = SavedLogin.Load(file, Graph, now, out _)!;
                // A usable token has 1 to 512 visible ASCII characters, without spaces, and the
                // expiry must lie strictly after now.
                return SavedLogin.IsUserId(login.userId) && login.token.Length is > 0 and <= 512 && login.token.All(c => c is > ' ' and <= '~') && login.expiresUtc > now
                    ? null : "a login that could not be used: " + login;
            });
    }
}
