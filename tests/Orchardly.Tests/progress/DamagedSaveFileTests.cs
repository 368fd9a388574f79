/*
 * Feeds the save store damaged, incomplete or unwritable files and checks that play goes on
 * without destroying evidence or good progress. The theories build bad bytes from a good example
 * and pass them to AssertSetAsideAndRecovered, which opens the same folder twice to follow a whole
 * recovery. The last two tests cover the writing side: temporary files left by interrupted saves,
 * and a save that cannot replace its target. GameData.instance is shared state set up by
 * Saves.Open, so it is read only while a host is open.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

public class DamagedSaveFileTests
{
    /// <summary>
    /// Encoded afresh on each read, so a test cannot spoil the bytes for another.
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
        // Takes the usual name for a set-aside file, which forces the store to choose another one
        // instead of overwriting.
        File.WriteAllText(folder.Damaged, "an older damaged file");

        string aside;
        using (var host = Saves.Open(folder))
        {
            var d = GameData.instance;
            Assert.Equal(Saves.Values(Saves.FreshStart()), Saves.Values(d));
            Assert.Empty(d.levelStatistics);
            // The pattern matches the older copy as well, so that one is filtered out and exactly
            // one new file must remain.
            aside = Assert.Single(Directory.GetFiles(folder.path, "cookie.dat.damaged*"), f => f != folder.Damaged);
            Assert.Equal(damaged, File.ReadAllBytes(aside));
            Assert.Contains(Saves.SaveErrors(host), l => l.text.Contains("moved to " + aside, StringComparison.Ordinal));

            d.SavePlayerCoin(77);
            d.SaveLevelStatistics(2, 10, 1);
        }
        // The first host is disposed by now, so these values can only come from the file written
        // after the recovery.
        using (var host = Saves.Open(folder))
        {
            Assert.Empty(Saves.SaveErrors(host));
            Assert.Equal(77, GameData.instance.GetPlayerCoin());
            Assert.Equal(10, GameData.instance.GetLevelScore(2));
        }
        // Checked after the second run too: neither the new saves nor another opening may touch
        // the files set aside.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal("an older damaged file", File.ReadAllText(folder.Damaged));
    }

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
        // The cuts follow the NRBF layout: a 17-byte header, then a type byte and a 4-byte id, so
        // 23 bytes end after the first byte of the text's length, which takes two bytes for a text
        // this long. The doubled key depends on how the example begins; if Replace matched
        // nothing, the file would be a good save and the test would fail, not pass unnoticed.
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
    /// Each key is required by itself: leaving out one refuses the whole file, and the other values
    /// are not rescued from it.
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
        // Remove returns false for a key the example lacks, so a misspelt name fails here and not
        // as a puzzling recovery error.
        Assert.True(json.Remove(key));
        AssertSetAsideAndRecovered(SaveFile.Encode(json.ToJsonString()));
    }

    /// <summary>
    /// The values are JSON text. They cover wrong types, a fraction, a whole number too large for
    /// 32 bits, and statistics entries that are no object, lack level_star or hold a wrong value; a
    /// single bad entry condemns the file.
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
        // Parsing "null" gives a null node, which is stored as a JSON null, so the key is present
        // without a value.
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
        // This leftover is properly encoded and holds 1 coin, so picking it up by mistake would
        // show as 1 in place of 321. The other one carries this process's own id, a name that a
        // later save here could meet.
        File.WriteAllBytes(Path.Combine(folder.path, ".cookie.dat.99999.tmp"), SaveFile.Encode("{\"player_coin\":1}"));

        using (var host = Saves.Open(folder))
        {
            Assert.Equal(321, GameData.instance.GetPlayerCoin());
            Assert.Equal(500, GameData.instance.GetLevelScore(2));
            Assert.Empty(Saves.SaveErrors(host));
            Assert.False(File.Exists(folder.Damaged));
            // Opening the store must leave a good file byte for byte as it was.
            Assert.Equal(good, File.ReadAllBytes(folder.Cookie));
            // Saving has to work with both leftovers still in the folder; the next opening proves
            // that it reached the disk.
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
        // Deleting a file that does not exist is no error, so this holds whether or not opening
        // the store wrote one.
        File.Delete(folder.Cookie);
        Directory.CreateDirectory(folder.Cookie); // nothing can be renamed over a folder

        GameData.instance.SavePlayerCoin(50);

        // The new amount stays in memory although the write failed, so the player keeps the coins
        // for this run.
        Assert.Equal(50, GameData.instance.GetPlayerCoin());
        Assert.Contains(Saves.SaveErrors(host), l => l.text.Contains("not saved", StringComparison.Ordinal));
        // The failed save must not have removed or replaced what stood in its way.
        Assert.True(Directory.Exists(folder.Cookie));
    }
}
