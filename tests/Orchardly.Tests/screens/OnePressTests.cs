using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// One press is one action: a quick second press, or a press on a popup that is already
/// closing, never pays again, spends another life or opens a second popup; and whatever was
/// chosen before a level is on its board when play starts.
/// </summary>
public class OnePressTests
{
    // A quick tap: the press, and the release on the next frame.
    static void Tap(HeadlessHost host, GameObject o)
    {
        host.PressOn(o);
        host.Frames(2);
    }

    static int Count(string name) => GameObject.Find("Canvas")?.Children.Count(c => c.name == name && !c.IsDestroyed) ?? 0;

    static HeadlessHost Map(int opened = 30, params int[] levels)
    {
        var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(opened);
        foreach (int n in levels)
            host.resources.AddText("Levels/" + n, new LevelText("####", "####", "####", "####").Pieces("bgry", "gryb", "rybg", "ybgr").ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return host;
    }

    [Theory]
    [InlineData(0.02f)]  // a double click: the second press before the first has fired
    [InlineData(0.15f)]  // the second press while the popup is already closing
    public void Keep_playing_pressed_twice_pays_once(float gap)
    {
        using var host = Game.NewHost(seed: 12);
        var rows = new[] { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };
        var text = new LevelText("######", "######", "######", "######", "######", "######").Pieces(rows)
            .Prop("moves", 1).Prop("target_1", "2,30,1");
        var board = Game.PlayLevel(host, text);
        int cost = Configure.instance.keepPlayingCost;
        GameData.instance.SavePlayerCoin(cost * 3);
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        host.Advance(0.5f);

        var keep = GameObject.Find("LosePopup(Clone)")!.FindChild("Keep")!;
        host.pointer.Press(host.ScreenPointOf(keep));
        host.Frame();
        host.Advance(gap);
        host.pointer.Press(host.ScreenPointOf(keep));
        host.Advance(1f);

        Assert.Equal(cost * 2, GameData.instance.GetPlayerCoin());
        Assert.Equal(5, board.moveLeft);
        Assert.Null(GameObject.Find("LosePopup(Clone)"));
        Assert.Equal(GAME_STATE.WAITING_USER_SWAP, board.state);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.3f)]   // during the fade
    public void Play_pressed_twice_spends_one_life_and_loads_the_level_once(float gap)
    {
        using var host = Map(levels: 3);
        Tap(host, GameObject.Find("Level 3")!);
        host.Advance(0.6f);
        int lives = Configure.instance.life;
        int loads = host.scenes.loadCount;

        var play = GameObject.Find("LevelPopup(Clone)")!.FindChild("Play")!;
        host.pointer.Press(host.ScreenPointOf(play));
        host.Frame();
        host.Advance(gap);
        host.pointer.Press(host.ScreenPointOf(play));
        host.Advance(3f);

        Assert.Equal(PlayScene.Name, host.scenes.activeScene);
        Assert.Equal(loads + 1, host.scenes.loadCount);
        Assert.Equal(lives - 1, Configure.instance.life);
    }

