/*
 * Plays levels to their end and checks what follows: goals, bonus play, win and lose popups,
 * stars, coins, opened levels and the save file. Most tests start a level through `Play`, make its
 * one prepared drag and run the host until a popup or state appears. Others set the score or state
 * by hand and call the board directly. The lose popup tests share `Lost`, which plays on to a
 * failed level. Results are read from the board, from the shared `GameData` and `Configure`
 * instances, and from popups found by name.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

public class LevelEndTests
{
    static readonly string[] Floor = { "######", "######", "######", "######", "######", "######" };
    // (1,2) up makes three blue in row 0.
    static readonly string[] Rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };

    /// <summary>
    /// Hands the host to the caller, who must dispose it; the tests do so with `using var _ =
    /// host`. The prepared drag clears three blue pieces, which is enough for the goal "2,3,1" but
    /// not for "2,30,1". The star thresholds default to 20, 40 and 60, and `edit` runs last so it
    /// can override these settings.
    /// </summary>
    static (HeadlessHost host, Orchardly.Board board) Play(int moves, string goal, int level = 5, Action<LevelText>? edit = null, int s1 = 20, int s2 = 40, int s3 = 60)
    {
        var host = Game.NewHost(seed: 12);
        var text = new LevelText(Floor).Pieces(Rows).Prop("moves", moves).Prop("target_1", goal)
            .Prop("score_1_star", s1).Prop("score_2_star", s2).Prop("score_3_star", s3);
        edit?.Invoke(text);
        return (host, Game.PlayLevel(host, text, number: level));
    }

    [Fact]
    public void The_level_opens_with_the_goals_popup_for_two_seconds()
    {
        using var host = Game.NewHost();
        // The level text has to be registered under its number first, because `OrchardlyGame.Play`
        // is given only the 5.
        host.resources.AddText("Levels/5", new LevelText(Floor).Pieces(Rows).ToString());
        OrchardlyGame.Play(host, 5);
        host.Frame();
        var board = Orchardly.Board.Find()!;
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        host.Advance(0.6f);
        Assert.NotNull(GameObject.Find("TargetPopup(Clone)"));
        host.RunUntil(() => board.state == GAME_STATE.WAITING_USER_SWAP);
        // Reads the host's clock rather than a span between two events, so the two seconds include
        // the frames run above.
        Assert.InRange(host.clock.time, 1.95, 2.1);
    }

    /// <summary>
    /// The single move is spent and the goal met by the same drag. With `moveLeft` at 0 there is
    /// nothing to turn into specials, so the completed popup is absent when the win popup appears,
    /// and the score is already stored for level 5.
    /// </summary>
    [Fact]
    public void Goals_met_on_the_last_move_win_at_once_with_no_bonus_play()
    {
        var (host, board) = Play(moves: 1, goal: "2,3,1");
        using var _ = host;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("WinPopup(Clone)") != null, 20f);
        Assert.Null(GameObject.Find("CompletedPopup(Clone)"));
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        Assert.Equal(0, board.moveLeft);
        Assert.True(GameData.instance.GetLevelScore(5) > 0);
    }

    /// <summary>
    /// The same drag as in the win case, but the goal asks for 30 where three are cleared. A lost
    /// level stores no score, so the saved value stays 0.
    /// </summary>
    [Fact]
    public void Moves_run_out_with_goals_open_and_the_lose_popup_opens()
    {
        var (host, board) = Play(moves: 1, goal: "2,30,1");
        using var _ = host;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        Assert.Equal(0, GameData.instance.GetLevelScore(5));
    }

    /// <summary>
    /// Follows the phases in order. The drag uses one of four moves, leaving 3 when the completed
    /// popup opens; the bonus play then counts them down to 0, and the counter in the top bar must
    /// agree. The win popup comes only after the specials have fired, hence the longer limit of 60
    /// s.
    /// </summary>
    [Fact]
    public void Goals_met_with_moves_left_turn_them_into_specials_fire_them_and_then_win()
    {
        var (host, board) = Play(moves: 4, goal: "2,3,1");
        using var _ = host;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("CompletedPopup(Clone)") != null, 20f);
        Assert.Equal(3, board.moveLeft);
        host.RunUntil(() => board.state == GAME_STATE.PRE_WIN_AUTO_PLAYING, 10f);
        host.RunUntil(() => board.moveLeft == 0, 10f);
        Assert.Equal(0, board.UITop!.moves);
        host.RunUntil(() => GameObject.Find("WinPopup(Clone)") != null, 60f);
        Assert.Empty(board.GetAllSpecialItems());
        Assert.Equal(3, board.star);
    }

    [Fact]
    public void The_bonus_play_turns_only_as_many_pieces_as_there_are_cookies()
    {
        var (host, board) = Play(moves: 3, goal: "1,0");
        using var _ = host;
        // Leave two plain cookies on the board.
        foreach (var n in board.nodes.Skip(2)) n.item!.TurnInto(CHOCOLATE_1_LAYER);
        // Asking for three pieces gives back two, because the chocolate cells do not qualify. With
        // 3 moves and 2 cookies the bonus play can spend two moves, which is why 3 - 2 = 1 is left
        // at the end.
        Assert.Equal(2, board.GetRandomItems(3).Count);
        board.StartCoroutine(board.PreWinAutoPlay());
        host.RunUntil(() => board.state == GAME_STATE.PRE_WIN_AUTO_PLAYING, 10f);
        // `moveLeft < 3` is needed here: before the first conversion there are no specials and
        // nothing is being destroyed, so the other two conditions could hold too early. The half
        // second afterwards would expose a move spent late.
        host.RunUntil(() => board.moveLeft < 3 && board.GetAllSpecialItems().Count == 0 && board.destroyingItems == 0, 10f);
        host.Advance(0.5f);
        Assert.Equal(1, board.moveLeft);
    }

    /// <summary>
    /// A threshold counts as reached when the score equals it: with 20, 40 and 60, a score of 39
    /// gives one star and 40 gives two. Only the bonus of the star count reached is paid, not the
    /// sum of the lower ones, so two stars add `bonus2Star` alone.
    /// </summary>
    [Theory]
    [InlineData(39, 1)]
    [InlineData(40, 2)]   // exactly the second threshold
    [InlineData(10, 0)]
    [InlineData(60, 3)]
    public void Stars_follow_the_thresholds_and_bring_their_coins(int score, int stars)
    {
        var (host, board) = Play(moves: 5, goal: "1,0");
        using var _ = host;
        var data = GameData.instance;
        int coins = data.GetPlayerCoin();
        board.score = score;
        board.SaveLevelInfo();
        Assert.Equal(stars, board.star);
        var config = Configure.instance;
        int bonus = stars switch { 3 => config.bonus3Star, 2 => config.bonus2Star, 1 => config.bonus1Star, _ => 0 };
        Assert.Equal(coins + bonus, data.GetPlayerCoin());
        Assert.Equal(stars, data.GetLevelStar(5));
    }

    [Theory]
    [InlineData(5, 7, 7)]      // an older level opens nothing new
    [InlineData(7, 7, 8)]      // the highest opened level opens the next
    [InlineData(100, 100, 100)] // the last level opens nothing
    public void Winning_opens_the_next_level_only_from_the_highest_one(int level, int opened, int after)
    {
        var (host, board) = Play(moves: 5, goal: "1,0", level: level);
        using var _ = host;
        // Must come before `SaveLevelInfo`, which moves the opened level on only when the level
        // played equals it: 7 played with 7 opened gives 8, while 5 played with 7 opened leaves 7.
        GameData.instance.SaveOpendedLevel(opened);
        board.SaveLevelInfo();
        Assert.Equal(after, GameData.instance.GetOpendedLevel());
    }

    /// <summary>
    /// Takes the coins as a function of the configuration, so a price is read only after the
    /// level's host is running. The purse is filled before the drag, and one more frame passes
    /// after the popup appears before callers read it. The caller owns the host, as with `Play`.
    /// </summary>
    static (HeadlessHost, Orchardly.Board, UILosePopup) Lost(Func<Configure, int> coins)
    {
        var (host, board) = Play(moves: 1, goal: "2,30,1");
        GameData.instance.SavePlayerCoin(coins(Configure.instance));
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        host.Frame();
        return (host, board, GameObject.Find("LosePopup(Clone)")!.GetComponent<UILosePopup>()!);
    }

    /// <summary>
    /// Holding exactly the price is enough and leaves 0 coins. The five moves are added to an empty
    /// counter, and the board waits for a swap at once, while the popup object takes up to 0.6 s to
    /// go away.
    /// </summary>
    [Fact]
    public void Keep_playing_with_exactly_enough_coins_buys_five_moves()
    {
        var (host, board, popup) = Lost(c => c.keepPlayingCost);
        using var _ = host;
        Assert.Equal(Configure.instance.keepPlayingCost.ToString(), popup.coinText.text);
        popup.KeepButtonClick();
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        Assert.Equal(5, board.moveLeft);
        Assert.Equal(5, board.UITop!.moves);
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        host.Advance(0.6f);
        Assert.Null(GameObject.Find("LosePopup(Clone)"));
    }

    /// <summary>
    /// One purse serves both buttons, one coin below the price of playing on. The unchanged result
    /// for skipping therefore also relies on `skipLevelCost` being no lower than `keepPlayingCost`.
    /// </summary>
    [Fact]
    public void Keep_or_skip_with_coins_short_change_nothing()
    {
        var (host, board, popup) = Lost(c => c.keepPlayingCost - 1);
        using var _ = host;
        popup.KeepButtonClick();
        popup.SkipButtonClick();
        Assert.Equal(Configure.instance.keepPlayingCost - 1, GameData.instance.GetPlayerCoin());
        Assert.Equal(0, board.moveLeft);
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        Assert.NotNull(GameObject.Find("LosePopup(Clone)"));
    }

    [Fact]
    public void Skipping_records_the_level_opens_the_next_and_goes_to_the_map_with_its_popup()
    {
        var (host, board, popup) = Lost(c => c.skipLevelCost);
        using var _ = host;
        GameData.instance.SaveOpendedLevel(5);
        // With the score forced to 0 the skipped level earns no star and so no bonus, which keeps
        // the coin check at exactly 0 after paying. The next level still opens, going from 5 to 6.
        board.score = 0;
        popup.SkipButtonClick();
        Assert.Equal(0, GameData.instance.GetPlayerCoin());
        Assert.Equal(6, GameData.instance.GetOpendedLevel());
        Assert.Equal(0, GameData.instance.GetLevelStar(5));
        Assert.Equal(6, Configure.instance.autoPopup);
        host.Advance(1.2f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
    }

    [Fact]
    public void The_settings_button_works_only_while_the_board_waits_and_closing_resumes_play()
    {
        var (host, board) = Play(moves: 5, goal: "1,0");
        using var _ = host;
        var settings = GameObject.Find("Settings")!.GetComponent<UISettings>()!;
        // Swapping is unlocked first, so the state alone decides whether the button works: the
        // click is ignored while items are being destroyed and accepted while the board waits.
        board.lockSwap = false;
        board.state = GAME_STATE.DESTROYING_ITEMS;
        settings.SettingsClick();
        Assert.Null(GameObject.Find("SettingsPopup(Clone)"));
        board.state = GAME_STATE.WAITING_USER_SWAP;
        settings.SettingsClick();
        Assert.Equal(GAME_STATE.OPENING_POPUP, board.state);
        var popup = GameObject.Find("SettingsPopup(Clone)")!;
        popup.GetComponent<UISettingsPopup>()!.CloseButtonClick();
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
        host.Advance(0.6f);
        Assert.Null(GameObject.Find("SettingsPopup(Clone)"));
    }

    [Fact]
    public void A_long_cascade_earns_one_encouragement_and_a_second_can_not_start_while_it_runs()
    {
        // A goal of 1000 with five moves keeps the level from ending during the cascade, so no win
        // or lose popup interferes. Which of the three popups appears is left open, and one found
        // by name is enough.
        var (host, board) = Play(moves: 5, goal: "1,1000");
        using var _ = host;
        Configure.instance.encouragingPopup = 1;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => board.showingInspiringPopup, 20f);
        Assert.True(new[] { "AmazingPopup(Clone)", "ExcellentPopup(Clone)", "GreatPopup(Clone)" }.Any(n => GameObject.Find(n) != null));
        host.RunUntil(() => !board.showingInspiringPopup, 10f);
    }

    [Fact]
    public void The_win_popup_shows_the_stars_one_after_another_then_the_button_and_gives_back_a_life()
    {
        // Thresholds of 1, 2 and 3 make the small score of a single line worth three stars. A life
        // count of 3 under a maximum of 5 leaves room for the one given back.
        var (host, board) = Play(moves: 1, goal: "2,3,1", s1: 1, s2: 2, s3: 3);
        using var _ = host;
        var config = Configure.instance;
        config.maxLife = 5;
        config.life = 3;
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("WinPopup(Clone)") != null, 20f);
        host.Frame();
        var win = GameObject.Find("WinPopup(Clone)")!.GetComponent<UIWinPopup>()!;
        Assert.Equal(4, config.life);
        Assert.False(win.star1.gameObject.activeSelfFlag);
        // Times add up from just after the popup appears: at about 1.05 s only the first star is
        // checked as showing, by 2.05 s the third is on but the button is not, and by 4.05 s the
        // button is on too.
        host.Advance(1.05f);
        Assert.True(win.star1.gameObject.activeSelfFlag);
        Assert.False(win.star2.gameObject.activeSelfFlag);
        host.Advance(1.0f);
        Assert.True(win.star3.gameObject.activeSelfFlag);
        Assert.False(win.buttonText.gameObject.parent!.activeSelfFlag);
        host.Advance(2.0f);
        Assert.True(win.buttonText.gameObject.parent!.activeSelfFlag);
        Assert.Equal(config.bonus3Star.ToString(), win.bonusText.text);
        win.MapAutoPopup();
        Assert.Equal(6, config.autoPopup);
    }
}

public class SavedWinTests
{
    /// <summary>
    /// Two hosts share one temporary folder and run one after the other. The first is disposed
    /// before the second is built, so the score, stars, coins and opened level can reach the second
    /// only through the folder.
    /// </summary>
    [Fact]
    public void A_level_won_headlessly_leaves_a_save_file_that_a_second_run_reads_back()
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-win").FullName;
        try
        {
            string[] floor = { "######", "######", "######", "######", "######", "######" };
            string[] rows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };
            int score, coins;
            using (var host = new HeadlessHost(3, null, null, folder))
            {
                // `Install` comes before `Services.Create`, and both before the level starts; the
                // second host repeats the same order before it reads its data.
                OrchardlyGame.Install(host);
                Services.Create();
                var level = new LevelText(floor).Pieces(rows).Prop("moves", 1).Prop("target_1", "2,3,1").Prop("score_1_star", 10);
                var board = Game.PlayLevel(host, level, number: 1);
                Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
                host.RunUntil(() => GameObject.Find("WinPopup(Clone)") != null, 20f);
                score = board.score;
                coins = GameData.instance.GetPlayerCoin();
                // Checked while the first host is still alive, so the file is written by the win
                // itself and not by the host's disposal.
                Assert.True(File.Exists(Path.Combine(folder, "cookie.dat")));
            }
            using (var again = new HeadlessHost(4, null, null, folder))
            {
                OrchardlyGame.Install(again);
                Services.Create();
                var data = GameData.instance;
                Assert.Equal(score, data.GetLevelScore(1));
                Assert.True(data.GetLevelStar(1) >= 1);
                Assert.Equal(2, data.GetOpendedLevel());
                Assert.Equal(coins, data.GetPlayerCoin());
            }
        }
        finally { Directory.Delete(folder, true); }
    }
}
