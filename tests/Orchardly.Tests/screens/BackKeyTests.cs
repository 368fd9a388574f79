/*
 * Presses the back key on the map, the splash screen and the lose popup, and checks what closes
 * and whether quitting was asked for. A test builds a headless host, brings up a popup or a scene,
 * then calls Back, which presses the key and lets time run before anything is checked.
 * host.quitRequested is checked beside the popups, because a key that closes something must not
 * also quit.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// The back key closes the topmost popup, whatever popup it is; with none open it asks before
/// quitting (in play it pauses instead, see the board's tests).
/// </summary>
public class BackKeyTests
{
    /// <summary>
    /// The frames after the press let the click be handled; opening a popup takes longer, so
    /// callers advance the time themselves.
    /// </summary>
    static void Tap(HeadlessHost host, GameObject o)
    {
        host.PressOn(o);
        host.Frames(2);
    }

    /// <summary>
    /// The default wait covers a popup closing or the quit question opening. Callers pass more when
    /// a scene change has to finish too.
    /// </summary>
    static void Back(HeadlessHost host, float wait = 0.7f)
    {
        host.pointer.Back();
        host.Advance(wait);
    }

    static HeadlessHost Map()
    {
        var host = Game.NewHost();
        // Opening levels up to 8 makes level 3 one that can be clicked, and the text below gives
        // its popup something to load.
        GameData.instance.SaveOpendedLevel(8);
        host.resources.AddText("Levels/3", new LevelText("###", "###").Pieces("bgr", "ryb").ToString());
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return host;
    }

    public static TheoryData<string, string> MapPopups => new()
    {
        { "Level 3", "LevelPopup(Clone)" },
        { "Heart", "LifePopup(Clone)" },
    };

    [Theory]
    [MemberData(nameof(MapPopups))]
    public void On_the_map_the_back_key_closes_the_popup_on_show_and_quits_nothing(string opener, string popup)
    {
        using var host = Map();
        Tap(host, GameObject.Find(opener)!);
        host.Advance(0.6f);
        Assert.NotNull(GameObject.Find(popup));
        Back(host);
        Assert.Null(GameObject.Find(popup));
        // One key press must not do two things: close the popup and then ask about quitting as
        // well.
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        Assert.False(host.quitRequested);
    }

    [Fact]
    public void Two_popups_close_from_the_top_one_key_at_a_time()
    {
        using var host = Map();
        Tap(host, GameObject.Find("Level 3")!);
        host.Advance(0.6f);
        // The lives are taken away after the level popup is open, so that Play leads to the lives
        // popup and not into the level.
        Configure.instance.life = 0;
        Tap(host, GameObject.Find("LevelPopup(Clone)")!.FindChild("Play")!); // no life: the lives popup opens over it
        host.Advance(0.6f);
        Assert.NotNull(GameObject.Find("LifePopup(Clone)"));

        Back(host);
        Assert.Null(GameObject.Find("LifePopup(Clone)"));
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
        Back(host);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));
        Assert.False(host.quitRequested);
    }

    [Fact]
    public void The_rate_me_popup_on_arrival_is_closed_by_the_back_key_too()
    {
        using var host = Game.NewHost();
        GameData.instance.SaveOpendedLevel(12);
        host.resources.AddText("Levels/10", new LevelText("###").Pieces("bgr").ToString());
        // Coming back to the map from level 10 with level 12 opened brings the popup up without a
        // tap.
        LevelLoader.instance.level = 10;
        LevelLoader.instance.LoadLevel(false);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        host.Advance(0.5f);
        Assert.NotNull(GameObject.Find("RateMePopup(Clone)"));
        Back(host);
        Assert.Null(GameObject.Find("RateMePopup(Clone)"));
        Assert.False(host.quitRequested);
    }

    [Theory]
    [InlineData("Splash")]
    [InlineData("Map")]
    public void With_no_popup_open_the_back_key_asks_before_quitting(string scene)
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(scene);
        host.Frame();

        Back(host);
        var ask = GameObject.Find("QuitPopup(Clone)");
        Assert.NotNull(ask);
        Assert.Equal("Quit the game?", ask!.FindChild("Title")!.GetComponent<UIText>()!.text);
        Assert.False(host.quitRequested);

        // No, and the back key on the question, both keep the game open.
        Tap(host, ask.FindChild("No")!);
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        // The first key opens the question again and the second closes it.
        Back(host);
        Back(host);
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        Assert.False(host.quitRequested);

        // A third key brings the question back, and only the Yes button sets quitRequested.
        Back(host);
        Tap(host, GameObject.Find("QuitPopup(Clone)")!.FindChild("Yes")!);
        host.Advance(0.2f);
        Assert.True(host.quitRequested);
    }

    [Fact]
    public void In_play_the_back_key_on_the_lose_popup_takes_its_way_back_to_the_map()
    {
        using var host = Game.NewHost(seed: 12);
        var rows = new[] { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };
        // A single move and a target that one swap does not reach make the level end in a loss.
        var text = new LevelText("######", "######", "######", "######", "######", "######").Pieces(rows)
            .Prop("moves", 1).Prop("target_1", "2,30,1");
        var board = Game.PlayLevel(host, text);
        // The blue at (1, 2) changes places with the green above it, so row 0 starts with three
        // blues. The swap counts and spends the only move; one that made no line would cost
        // nothing, and the lose popup would not come.
        Game.Drag(host, board, 1, 2, SWAP_DIRECTION.TOP);
        host.RunUntil(() => GameObject.Find("LosePopup(Clone)") != null, 20f);
        host.Advance(0.5f);
        // The longer wait takes in the popup closing and the map loading.
        Back(host, 1.5f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.False(host.quitRequested);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_scene_changes()
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(SplashScreen.Name);
        host.Frame();
        Tap(host, GameObject.Find("Start")!);
        // The change to the map has begun but is not finished when the key is pressed; the two
        // seconds afterwards let it complete.
        host.Advance(0.2f);
        Back(host, 2f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        Assert.False(host.quitRequested);
    }
}
