/*
 * Checks the price table against itself, then against what the running game charges, pays and
 * shows, and goes on to the cap on free clips and the storing of lives. Screen tests open the map
 * and press real buttons through the helpers Map, WaitOpen, Tap and Part, imported from Economy.
 * The others need only a host and call FreeClips, Lives or LifePopup directly. Configure.instance
 * holds the lives and costs of the current game, so it is read only after a host has been built.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.EconomyTable;

/// <summary>The table of prices and rewards, the cap on free clips, and lives kept the moment they change.</summary>
public class PricesTests
{
    /// <summary>
    /// The test fixes relations between amounts and not the amounts themselves, so a price can be
    /// retuned as long as the order holds.
    /// </summary>
    [Fact]
    public void The_economy_holds_together_lives_matter_play_pays_and_clips_never_beat_playing()
    {
        Assert.All(Prices.All, e => Assert.False(string.IsNullOrWhiteSpace(e.reason), e.name + " has no reason"));
        // Two entries with the same name would make the distinct count smaller than the full
        // count.
        Assert.Equal(Prices.All.Count, Prices.All.Select(e => e.name).Distinct().Count());
        // The dearest refill, from no lives at all to the maximum.
        int refill = Prices.LifeRefillPerLife.amount * Prices.MaxLives.amount;
        // A refill is dearer than a clip, yet an hour's clips reach it; it is not a wall.
        Assert.True(refill > Prices.ShopClip.amount, "a full refill costs no more than one free clip");
        // With a clip worth 20 coins and three clips an hour, say, a refill price from 21 to 60
        // passes both checks.
        Assert.True(refill <= Prices.ShopClip.amount * Prices.ClipsPerHour.amount);
        // Playing pays: wins by stars, growing, and a good win beats a clip.
        Assert.True(Prices.Win1Star.amount > 0 && Prices.Win1Star.amount < Prices.Win2Stars.amount && Prices.Win2Stars.amount < Prices.Win3Stars.amount);
        // Only the three-star win has to beat a clip; wins with fewer stars are merely kept above
        // zero and in rising order.
        Assert.True(Prices.Win3Stars.amount > Prices.ShopClip.amount);
        // In a lost level: five moves less than a skip; both more than a clip.
        Assert.True(Prices.ShopClip.amount < Prices.KeepPlaying.amount && Prices.KeepPlaying.amount < Prices.SkipLevel.amount);
        // Equal caps would let a single hour use up the whole day's clips.
        Assert.True(Prices.ClipsPerHour.amount < Prices.ClipsPerDay.amount);
    }

    [Fact]
    public void The_game_takes_and_pays_the_amounts_of_the_table_and_every_screen_says_those()
    {
        using var host = Map(coins: 0);
        var c = Configure.instance;
        Assert.Equal((Prices.Win1Star.amount, Prices.Win2Stars.amount, Prices.Win3Stars.amount), (c.bonus1Star, c.bonus2Star, c.bonus3Star));
        Assert.Equal((Prices.KeepPlaying.amount, Prices.SkipLevel.amount), (c.keepPlayingCost, c.skipLevelCost));
        Assert.Equal((Prices.MaxLives.amount, Prices.LifeRefillPerLife.amount), (c.maxLife, c.recoveryCostPerLife));
        // Configure splits the time into hours, minutes and seconds, so both sides are compared in
        // seconds. A table value of 90 would need 5400, which 1 hour and 30 minutes gives.
        Assert.Equal(Prices.LifeMinutes.amount * 60, c.lifeRecoveryHour * 3600 + c.lifeRecoveryMinute * 60 + c.lifeRecoverySecond);
        // Both networks must pay the same, or the reward would depend on which one showed the
        // clip. The cast also fails the test if the second network is of another type.
        Assert.Equal(Prices.ShopClip.amount, ((PartnerAdNetwork)AdsSettings.instance!.second).rewardAmount);
        Assert.Equal(Prices.ShopClip.amount, AdsSettings.instance.primary.rewardAmount);

        // A renamed object or a missing UIText ends in a null reference here, so changing a
        // popup's paths means changing them in this test too.
        static string Text(GameObject root, string path) => root.FindPath(path)!.GetComponent<UIText>()!.text;
        MapScene.Instance!.CoinButtonClick();
        WaitOpen(host, "ShopPopupMap(Clone)");
        var shop = GameObject.Find("ShopPopupMap(Clone)")!;
        Assert.Contains(Prices.Coins(Prices.ShopClip.amount), Text(shop, "FreeCoins/Sub"));
        Assert.Contains(Prices.Win1Star.amount + ", " + Prices.Win2Stars.amount + " or " + Prices.Win3Stars.amount, Text(shop, "Earn"));
        MapScene.Instance.rewardPopup.OpenPopup();
        Assert.Contains(Prices.Coins(Prices.GiftClip.amount), Text(GameObject.Find("RewardPopup(Clone)")!, "Info"));
        // The advert about free coins names the amount and a thing the map has.
        var ads = AdsSettings.instance;
        var texts = new List<string>();
        // Single, further down, needs exactly one of these three texts to mention free coins, so
        // three adverts in a row must include that one once and not repeat it.
        for (int k = 0; k < 3; k++)
        {
            Assert.True(ads.ShowInterstitialNow());
            host.Frame();
            var labels = new List<UIText>();
            GameObject.Find(AdPanel.ObjectName)!.GetComponentsInChildren(labels);
            texts.Add(string.Join(" ", labels.Select(t => t.text)));
            host.Advance(3.2f);
            GameObject.Find(AdPanel.ObjectName)!.GetComponent<AdPanel>()!.CloseButtonClick();
            // Panels are found by one shared name, so the closed one gets time to go before the
            // next is shown; otherwise its text could be read twice.
            host.Advance(0.5f);
        }
        var coinsAdvert = texts.Single(t => t.Contains("Free coins"));
        Assert.Contains(Prices.Coins(Prices.ShopClip.amount), coinsAdvert);
        Assert.Contains("coin counter", coinsAdvert);
    }

    [Fact]
    public void One_name_for_each_booster_in_the_shop_and_the_tutorial_in_every_language()
    {
        var inPlay = new[] { BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER, BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER };
        foreach (var language in Texts.Languages.Select(l => l.code))
        {
            // Line breaks become spaces so that a name wrapped over two lines is still found, and
            // lower case hides differences at the start of a sentence.
            var help = string.Join(" ", HelpTemplates.Designs.Values.Select(d => Texts.Get(language, d.Text))).ToLowerInvariant().Replace("\n", " ");
            foreach (var old in new[] { "row candy", "column candy", "rainbow swirl" }) Assert.DoesNotContain(old, help);
            // Sales of boosters outside the list are passed over, as the tutorial is not asked to
            // name them.
            foreach (var sale in ShopTemplates.Sales.Where(s => inPlay.Contains(s.booster)))
            {
                var name = Texts.Get(language, sale.titleKey).ToLowerInvariant();
                Assert.True(help.Contains(name), $"{language}: the tutorial never names the {sale.booster} as the shop does, \"{name}\"");
            }
        }
    }

    // Paid clips at so many minutes ago: may one be played now, and how long is the wait?
    [Theory]
    [InlineData("", true, 0)]
    [InlineData("5,10", true, 0)]
    [InlineData("5,10,20", false, 40)]            // three in the hour: the oldest of them leaves it in 40 minutes
    [InlineData("5,10,61", true, 0)]              // one of them is past the hour
    [InlineData("70,140,210,280,350,420,490,560", false, 1440 - 560)] // eight in the day: the oldest leaves it
    [InlineData("5,10,20,1500", false, 40)]       // a clip older than a day no longer counts
    public void Free_clips_are_capped_an_hour_and_a_day_and_the_wait_is_to_the_first_that_drops_out(string minutesAgo, bool available, int waitMinutes)
    {
        using var host = Game.NewHost();
        var now = host.Now;
        // Clips are stored as whole seconds since this date, separated by commas. A clip of 5
        // minutes ago is therefore written as the present count less 300.
        var epoch = new DateTime(2000, 1, 1);
        host.settings.SetString(FreeClips.Key, string.Join(",", minutesAgo.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(m => ((long)(now - TimeSpan.FromMinutes(int.Parse(m)) - epoch).TotalSeconds).ToString())));
        Assert.Equal(available, FreeClips.Available(host));
        // For the eight clips of the day the youngest is 70 minutes old, so the hourly cap is not
        // in play. The oldest, at 560 minutes, leaves the day after 1440 - 560 = 880 minutes.
        var next = FreeClips.NextAt(host);
        // No wait is reported while a clip may be played. Otherwise one decimal of a minute is
        // compared, which absorbs the fraction of a second lost in storing.
        if (available) Assert.Null(next);
        else Assert.Equal(waitMinutes, (next!.Value - now).TotalMinutes, 1);
    }

    [Fact]
    public void A_damaged_list_of_clips_reads_as_the_clips_it_can_make_out()
    {
        using var host = Game.NewHost();
        // The list holds a word, a negative number, an empty entry, a number too large for a long,
        // and a clip from 12 seconds after the epoch, far too old to count.
        host.settings.SetString(FreeClips.Key, "x,-4,,99999999999999999999,12");
        Assert.True(FreeClips.Available(host));
        // Recording has to cope with the damaged list as well; it leaves one recent clip, still
        // under the cap.
        FreeClips.Record(host);
        Assert.True(FreeClips.Available(host));
    }

    /// <summary>
    /// Settings are backed by a real file here, so that a second Settings object can read what has
    /// reached the disk.
    /// </summary>
    static HeadlessHost WithSettingsFile(string file)
    {
        var host = new HeadlessHost(7, settings: new Settings(file));
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    [Theory]
    [InlineData("start")]
    [InlineData("refill")]
    public void Lives_are_stored_the_moment_they_change_so_a_crash_keeps_them(string change)
    {
        var folder = Path.Combine(Path.GetTempPath(), "orchardly-lives-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "settings.json");
        try
        {
            using (var host = WithSettingsFile(file))
            {
                host.resources.AddText("Levels/3", new LevelText("#####", "#####", "#####").Pieces("bgryo", "ryobg", "gobyr").ToString());
                // Level 3 must be opened for its button to start a try, and the coins pay in the
                // refill case.
                GameData.instance.SaveOpendedLevel(3);
                GameData.instance.SavePlayerCoin(500);
                // One life left, as stored by an earlier run.
                host.settings.SetInt(Configure.stringLife, 1);
                // Saved before the map loads, so the file starts with one life. Both cases end on
                // another number, 0 or the maximum, so a stale file cannot pass.
                host.settings.Save();
                host.scenes.LoadScene(MapSceneBuilder.Name);
                host.Frame();
                var config = Configure.instance;
                int expected;
                if (change == "start")
                {
                    GameObject.Find("Level 3")!.GetComponent<UILevel>()!.LevelClick();
                    WaitOpen(host, "LevelPopup(Clone)");
                    Tap(host, Part("LevelPopup(Clone)", "Play"));
                    expected = 0;
                }
                else
                {
                    MapScene.Instance!.LifeButtonClick();
                    WaitOpen(host, "LifePopup(Clone)");
                    Tap(host, Part("LifePopup(Clone)", "Refill"));
                    expected = config.maxLife;
                }
                Assert.Equal(expected, config.life);
                // No pause, no quit: what is on disk now is what a crash here would leave.
                var onDisk = new Settings(file);
                // The default of -1 tells a missing entry from a stored 0, which is the expected
                // value after a start.
                Assert.Equal(expected, onDisk.GetInt(Configure.stringLife, -1));
            }
        }
        finally { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void The_lives_popup_counts_down_to_the_next_life_and_closes_after_a_refill()
    {
        using var host = Map(coins: 500);
        var config = Configure.instance;
        config.life = 2;
        host.Frames(2);
        MapScene.Instance!.LifeButtonClick();
        WaitOpen(host, "LifePopup(Clone)");
        var popup = GameObject.Find("LifePopup(Clone)")!.GetComponent<LifePopup>()!;
        Assert.Equal("2 of 5 lives", popup.lifeRemain.text);
        Assert.True(popup.nextLife!.gameObject.activeSelfFlag);
        Assert.Matches(@"^Next life in \d\d:\d\d$", popup.nextLife.text);
        string before = popup.nextLife.text;
        // The text shows whole seconds, so two seconds are sure to change it.
        host.Advance(2f);
        Assert.NotEqual(before, popup.nextLife.text);

        Tap(host, Part("LifePopup(Clone)", "Refill"));
        Assert.Equal(config.maxLife, config.life);
        Assert.Equal("All 5 lives", popup.lifeRemain.text);
        // With all lives back there is nothing to count down to, so the line is hidden.
        Assert.False(popup.nextLife.gameObject.activeSelfFlag);
        // The popup closes by itself after the refill; the extra 0.6 seconds let the closing
        // finish.
        host.Advance(LifePopup.CloseAfterRefill + 0.6f);
        Assert.Null(GameObject.Find("LifePopup(Clone)"));
    }

    /// <summary>
    /// Zero and the maximum have wordings of their own, and counts between them read "n of 5". The
    /// plural stays even for one life.
    /// </summary>
    [Theory]
    [InlineData(0, "No lives left")]
    [InlineData(1, "1 of 5 lives")]
    [InlineData(4, "4 of 5 lives")]
    [InlineData(5, "All 5 lives")]
    public void The_life_count_reads_as_plain_words(int life, string words) => Assert.Equal(words, LifePopup.LivesText(life, 5));

    [Theory]
    [InlineData(5, 0f, true)]      // from all lives the countdown starts with the new try
    [InlineData(3, 1000f, false)]  // a countdown under way: the time owed since the map is kept
    public void A_life_spent_away_from_the_map_keeps_the_countdown_owed(int lives, float timer, bool startsNow)
    {
        using var host = Game.NewHost();
        var config = Configure.instance;
        // Loading comes first so that it cannot overwrite the lives and the timer set next.
        config.LoadLifeInfo();
        config.life = lives;
        config.timer = timer;
        var left = host.Now - TimeSpan.FromMinutes(10);
        config.exitDateTime = Configure.DateText(left);
        Assert.True(Lives.Spend(host));
        Assert.Equal(lives - 1, config.life);
        // With 3 lives the exit time stays ten minutes back and the timer stays at 1000. Moving
        // the exit time to now would lose the 600 seconds already waited.
        Assert.Equal(startsNow ? Configure.DateText(host.Now) : Configure.DateText(left), config.exitDateTime);
        Assert.Equal(startsNow ? config.lifeRecoveryMinute * 60f : timer, config.timer);
        // Spend itself must write the new count to the settings; nothing else here saves it.
        Assert.Equal(lives - 1, host.settings.GetInt(Configure.stringLife));
        config.life = 0;
        // With no lives Spend refuses, and the count must not drop below zero.
        Assert.False(Lives.Spend(host));
        Assert.Equal(0, config.life);
    }
}
