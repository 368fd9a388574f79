/*
 * Checks how ScoreServerSettings.Load merges an environment lookup with a settings file in a given
 * folder, and which problem text it leaves when the result cannot be used. Both sources are passed
 * in as arguments, so the tests need neither real environment variables nor the player's own
 * config folder. Problem texts are also searched to make sure that the secret does not leak into
 * them.
 */
using Orchardly;

namespace Orchardly.Tests.Online;

public class ScoreServerSettingsTests
{
    /// <summary>
    /// Exactly 20 printable ASCII characters, as the secret check demands. Its capital first letter
    /// cannot begin a JSON value, which the test with the unquoted secret relies on.
    /// </summary>
    const string Secret = "Tart-Vale-Secret-20!";

    /// <summary>
    /// The address gains a closing slash even when it is refused, so "/?x=1" is kept as "/?x=1/". A
    /// query is refused with the same words as a wrong scheme, and a time-out of "0" with the same
    /// words as one that is no number.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string?> Cases => new()
    {
        // environment address, secret, time-out; the address used ("" none); the problem's words (null: none)
        { null, null, null, "", null },
        { "http://127.0.0.1:5080", Secret, null, "http://127.0.0.1:5080/", null },
        { "https://scores.example/orchardly/", Secret, "2.5", "https://scores.example/orchardly/", null },
        { "ftp://scores.example/", Secret, null, "ftp://scores.example/", "not an http or https address" },
        { "http://scores.example/?x=1", Secret, null, "http://scores.example/?x=1/", "not an http or https address" },
        { "http://127.0.0.1:5080/", "too-short", null, "http://127.0.0.1:5080/", "secret must be 20 printable ASCII" },
        { "http://127.0.0.1:5080/", null, null, "http://127.0.0.1:5080/", "secret must be 20 printable ASCII" },
        { "http://127.0.0.1:5080/", Secret, "0", "http://127.0.0.1:5080/", "time-out must be above 0" },
        { "http://127.0.0.1:5080/", Secret, "soon", "http://127.0.0.1:5080/", "time-out must be above 0" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_environment_gives_the_address_secret_and_time_out(string? address, string? secret, string? timeout, string used, string? problem)
    {
        var env = new Dictionary<string, string?> { ["ORCHARDLY_SCORE_SERVER"] = address, ["ORCHARDLY_SCORE_SECRET"] = secret, ["ORCHARDLY_SCORE_TIMEOUT"] = timeout };
        // The folder has a random name and is never created, so no file can fill in a value and
        // the lookup alone decides.
        var s = ScoreServerSettings.Load(Path.Combine(Path.GetTempPath(), "orchardly-none-" + Guid.NewGuid().ToString("N")), k => env.GetValueOrDefault(k));
        Assert.Equal(used, s.address);
        if (problem == null) Assert.Null(s.problem); else Assert.Contains(problem, s.problem);
        // Having no problem is not enough: the first row has none, yet without an address no
        // server is set.
        Assert.Equal(used.Length > 0 && problem == null, s.IsSet);
        // Adding s appends its ToString(), so the secret is looked for in the printed settings as
        // well as in the problem.
        if (secret != null) Assert.DoesNotContain(secret, (s.problem ?? "") + s);
    }

    [Fact]
    public void The_file_in_the_config_folder_fills_in_what_the_environment_leaves_out_and_a_broken_one_means_no_server()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-settings").FullName;
        try
        {
            var file = Path.Combine(folder, ScoreServerSettings.FileName);
            // With two dollar signs, single braces stay JSON and only the doubled ones insert the
            // secret.
            File.WriteAllText(file, $$"""{"address": "http://127.0.0.1:6000/", "secret": "{{Secret}}", "timeoutSeconds": 4}""");
            var fromFile = ScoreServerSettings.Load(folder, _ => null);
            Assert.True(fromFile.IsSet);
            Assert.Equal("http://127.0.0.1:6000/", fromFile.address);
            Assert.Equal(TimeSpan.FromSeconds(4), fromFile.timeout);

            // The lookup answers for the address alone; null for the other names lets the file's
            // secret through.
            var env = ScoreServerSettings.Load(folder, k => k == "ORCHARDLY_SCORE_SERVER" ? "http://127.0.0.1:7000" : null);
            Assert.Equal("http://127.0.0.1:7000/", env.address);
            Assert.Equal(Secret, env.secret);

            File.WriteAllText(file, "{ not json");
            var broken = ScoreServerSettings.Load(folder, _ => null);
            Assert.False(broken.IsSet);
            Assert.Contains("could not be read", broken.problem);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_broken_file_is_reported_without_a_character_of_its_secret()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-settings").FullName;
        try
        {
            // The secret left unquoted: the JSON reader's own message would quote its first character.
            File.WriteAllText(Path.Combine(folder, ScoreServerSettings.FileName), $$"""{"address": "http://127.0.0.1:6000/", "secret": {{Secret}}}""");
            var problem = ScoreServerSettings.Load(folder, _ => null).problem!;
            Assert.Contains("could not be read (it is not valid JSON", problem);
            Assert.Contains("line 1", problem);
            // The letter is searched for inside single quotes, the way the JSON reader cites a
            // character, since the bare letter could occur in ordinary words.
            Assert.DoesNotContain("'" + Secret[0] + "'", problem);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
