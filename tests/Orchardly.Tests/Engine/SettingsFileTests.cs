/*
 * Checks what the settings store does when its file is damaged, unreadable or impossible to write,
 * and that leftover temporary files are swept away. A Settings object loads, and moves a damaged
 * file aside, in its constructor; a HeadlessHost given that object then logs the problem and saves
 * the settings again when it closes. Many tests therefore make the Settings first, assert inside
 * the host's using block, and look at the disk once more after it. ConfigFolder gives each test
 * its own directory, and the shared helpers hold the steps common to several failures.
 */
using System.Text;

namespace Orchardly.Tests.Platform;

/// <summary>A config folder of the test's own, with the settings file's path in it.</summary>
sealed class ConfigFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("orchardly-config").FullName;
    /// <summary>
    /// Inside this class the name File means this string, which is why Dispose has to write
    /// System.IO.File in full.
    /// </summary>
    public string File => Path.Combine(path, "settings.json");
    public string Damaged => File + ".damaged";

    public void Dispose()
    {
        try
        {
            // A test may have taken permissions away from the folder, and without them its
            // contents could not be deleted. An IOException during the clean-up is swallowed so
            // that it does not hide the test's own result.
            if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(path, recursive: true);
        }
        catch (IOException) { }
    }
}

public class SettingsFileTests
{
    /// <summary>The settings a player has after a while, written by the store itself.</summary>
    static void WriteGood(string file)
    {
        // Needs no host: setting values and calling Save is enough to put the file on disk. The
        // string_life of 3 is what later checks look for to prove that the file survived.
        var s = new Settings(file);
        s.SetInt("music_on", 1);
        s.SetInt("sound_on", 0);
        s.SetInt("string_life", 3);
        s.SetFloat("string_timer", 421.5f);
        s.SetString("string_exit_date_time", "2026-12-23 11:58:00");
        s.Save();
    }

    /// <summary>
    /// Counts just the error lines that name the given settings path, so unrelated errors in the
    /// host's log do not upset the single-report checks.
    /// </summary>
    static List<LogLine> SettingsErrors(HeadlessHost host, string file)
        => host.log.Lines.Where(l => l.channel == LogChannel.Error && l.text.Contains(file, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Pairs a label, used in a failure message, with the file's text. Several texts are
    /// well-formed JSON and must still be refused for their values: 1e39 is beyond the largest
    /// float, about 3.4e38, and 99999999999 is beyond the largest int, 2147483647.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "a key given twice", "{\"int\":{\"sound_on\":1,\"sound_on\":0}}" },
        { "a float too large for its type", "{\"float\":{\"string_timer\":1e39}}" },
        { "an int too large for its type", "{\"int\":{\"string_life\":99999999999}}" },
        { "an int with a fraction", "{\"int\":{\"string_life\":2.5}}" },
        { "a lone surrogate in a text", "{\"string\":{\"string_exit_date_time\":\"\\ud800\"}}" },
        { "a lone surrogate in a key", "{\"int\":{\"\\udc00\":1}}" },
        { "a text where a number belongs", "{\"int\":{\"sound_on\":\"1\"}}" },
        { "a section that is not an object", "{\"int\":[1,2]}" },
        { "not an object", "[1,2]" },
        { "not JSON", "music_on=1" },
        { "cut short", "{\"int\": {\"sound_on\": " },
        { "an empty file", "" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_settings_file_is_kept_aside_and_the_game_starts_from_the_defaults(string kind, string text)
    {
        using var folder = new ConfigFolder();
        System.IO.File.WriteAllText(folder.File, text);
        // Read before the Settings is made, since its constructor moves the file away.
        var bytes = System.IO.File.ReadAllBytes(folder.File);

        var settings = new Settings(folder.File);
        using (var host = new HeadlessHost(1, null, settings, folder.path))
        {
            // Nothing is salvaged from a damaged file: even where sound_on can be read, as in the
            // text that gives it twice, the key counts as absent.
            Assert.False(settings.HasKey("sound_on"), kind);
            Assert.Equal(3, settings.GetInt("adscounter", 3));
            var error = Assert.Single(SettingsErrors(host, folder.File));
            Assert.Contains("moved to " + folder.Damaged, error.text);
            Assert.Equal(bytes, System.IO.File.ReadAllBytes(folder.Damaged));
            settings.SetInt("sound_on", 0);
        } // the host saves the settings as it closes

        // The save on closing must have written a fresh, readable file under the usual name,
        // leaving the damaged copy as it was.
        var next = new Settings(folder.File);
        Assert.Null(next.DamageReport);
        Assert.Equal(0, next.GetInt("sound_on", 1));
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(folder.Damaged));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_a_damaged_file()
    {
        using var folder = new ConfigFolder();
        // The bytes 0xFF and 0xFE never occur in UTF-8. Checking for "not UTF-8" in the report
        // makes sure the file was refused for its encoding and not for its content.
        var bytes = new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'1', (byte)'}' };
        System.IO.File.WriteAllBytes(folder.File, bytes);
        var settings = new Settings(folder.File);
        Assert.Contains("not UTF-8", settings.DamageReport);
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(folder.Damaged));

        // A byte-order mark from a hand edit is not damage.
        System.IO.File.WriteAllBytes(folder.File, Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("{\"int\":{\"sound_on\":0}}")).ToArray());
        var edited = new Settings(folder.File);
        Assert.Null(edited.DamageReport);
        Assert.Equal(0, edited.GetInt("sound_on", 1));
    }

