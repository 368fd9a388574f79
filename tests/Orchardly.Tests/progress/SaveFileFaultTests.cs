/*
 * Checks what a run does with a save it can not take as it stands: numbers out of range, lone
 * surrogates, a path that can not be opened, and text that is not JSON. A test puts its bytes at
 * folder.Cookie, opens a host with Saves.Open, then compares GameData.instance, the log and the
 * files on disk. The bytes must be in place before the host opens, since progress is read by then.
 * GameData.instance is static, so a test that needs a second run disposes the first host before
 * opening the next.
 */
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

public class SaveFileRangeTests
{
    /// <summary>
    /// The value is parsed as JSON, so "-5" goes in as a number, and a text would need its own
    /// quotes. The other keys keep what Saves.Example gives them, which lets a test check that one
    /// bad number spoils nothing else.
    /// </summary>
    static string With(string key, string value)
    {
        var json = JsonNode.Parse(Saves.Example)!.AsObject();
        json[key] = JsonNode.Parse(value);
        return json.ToJsonString();
    }

    /// <summary>
    /// Record 0 of the example belongs to level 1, which is why the tests read the result back
    /// through GetLevelStar(1) and GetLevelScore(1).
    /// </summary>
    static string WithFirstRecord(string key, int value)
    {
        var json = JsonNode.Parse(Saves.Example)!.AsObject();
        json["level_statistics"]![0]![key] = value;
        return json.ToJsonString();
    }

    /// <summary>
    /// The rows sit on a limit, just past it and at the ends of int. For opened_level, 101 is read
    /// as 100 with a warning, while 100 is read as 100 without one; its lower limit is 1, where the
    /// counts stop at 0.
    /// </summary>
    [Theory]
    [InlineData("opened_level", 2147483647, 100)]
    [InlineData("opened_level", 101, 100)]
    [InlineData("opened_level", 100, 100)]
    [InlineData("opened_level", -2147483648, 1)]
    [InlineData("player_coin", -5, 0)]
    [InlineData("player_coin", 2147483647, GameData.MaxCount)]
    [InlineData("player_coin", GameData.MaxCount, GameData.MaxCount)]
    [InlineData("single_breaker", -1, 0)]
    [InlineData("oven_breaker", -2147483648, 0)]
    [InlineData("begin_bomb_breaker", 2147483647, GameData.MaxCount)]
    public void Values_out_of_range_are_read_as_the_nearest_the_game_can_show(string key, int stored, int read)
    {
        using var folder = new DataFolder();
        Saves.Plant(folder, With(key, stored.ToString()));
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        // Reflection lets one test body serve fields of different names. The last arm takes
        // whatever key is left, so a new key in the rows needs its own arm or it would be checked
        // against beginBombBreaker.
        var getter = typeof(GameData).GetField(key switch
        {
            "opened_level" => "openedLevel", "player_coin" => "playerCoin", "single_breaker" => "singleBreaker",
            "oven_breaker" => "ovenBreaker", _ => "beginBombBreaker",
        })!;
        Assert.Equal(read, getter.GetValue(d));
        Assert.Equal(2, d.levelStatistics.Count); // the rest of the file is read as it was
        Assert.Equal(940, d.GetLevelScore(1));
        Assert.Empty(Saves.SaveErrors(host));
        // The warning must be there exactly when the value was changed: -5 read as 0 is logged, a
        // stored value already in range is not.
        Assert.Equal(stored != read, host.log.Contains($"\"{key}\" {stored} as {read}", LogChannel.Warning));

        // Saving something unrelated rewrites the file, which shows that the corrected number, not
        // the stored one, is what reaches the disk.
        d.SaveLevelStatistics(2, 700, 2);
        Assert.Equal(read, (int)Saves.FileJson(folder.Cookie)[key]!);
    }

