/*
 * Holds factories that build the play popups, the quit question and the scene-change cover from
 * code. Register only stores them under their template names; each factory runs later, when its
 * template is opened, and builds a new tree in the host that is current then. Most start from
 * PopupRoot, add the component that drives the popup, and hand it the texts, nodes and buttons it
 * will fill or react to. OrchardlyGame records the templates once for all hosts, so a factory must
 * not keep objects between runs.
 */
namespace Orchardly;

/// <summary>
/// The popup templates of the play scene and the scene-change overlay, built on the 720-wide
/// canvas. Each popup's root carries a <see cref="Popup"/>; buttons are <see cref="AnimatedButton"/>s.
/// </summary>
public static class PopupTemplates
{
    public static readonly Tint Ink = Tint.Rgb(96, 52, 84);
    public static readonly Tint Soft = Tint.Rgb(150, 90, 120);
    public static readonly Tint Cream = Tint.Rgb(255, 250, 240);

    /// <summary>
    /// Popups are opened by these full paths and closed by the instance name made from them, so
    /// callers should use the constants and not spell the names out.
    /// </summary>
    const string Folder = "Prefabs/PlayScene/Popups/";
    public const string TargetPopup = Folder + "TargetPopup", Plus5MovesPopup = Folder + "Plus5MovesPopup",
        AmazingPopup = Folder + "AmazingPopup", ExcellentPopup = Folder + "ExcellentPopup", GreatPopup = Folder + "GreatPopup",
        CompletedPopup = Folder + "CompletedPopup", WinPopup = Folder + "WinPopup", LosePopup = Folder + "LosePopup",
        SettingsPopup = Folder + "SettingsPopup";
    /// <summary>Asked by the back key when no popup is open outside play.</summary>
    public const string QuitPopup = "Prefabs/Popups/QuitPopup";

    /// <summary>A button with a picture and a caption whose click runs <paramref name="click"/>.</summary>
    public static GameObject Button(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, string caption, float fontSize, Action click)
    {
        var button = UI.Node(parent, name, at);
        var animated = button.AddComponent<AnimatedButton>();
        // The same size serves the button and its picture, so what is seen and what is pressed
        // agree.
        animated.size = size;
        animated.onClick.Add(click);
        UI.Image(button, "Image", sprite, size, Vector2.Zero);
        // With an empty caption there is no \"Text\" child. Callers that look that child up, as
        // CostTag does, must pass a caption.
        if (caption.Length > 0)
        {
            var label = UI.Text(button, "Text", caption, fontSize, new Vector2(0, 3), Cream, size.X);
            label.outline = new Tint(0.25f, 0.1f, 0.2f, 0.6f);
        }
        return button;
    }

    /// <summary>
    /// The root every popup template builds on: named after its template (an opened one bears
    /// <see cref="PopupOpener.InstanceName"/>), on the interface layer over the screen, with its
    /// <see cref="Popup"/> and a panel of <paramref name="size"/>.
    /// </summary>
    public static GameObject PopupRoot(string template, Vector2 size, out GameObject panel)
    {
        // Order 10 on the interface layer, the same as Cheer uses; the scene-change cover is on a
        // layer of its own.
        var root = new GameObject(Resources.TemplateName(template)) { sortingLayer = SortingLayers.UI, sortingOrder = 10 };
        root.AddComponent<Popup>();
        // The popup's content is added to the root beside this panel, not under it, so positions
        // are measured from the root's middle. The panel is handed out only for callers that want
        // to work on it.
        panel = UI.Image(root, "Panel", "Sprites/UI/panel", size, Vector2.Zero).gameObject;
        return root;
    }

    /// <summary>
    /// Three places for stars ("Star1" to "Star3"), always there: a grey star in each, and the gold
    /// one over it, shown only when earned.
    /// </summary>
    public static (UIImage, UIImage, UIImage) StarPlaces(GameObject root, params (float size, Vector2 at)[] places)
    {
        // Needs at least three places: fewer throws an index error, and further ones are ignored.
        var stars = new UIImage[3];
        for (int k = 0; k < 3; k++)
        {
            var (size, at) = places[k];
            string name = "Star" + (k + 1);
            // Made before the gold star and 8% smaller, so that an earned star covers it fully: a
            // 150 star has a grey one of 138.
            UI.Image(root, name + "Place", "Sprites/UI/star_grey", new Vector2(size, size) * 0.92f, at);
            stars[k] = UI.Image(root, name, "Sprites/UI/star_gold", new Vector2(size, size), at);
        }
        return (stars[0], stars[1], stars[2]);
    }