    [Fact]
    public void Each_damaged_settings_file_is_kept_beside_the_earlier_ones()
    {
        using var folder = new ConfigFolder();
        var texts = new[] { "first {", "second {", "third {" };
        foreach (var t in texts)
        {
            System.IO.File.WriteAllText(folder.File, t);
            // Making the Settings is what moves the file, which frees the name for the next text
            // in the loop.
            Assert.NotNull(new Settings(folder.File).DamageReport);
        }
        // Both sides are sorted because the directory listing has no promised order. The pattern
        // matches the plain ".damaged" name and the longer ones that later copies get.
        var kept = Directory.GetFiles(folder.path, "settings.json.damaged*").Select(System.IO.File.ReadAllText).OrderBy(t => t);
        Assert.Equal(texts.OrderBy(t => t), kept);
        // The first copy keeps the plain name; later ones must not replace it.
        Assert.Equal("first {", System.IO.File.ReadAllText(folder.Damaged));
    }

    [Fact]
    public void Values_the_file_holds_come_back_whatever_their_size()
    {
        using var folder = new ConfigFolder();
        // These values sit at the edge of what is accepted: both int limits, the largest float,
        // -1e-50, which is too small for a float and becomes zero, and a 7 without a fraction read
        // as a float. The escapes d83c and df4e form a valid pair, U+1F34E, unlike the lone
        // surrogates that count as damage.
        System.IO.File.WriteAllText(folder.File,
            "{\"int\":{\"a\":2147483647,\"b\":-2147483648},\"float\":{\"c\":3.4028235E+38,\"d\":-1e-50,\"e\":7},\"string\":{\"f\":\"\\ud83c\\udf4e\"}}");
        var s = new Settings(folder.File);
        Assert.Null(s.DamageReport);
        Assert.Equal((int.MaxValue, int.MinValue), (s.GetInt("a"), s.GetInt("b")));
        Assert.Equal((float.MaxValue, 0f, 7f), (s.GetFloat("c"), s.GetFloat("d"), s.GetFloat("e")));
        Assert.Equal("\U0001F34E", s.GetString("f"));
    }

    // ------------------------------------------------------------------ files that can not be read

    static void AssertLeftAloneAndNotWritten(ConfigFolder folder, Func<IDisposable> makeUnreadable)
    {
        // The good file has to be written and its bytes read before makeUnreadable takes effect.
        WriteGood(folder.File);
        var good = System.IO.File.ReadAllBytes(folder.File);
        Settings settings;
        // The host is declared inside this block, so it closes, and tries its last save, before
        // the file becomes readable again. That save is thus covered by the byte comparison below.
        using (makeUnreadable())
        {
            settings = new Settings(folder.File);
            using var host = new HeadlessHost(1, null, settings, folder.path);
            Assert.False(settings.HasKey("string_life"));
            var error = Assert.Single(SettingsErrors(host, folder.File));
            Assert.Contains("can not be read", error.text);
            Assert.Contains("not save", error.text);
            // Changes the 3 on disk to 0 in memory, so a save that got through would show. Writing
            // now would replace values that were never loaded.
            settings.SetInt("string_life", 0);
            settings.Save();
            Configure.instance?.SaveLifeInfo();
            // Still one error after further saves: the refusal is reported once, not at each
            // attempt.
            Assert.Single(SettingsErrors(host, folder.File));
        }
        // Checked after the block, when the file can be read again. An unreadable file is not a
        // damaged one, so no copy may have been set aside.
        Assert.Equal(good, System.IO.File.ReadAllBytes(folder.File));
        Assert.False(System.IO.File.Exists(folder.Damaged));
        Assert.Equal(3, new Settings(folder.File).GetInt("string_life"));
    }

    [FactWhenFileModesHold]
    public void A_settings_file_the_player_may_not_read_is_left_alone_and_never_written_over()
    {
        using var folder = new ConfigFolder();
        AssertLeftAloneAndNotWritten(folder, () => FileModes.Remove(folder.File));
    }