    /// <summary>
    /// Stars are held to 0 to 3. A score has only the lower limit, so the largest int comes back
    /// unchanged and without a warning.
    /// </summary>
    [Theory]
    [InlineData("level_star", 7, 3)]
    [InlineData("level_star", -2, 0)]
    [InlineData("level_star", 3, 3)]
    [InlineData("level_score", -10, 0)]
    [InlineData("level_score", 2147483647, 2147483647)]
    public void Statistics_out_of_range_are_read_as_the_nearest_the_game_can_show(string key, int stored, int read)
    {
        using var folder = new DataFolder();
        Saves.Plant(folder, WithFirstRecord(key, stored));
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        Assert.Equal(read, key == "level_star" ? d.GetLevelStar(1) : d.GetLevelScore(1));
        Assert.Equal(stored != read, host.log.Contains($"\"level_statistics[0].{key}\" {stored} as {read}", LogChannel.Warning));
        // The coins are saved only to make the store write its statistics out again.
        d.SavePlayerCoin(1);
        Assert.Equal(read, (int)Saves.FileJson(folder.Cookie)["level_statistics"]![0]![key]!);
    }

    [Fact]
    public void The_map_opens_on_a_save_whose_opened_level_is_the_largest_integer()
    {
        using var folder = new DataFolder();
        Saves.Plant(folder, With("opened_level", int.MaxValue.ToString()));
        using var host = Saves.Open(folder);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frames(3);
        var map = MapScene.Instance!;
        // Level 1's three stars and level 2's one, of the hundred levels there are.
        Assert.Equal("4/300", map.starText.text);
        // The opened level is read as 100, so the entry at child index 100 has to be the current
        // one; used unclamped, 2147483647 would match no level on the map.
        Assert.Equal(MAP_LEVEL_STATUS.CURRENT, map.levels.GetChild(100).GetComponent<UILevel>()!.status);
    }
}

public class SaveFileTextTests
{
    static byte[] Save(string json) => SaveFile.Encode(json);

    /// <summary>
    /// Replace returns its input unchanged when it finds nothing, so these rows depend on the exact
    /// spelling and key order of Saves.Example. A row that no longer matched would plant a good
    /// save and fail at the fresh start comparison.
    /// </summary>
    public static TheoryData<string, string> LoneSurrogates => new()
    {
        // The JSON escape is plain ASCII, so the MS-NRBF wrapping is sound; the text inside is not.
        { "in a value the store reads", Saves.Example.Replace("\"player_coin\":120", "\"player_coin\":\"\\ud800\"") },
        { "in a value of a key the store does not know", Saves.Example.Replace("\"level_star\":3}", "\"level_star\":3,\"note\":\"\\ud800\"}") },
        { "in a key the store does not know", Saves.Example.Replace("{\"player_coin\"", "{\"\\udc00\":1,\"player_coin\"") },
        { "a low half alone in a record's key", Saves.Example.Replace("\"level_star\":3}", "\"level_star\":3,\"\\udfff\":0}") },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void A_lone_surrogate_makes_the_file_damaged_not_a_crash_now_or_at_the_next_save(string where, string json)
    {
        using var folder = new DataFolder();
        var bytes = Save(json);
        File.WriteAllBytes(folder.Cookie, bytes);
        using (var host = Saves.Open(folder))
        {
            var d = GameData.instance;
            Assert.Equal(Saves.Values(Saves.FreshStart()), Saves.Values(d));
            Assert.True(Saves.SaveErrors(host).Any(l => l.text.Contains("surrogate", StringComparison.Ordinal)), where);
            // The damaged bytes are set aside unchanged before the next save writes a good file
            // under the usual name.
            Assert.Equal(bytes, File.ReadAllBytes(folder.Damaged));
            d.SavePlayerCoin(9); // writes a good file
            Assert.Equal(9, (int)Saves.FileJson(folder.Cookie)["player_coin"]!);
        }
    }

    [Fact]
    public void A_text_the_writer_can_not_encode_is_not_saved_and_nothing_throws()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        // The folder starts without a save, so this read works only because opening the host has
        // already written one.
        var before = File.ReadAllBytes(folder.Cookie);
        // Here C# itself turns the escape into a real lone surrogate in the string, unlike the
        // rows above, where the backslash stays in the JSON text. The failure therefore comes
        // while encoding, and the old file must survive it.
        GameData.instance.SaveGameData("{\"x\":\"\ud800\"}");
        Assert.Contains(Saves.SaveErrors(host), l => l.text.Contains("not saved", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(folder.Cookie));
    }
}

public class UnreadableSaveFileTests
{
    /// <summary>
    /// A good save that the game can not open this run: it is not damaged, so it stays where it
    /// is, byte for byte; the run plays from fresh progress, saves nothing and says why once.
    /// The next run that can read it has the progress back.
    /// </summary>
    static void AssertLeftAloneAndSavingOff(Func<DataFolder, IDisposable> makeUnreadable)
    {
        using var folder = new DataFolder();
        Saves.Plant(folder, Saves.Example);
        var good = File.ReadAllBytes(folder.Cookie);
        // Disposing what makeUnreadable returns gives access back. The host is declared inside the
        // block, so it closes first and the whole run sees the file as unreadable; the byte
        // comparison after the block needs the access again.
        using (makeUnreadable(folder))
        {
            using var host = Saves.Open(folder);
            var d = GameData.instance;
            Assert.Equal(Saves.Values(Saves.FreshStart()), Saves.Values(d));
            var error = Assert.Single(Saves.SaveErrors(host));
            Assert.Contains("can not be read", error.text);
            Assert.Contains("saves nothing this run", error.text);
            d.SavePlayerCoin(5);
            d.SaveLevelStatistics(1, 10, 1);
            // Still the same single error: the two saves above neither write nor complain again.
            Assert.Single(Saves.SaveErrors(host));
        }
        Assert.Equal(good, File.ReadAllBytes(folder.Cookie));
        Assert.Empty(Directory.GetFiles(folder.path, "cookie.dat.damaged*"));
        using (Saves.Open(folder))
        {
            Assert.Equal(120, GameData.instance.GetPlayerCoin());
            Assert.Equal(3, GameData.instance.GetOpendedLevel());
        }
    }