    /// <summary>
    /// Only prepares the way to the map; nothing changes until PerformTransition is called on the
    /// result.
    /// </summary>
    static SceneTransition ToMap(GameObject o)
    {
        var t = o.AddComponent<SceneTransition>();
        t.scene = MapSceneBuilder.Name;
        return t;
    }

    /// <summary>
    /// Nothing is built here. Because Texts.Get is called inside the factories, a popup takes its
    /// wording at the time it is opened.
    /// </summary>
    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(TargetPopup, () =>
        {
            var root = PopupRoot(TargetPopup, new Vector2(560, 420), out _);
            var ui = root.AddComponent<UITargetPopup>();
            ui.levelText = UI.Text(root, "Level", "", 48, new Vector2(0, 150), Ink, 500);
            // An empty node, given to UITargetPopup as the place for the level's goals.
            ui.goals = UI.Node(root, "Goals", new Vector2(0, 20));
            ui.targetText = UI.Text(root, "Caption", "", 26, new Vector2(0, -118), Soft, 500);
            // Room for more than one line of 26: centred on -118 the caption spans -72 to -164,
            // inside a panel that ends at -210.
            ui.targetText.height = 92;
            return root;
        });

        // A notice has no button and no back action of its own; PlayOutlet.ClosePopup can take it
        // down by name.
        resources.RegisterTemplate(Plus5MovesPopup, () => Notice(Plus5MovesPopup, Texts.Get("play.plus5.title"), Texts.Get("play.plus5.line")));
        resources.RegisterTemplate(CompletedPopup, () => Notice(CompletedPopup, Texts.Get("play.complete.title"), Texts.Get("play.complete.line")));
        // Cheer takes the bare name, the last part of the template's path, since it does not go
        // through PopupRoot. InspiringPopup closes the cheer by the name made from the full path,
        // so the two must agree.
        resources.RegisterTemplate(AmazingPopup, () => Cheer("AmazingPopup", Texts.Get("play.cheer.amazing")));
        resources.RegisterTemplate(ExcellentPopup, () => Cheer("ExcellentPopup", Texts.Get("play.cheer.excellent")));
        resources.RegisterTemplate(GreatPopup, () => Cheer("GreatPopup", Texts.Get("play.cheer.great")));

        resources.RegisterTemplate(WinPopup, () =>
        {
            var root = PopupRoot(WinPopup, new Vector2(600, 760), out _);
            var ui = root.AddComponent<UIWinPopup>();
            ui.levelText = UI.Text(root, "Level", "", 52, new Vector2(0, 300), Ink, 520);
            (ui.star1, ui.star2, ui.star3) = StarPlaces(root, (120f, new(-150, 190)), (150f, new(0, 215)), (120f, new(150, 190)));
            // Starts without a picture, like the empty texts around it; UIWinPopup holds the
            // references.
            ui.cake = UI.Image(root, "Cake", null, new Vector2(230, 230), new Vector2(0, 20));
            ui.scoreText = UI.Text(root, "Score", "", 38, new Vector2(0, -135), Ink, 520);
            UI.Image(root, "Coin", "Sprites/UI/coin", new Vector2(48, 48), new Vector2(-36, -195));
            ui.bonusText = UI.Text(root, "Bonus", "", 36, new Vector2(76, -195), Soft, 160);
            // The text's box is 160 wide around 76, so it begins at -4, 8 units after the coin
            // ends at -12. Aligning left keeps a short amount beside the coin.
            ui.bonusText.align = TextAlign.Left;
            // Declared ahead because the click action needs the button that the call below is
            // still creating. It is set long before a click can come.
            GameObject? buttonRef = null;
            buttonRef = Button(root, "Continue", "Sprites/UI/button", new Vector2(300, 104), new Vector2(0, -290), Texts.Get("win.continue"), 38, () =>
            {
                // Runs before the scene change is started.
                ui.MapAutoPopup();
                buttonRef!.GetComponent<SceneTransition>()!.PerformTransition();
            });
            // The transition must sit on the button itself, as the click action fetches it from
            // there. The lose and pause popups keep theirs on the root and hand it to their
            // component instead.
            ToMap(buttonRef);
            // The back key goes on like the button, once the button shows.
            BackPresses(root, buttonRef);
            // Exists because the button was given a caption; an empty wording would leave no
            // \"Text\" child to find.
            ui.buttonText = buttonRef.FindChild("Text")!.GetComponent<UIText>()!;
            return root;
        });

