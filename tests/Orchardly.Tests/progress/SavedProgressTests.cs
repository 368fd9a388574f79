/*
 * Checks what GameData loads, keeps and writes back across runs of the game. Tests either let a
 * first start create the file or plant one with Saves.Plant, then open a host, whose services load
 * it into GameData.instance. Every setter writes the whole file at once, so results are compared
 * with the JSON on disk as well as with the getters. Planting must come before Saves.Open, since
 * the load happens there.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

public class SavedProgressTests
{
    [Fact]
    public void A_first_start_opens_level_one_and_writes_the_file_at_once()
    {
        using var folder = new DataFolder();
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        // The starting stocks are taken from Tuning through FreshStart, so retuning them doesn't
        // break this test.
        var fresh = Saves.FreshStart();

        Assert.Equal(Saves.Values(fresh), Saves.Values(d));
        Assert.Equal(1, d.GetOpendedLevel());
        Assert.Empty(d.levelStatistics);
        // A missing file is an ordinary first start: it is mentioned in the normal log and raises
        // no error line.
        Assert.True(host.log.Contains(folder.Cookie, LogChannel.Normal));
        Assert.Empty(Saves.SaveErrors(host));

        var json = Saves.FileJson(folder.Cookie);
        Assert.Equal(1, (int)json["opened_level"]!);
        Assert.Equal("[]", json["level_statistics"]!.ToJsonString());
        Assert.Equal(fresh.playerCoin, (int)json["player_coin"]!);
        Assert.Equal(fresh.rainbowBreaker, (int)json["rainbow_breaker"]!);
        Assert.Equal(d.PrepareGameData(), Saves.FileText(folder.Cookie));
    }

    [Fact]
    public void Progress_comes_back_in_the_next_run_without_the_starting_stocks()
    {
        using var folder = new DataFolder();
        string written;
        // The first run is disposed before the second opens, so the values below can only have
        // come through the file.
        using (Saves.Open(folder))
        {
            var d = GameData.instance;
            d.SavePlayerCoin(5);
            d.SaveOpendedLevel(12);
            // Each stock gets a different number, so two fields swapped in saving or loading would
            // show.
            d.SaveSingleBreaker(11); d.SaveRowBreaker(12); d.SaveColumnBreaker(13); d.SaveRainbowBreaker(14);
            d.SaveOvenBreaker(15); d.SaveBeginFiveMoves(16); d.SaveBeginRainbow(17); d.SaveBeginBombBreaker(18);
            d.SaveLevelStatistics(4, 1200, 2);
            d.SaveLevelStatistics(1, 300, 1);
            written = d.PrepareGameData();
        }
        using (var host = Saves.Open(folder))
        {
            var d = GameData.instance;
            Assert.Equal(new[] { 5, 12, 11, 12, 13, 14, 15, 16, 17, 18 }, Saves.Values(d));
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
        // The record has its keys in an unusual order and one the game doesn't use, which shows
        // whether records are kept whole or rebuilt from known fields.
        const string record = "{\"level_star\":2,\"note\":\"kept\",\"level_score\":300,\"level_number\":4}";
        Saves.Plant(folder, Saves.Example.Replace("\"level_statistics\":[", "\"level_statistics\":[" + record + ",")
                                         .Replace("\"player_coin\":120", "\"player_coin\":\"120\""));
        using var host = Saves.Open(folder);
        var d = GameData.instance;

        Assert.Equal(120, d.GetPlayerCoin()); // read through its text form
        Assert.Equal(300, d.GetLevelScore(4));
        // Saving another level forces the file to be rewritten, which is when a loaded record
        // could lose its extra key or its order.
        d.SaveLevelStatistics(7, 50, 1);
        var text = Saves.FileText(folder.Cookie);
        // The coins were planted as the text "120" and come out as a plain number.
        Assert.Contains("\"player_coin\":120,", text);
        Assert.Contains("\"level_statistics\":[" + record + ",{\"level_number\":1,", text);
        Assert.EndsWith(",{\"level_number\":7,\"level_score\":50,\"level_star\":1}]}", text);

        // A second load appends what it reads.
        Assert.Equal(text, d.LoadGameData());
        // The list held four records (levels 4, 1, 2 and 7), and loading the same file again
        // without clearing makes eight.
        Assert.Equal(8, d.levelStatistics.Count);
    }

    /// <summary>
    /// Levels count from 1, so 0 and -3 are raised to 1, while 1 and 7 pass unchanged.
    /// </summary>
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
        // The raised value reaches the file with the next save of anything, here the coins.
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
        var expected = Saves.FileJson(folder.Cookie);
        // The expectation is the planted file with one key changed, so a setter that touches
        // another key, or reorders them, fails the text comparison.
        expected[key] = 4321;

        typeof(GameData).GetMethod(setter)!.Invoke(GameData.instance, new object[] { 4321 });

        Assert.Equal(expected.ToJsonString(), Saves.FileText(folder.Cookie));
        // Cutting "Save" off the setter's name gives the getter: SavePlayerCoin leads to
        // GetPlayerCoin. A new pair has to follow this naming to be tested here.
        var getter = typeof(GameData).GetMethod("Get" + setter["Save".Length..])!;
        Assert.Equal(4321, getter.Invoke(GameData.instance, null));
    }

    [Fact]
    public void Every_setter_named_save_is_covered_above()
    {
        // Reads the setter names out of the theory's own InlineData. SaveLevelStatistics and
        // SaveGameData are added by hand because they don't take a single number for one key.
        var covered = typeof(SavedProgressTests).GetMethod(nameof(Each_setter_writes_its_value_and_leaves_the_rest_of_the_file_unchanged))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false).Cast<InlineDataAttribute>()
            .Select(a => (string)a.GetData(null!).First()[0]).Append("SaveLevelStatistics").Append("SaveGameData");
        var setters = typeof(GameData).GetMethods().Where(m => m.Name.StartsWith("Save", StringComparison.Ordinal)).Select(m => m.Name);
        // A new public method of GameData whose name starts with Save fails here until it gets a
        // row above or is added to the list.
        Assert.Equal(setters.OrderBy(n => n), covered.OrderBy(n => n));
    }
}