    [FactWhenFileModesHold]
    public void A_save_file_the_player_may_not_read_is_not_damaged_and_saving_stays_off()
        => AssertLeftAloneAndSavingOff(folder => FileModes.Remove(folder.Cookie));

    [Fact]
    public void A_save_file_another_program_holds_locked_is_not_damaged_and_saving_stays_off()
        => AssertLeftAloneAndSavingOff(folder => FileModes.HoldLocked(folder.Cookie));

    [Fact]
    public void A_folder_in_place_of_the_save_file_is_reported_once_and_kept()
    {
        using var folder = new DataFolder();
        Directory.CreateDirectory(folder.Cookie);
        // The inner file would be lost if the store deleted or replaced the folder to make room
        // for a save.
        File.WriteAllText(Path.Combine(folder.Cookie, "inside"), "kept");
        using var host = Saves.Open(folder);
        GameData.instance.SavePlayerCoin(5);
        GameData.instance.SavePlayerCoin(6);
        Assert.Contains("is a folder", Assert.Single(Saves.SaveErrors(host)).text);
        // Progress still changes in memory, although nothing can be written.
        Assert.Equal(6, GameData.instance.GetPlayerCoin());
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder.Cookie, "inside")));
    }
}

public class DamagedCopiesTests
{
    [Fact]
    public void Each_damaged_save_file_is_kept_beside_the_earlier_ones()
    {
        using var folder = new DataFolder();
        // The wrapping is sound and only the text inside is not JSON. The differing words make the
        // four byte arrays distinct, so a lost copy can not be hidden by another.
        var damaged = new[] { "first", "second", "third", "fourth" }.Select(t => SaveFile.Encode("not JSON: " + t)).ToList();
        foreach (var bytes in damaged)
        {
            File.WriteAllBytes(folder.Cookie, bytes);
            using (var host = Saves.Open(folder)) Assert.NotEmpty(Saves.SaveErrors(host));
        }
        // GetFiles promises no order, so the copies are matched by content. Only the first has a
        // fixed place: it keeps the plain damaged name, and later copies must not overwrite it.
        var kept = Directory.GetFiles(folder.path, "cookie.dat.damaged*").Select(File.ReadAllBytes).ToList();
        Assert.Equal(damaged.Count, kept.Count);
        Assert.All(damaged, d => Assert.Contains(kept, k => k.SequenceEqual(d)));
        Assert.Equal(damaged[0], File.ReadAllBytes(folder.Damaged));
    }
}