        resources.RegisterTemplate(LosePopup, () =>
        {
            var root = PopupRoot(LosePopup, new Vector2(600, 820), out _);
            var ui = root.AddComponent<UILosePopup>();
            // On the root, so that the component's own methods can start the way to the map; the
            // buttons below just call those methods.
            ui.toMap = ToMap(root);
            ui.shopPopup = ShopTemplates.Opener(root, ShopTemplates.ShopPopupPlay);
            UI.Text(root, "Title", Texts.Get("lose.title"), 50, new Vector2(0, 332), Ink, 520);
            // What was still to do when the moves ran out.
            UI.Text(root, "Missing", Texts.Get("lose.missing"), 24, new Vector2(0, 274), Soft, 520);
            // An empty node that UILosePopup receives for the goals that were missed.
            ui.missing = UI.Node(root, "MissingGoals", new Vector2(0, 212));
            UI.Text(root, "Ask", Texts.Get("lose.ask"), 26, new Vector2(0, 140), Soft, 520);
            UI.Image(root, "Coin", "Sprites/UI/coin", new Vector2(48, 48), new Vector2(-60, 84));
            ui.coinText = UI.Text(root, "Coins", "", 36, new Vector2(84, 84), Ink, 240);
            // The box is 240 wide around 84 and begins at -36, exactly where the coin ends, so
            // left alignment keeps the amount next to it at any length.
            ui.coinText.align = TextAlign.Left;
            var keep = Button(root, "Keep", "Sprites/UI/button", new Vector2(420, 104), new Vector2(0, -12), Texts.Get("lose.keep"), 36, ui.KeepButtonClick);
            // CostTag shifts the caption and returns an empty label; the price itself is left to
            // UILosePopup.
            ui.keepCost = CostTag(keep);
            var skip = Button(root, "Skip", "Sprites/UI/button_pink", new Vector2(420, 104), new Vector2(0, -132), Texts.Get("lose.skip"), 36, ui.SkipButtonClick);
            ui.skipCost = CostTag(skip);
            Button(root, "Replay", "Sprites/UI/button", new Vector2(200, 90), new Vector2(-110, -282), Texts.Get("common.replay"), 30, ui.ReplayButtonClick);
            var exit = Button(root, "Exit", "Sprites/UI/button_pink", new Vector2(200, 90), new Vector2(110, -282), Texts.Get("common.map"), 30, ui.ExitButtonClick);
            // Leaving is not free: the try has taken its life.
            UI.Text(root, "LifeNote", Texts.Get("lose.lifeNote"), 22, new Vector2(0, -212), Soft, 540);
            // Back counts as the exit button here, so it takes the way to the map and not the
            // replay.
            BackPresses(root, exit);
            return root;
        });

        resources.RegisterTemplate(SettingsPopup, () =>
        {
            var root = PopupRoot(SettingsPopup, new Vector2(540, 680), out _);
            var ui = root.AddComponent<UISettingsPopup>();
            ui.toMap = ToMap(root);
            UI.Text(root, "Title", Texts.Get("pause.title"), 50, new Vector2(0, 250), Ink, 460);
            var resume = Button(root, "Resume", "Sprites/UI/button", new Vector2(340, 100), new Vector2(0, 130), Texts.Get("pause.resume"), 36, ui.CloseButtonClick);
            // Back closes the pause and returns to the level; it does not lead to either of the
            // ways out.
            BackPresses(root, resume);
            // Leaving costs the level's life: both ways out ask first.
            ui.leavePopup = ShopTemplates.Opener(root, SettingsTemplates.LeavePopup);
            Button(root, "Replay", "Sprites/UI/button", new Vector2(340, 100), new Vector2(0, 10), Texts.Get("common.replay"), 36, ui.AskReplay);
            Button(root, "Map", "Sprites/UI/button_pink", new Vector2(340, 100), new Vector2(0, -110), Texts.Get("common.map"), 36, ui.AskGoToMap);
            AudioSwitches.Build(root, new Vector2(-87.5f, -225), 70f);
            return root;
        });

