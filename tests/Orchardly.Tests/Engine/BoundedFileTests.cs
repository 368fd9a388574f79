/*
 * Puts bad files where four readers look (replay, score server settings, social settings, kept
 * login) and checks that each answers with a one-line complaint. Readers maps a reader's name to
 * its file name and a delegate giving null or the complaint, and Cases crosses those names with
 * the kinds of bad file. The main theory has a good file taken first, then swaps in the bad one
 * and reads it through ReadWithin, which bounds the wait. The other tests cover a settings file
 * without read permission, out-of-range time-outs, and BoundedFile's own size and encoding rules.
 */
using System.Diagnostics;
using Orchardly;

namespace Orchardly.Tests.Platform;

/// <summary>
/// The files the game reads but did not write (a replay handed to it, the build's settings, the
/// kept login): whatever stands at their path, each reader answers at once, refusing in one line,
/// and nothing stops the game.
/// </summary>
public class BoundedFileTests
{
    const string Secret = "Tart-Vale-Secret-20!";
    const string Graph = "http://social.test/graph";

    // What the reader makes of the file at the path: null when taken, else its one-line complaint.
    static readonly Dictionary<string, (string file, Func<string, string?> read)> Readers = new()
    {
        ["replay"] = ("bug.json", folder =>
        {
            // Only a ReplayFormatException counts as a refusal; any other exception leaves the
            // delegate and fails the test.
            try { Replay.Load(Path.Combine(folder, "bug.json")); return null; }
            catch (ReplayFormatException e) { return e.Message; }
        }),
        ["score server"] = (ScoreServerSettings.FileName, folder => ScoreServerSettings.Load(folder, _ => null).problem),
        ["social"] = (SocialSettings.FileName, folder => SocialSettings.Load(folder, _ => null).problem),
        ["kept login"] = (SocialSettings.LoginFileName, folder =>
        {
            // The fixed time passed in lies before the good login's expiry, and Graph is also the
            // address written in that login, so neither stands in the way of the good file. A null
            // login without a note becomes "not taken", so a silent refusal still counts as one.
            var login = SavedLogin.Load(Path.Combine(folder, SocialSettings.LoginFileName), Graph, new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), out var note);
            return login == null ? note ?? "not taken" : null;
        }),
    };

    // A file each reader takes, with a lone surrogate escape or a key twice it no longer is one.
    static string Good(string reader) => reader switch
    {
        "replay" => new Replay { level = 3, seed = (1, 2, 3, 4) }.ToJson(),
        "score server" => $$"""{"address": "http://127.0.0.1:6000/", "secret": "{{Secret}}", "timeoutSeconds": 4}""",
        "social" => """{"graph": "http://127.0.0.1:6000/graph", "clientId": "orchardly-desktop", "timeoutSeconds": 4}""",
        _ => $$"""{"graph":"{{Graph}}","userId":"1001","token":"tok-123","expires":"2099-01-01T00:00:00Z","permissions":["public_profile"]}""",
    };

    /// <summary>
    /// The key must stand in the text Good gives for the same reader: a replacement that matched
    /// nothing would leave a good file, and the test would fail because it is taken.
    /// </summary>
    static string FirstKey(string reader) => reader switch { "replay" => "game", "score server" => "address", _ => "graph" };

    public static TheoryData<string, string> Cases()
    {
        // Four readers times eight kinds give 32 cases. A reader added to Readers needs its own
        // arm in Good and FirstKey, or the last arm hands it the kept login's text or key.
        var data = new TheoryData<string, string>();
        foreach (var reader in Readers.Keys)
            foreach (var kind in new[] { "a named pipe", "a link to /dev/zero", "a folder", "too large", "held locked", "a key twice", "a lone surrogate in a text", "a lone surrogate in a key" })
                data.Add(reader, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_what_the_reader_takes_is_refused_in_one_line_at_once(string reader, string kind)
    {
        // The "or" joins the two patterns before && applies, so these two kinds are skipped on
        // Windows and nothing is skipped elsewhere.
        if (OperatingSystem.IsWindows() && kind is "a named pipe" or "a link to /dev/zero") return;
        var (name, read) = Readers[reader];
        var folder = Directory.CreateTempSubdirectory("orchardly-bad-file-").FullName;
        var file = Path.Combine(folder, name);
        IDisposable? held = null;
        try
        {
            Assert.Null(Write(file, Good(reader), read, folder)); // the good file is taken
            // The path must be free again: a pipe, a link or a folder cannot be made where a file
            // stands.
            File.Delete(file);
            var key = FirstKey(reader);
            switch (kind)
            {
                case "a named pipe": MakePipe(file); break;
                case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
                case "a folder": Directory.CreateDirectory(file); break;
                // The last brace is cut off and put back after 2 << 20 = 2,097,152 spaces, so the
                // text is still valid JSON and only its size can be the ground for refusal.
                case "too large": File.WriteAllText(file, Good(reader).TrimEnd()[..^1] + new string(' ', 2 << 20) + "}"); break;
                case "held locked":
                    File.WriteAllText(file, Good(reader));
                    held = FileModes.HoldLocked(file);
                    break;
                case "a key twice": File.WriteAllText(file, Good(reader).Replace($"\"{key}\"", $"\"{key}\": \"x\", \"{key}\"")); break;
                // The key now holds the lone surrogate and its old value moves to a key ending in
                // 2, so no key appears twice. The doubled backslash puts the escape itself in the
                // file, not a raw character.
                case "a lone surrogate in a text": File.WriteAllText(file, Good(reader).Replace($"\"{key}\":", $"\"{key}\": \"\\ud800\", \"{key}2\":")); break;
                case "a lone surrogate in a key": File.WriteAllText(file, Good(reader).Replace($"\"{key}\"", $"\"\\udc00\": 1, \"{key}\"")); break;
            }
            var said = ReadWithin(read, folder, file);
            Assert.NotNull(said);
            Assert.DoesNotContain('\n', said);
            // It names the file, but for a folder where the login is kept: that is no login at all.
            if (!(reader == "kept login" && kind == "a folder")) Assert.Contains(name, said);
        }
        finally
        {
            // The hold on the file ends before the folder is deleted, as some platforms will not
            // delete a file that is open.
            held?.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    static string? Write(string file, string text, Func<string, string?> read, string folder)
    {
        File.WriteAllText(file, text);
        return read(folder);
    }

    // A reader that blocks on a pipe would hang the test for ever: it gets a bound, and a writer
    // that lets it go when the bound is passed.
    static string? ReadWithin(Func<string, string?> read, string folder, string file)
    {
        var reading = Task.Run(() => read(folder));
        // Wait rethrows what the reader threw, so an unexpected exception fails the test here
        // instead of passing for a complaint.
        if (!reading.Wait(TimeSpan.FromSeconds(20)))
        {
            // Opening the write end lets a reader waiting in open go on, and closing it with
            // nothing written gives that reader an end of file, so its thread does not stay
            // blocked after the failure.
            using (new FileStream(file, FileMode.Open, FileAccess.Write)) { }
            Assert.Fail("the reader blocked on the file");
        }
        return reading.Result;
    }

    internal static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [FactWhenFileModesHold]
    public void A_settings_file_the_player_may_not_read_means_no_service_not_a_crash()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-bad-file-").FullName;
        var file = Path.Combine(folder, ScoreServerSettings.FileName);
        try
        {
            File.WriteAllText(file, Good("score server"));
            using (FileModes.Remove(file))
                Assert.Contains("could not be read", ScoreServerSettings.Load(folder, _ => null).problem);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// A TimeSpan counts 100 ns ticks in a long, which ends near 922337203685.48 s. So 1e300 and
    /// -1e300 overflow it, 1E+400 is beyond a double as well, and 922337203685 just fits but is far
    /// above the 300 s allowed.
    /// </summary>
    [Theory]
    [InlineData("1e300")]
    [InlineData("-1e300")]
    [InlineData("1E+400")]
    [InlineData("922337203685")]
    public void A_time_out_beyond_any_time_span_is_refused_as_a_setting_not_thrown(string seconds)
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-bad-file-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, ScoreServerSettings.FileName), $$"""{"address": "http://127.0.0.1:6000/", "secret": "{{Secret}}", "timeoutSeconds": {{seconds}}}""");
            File.WriteAllText(Path.Combine(folder, SocialSettings.FileName), $$"""{"graph": "http://127.0.0.1:6000/graph", "timeoutSeconds": {{seconds}}}""");
            var score = ScoreServerSettings.Load(folder, _ => null);
            var social = SocialSettings.Load(folder, _ => null);
            Assert.Contains("time-out must be above 0 and at most 300 s", score.problem);
            Assert.Contains("time-out must be above 0 and at most 300 s", social.problem);
            Assert.False(score.IsSet || social.IsSet);
            // The environment's value is read the same way.
            Assert.Contains("time-out", ScoreServerSettings.Load(folder, k => k == "ORCHARDLY_SCORE_TIMEOUT" ? seconds : null).problem);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_plain_file_within_the_limit_reads_whole_and_one_byte_over_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-bad-file-").FullName;
        try
        {
            var file = Path.Combine(folder, "f");
            File.WriteAllBytes(file, new byte[5000]);
            // The limit is inclusive: 5000 bytes pass a limit of 5000 and are refused at 4999.
            Assert.Equal(5000, BoundedFile.ReadAllBytes(file, 5000).Length);
            Assert.Contains("larger than 4999 bytes", Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(file, 4999)).Message);
            // The first three bytes are the UTF-8 byte order mark, which must not appear in the
            // text returned.
            File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
            Assert.Equal("{}", BoundedFile.ReadAllText(file, 100));
            // The byte 0xC0 occurs in no valid UTF-8, so the text must be refused, not read with a
            // replacement character.
            File.WriteAllBytes(file, [(byte)'{', 0xC0, (byte)'}']);
            Assert.Contains("not UTF-8", Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllText(file, 100)).Message);
            // A missing file is told apart from a refused one: Assert.Throws accepts this exact
            // exception type only.
            Assert.Throws<FileNotFoundException>(() => BoundedFile.ReadAllBytes(Path.Combine(folder, "none"), 100));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