    [Fact]
    public void A_settings_file_another_program_holds_locked_is_left_alone_and_never_written_over()
    {
        using var folder = new ConfigFolder();
        AssertLeftAloneAndNotWritten(folder, () => FileModes.HoldLocked(folder.File));
    }

    // ------------------------------------------------------------------ writes that fail

    /// <summary>Starts a host on the settings, changes them, saves twice and closes: one error, nothing thrown.</summary>
    static void AssertOneReportAndNoCrash(string file, string folder, string expected)
    {
        // The path in file may lie where nothing can be written. Loading must get past that
        // without throwing, and so must the save made when the host closes.
        var settings = new Settings(file);
        using (var host = new HeadlessHost(1, null, settings, folder))
        {
            settings.SetInt("sound_on", 1);
            settings.Save();
            settings.SetInt("music_on", 0);
            settings.Save();
            // Failed saves must not cost the values in memory, which the game goes on using for
            // the rest of the run.
            Assert.Equal(1, settings.GetInt("sound_on"));
            Assert.Equal(0, settings.GetInt("music_on"));
            var error = Assert.Single(SettingsErrors(host, file));
            Assert.Contains(expected, error.text);
        }
    }

    [Fact]
    public void A_folder_named_settings_json_is_left_alone_and_nothing_crashes()
    {
        using var folder = new ConfigFolder();
        Directory.CreateDirectory(folder.File);
        // The file inside shows whether the store deleted or replaced the folder to make room for
        // its own file.
        System.IO.File.WriteAllText(Path.Combine(folder.File, "inside"), "kept");
        AssertOneReportAndNoCrash(folder.File, folder.path, "is a folder");
        Assert.Equal("kept", System.IO.File.ReadAllText(Path.Combine(folder.File, "inside")));
        Assert.Empty(Directory.GetFiles(folder.path, "*.tmp"));
    }

    [Fact]
    public void A_config_folder_that_can_not_be_made_costs_the_settings_of_the_run_only()
    {
        using var folder = new ConfigFolder();
        // A plain file stands where the parent folder of settings.json should be, so that folder
        // can not be created and each save fails.
        var notAFolder = Path.Combine(folder.path, "orchardly");
        System.IO.File.WriteAllText(notAFolder, "a file where the config folder belongs");
        AssertOneReportAndNoCrash(Path.Combine(notAFolder, "settings.json"), folder.path, "settings not saved");
    }

    [FactWhenFileModesHold]
    public void A_read_only_config_folder_costs_the_settings_of_the_run_only()
    {
        using var folder = new ConfigFolder();
        WriteGood(folder.File);
        var good = System.IO.File.ReadAllBytes(folder.File);
        // The good file is written before the permissions change, as that needs a writable folder.
        // They are given back before the bytes are compared.
        using (FileModes.Remove(folder.path, UnixFileMode.UserRead | UnixFileMode.UserExecute))
            AssertOneReportAndNoCrash(folder.File, folder.path, "settings not saved");
        Assert.Equal(good, System.IO.File.ReadAllBytes(folder.File));
    }

    [Fact]
    public void A_full_disk_is_reported_once_and_the_old_file_is_kept()
    {
        // Where the device does not exist the test returns at once and passes without checking
        // anything.
        if (!System.IO.File.Exists("/dev/full")) return; // Linux's always-full device stands in for the disk
        using var folder = new ConfigFolder();
        WriteGood(folder.File);
        var good = System.IO.File.ReadAllBytes(folder.File);
        // The temporary name is made from the target path and the process id, so the test can work
        // out where the next save will write and plant a link there.
        var temp = AtomicFile.TemporaryPath(folder.File, Environment.ProcessId);

        var settings = new Settings(folder.File);
        using (var host = new HeadlessHost(1, null, settings, folder.path))
        {
            // The write lands on a device with no room left, as on a full disk.
            System.IO.File.CreateSymbolicLink(temp, "/dev/full");
            settings.SetInt("string_life", 5);
            settings.Save();
            var error = Assert.Single(SettingsErrors(host, folder.File));
            Assert.Contains("settings not saved", error.text);
            // LinkTarget is asked as well, so that the planted link itself counts as a leftover
            // and not just the thing it points to.
            Assert.False(System.IO.File.Exists(temp) || new FileInfo(temp).LinkTarget != null, "the half-written copy is taken away");
            Assert.Equal(good, System.IO.File.ReadAllBytes(folder.File));

            // The failed save removed the link, so it has to be planted again; otherwise this
            // second save would reach the real disk and succeed.
            System.IO.File.CreateSymbolicLink(temp, "/dev/full");
            settings.Save();
            Assert.Single(SettingsErrors(host, folder.File)); // still full: not reported again
            Assert.Equal(5, settings.GetInt("string_life"));
        } // room again when the host closes: the values kept in memory are written
        // No link was planted after the second failure, so the save on closing went through and
        // stored the 5 that had stayed in memory.
        Assert.Equal(5, new Settings(folder.File).GetInt("string_life"));
        Assert.Empty(Directory.GetFiles(folder.path, "*.tmp"));
    }