        resources.RegisterTemplate(QuitPopup, () =>
        {
            var root = PopupRoot(QuitPopup, new Vector2(520, 340), out _);
            // Kept for the No button, whose action closes this very popup.
            var popup = root.GetComponent<Popup>()!;
            UI.Text(root, "Title", Texts.Get("quit.title"), 46, new Vector2(0, 70), Ink, 480);
            Button(root, "Yes", "Sprites/UI/button_pink", new Vector2(200, 96), new Vector2(-115, -70), Texts.Get("common.yes"), 36, () =>
            {
                AudioManager.Find()?.ButtonClickAudio();
                // The host is looked up at the moment of the click, not when the template was
                // recorded, since one set of templates serves several hosts.
                GameHost.Current.Quit();
            });
            var no = Button(root, "No", "Sprites/UI/button", new Vector2(200, 96), new Vector2(115, -70), Texts.Get("common.no"), 36, () =>
            {
                AudioManager.Find()?.ButtonClickAudio();
                popup.Close();
            });
            // Back means No, so pressing the key again on the question does not quit the game.
            BackPresses(root, no);
            return root;
        });

        resources.RegisterTemplate(Transition.OverlayTemplate, () =>
        {
            // Not a popup: it has no Popup component, brings its own canvas and lies on the layer
            // above the interface, so it can cover open popups as well.
            var root = new GameObject("TransitionObject") { sortingLayer = SortingLayers.OnTopUI, sortingOrder = 1000 };
            root.AddComponent<Canvas>();
            // Far larger than the canvas, 2160 by 4320 around the middle. With the width fixed at
            // 720, it covers any screen up to six times as tall as it is wide.
            var cover = UI.Image(root, "Cover", null, new Vector2(Canvas.Width * 3, Canvas.Width * 6), Vector2.Zero);
            // The orchard's deep leaf green with its apple: a scene change reads as the same world.
            cover.color = Tint.Rgb(52, 92, 48).WithAlpha(0f);
            // Takes the cover's full size, so the area that blocks presses is the area that gets
            // covered.
            cover.gameObject.AddComponent<PressBlocker>().size = cover.size;
            var mark = UI.Image(root, "Mark", "Sprites/Map/person", new Vector2(128, 160), Vector2.Zero);
            // Starts fully transparent, like the cover, so a newly built overlay shows nothing
            // until its alpha is raised.
            mark.color = Tint.White.WithAlpha(0f);
            return root;
        });
    }

    // The price on a button, at its right end: a coin and the amount.
    static UIText CostTag(GameObject button)
    {
        // Meant for the 420-wide buttons, and needs one with a caption. The caption is narrowed to
        // 260 and moved to -50, so it spans -180 to 80; the coin then takes 93 to 127 and the
        // amount 130 to 194, inside the button's edge at 210. A narrower button would not hold
        // these fixed positions.
        var caption = button.FindChild("Text")!.GetComponent<UIText>()!;
        caption.width = 260;
        // The height of 3 is the one Button gave the caption, so only its sideways place changes.
        caption.gameObject.localPosition = new Vector3(-50, 3, 0);
        UI.Image(button, "CostCoin", "Sprites/UI/coin", new Vector2(34, 34), new Vector2(110, 2));
        var cost = UI.Text(button, "Cost", "", 26, new Vector2(162, 2), Cream, 64);
        cost.outline = new Tint(0.25f, 0.1f, 0.2f, 0.6f);
        return cost;
    }

    /// <summary>The back key on this popup presses <paramref name="button"/>, its way out.</summary>
    public static void BackPresses(GameObject popup, GameObject button)
    {
        // Goes through the button's own Press, so back and a tap share one action. The popup's
        // root must have its Popup and the button its AnimatedButton, or this throws. A later call
        // for the same popup replaces the earlier one.
        var animated = button.GetComponent<AnimatedButton>()!;
        popup.GetComponent<Popup>()!.onBack = animated.Press;
    }

    static GameObject Notice(string template, string title, string line)
    {
        // Receives the full template path, from which PopupRoot makes the object's name.
        var root = PopupRoot(template, new Vector2(520, 260), out _);
        UI.Text(root, "Title", title, 52, new Vector2(0, 36), Ink, 480);
        UI.Text(root, "Text", line, 26, new Vector2(0, -40), Soft, 480);
        return root;
    }

    // An encouragement: big bright words over the board, which stays in full view; no panel,
    // no dimming, and the board keeps its presses.
    static GameObject Cheer(string name, string words)
    {
        var root = new GameObject(name) { sortingLayer = SortingLayers.UI, sortingOrder = 10 };
        // Turned off here because a cheer appears in the middle of play, while a cascade may still
        // be running.
        root.AddComponent<Popup>().modal = false;
        var t = UI.Text(root, "Words", words, 88, Vector2.Zero, Tint.Rgb(255, 214, 90), 700);
        t.outline = Tint.Rgb(150, 60, 110);
        return root;
    }
}
