/*
 * Checks how GameData merges repeated results of a level and how those records reach the save
 * file. Results go in through SaveLevelStatistics and are read back through the getters, through a
 * second run on the same folder, and as raw JSON from the file. GameData.instance belongs to the
 * run opened last, so it is fetched after Saves.Open.
 */
using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

public class LevelStatisticsTests
{
    /// <summary>
    /// Score and stars are maximised separately: 700 points with 3 stars, then 900 with 1, leaves
    /// 900 with 3, a pair that no single game reached.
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
            // The second result is merged into the level's record; a second record would be hidden
            // by the getters.
            Assert.Single(d.levelStatistics);
        }
        // A new run loads from the file, so this fails if the merged values were only in memory.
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
        d.SaveLevelStatistics(3, 450, 1);

        Assert.Equal((450, 2), (d.GetLevelScore(3), d.GetLevelStar(3)));
        Assert.Equal((900, 3), (d.GetLevelScore(1), d.GetLevelStar(1)));
        Assert.Equal((0, 0), (d.GetLevelScore(9), d.GetLevelStar(9)));
        // Replaying level 3 updates its record in place, so the order stays 3, 1 and is neither
        // sorted nor moved by the latest play.
        Assert.Equal(new[] { 3, 1 }, Saves.FileJson(folder.Cookie)["level_statistics"]!.AsArray().Select(r => (int)r!["level_number"]!));
    }

    [Fact]
    public void The_first_record_of_a_level_is_the_one_read_and_merged()
    {
        using var folder = new DataFolder();
        // The two records for level 5 go in front of the example's own, the weaker one first, so
        // taking the best or the last would read 999.
        Saves.Plant(folder, Saves.Example.Replace("\"level_statistics\":[",
            "\"level_statistics\":[{\"level_number\":5,\"level_score\":100,\"level_star\":1},{\"level_number\":5,\"level_score\":999,\"level_star\":3},"));
        using var host = Saves.Open(folder);
        var d = GameData.instance;
        Assert.Equal((100, 1), (d.GetLevelScore(5), d.GetLevelStar(5)));

        d.SaveLevelStatistics(5, 200, 2);
        var stats = Saves.FileJson(folder.Cookie)["level_statistics"]!.AsArray();
        // Only the first record takes the new result; the duplicate is written back untouched.
        Assert.Equal("{\"level_number\":5,\"level_score\":200,\"level_star\":2}", stats[0]!.ToJsonString());
        Assert.Equal("{\"level_number\":5,\"level_score\":999,\"level_star\":3}", stats[1]!.ToJsonString());
    }
}
