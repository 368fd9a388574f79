/*
 * Tests how levels past 100 are made, kept on disk and shown on the map. Host installs the game
 * over a given data folder and lowers the generator's effort, and MakeAhead then runs the frames
 * around the worker's job. The making tests take a folder from NewFolder and delete it in a
 * finally block. Two of them open a second host on the same folder to stand for the next run,
 * after the first host is disposed. Progress has to be saved before MakeAhead, because the highest
 * open level decides whether a worker starts and how far it goes.
 */
using Orchardly;

namespace Orchardly.Tests.Generation;

public class LevelMakerTests
{
    /// <summary>
    /// Small counts and a single round keep the generator's work short enough to wait for in a
    /// test.
    /// </summary>
    static LevelGenerator.Effort Quick() => new() { tuneGames = 6, confirmGames = 4, proofGames = 2, rounds = 1 };

    static HeadlessHost Host(string data)
    {
        var host = new HeadlessHost(7, dataPath: data);
        OrchardlyGame.Install(host);
        Services.Create();
        // LevelMaker.instance exists only once Services.Create has run, and the effort must be
        // replaced before a frame can start the worker. No frame is run here, so the caller can
        // save progress first.
        LevelMaker.instance!.effort = Quick();
        return host;
    }

    // Lets one frame start the worker, waits for it, and lets the next frame take its levels in.
    static void MakeAhead(HeadlessHost host)
    {
        host.Frame();
        var work = LevelMaker.instance!.work;
        Assert.NotNull(work);
        Assert.True(work!.Wait(TimeSpan.FromMinutes(3)), "the worker did not finish");
        host.Frame();
    }

    /// <summary>A data folder for hosts that follow one another, as runs of the game do.</summary>
    internal static string NewFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "orchardly-made-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    [Fact]
    public void Levels_past_100_are_made_ahead_on_a_worker_once_100_is_open_and_kept_for_later_runs()
    {
        var data = NewFolder();
        try
        {
            using (var host = Host(data))
            {
                // With 99 as the highest open level, a frame must start no worker, and the last
                // level stays 100.
                GameData.instance.SaveOpendedLevel(99);
                host.Frame();
                Assert.Null(LevelMaker.instance!.work);
                Assert.Equal(100, Configure.instance.maxLevel);

                GameData.instance.SaveOpendedLevel(100);
                MakeAhead(host);
                Assert.Equal(100 + LevelMaker.Ahead, Configure.instance.maxLevel);
                // MakeAhead blocks the test's own thread while it waits, so finding that thread's
                // id here would mean a level was made on the frame's thread.
                Assert.DoesNotContain(Environment.CurrentManagedThreadId, LevelMaker.instance!.madeOnThreads);
                for (int n = 101; n <= 105; n++)
                {
                    var file = LevelMaker.FileOf(LevelMaker.instance.folder, n);
                    Assert.True(File.Exists(file), $"level {n} is not kept");
                    Assert.Equal(File.ReadAllText(file), host.resources.LoadText("Levels/" + n));
                }

                // Level 101 is played like any other, and winning it opens 102.
                LevelLoader.instance.level = 101;
                LevelLoader.instance.LoadLevel(false);
                Assert.True(LevelLoader.instance.moves >= LevelGenerator.MinMoves);
                // Leaves progress for the second host to find: 103 open, with files up to 105.
                GameData.instance.SaveOpendedLevel(103);
            }

            // A kept level is read back as it is, never made again, even if it differs from what the
            // generator would make now; the progress past 100 survives the start of the next run.
            var kept = LevelMaker.FileOf(Path.Combine(data, LevelMaker.Folder), 102);
            // Gives a valid level whose text can be told from the one kept by the first run.
            var other = LevelGenerator.Layout(99, 102).Text();
            File.WriteAllText(kept, other);
            using (var host = Host(data))
            {
                Assert.Equal(103, GameData.instance.GetOpendedLevel());
                // No frame has run yet, so 105 comes from the kept files alone. After MakeAhead it
                // is 108, five past the open level 103.
                Assert.Equal(105, Configure.instance.maxLevel);
                Assert.Equal(other, host.resources.LoadText("Levels/102"));
                MakeAhead(host);
                Assert.Equal(108, Configure.instance.maxLevel);
                Assert.Equal(other, File.ReadAllText(kept));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Level_100_won_before_101_was_made_opens_101_once_it_is_in()
    {
        var data = NewFolder();
        try
        {
            using var host = Host(data);
            GameData.instance.SaveOpendedLevel(100);
            // Won while 100 was the last level there was: nothing opened.
            GameData.instance.SaveLevelStatistics(100, 5000, 2);
            MakeAhead(host);
            Assert.Equal(101, GameData.instance.GetOpendedLevel());
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void A_damaged_kept_level_is_set_aside_and_the_levels_stop_before_it()
    {
        var data = NewFolder();
        try
        {
            using (var host = Host(data))
            {
                GameData.instance.SaveOpendedLevel(100);
                MakeAhead(host);
            }
            var folder = Path.Combine(data, LevelMaker.Folder);
            // JSON cut off in the middle. Files 104 and 105 are still whole, yet the last level
            // must be 102, since levels may not skip a number.
            File.WriteAllText(LevelMaker.FileOf(folder, 103), "{\"width\": 9, ");
            using (var host = Host(data))
            {
                Assert.Equal(102, Configure.instance.maxLevel);
                Assert.True(File.Exists(LevelMaker.FileOf(folder, 103) + ".damaged"));
                Assert.Contains(host.log.Lines, l => l.text.Contains("made level 103 was damaged"));
            }
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    [Fact]
    public void The_map_goes_on_past_100_with_its_pictures_coming_round_again()
    {
        using var host = Game.NewHost();
        // Set by hand, so the map is built for 160 levels without any being made.
        Configure.instance.maxLevel = 160;
        OrchardlyGame.Open(host, MapSceneBuilder.Name);
        host.Frame();
        Assert.NotNull(GameObject.Find("Level 160"));
        var scroll = GameObject.Find("ScrollContent")!.GetComponent<UIScrollContent>()!;
        Assert.True(scroll.images.Count > MapSceneBuilder.Backgrounds.Length);
        // The remainder starts the list again: with 4 backgrounds, image 4 would show background 0
        // and image 5 background 1.
        for (int k = 0; k < scroll.images.Count; k++)
            Assert.Equal(MapSceneBuilder.Backgrounds[k % MapSceneBuilder.Backgrounds.Length], scroll.images[k].sprite);
        float top = scroll.images.Sum(i => i.size.Y);
        // 640 is half of a 1280-high canvas, the picture needed above level 160 when it is
        // centred.
        Assert.True(MapSceneBuilder.LevelPosition(160).Y + 640f <= top, $"the pictures end at {top}, below half a screen over level 160");
    }
}
