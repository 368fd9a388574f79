/*
 * Checks that progress survives from one run to the next, that the save file has an exact byte
 * layout, and that a file which cannot be read is set aside instead of stopping the game. Tests
 * use a DataFolder, optionally plant a file in it, and call Saves.Open, which loads the store into
 * GameData.instance. Disposing that host and opening the same folder again stands for the next
 * run. The folder is declared before the host, so it is disposed last. The final class checks the
 * sound switches in the settings file in the same folder-based way.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

/// <summary>A data folder of the test's own, so that several hosts in turn can share one save file.</summary>
sealed class DataFolder : IDisposable
{
    /// <summary>
    /// Created anew for each instance, so tests do not see one another's files.
    /// </summary>
    public readonly string path = Directory.CreateTempSubdirectory("orchardly-save").FullName;
    public string Cookie => Path.Combine(path, "cookie.dat");
    /// <summary>
    /// The name an unreadable save would take first. Tests put a file here beforehand to force the
    /// use of another name.
    /// </summary>
    public string Damaged => Cookie + ".damaged";
    /// <summary>
    /// An IOException, such as one from a file still in use, leaves the folder behind without
    /// failing the test; other exceptions still come through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(path, recursive: true); } catch (IOException) { } }
}

/// <summary>
/// Shared steps for the save tests: Plant puts a file in place, Open runs the game on it, and
/// FileText and FileJson read the result from disk without going through GameData. Plant has to
/// come before Open, because the store loads during Open.
/// </summary>
static class Saves
{
    /// <summary>A run of the game on <paramref name="folder"/>: host, templates and services, so the store has loaded.</summary>
    public static HeadlessHost Open(DataFolder folder, Settings? settings = null)
    {
        // The folder is handed to the host, and the services are created last because that step
        // loads the save. GameData.instance is shared, so one run should be disposed before the
        // next is opened.
        var host = new HeadlessHost(7, null, settings, folder.path);
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    /// <summary>The text inside a save file, read with the NRBF decoder directly.</summary>
    public static string FileText(string path)
    {
        // Decoding with the library and not with SaveFile.Decode keeps a matching mistake in the
        // game's own encoder and decoder from going unnoticed. The cast throws if the root record
        // is not a string.
        using var s = File.OpenRead(path);
        return ((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(s)).Value;
    }

    public static JsonObject FileJson(string path) => JsonNode.Parse(FileText(path))!.AsObject();

    public static void Plant(DataFolder folder, string json) => File.WriteAllBytes(folder.Cookie, SaveFile.Encode(json));

    /// <summary>What a store holds right after a first start.</summary>
    public static GameData FreshStart()
    {
        // Built by hand and not through a host: the tuned starting stocks plus level 1 open.
        // Expected values thus follow the tuning and need no change here when the stocks do.
        var d = new GameData();
        Tuning.Apply(d);
        d.openedLevel = 1;
        return d;
    }

    /// <summary>
    /// The order is fixed, since tests compare the array with literal lists: coins, opened level,
    /// the five breakers from single to oven, then the three begin items.
    /// </summary>
    public static int[] Values(GameData d) => new[]
    {
        d.playerCoin, d.openedLevel, d.singleBreaker, d.rowBreaker, d.columnBreaker, d.rainbowBreaker,
        d.ovenBreaker, d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker,
    };

    /// <summary>
    /// Matches on the save file's name, so errors about other things do not disturb the checks.
    /// Names built from it, such as the damaged copies, match too.
    /// </summary>
    public static IEnumerable<LogLine> SaveErrors(HeadlessHost host)
        => host.log.Lines.Where(l => l.channel == LogChannel.Error && l.text.Contains("cookie.dat", StringComparison.Ordinal));

    // The two-level example: 120 coins, level 3 open, one single breaker, levels 1 and 2 played.
    public const string Example =
        "{\"player_coin\":120,\"opened_level\":3,\"single_breaker\":1,\"row_breaker\":0,\"column_breaker\":0," +
        "\"rainbow_breaker\":0,\"oven_breaker\":0,\"begin_five_moves\":0,\"begin_rainbow\":0,\"begin_bomb_breaker\":0," +
        "\"level_statistics\":[{\"level_number\":1,\"level_score\":940,\"level_star\":3},{\"level_number\":2,\"level_score\":610,\"level_star\":1}]}";
}

public class SaveFileLayoutTests
{
    // Stream header (root id 1, header id -1, version 1.0), then a string object with id 1.
    static readonly byte[] Prefix =
    {
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x06, 0x01, 0x00, 0x00, 0x00,
    };

    /// <summary>
    /// Puts a whole file together: the 22 prefix bytes, the length bytes given by the test, the
    /// UTF-8 text and the closing 0x0B. The length is passed in by hand so that it is checked and
    /// not computed by the same rule.
    /// </summary>
    static byte[] Expected(byte[] length, string json)
        => Prefix.Concat(length).Concat(Encoding.UTF8.GetBytes(json)).Append((byte)0x0B).ToArray();

    [Fact]
    public void A_known_state_is_written_byte_for_byte()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        d.SavePlayerCoin(120);
        d.SaveOpendedLevel(3);
        d.SaveSingleBreaker(1);
        // The zeros are saved explicitly because a first start may have filled these stocks, and
        // the example text expects none.
        d.SaveRowBreaker(0); d.SaveColumnBreaker(0); d.SaveRainbowBreaker(0); d.SaveOvenBreaker(0);
        d.SaveBeginFiveMoves(0); d.SaveBeginRainbow(0); d.SaveBeginBombBreaker(0);
        d.SaveLevelStatistics(1, 940, 3);
        d.SaveLevelStatistics(2, 610, 1);

        Assert.Equal(314, Encoding.UTF8.GetByteCount(Saves.Example));
        // 314 = 0x13A: low seven bits 0x3A with the continuation bit, then 2.
        Assert.Equal(Expected(new byte[] { 0xBA, 0x02 }, Saves.Example), File.ReadAllBytes(folder.Cookie));
        Assert.Equal(Saves.Example, d.PrepareGameData());
        // Saving goes through a temporary file, which must be gone once the save is complete.
        Assert.Empty(Directory.GetFiles(folder.path, "*.tmp"));
    }

    /// <summary>
    /// The text around the padding takes 10 bytes, 8 before and 2 after, so the count must be at
    /// least 10 and the fill a one-byte character. The assertion catches a fill that takes more.
    /// </summary>
    static string JsonOfLength(int bytes, char fill = 'x')
    {
        var text = "{\"pad\":\"" + new string(fill, bytes - 10) + "\"}";
        Assert.Equal(bytes, Encoding.UTF8.GetByteCount(text));
        return text;
    }

    /// <summary>
    /// The cases sit on both sides of each step in length: 127 is the last that fits in one byte,
    /// 16383 the last in two, and 2097152 = 2^21 needs four. For 200 = 1 * 128 + 72, the first byte
    /// is 72 with the high bit set, 0xC8, and the second is 1.
    /// </summary>
    [Theory]
    [InlineData(2, new byte[] { 0x02 })]
    [InlineData(127, new byte[] { 0x7F })]
    [InlineData(128, new byte[] { 0x80, 0x01 })]
    [InlineData(200, new byte[] { 0xC8, 0x01 })]
    [InlineData(16383, new byte[] { 0xFF, 0x7F })]
    [InlineData(16384, new byte[] { 0x80, 0x80, 0x01 })]
    [InlineData(2097152, new byte[] { 0x80, 0x80, 0x80, 0x01 })]
    public void The_text_length_is_a_seven_bit_variable_length_count(int bytes, byte[] length)
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var json = bytes == 2 ? "{}" : JsonOfLength(bytes);
        // Writes the text as given; it needs none of the usual save keys, which lets the test
        // choose any length.
        GameData.instance.SaveGameData(json);

        Assert.Equal(Expected(length, json), File.ReadAllBytes(folder.Cookie));
        Assert.Equal(json, Saves.FileText(folder.Cookie));
    }

    [Fact]
    public void The_length_counts_utf8_bytes_not_characters()
    {
        // 95 three-byte characters and 8 one-byte ones: 103 characters, 293 = 0x125 bytes.
        var json = "{\"n\":\"" + new string('\u20AC', 95) + "\"}";
        Assert.Equal(103, json.Length);
        var bytes = SaveFile.Encode(json);
        // 293 = 2 * 128 + 37, so the first byte is 0x25 with the high bit set, 0xA5, followed by
        // 2. Counting characters would give the single byte 0x67.
        Assert.Equal(Expected(new byte[] { 0xA5, 0x02 }, json), bytes);
        Assert.Equal(json, SaveFile.Decode(bytes));
    }
}

public class SavedProgressTests
{
    [Fact]
    public void A_first_start_opens_level_one_and_writes_the_file_at_once()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        var fresh = Saves.FreshStart();

        Assert.Equal(Saves.Values(fresh), Saves.Values(d));
        Assert.Equal(1, d.GetOpendedLevel());
        Assert.Empty(d.levelStatistics);
        // A missing file is an ordinary first start: it is mentioned with its path on the normal
        // channel and must not appear as an error.
        Assert.True(host.log.Contains(folder.Cookie, LogChannel.Normal));
        Assert.Empty(Saves.SaveErrors(host));

        var json = Saves.FileJson(folder.Cookie);
        Assert.Equal(1, (int)json["opened_level"]!);
        Assert.Equal("[]", json["level_statistics"]!.ToJsonString());
        Assert.Equal(fresh.playerCoin, (int)json["player_coin"]!);
        Assert.Equal(fresh.rainbowBreaker, (int)json["rainbow_breaker"]!);
        // Nothing has been saved by the test itself, so the file must come from the start-up, and
        // its text has to match what the store would write now.
        Assert.Equal(d.PrepareGameData(), Saves.FileText(folder.Cookie));
    }

    [Fact]
    public void Progress_comes_back_in_the_next_run_without_the_starting_stocks()
    {
        using var folder = new DataFolder();
        string written;
        using (Saves.Open(folder))
        {
            var d = GameData.instance;
            d.SavePlayerCoin(5);
            d.SaveOpendedLevel(12);
            // Every stock gets a different number, so two fields swapped in writing or reading
            // would show up in the list compared below.
            d.SaveSingleBreaker(11); d.SaveRowBreaker(12); d.SaveColumnBreaker(13); d.SaveRainbowBreaker(14);
            d.SaveOvenBreaker(15); d.SaveBeginFiveMoves(16); d.SaveBeginRainbow(17); d.SaveBeginBombBreaker(18);
            d.SaveLevelStatistics(4, 1200, 2);
            d.SaveLevelStatistics(1, 300, 1);
            written = d.PrepareGameData();
        }
        using (var host = Saves.Open(folder))
        {
            var d = GameData.instance;
            // Had the starting stocks been applied on top of the loaded file, these numbers would
            // come out different from those saved.
            Assert.Equal(new[] { 5, 12, 11, 12, 13, 14, 15, 16, 17, 18 }, Saves.Values(d));
            // The levels were saved as 4 and then 1, and the records must keep that order instead
            // of being sorted.
            Assert.Equal(new[] { 4, 1 }, d.levelStatistics.Select(r => (int)r["level_number"]!));
            Assert.Equal((1200, 2), (d.GetLevelScore(4), d.GetLevelStar(4)));
            Assert.Equal((300, 1), (d.GetLevelScore(1), d.GetLevelStar(1)));
            Assert.Equal(written, d.PrepareGameData());
            Assert.Empty(Saves.SaveErrors(host));

            // A later copy of the store (the next scene's) leaves the loaded one alone.
            Services.Create();
            Assert.Same(d, GameData.instance);
            Assert.Equal(2, d.levelStatistics.Count);
        }
    }

    [Fact]
    public void Loading_returns_the_text_and_keeps_each_read_record_as_it_was()
    {
        using var folder = new DataFolder();
        // Has its keys in an unusual order and one that the game does not write itself, so a
        // record rebuilt on loading would differ from this text.
        const string record = "{\"level_star\":2,\"note\":\"kept\",\"level_score\":300,\"level_number\":4}";
        Saves.Plant(folder, Saves.Example.Replace("\"level_statistics\":[", "\"level_statistics\":[" + record + ",")
                                         .Replace("\"player_coin\":120", "\"player_coin\":\"120\""));
        using var host = Saves.Open(folder);
        var d = GameData.instance;

        Assert.Equal(120, d.GetPlayerCoin()); // read through its text form
        Assert.Equal(300, d.GetLevelScore(4));
        // Forces a write, since the loaded records can be compared as text only after they have
        // gone back to disk. The coins were planted as a string and must now be written as a
        // number.
        d.SaveLevelStatistics(7, 50, 1);
        var text = Saves.FileText(folder.Cookie);
        Assert.Contains("\"player_coin\":120,", text);
        Assert.Contains("\"level_statistics\":[" + record + ",{\"level_number\":1,", text);
        Assert.EndsWith(",{\"level_number\":7,\"level_score\":50,\"level_star\":1}]}", text);

        // A second load appends what it reads.
        Assert.Equal(text, d.LoadGameData());
        // The file holds four records, for levels 4, 1, 2 and 7. Loading does not clear the list
        // first, so four and four make 8.
        Assert.Equal(8, d.levelStatistics.Count);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void An_opened_level_below_one_is_read_as_one(int stored, int read)
    {
        using var folder = new DataFolder();
        Saves.Plant(folder, Saves.Example.Replace("\"opened_level\":3", $"\"opened_level\":{stored}"));
        using var host = Saves.Open(folder);
        Assert.Equal(read, GameData.instance.GetOpendedLevel());
        Assert.Equal(120, GameData.instance.GetPlayerCoin());
        // Saving something else writes the whole state, so the corrected level replaces the stored
        // one: -3 on disk becomes 1.
        GameData.instance.SavePlayerCoin(121);
        Assert.Equal(read, (int)Saves.FileJson(folder.Cookie)["opened_level"]!);
    }

    [Theory]
    [InlineData("SavePlayerCoin", "player_coin")]
    [InlineData("SaveOpendedLevel", "opened_level")]
    [InlineData("SaveSingleBreaker", "single_breaker")]
    [InlineData("SaveRowBreaker", "row_breaker")]
    [InlineData("SaveColumnBreaker", "column_breaker")]
    [InlineData("SaveRainbowBreaker", "rainbow_breaker")]
    [InlineData("SaveOvenBreaker", "oven_breaker")]
    [InlineData("SaveBeginFiveMoves", "begin_five_moves")]
    [InlineData("SaveBeginRainbow", "begin_rainbow")]
    [InlineData("SaveBeginBombBreaker", "begin_bomb_breaker")]
    public void Each_setter_writes_its_value_and_leaves_the_rest_of_the_file_unchanged(string setter, string key)
    {
        using var folder = new DataFolder();
        Saves.Plant(folder, Saves.Example);
        using var host = Saves.Open(folder);
        // Taken from the planted file with one key changed, so the comparison as text also covers
        // the order of the keys and every value that was not touched.
        var expected = Saves.FileJson(folder.Cookie);
        expected[key] = 4321;

        typeof(GameData).GetMethod(setter)!.Invoke(GameData.instance, new object[] { 4321 });

        Assert.Equal(expected.ToJsonString(), Saves.FileText(folder.Cookie));
        // The getter's name comes from the setter's: SavePlayerCoin loses its first four letters
        // and becomes GetPlayerCoin. A new pair has to follow this naming to be tested here.
        var getter = typeof(GameData).GetMethod("Get" + setter["Save".Length..])!;
        Assert.Equal(4321, getter.Invoke(GameData.instance, null));
    }

    [Fact]
    public void Every_setter_named_save_is_covered_above()
    {
        // Collects the setter names from the rows of the test above and adds the two methods that
        // do not take a single number. A new public method on GameData whose name starts with Save
        // fails this test until it gets a row there or is appended here.
        var covered = typeof(SavedProgressTests).GetMethod(nameof(Each_setter_writes_its_value_and_leaves_the_rest_of_the_file_unchanged))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]).Append("SaveLevelStatistics").Append("SaveGameData");
        var setters = typeof(GameData).GetMethods().Where(m => m.Name.StartsWith("Save", StringComparison.Ordinal)).Select(m => m.Name);
        // Both lists are sorted because reflection promises no order; duplicates still count, so
        // an overload or a repeated row also fails.
        Assert.Equal(setters.OrderBy(n => n), covered.OrderBy(n => n));
    }
}

public class LevelStatisticsTests
{
    /// <summary>
    /// Score and stars are each kept at their highest, even from different plays: 900 with 1 star
    /// and then 700 with 3 stars gives 900 with 3. The rows include both orders, equal scores and a
    /// gain of a single point.
    /// </summary>
    [Theory]
    [InlineData(900, 1, 700, 3, 900, 3)]
    [InlineData(700, 3, 900, 1, 900, 3)]
    [InlineData(500, 2, 800, 2, 800, 2)]
    [InlineData(800, 2, 500, 2, 800, 2)]
    [InlineData(600, 3, 600, 0, 600, 3)]
    [InlineData(600, 1, 601, 2, 601, 2)]
    public void Best_score_and_best_stars_are_kept_apart(int score1, int star1, int score2, int star2, int bestScore, int bestStar)
    {
        using var folder = new DataFolder();
        using (Saves.Open(folder))
        {
            var d = GameData.instance;
            d.SaveLevelStatistics(5, score1, star1);
            Assert.Equal((score1, star1), (d.GetLevelScore(5), d.GetLevelStar(5)));
            d.SaveLevelStatistics(5, score2, star2);
            Assert.Equal((bestScore, bestStar), (d.GetLevelScore(5), d.GetLevelStar(5)));
            // The second play must update the record of level 5 and not add another.
            Assert.Single(d.levelStatistics);
        }
        using (Saves.Open(folder))
            Assert.Equal((bestScore, bestStar), (GameData.instance.GetLevelScore(5), GameData.instance.GetLevelStar(5)));
        Assert.Equal($"[{{\"level_number\":5,\"level_score\":{bestScore},\"level_star\":{bestStar}}}]",
                     Saves.FileJson(folder.Cookie)["level_statistics"]!.ToJsonString());
    }

    [Fact]
    public void Levels_keep_their_own_records_in_the_order_first_played()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        d.SaveLevelStatistics(3, 400, 2);
        d.SaveLevelStatistics(1, 900, 3);
        // A better score with fewer stars: level 3 ends with 450 and keeps its 2 stars, and it
        // stays ahead of level 1 in the list.
        d.SaveLevelStatistics(3, 450, 1);

        Assert.Equal((450, 2), (d.GetLevelScore(3), d.GetLevelStar(3)));
        Assert.Equal((900, 3), (d.GetLevelScore(1), d.GetLevelStar(1)));
        // A level without a record reads as zero score and zero stars and does not throw.
        Assert.Equal((0, 0), (d.GetLevelScore(9), d.GetLevelStar(9)));
        Assert.Equal(new[] { 3, 1 }, Saves.FileJson(folder.Cookie)["level_statistics"]!.AsArray().Select(r => (int)r!["level_number"]!));
    }

    [Fact]
    public void The_first_record_of_a_level_is_the_one_read_and_merged()
    {
        using var folder = new DataFolder();
        // Two records for the same level are put ahead of the example's own. The second has the
        // higher score, so a search for the best or the last one would give 999 instead of 100.
        Saves.Plant(folder, Saves.Example.Replace("\"level_statistics\":[",
            "\"level_statistics\":[{\"level_number\":5,\"level_score\":100,\"level_star\":1},{\"level_number\":5,\"level_score\":999,\"level_star\":3},"));
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        Assert.Equal((100, 1), (d.GetLevelScore(5), d.GetLevelStar(5)));

        d.SaveLevelStatistics(5, 200, 2);
        var stats = Saves.FileJson(folder.Cookie)["level_statistics"]!.AsArray();
        Assert.Equal("{\"level_number\":5,\"level_score\":200,\"level_star\":2}", stats[0]!.ToJsonString());
        // The later duplicate is neither merged nor removed; it goes back to disk unchanged.
        Assert.Equal("{\"level_number\":5,\"level_score\":999,\"level_star\":3}", stats[1]!.ToJsonString());
    }
}

public class DamagedSaveFileTests
{
    /// <summary>
    /// Encodes again on each use, so a test gets its own array to cut or extend.
    /// </summary>
    static byte[] Good => SaveFile.Encode(Saves.Example);

    /// <summary>
    /// A run on a folder whose save file holds <paramref name="damaged"/>, beside a damaged copy
    /// kept from an earlier run: the store starts from fresh progress, the error is logged, the
    /// bytes are kept beside the older copy (which stays as it was) and the next save is good.
    /// </summary>
    static void AssertSetAsideAndRecovered(byte[] damaged)
    {
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.Cookie, damaged);
        // Occupies the usual name for a damaged copy, so the game has to find a free one and may
        // not overwrite this file.
        File.WriteAllText(folder.Damaged, "an older damaged file");

        string aside;
        using (var host = Saves.Open(folder))
        {
            var d = GameData.instance;
            Assert.Equal(Saves.Values(Saves.FreshStart()), Saves.Values(d));
            Assert.Empty(d.levelStatistics);
            // The pattern matches the older copy as well, which the condition leaves out; exactly
            // one new copy must remain, whatever ending its name has.
            aside = Assert.Single(Directory.GetFiles(folder.path, "cookie.dat.damaged*"), f => f != folder.Damaged);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(Saves.SaveErrors(host), l => l.text.Contains("moved to " + aside, StringComparison.Ordinal));

            // These saves go to the usual file name again. The second run then has to load them
            // with no error, which shows that the bad file is no longer in the way.
            d.SavePlayerCoin(77);
            d.SaveLevelStatistics(2, 10, 1);
        }
        using (var host = Saves.Open(folder))
        {
            Assert.Empty(Saves.SaveErrors(host));
            Assert.Equal(77, GameData.instance.GetPlayerCoin());
            Assert.Equal(10, GameData.instance.GetLevelScore(2));
        }
        // Checked once more after both runs, because a later save or start must not touch either
        // of the kept copies.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal("an older damaged file", File.ReadAllText(folder.Damaged));
    }

    /// <summary>
    /// The damage goes from the outside in: first the container, with wrong, missing or extra
    /// bytes, then text in a good container that is not JSON, is not an object or gives a key
    /// twice.
    /// </summary>
    [Theory]
    [InlineData("an empty file")]
    [InlineData("not NRBF: the JSON text alone")]
    [InlineData("not NRBF: other bytes")]
    [InlineData("truncated: the header only")]
    [InlineData("truncated: inside the length")]
    [InlineData("truncated: inside the text")]
    [InlineData("truncated: the end record missing")]
    [InlineData("stray bytes after the end record")]
    [InlineData("an NRBF integer instead of a string")]
    [InlineData("not JSON")]
    [InlineData("not JSON: cut short")]
    [InlineData("JSON but not an object")]
    [InlineData("a key given twice")]
    public void A_file_that_is_not_a_readable_save_is_set_aside(string kind)
    {
        var good = Good;
        // The cuts follow the layout of a good file. 17 bytes are the stream header; 23 end after
        // the first of the two length bytes, whose high bit announces another; 120 stop 96 bytes
        // into the 314 of text; leaving off the last byte removes only the end record. A label
        // without a case throws, so a mistyped row cannot pass.
        byte[] bytes = kind switch
        {
            "an empty file" => Array.Empty<byte>(),
            "not NRBF: the JSON text alone" => Encoding.UTF8.GetBytes(Saves.Example),
            "not NRBF: other bytes" => new byte[] { 0x50, 0x4B, 0x03, 0x04, 0x14, 0x00, 0x00, 0x00, 0x08, 0x00, 0x21, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00 },
            "truncated: the header only" => good[..17],
            "truncated: inside the length" => good[..23],
            "truncated: inside the text" => good[..120],
            "truncated: the end record missing" => good[..^1],
            "stray bytes after the end record" => good.Append((byte)0x0B).ToArray(),
            "an NRBF integer instead of a string" => good[..17].Concat(new byte[] { 0x08, 0x08, 0x2A, 0x00, 0x00, 0x00, 0x0B }).ToArray(),
            "not JSON" => SaveFile.Encode("cookie crumbs"),
            "not JSON: cut short" => SaveFile.Encode(Saves.Example[..150]),
            "JSON but not an object" => SaveFile.Encode("[120,3,1]"),
            "a key given twice" => SaveFile.Encode(Saves.Example.Replace("{\"player_coin\":120,", "{\"player_coin\":120,\"player_coin\":9999,")),
            _ => throw new ArgumentException(kind),
        };
        AssertSetAsideAndRecovered(bytes);
    }

    /// <summary>
    /// One row for each top-level key of a save, since none of them is optional. A key added to the
    /// format belongs in this list as well.
    /// </summary>
    public static TheoryData<string> Keys => new()
    {
        "player_coin", "opened_level", "single_breaker", "row_breaker", "column_breaker", "rainbow_breaker",
        "oven_breaker", "begin_five_moves", "begin_rainbow", "begin_bomb_breaker", "level_statistics",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_file_missing_a_key_is_set_aside(string key)
    {
        var json = JsonNode.Parse(Saves.Example)!.AsObject();
        // Fails if the example lacks the key, since the file would then be undamaged and the test
        // would examine nothing.
        Assert.True(json.Remove(key));
        AssertSetAsideAndRecovered(SaveFile.Encode(json.ToJsonString()));
    }

    /// <summary>
    /// Covers fractions, words, other JSON types and 99999999999, which is above the largest int,
    /// 2147483647. For the level list, a single bad record, with a wrong or missing field, is
    /// enough to set the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("player_coin", "1.5")]
    [InlineData("opened_level", "\"three\"")]
    [InlineData("single_breaker", "true")]
    [InlineData("begin_rainbow", "null")]
    [InlineData("row_breaker", "99999999999")]
    [InlineData("column_breaker", "{}")]
    [InlineData("oven_breaker", "[2]")]
    [InlineData("level_statistics", "{}")]
    [InlineData("level_statistics", "[7]")]
    [InlineData("level_statistics", "[{\"level_number\":1,\"level_score\":\"lots\",\"level_star\":1}]")]
    [InlineData("level_statistics", "[{\"level_number\":1,\"level_score\":5}]")]
    [InlineData("level_statistics", "[{\"level_number\":2.5,\"level_score\":5,\"level_star\":1}]")]
    public void A_file_with_a_wrong_value_is_set_aside(string key, string value)
    {
        var json = JsonNode.Parse(Saves.Example)!.AsObject();
        // Parsing the text null gives a null node, which is stored as a JSON null: the key is
        // still present, unlike in the test for missing keys.
        json[key] = JsonNode.Parse(value);
        AssertSetAsideAndRecovered(SaveFile.Encode(json.ToJsonString()));
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_save_changes_nothing()
    {
        using var folder = new DataFolder();
        using (Saves.Open(folder))
        {
            GameData.instance.SavePlayerCoin(321);
            GameData.instance.SaveLevelStatistics(2, 500, 2);
        }
        var good = File.ReadAllBytes(folder.Cookie);

        // Saves that died after writing their temporary file and before renaming it over the old one.
        File.WriteAllBytes(Path.Combine(folder.path, ".cookie.dat." + Environment.ProcessId + ".tmp"), good[..40]);
        // This leftover decodes without trouble but holds a single coin, so a start that picked up
        // temporary files would show 1 instead of 321. The other one carries this process's own id
        // and is cut short.
        File.WriteAllBytes(Path.Combine(folder.path, ".cookie.dat.99999.tmp"), SaveFile.Encode("{\"player_coin\":1}"));

        using (var host = Saves.Open(folder))
        {
            Assert.Equal(321, GameData.instance.GetPlayerCoin());
            Assert.Equal(500, GameData.instance.GetLevelScore(2));
            Assert.Empty(Saves.SaveErrors(host));
            Assert.False(File.Exists(folder.Damaged));
            // Loading a good file leaves its bytes alone, leftovers or not.
            Assert.Equal(good, File.ReadAllBytes(folder.Cookie));
            // The next save must also succeed with the old temporary files still lying there,
            // which the run after this one confirms.
            GameData.instance.SavePlayerCoin(322);
        }
        using (Saves.Open(folder))
        {
            Assert.Equal(322, GameData.instance.GetPlayerCoin());
            Assert.Equal(500, GameData.instance.GetLevelScore(2));
        }
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        // The first start has already written the file, so it has to go before a folder can take
        // its name.
        File.Delete(folder.Cookie);
        Directory.CreateDirectory(folder.Cookie); // nothing can be renamed over a folder

        GameData.instance.SavePlayerCoin(50);

        // The new amount stays in memory although the write failed, and the call itself does not
        // throw.
        Assert.Equal(50, GameData.instance.GetPlayerCoin());
        Assert.Contains(Saves.SaveErrors(host), l => l.text.Contains("not saved", StringComparison.Ordinal));
        Assert.True(Directory.Exists(folder.Cookie));
    }
}

/// <summary>
/// Covers the component that gives the sound settings their first values, both in memory and in the
/// stored file.
/// </summary>
public class InitialPlayerPrefsTests
{
    /// <summary>
    /// Serves twice: in a row it means that the key is not written, and as the default for reading
    /// it makes a key that is still missing come back as -1, which no row expects.
    /// </summary>
    const int Absent = -1;

    [Theory]
    [InlineData(Absent, Absent, 1, 1)]
    [InlineData(0, Absent, 0, 1)]
    [InlineData(Absent, 0, 1, 0)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 0, 1, 0)]
    public void Sound_switches_are_turned_on_only_when_never_set(int music, int sound, int musicAfter, int soundAfter)
    {
        using var folder = new DataFolder();
        var file = Path.Combine(folder.path, "settings.json");
        var settings = new Settings(file);
        if (music != Absent) settings.SetInt("music_on", music);
        if (sound != Absent) settings.SetInt("sound_on", sound);
        // Stored before the component runs, so the settings file already reflects the choices of
        // an earlier run.
        settings.Save();

        using var host = new HeadlessHost(3, null, settings, folder.path);
        // Adding the component is all it takes; no frame is run before the values are checked. A
        // switch the player turned off, stored as 0, must stay 0, and only a missing one becomes
        // 1.
        new GameObject("InitialPlayerPrefs").AddComponent<InitialPlayerPrefs>();

        Assert.Equal((musicAfter, soundAfter), (settings.GetInt("music_on", Absent), settings.GetInt("sound_on", Absent)));
        // A second Settings object reads the file afresh, so values set in memory but not stored
        // would show up here as -1.
        var stored = new Settings(file);
        Assert.Equal((musicAfter, soundAfter), (stored.GetInt("music_on", Absent), stored.GetInt("sound_on", Absent)));
    }
}
