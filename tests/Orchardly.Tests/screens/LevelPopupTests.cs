/*
 * Drives the level popup in a headless game, from the map button that opens it to its boosters and
 * its Play button. Open does the shared setup and returns the host with the popup; the tests then
 * call the popup's handlers directly, run frames and read its fields. Game state lives in static
 * instances such as GameData.instance and Configure.instance, so stock is saved before the map
 * loads, and each test disposes its host at the end.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class LevelPopupTests
{
    /// <summary>
    /// Saves 30 as the opened level so that the buttons used here, 3 to 25, can be clicked. The
    /// stocks callback runs before the scene loads, and one frame follows both the load and the
    /// click, because the button and then the popup are looked up by name.
    /// </summary>
    static (HeadlessHost host, UILevelPopup popup) Open(int level, Action<GameData>? stocks = null)
    {
        var host = Game.NewHost();
        var data = GameData.instance;
        data.SaveOpendedLevel(30);
        stocks?.Invoke(data);
        host.resources.AddText("Levels/" + level, new LevelText("###").Pieces("bgr").Prop("cake", 4).Prop("target_text", "Break waffle cones").ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        GameObject.Find("Level " + level)!.GetComponent<UILevel>()!.LevelClick();
        host.Frame();
        return (host, GameObject.Find("LevelPopup(Clone)")!.GetComponent<UILevelPopup>()!);
    }

    [Fact]
    public void The_popup_shows_the_level_its_cake_and_the_goal_text_with_its_replacement()
    {
        var (host, popup) = Open(12);
        using var _ = host;
        Assert.Equal("Level 12", popup.levelText.text);
        Assert.Equal("Cakes/cake_4_4", popup.cake.sprite);
        // Open stored "Break waffle cones", so this compares the text after the popup has replaced
        // its ending.
        Assert.Equal("Break it", popup.targetText.text);
        Assert.False(popup.star1.gameObject.activeSelfFlag);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_best_stars_show_gold_over_three_grey_places(int best)
    {
        var (host, popup) = Open(12, d => d.SaveLevelStatistics(12, 500, best));
        using var _ = host;
        var root = popup.gameObject;
        var gold = new[] { popup.star1, popup.star2, popup.star3 };
        for (int k = 0; k < 3; k++)
        {
            var place = root.FindChild("Star" + (k + 1) + "Place")!;
            Assert.True(place.activeInHierarchy, $"place {k + 1} is hidden");
            Assert.Equal("Sprites/UI/star_grey", place.GetComponent<UIImage>()!.sprite);
            Assert.Equal(place.localPosition, gold[k].gameObject.localPosition);
            // Later siblings are drawn over earlier ones, so at an equal position the gold star
            // covers the grey one only with the higher index.
            Assert.True(gold[k].gameObject.GetSiblingIndex() > place.GetSiblingIndex(), "the gold star is drawn under its place");
            // With best 1 only k = 0 passes, so star1 is active and the other two are not; best 0
            // lights none and 3 lights all.
            Assert.Equal(k < best, gold[k].gameObject.activeSelfFlag);
        }
    }

    [Fact]
    public void Boosters_below_their_level_are_locked_with_their_requirement()
    {
        var (host, popup) = Open(5);
        using var _ = host;
        Assert.False(popup.avaialbe2);
        Assert.True(popup.locked2.activeSelfFlag);
        Assert.Equal("Unlocks at\nlevel " + Configure.instance.beginRainbowLevel, popup.lockedText2.text);
        Assert.False(popup.booster2.activeSelfFlag);
        // The handler is called although the booster is hidden, so the refusal has to come from
        // the handler itself.
        popup.BeginBoosterClick(2);
        Assert.False(Configure.instance.beginRainbow);
    }

    [Fact]
    public void Pressing_a_locked_booster_shakes_its_lock_pulses_its_words_and_sounds_the_refusal_and_arms_nothing()
    {
        var (host, popup) = Open(5);
        using var _ = host;
        var audio = (RecordingAudio)host.audio;
        var padlock = popup.locked2.FindChild("Lock")!;
        var words = popup.lockedText2.gameObject;
        // Resting values are taken before the click, both to measure the movement and to check the
        // return.
        var (turn, size) = (padlock.localRotation, words.localScale);
        int refusals = audio.Count(AudioManager.instance.swapBack);

        popup.BeginBoosterClick(2);
        float turned = 0f, grown = 0f;
        // Keeps the peak over twelve frames, since a shake passes through its resting angle and
        // one sample could miss it.
        for (int f = 0; f < 12; f++)
        {
            host.Frame();
            turned = MathF.Max(turned, MathF.Abs(padlock.localRotation - turn));
            grown = MathF.Max(grown, words.localScale.X - size.X);
        }
        Assert.True(turned > 2f, $"the lock turned {turned} degrees");
        Assert.True(grown > 0.02f, $"the words grew by {grown}");
        Assert.Equal(refusals + 1, audio.Count(AudioManager.instance.swapBack));
        Assert.False(Configure.instance.beginRainbow);
        Assert.False(popup.tick2.activeSelfFlag);

        // After the animation the values must equal the starting ones exactly, so repeated presses
        // cannot leave the lock or words displaced.
        host.Advance(0.6f);
        Assert.Equal(turn, padlock.localRotation);
        Assert.Equal(size, words.localScale);
    }

    [Fact]
    public void A_begin_booster_arms_and_disarms_and_with_no_stock_shows_the_buy_mark_and_arms_nothing()
    {
        // Two slots cover both cases at level 25: slot 1 has stock to arm, slot 3 has none.
        var (host, popup) = Open(25, d => { d.SaveBeginFiveMoves(2); d.SaveBeginBombBreaker(0); });
        using var _ = host;
        Assert.Equal("2", popup.number1.text);
        popup.BeginBoosterClick(1);
        Assert.True(Configure.instance.beginFiveMoves);
        Assert.True(popup.tick1.activeSelfFlag);
        // While armed, the tick stands in for the stock number; the second click brings the number
        // back.
        Assert.False(popup.number1.gameObject.activeSelfFlag);
        popup.BeginBoosterClick(1);
        Assert.False(Configure.instance.beginFiveMoves);
        Assert.True(popup.number1.gameObject.activeSelfFlag);

        Assert.True(popup.add3.activeSelfFlag);
        popup.BeginBoosterClick(3);
        Assert.False(Configure.instance.beginBombBreaker);
        Assert.Equal(2, GameData.instance.GetBeginFiveMoves()); // taken only when the level starts
    }

    [Fact]
    public void Play_with_no_lives_opens_the_lives_popup_and_stays_on_the_map()
    {
        var (host, popup) = Open(3);
        using var _ = host;
        Configure.instance.life = 0;
        popup.PlayButtonClick();
        // Leaves time for a scene change to show, so the next check would catch a level that
        // started anyway.
        host.Advance(1.2f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.NotNull(GameObject.Find("LifePopup(Clone)"));
    }
}