    [Fact]
    public void A_level_tapped_before_the_automatic_popup_opens_is_the_only_popup_and_the_one_that_plays()
    {
        using var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(20);
        foreach (int n in new[] { 3, 12, 13 })
            host.resources.AddText("Levels/" + n, new LevelText("####", "####").Pieces("bgry", "rybg").ToString());
        var loader = LevelLoader.instance;
        loader.level = 12;
        loader.LoadLevel(false);
        Configure.instance.autoPopup = 13;
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();

        // The map waits half a second before it opens level 13; the player is quicker.
        host.Advance(0.2f);
        Tap(host, GameObject.Find("Level 3")!);
        host.Advance(1f);
        Assert.Equal(1, Count("LevelPopup(Clone)"));
        var popup = GameObject.Find("LevelPopup(Clone)")!;
        Assert.Equal("Level 3", popup.GetComponent<UILevelPopup>()!.levelText.text);

        Tap(host, popup.FindChild("Play")!);
        host.Advance(1.5f);
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);
        Assert.Equal(3, LevelLoader.instance.level);
    }

    [Fact]
    public void A_popup_that_is_closing_takes_no_press_and_fires_no_click_already_pressed()
    {
        using var host = Map(levels: 12);
        Tap(host, GameObject.Find("Level 12")!);
        host.Advance(0.6f);
        var popup = GameObject.Find("LevelPopup(Clone)")!;
        var booster = popup.FindChild("Booster1")!; // the five-moves plate toggles a flag per click
        GameData.instance.SaveBeginFiveMoves(2);

        // Pressed, and the popup closes before the click fires: the click goes with it.
        host.pointer.Press(host.ScreenPointOf(booster));
        host.Frame();
        popup.GetComponent<Popup>()!.Close();
        host.Advance(0.15f);
        Assert.False(Configure.instance.beginFiveMoves);
        // A press on it while it shrinks away.
        host.pointer.Press(host.ScreenPointOf(booster));
        host.Advance(0.15f);
        Assert.False(Configure.instance.beginFiveMoves);
        host.Advance(0.4f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
    }

    [Fact]
    public void The_begin_boosters_chosen_on_the_level_popup_are_on_the_board_when_play_starts()
    {
        using var host = Game.NewHost(seed: 3);
        var data = GameData.instance;
        data.SaveOpendedLevel(30);
        data.SaveBeginFiveMoves(2);
        data.SaveBeginRainbow(2);
        data.SaveBeginBombBreaker(2);
        // One colour: every cookie stands in a line, so the start-up recolouring visits them all.
        host.resources.AddText("Levels/25", new LevelText("#####", "#####", "#####", "#####", "#####")
            .Prop("cookies", "1,0,0,0,0,0").Prop("moves", 12).ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        // Level 25 in the middle of the screen, clear of the buttons along the bottom, as a player would have it.
        var map = MapScene.Instance!;
        map.SetScroll(map.canvasHeight * 0.5f - map.levels.GetChild(25).localPosition.Y);
        host.Frame();
        Tap(host, GameObject.Find("Level 25")!);
        host.Advance(0.6f);
        var popup = GameObject.Find("LevelPopup(Clone)")!;
        foreach (var slot in new[] { "Booster1", "Booster2", "Booster3" })
        {
            Tap(host, popup.FindChild(slot)!);
            host.Advance(0.3f);
        }
        Tap(host, popup.FindChild("Play")!);
        host.Advance(1.5f);

        var board = Orchardly.Board.Find()!;
        var kinds = board.nodes.Where(n => n.item != null).Select(n => n.item!.type).ToList();
        Assert.Equal(1, kinds.Count(t => t == ITEM_TYPE.COOKIE_RAINBOW));
        Assert.Equal(1, kinds.Count(t => t == ITEM_TYPE.COOKIE_1_BOMB_BREAKER));
        Assert.Equal(17, board.moveLeft);
        Assert.Equal(17, board.UITop!.moves);
        Assert.Equal((1, 1, 1), (data.GetBeginFiveMoves(), data.GetBeginRainbow(), data.GetBeginBombBreaker()));
    }

    [Fact]
    public void A_begin_booster_with_no_plain_cookie_to_land_on_stays_in_stock()
    {
        using var host = Game.NewHost();
        var data = GameData.instance;
        data.SaveBeginRainbow(2);
        data.SaveBeginBombBreaker(2);
        Configure.instance.beginRainbow = Configure.instance.beginBombBreaker = true;
        var board = Game.PlayLevel(host, new LevelText("###").Item(0, 0, "marshmallow").Item(0, 1, "marshmallow").Item(0, 2, "marshmallow"), number: 25);
        Assert.DoesNotContain(board.nodes, n => n.item != null && n.item.type != ITEM_TYPE.MARSHMALLOW);
        Assert.Equal((2, 2), (data.GetBeginRainbow(), data.GetBeginBombBreaker()));
        Assert.False(Configure.instance.beginRainbow || Configure.instance.beginBombBreaker);
    }
}