    [Fact]
    public void A_value_json_can_not_hold_is_reported_and_the_file_kept()
    {
        using var folder = new ConfigFolder();
        WriteGood(folder.File);
        var good = System.IO.File.ReadAllBytes(folder.File);
        var settings = new Settings(folder.File);
        using (var host = new HeadlessHost(1, null, settings, folder.path))
        {
            // JSON has no number for infinity, so the save fails on the value and not on the disk.
            settings.SetFloat("string_timer", float.PositiveInfinity);
            settings.Save();
            Assert.Contains("can not be written as JSON", Assert.Single(SettingsErrors(host, folder.File)).text);
        }
        // Compared after closing, so the host's last save, made with the infinity still set, must
        // have left the file alone too.
        Assert.Equal(good, System.IO.File.ReadAllBytes(folder.File));
    }
}

public class LeftoverTemporaryFileTests
{
    /// <summary>
    /// Plants, beside <paramref name="file"/>, temporary files as cut-short writes leave them and
    /// things that only look like them; returns the ones that must be gone after the next start.
    /// </summary>
    static (string[] stale, string[] kept) Plant(string file, string precious)
    {
        // Builds the name of a temporary file: for settings.json and the middle part 123 it is
        // ".settings.json.123.tmp", in the same folder.
        string Temp(string middle) => Path.Combine(Path.GetDirectoryName(file)!, "." + Path.GetFileName(file) + "." + middle + ".tmp");
        // Two leftovers that must go: one with this process's own id, which can only come from an
        // earlier process as nothing is being written now, and one with an id that no running
        // process is expected to have.
        var stale = new[] { Temp(Environment.ProcessId.ToString()), Temp(int.MaxValue.ToString()) };
        foreach (var s in stale) File.WriteAllText(s, "half a write");
        var running = Temp("1");                         // process 1 is always running: maybe writing now
        File.WriteAllText(running, "someone's write");
        var notOurs = Temp("abc");
        File.WriteAllText(notOurs, "not a name we make");
        // Carries the same id as a stale file, so the other file name is the one thing that spares
        // it.
        var otherFile = Path.Combine(Path.GetDirectoryName(file)!, ".other.json." + int.MaxValue + ".tmp");
        File.WriteAllText(otherFile, "another file's write");
        // The folder and the link count down from int.MaxValue to get names of their own. Their
        // ids look as dead as the stale one, so they must be kept for what they are, not for their
        // names.
        var folder = Temp((int.MaxValue - 1).ToString());
        Directory.CreateDirectory(folder);
        var link = Temp((int.MaxValue - 2).ToString());
        File.CreateSymbolicLink(link, precious);
        return (stale, new[] { running, notOurs, otherFile, folder, link });
    }

    static void AssertCleaned((string[] stale, string[] kept) planted, string precious)
    {
        Assert.All(planted.stale, s => Assert.False(File.Exists(s), s));
        // One of the kept things is a folder, for which File.Exists is false, so both checks are
        // needed.
        Assert.All(planted.kept, k => Assert.True(File.Exists(k) || Directory.Exists(k), k));
        // The planted link points at this file; its text shows that the sweep did not delete or
        // empty the target through the link.
        Assert.Equal("precious", File.ReadAllText(precious));
    }

    [Fact]
    public void Temporary_settings_files_of_cut_short_writes_are_removed_at_the_next_start()
    {
        using var folder = new ConfigFolder();
        // Lies outside the config folder, so disposing that folder does not remove it and the
        // finally block has to. The Guid keeps test runs from sharing one file.
        var precious = Path.Combine(Path.GetTempPath(), "orchardly-precious-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(precious, "precious");
        try
        {
            var planted = Plant(folder.File, precious);
            // The object is not kept: the constructor alone does the sweep, with no host and no
            // save.
            new Settings(folder.File);
            AssertCleaned(planted, precious);
        }
        finally { File.Delete(precious); }
    }

    [Fact]
    public void Temporary_save_files_of_cut_short_writes_are_removed_at_the_next_start()
    {
        using var folder = new Orchardly.Tests.Progress.DataFolder();
        var precious = Path.Combine(Path.GetTempPath(), "orchardly-precious-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(precious, "precious");
        try
        {
            var planted = Plant(folder.Cookie, precious);
            // The same sweep is expected when the save store opens, so the files are planted first
            // and checked while it is still open.
            using (Orchardly.Tests.Progress.Saves.Open(folder)) AssertCleaned(planted, precious);
        }
        finally { File.Delete(precious); }
    }
}
