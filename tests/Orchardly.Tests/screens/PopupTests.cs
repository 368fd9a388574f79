/*
 * Runs popups, buttons, scene transitions and small interface components on a headless host whose
 * clock moves only when a test calls Frame or Advance. Each test builds its own host, acts once or
 * more, and asserts between steps of time, so the waits add up and their order matters. Tests of
 * popups in a level or of scene changes start from Game.NewHost, while those of a single component
 * use a bare HeadlessHost and build the objects they need. The timing checks look just before and
 * just after a limit, which pins it without relying on an exact frame.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class PopupTests
{
    static readonly string[] Floor = { "#####", "#####", "#####", "#####", "#####" };
    /// <summary>
    /// No letter has its equal beside, above or below it, so the board starts with no ready match.
    /// Five rows of five, the same size as Floor.
    /// </summary>
    static readonly string[] Rows = { "bgryo", "ryobg", "gobyr", "byrgo", "ogybr" };

    [Fact]
    public void A_popup_opens_under_the_canvas_at_scale_zero_over_a_fading_background_and_goes_half_a_second_after_close()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows));
        var opener = board.gameObject.AddComponent<PopupOpener>();
        board.winPopup = opener;
        opener.popupTemplate = PopupTemplates.SettingsPopup;
        opener.OpenPopup();
        var popup = GameObject.Find("SettingsPopup(Clone)")!;
        Assert.Equal("Canvas", popup.parent!.name);
        // No frame has run since OpenPopup, so the zero scale here and the clear background below
        // are the starting values of the animation.
        Assert.Equal(Vector3.Zero, popup.localScale);
        var background = popup.GetComponent<Popup>()!.m_background!;
        Assert.Equal(popup.GetSiblingIndex() - 1, background.GetSiblingIndex()); // drawn just beneath
        Assert.Equal(0f, background.GetComponent<UIImage>()!.color.a);
        host.Advance(0.45f);
        Assert.Equal(0.6f, background.GetComponent<UIImage>()!.color.a, 3);
        Assert.Equal(Vector3.One, popup.localScale);

        popup.GetComponent<Popup>()!.Close();
        // With the 0.1 below this makes 0.55 seconds, so the two checks stand on either side of
        // the half second.
        host.Advance(0.45f);
        Assert.NotNull(GameObject.Find("SettingsPopup(Clone)")); // still there while closing
        host.Advance(0.1f);
        Assert.Null(GameObject.Find("SettingsPopup(Clone)"));
        Assert.True(background.IsDestroyed);
    }

    [Fact]
    public void A_button_fires_its_click_a_tenth_of_a_second_after_the_press_and_a_double_press_is_one_click()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        int clicks = 0;
        var button = PopupTemplates.Button(canvas, "B", "Sprites/UI/button", new Vector2(200, 100), Vector2.Zero, "Go", 30, () => clicks++);
        // The button is centred on the canvas, and 360, 640 is the middle of a 720 by 1280 screen.
        host.pointer.Press(new Vector2(360, 640));
        host.Frame();
        // One frame later the first click is still pending, so this press must be swallowed.
        host.pointer.Press(new Vector2(360, 640));
        host.Frame();
        Assert.Equal(0, clicks);
        host.Advance(0.1f);
        Assert.Equal(1, clicks);
        // A wait much longer than the delay shows that the second press was dropped, not queued.
        host.Advance(0.3f);
        Assert.Equal(1, clicks);
        // A press after the click has fired is a new one.
        host.pointer.Press(new Vector2(360, 640));
        host.Advance(0.15f);
        Assert.Equal(2, clicks);
        button.GetComponent<AnimatedButton>()!.interactable = false;
        host.pointer.Press(new Vector2(360, 640));
        host.Advance(0.3f);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void The_dimmed_background_takes_presses_meant_for_what_lies_beneath()
    {
        using var host = Game.NewHost();
        // Level 30 has a booster bar, which the press below aims at.
        var board = Game.PlayLevel(host, new LevelText(Floor).Pieces(Rows), number: 30);
        host.Frame();
        var bar = Booster.instance!;
        var opener = board.gameObject.AddComponent<PopupOpener>();
        opener.popupTemplate = PopupTemplates.Plus5MovesPopup;
        opener.OpenPopup();
        host.Frame();
        host.pointer.Press(host.ScreenPointOf(bar.singleBooster));
        // Longer than a button's tenth of a second, so a press that got through would have armed
        // the booster by now.
        host.Advance(0.2f);
        Assert.Equal(BOOSTER_TYPE.NONE, board.booster);
    }

    [Fact]
    public void A_scene_change_fades_in_loads_the_scene_and_fades_out_with_the_overlay_kept_across()
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(SplashScreen.Name);
        Transition.LoadLevel(MapSceneBuilder.Name, 1f, Tint.Black);
        var overlay = Transition.m_canvas!;
        Assert.True(host.scenes.PersistentRoots.Contains(overlay));
        // Half of the one-second duration goes to fading in, so a quarter of a second gives an
        // alpha near 0.5 with the old scene still active.
        host.Advance(0.25f);
        Assert.InRange(overlay.GetChild(0).GetComponent<UIImage>()!.color.a, 0.4f, 0.6f);
        Assert.Equal(SplashScreen.Name, host.scenes.activeScene);
        // 0.55 seconds in all, just past the half where the scene changes.
        host.Advance(0.3f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.NotNull(GameObject.Find("MapScene"));
        // 1.15 seconds in all, past the whole duration.
        host.Advance(0.6f);
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void With_no_duration_the_overlay_jumps_to_opaque_the_scene_loads_and_the_overlay_goes_two_frames_later()
    {
        using var host = Game.NewHost();
        host.scenes.LoadScene(SplashScreen.Name);
        Transition.LoadLevel(MapSceneBuilder.Name, 0f, Tint.Black);
        var overlay = Transition.m_canvas!;
        Assert.Equal(1f, overlay.GetChild(0).GetComponent<UIImage>()!.color.a);
        host.Frame();
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.False(overlay.IsDestroyed);
        host.Frame();
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void The_loading_label_cycles_its_dots_every_tenth_of_a_second()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("Loading");
        var text = o.AddComponent<UIText>();
        text.text = "Loading";
        // The label is set before the component is added, so the animation has it from its first
        // step.
        var anim = new LoadingTextAnimation { loadingText = text };
        o.AddComponent(anim);
        var seen = new List<string>();
        for (int k = 0; k < 5; k++) { host.Advance(0.1f); seen.Add(text.text); }
        Assert.Equal(new[] { "Loading .", "Loading ..", "Loading ...", "Loading ..", "Loading ." }, seen);
    }

    [Fact]
    public void A_sprite_swapper_flips_between_its_two_pictures_from_the_first_swap()
    {
        using var host = new HeadlessHost();
        var o = new GameObject("Sound");
        var img = o.AddComponent<UIImage>();
        img.sprite = "scene";
        var sw = o.AddComponent<SpriteSwapper>();
        sw.enabledSprite = "on";
        sw.disabledSprite = "off";
        // Until the first swap the picture is left as the scene set it, though the state already
        // reads as enabled.
        Assert.True(sw.IsEnabled());
        Assert.Equal("scene", img.sprite);
        sw.SwapSprite();
        Assert.Equal(("off", false), (img.sprite, sw.IsEnabled()));
        sw.SwapSprite();
        Assert.Equal(("on", true), (img.sprite, sw.IsEnabled()));
    }

    /// <summary>
    /// The limit is a height of exactly twice the width, and it is inclusive: 2160 / 1080 is 2,
    /// while 2159 falls just short.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 2159, false)]
    public void A_tall_screen_takes_the_tall_background(int w, int h, bool tall)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(w, h);
        var o = new GameObject("Splash");
        var img = o.AddComponent<UIImage>();
        img.sprite = "wide";
        // Kept inactive while the fields are filled, so that the component finds both pictures
        // when it is switched on.
        o.SetActive(false);
        var t = o.AddComponent<SceneTransition>();
        t.image = img;
        t.image2 = "tall";
        o.SetActive(true);
        Assert.Equal(tall ? "tall" : "wide", img.sprite);
        // The log line gives the height first, then the width.
        Assert.True(host.log.Contains("screen " + h + ", " + w));
    }
}
