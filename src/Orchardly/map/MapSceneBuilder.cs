namespace Orchardly;

/// <summary>
/// Builds the map scene: the scrolled strip with its background pictures, the path and the level
/// buttons (the child at position n of "Levels" is level n's button), the player marker, the top
/// strip with coins, lives and stars, and the button back to the current level.
/// </summary>
public static class MapSceneBuilder
{
    public const string Name = "Map";

    public const string LevelPopup = "Prefabs/Map/LevelPopup", LifePopup = "Prefabs/Map/LifePopup",
        RateMePopup = "Prefabs/Map/RateMePopup", RewardPopup = "Prefabs/Map/RewardPopup";

    /// <summary>The map's background pictures, bottom first, and the height each is shown at.</summary>
    public static readonly string[] Backgrounds =
    {
        "Sprites/Map/map_1", "Sprites/Map/map_2", "Sprites/Map/map_3", "Sprites/Map/map_4", "Sprites/Map/map_5",
        "Sprites/Map/map_6", "Sprites/Map/map_7", "Sprites/Map/map_8", "Sprites/Map/map_9", "Sprites/Map/map_10",
    };
    public const float BackgroundHeight = 1280f;

    // The path: levels climb the strip one spacing apart, swinging from side to side.
    const float FirstLevelY = 300f, LevelSpacing = 116f, Swing = 210f, SwingStep = 0.62f;

    /// <summary>How far the path swings to either side (canvas units): buttons beside the map keep out past it.</summary>
    public const float PathSwing = Swing;
    const float ButtonSize = 88f;

    public static Vector2 LevelPosition(int level) =>
        new(Swing * MathF.Sin((level - 1) * SwingStep), FirstLevelY + (level - 1) * LevelSpacing);

    /// <summary>A level button with the stars under it, as a box around its middle (canvas units).</summary>
    public static readonly (float left, float bottom, float right, float top) ButtonBox = (-ButtonSize / 2, -70f, ButtonSize / 2, ButtonSize / 2);

    /// <summary>The player's marker as a box around where it stands, its bob included.</summary>
    public static readonly (float left, float bottom, float right, float top) MarkerBox = (-32f, -40f, 32f, 40f + 14f);

    // Where the marker may stand, best first: over its button, then beside it up the path.
    static readonly Vector2[] MarkerPlaces =
    {
        new(0f, 78f), new(-78f, 58f), new(78f, 58f), new(-96f, 10f), new(96f, 10f), new(-60f, 96f), new(60f, 96f),
    };

    /// <summary>
    /// Where the player's marker stands from the button of <paramref name="level"/>: over it, unless
    /// that covers a neighbour's button (where the path climbs steeply), then the first place beside
    /// it that covers none and stays on the strip; failing all, the place that covers least.
    /// </summary>
    public static Vector2 MarkerOffset(int level, int lastLevel)
    {
        var at = LevelPosition(level);
        Vector2 best = MarkerPlaces[0];
        float leastCover = float.MaxValue;
        foreach (var place in MarkerPlaces)
        {
            var p = at + place;
            if (p.X + MarkerBox.left < -Canvas.Width / 2 + 8 || p.X + MarkerBox.right > Canvas.Width / 2 - 8) continue;
            float cover = 0;
            for (int n = Math.Max(1, level - 3); n <= Math.Min(lastLevel, level + 3); n++)
            {
                if (n == level) continue;
                var b = LevelPosition(n);
                float w = Math.Min(p.X + MarkerBox.right, b.X + ButtonBox.right) - Math.Max(p.X + MarkerBox.left, b.X + ButtonBox.left);
                float h = Math.Min(p.Y + MarkerBox.top, b.Y + ButtonBox.top) - Math.Max(p.Y + MarkerBox.bottom, b.Y + ButtonBox.bottom);
                if (w > 0 && h > 0) cover += w * h;
            }
            if (cover == 0) return place;
            if (cover < leastCover) { leastCover = cover; best = place; }
        }
        return best;
    }

    static readonly Tint Ink = PopupTemplates.Ink;
    static readonly Tint Cream = PopupTemplates.Cream;

    public static void Build()
    {
        Services.Create();
        var host = GameHost.Current;
        // The sky of the top picture, which also shows in the scroll margin above it.
        host.camera.background = (190, 214, 255);
        var config = Configure.instance;

        new GameObject(BackgroundMusic.ObjectName).AddComponent(new BackgroundMusic { clip = BackgroundMusic.MapTheme });
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        var mapObject = new GameObject(MapScene.ObjectName);
        var map = mapObject.AddComponent<MapScene>();
        mapObject.AddComponent<MapKeys>();

        // The window onto the strip sits at the bottom of the screen; the content's local y is
        // the scroll position, and content point y shows at that height above the bottom.
        var viewport = UI.Node(canvas, "Viewport", Vector2.Zero);
        var bottom = viewport.AddComponent<CanvasAnchor>();
        bottom.edge = -1f;
        // The strip starts above the bottom bar, so at its lowest no level lies under the bar.
        bottom.offset = BottomBarHeight;
        viewport.AddComponent<UIScrollViewport>();
        var content = UI.Node(viewport, "ScrollContent", Vector2.Zero);
        var scroll = content.AddComponent<UIScrollContent>();
        // Past the hand-made map the pictures come round again, a block of levels to each.
        // Half a screen of picture over the last level when it is centred.
        int pictures = Math.Max(Backgrounds.Length, (int)MathF.Ceiling((LevelPosition(config.maxLevel).Y + 640f) / BackgroundHeight));
        for (int k = 0; k < pictures; k++)
        {
            var img = UI.Image(content, "Background " + (k + 1), Backgrounds[k % Backgrounds.Length], new Vector2(720f, BackgroundHeight), new Vector2(0f, BackgroundHeight * (k + 0.5f)));
            scroll.images.Add(img);
        }
        scroll.Measure();
        map.scrollContent = content;

        var path = UI.Node(content, "Path", Vector2.Zero);
        var levels = UI.Node(content, "Levels", Vector2.Zero);
        map.levels = levels;
        map.levelPopup = Opener(mapObject, LevelPopup);

        // Level n is the child at position n, so a hidden level 0 leads the list.
        UI.Node(levels, "Level 0", new Vector2(0f, 0f)).SetActive(false);
        for (int n = 1; n <= config.maxLevel; n++)
        {
            if (n > 1)
            {
                var a = LevelPosition(n - 1);
                var b = LevelPosition(n);
                for (int d = 1; d <= 3; d++)
                    UI.Image(path, "Dot", "Sprites/Map/path_dot", new Vector2(20f, 20f), Vector2.Lerp(a, b, d / 4f));
            }
            BuildLevelButton(levels, n, map.levelPopup);
        }

        var person = UI.Image(levels, "Person", "Sprites/Map/person", new Vector2(64f, 80f), Vector2.Zero).gameObject;
        person.AddComponent<Bob>();

        var scroller = canvas.AddComponent<MapScroller>();
        scroller.map = map;

        BuildTopStrip(canvas, map);
        DailyButton.Build(canvas, map.levelPopup);

        // The bottom bar: an opaque strip that takes the presses on it, so a level scrolled
        // under it is hidden, never half covered by a button that is not its own.
        var bar = UI.Node(canvas, "BottomBar", Vector2.Zero);
        var barAnchor = bar.AddComponent<CanvasAnchor>();
        barAnchor.edge = -1f;
        barAnchor.offset = BottomBarHeight / 2f;
        var barImage = UI.Image(bar, "Strip", null, new Vector2(Canvas.Width + 40f, BottomBarHeight), Vector2.Zero);
        barImage.color = Tint.Rgb(253, 232, 240);
        barImage.gameObject.AddComponent<PressBlocker>().size = barImage.size;
        UI.Image(bar, "Edge", null, new Vector2(Canvas.Width + 40f, 5f), new Vector2(0f, BottomBarHeight / 2f)).color = Tint.Rgb(214, 120, 160);

        var switches = UI.Node(canvas, "Switches", new Vector2(-300f, 0f));
        var switchesAnchor = switches.AddComponent<CanvasAnchor>();
        switchesAnchor.edge = -1f;
        switchesAnchor.offset = BarButtonY;
        AudioSwitches.Build(switches, Vector2.Zero, BarButtonSize, BarStep);
        Label(switches, "SoundButton", Texts.Get("map.bar.sound"));
        Label(switches, "MusicButton", Texts.Get("map.bar.music"));
        Label(switches, "MotionButton", Texts.Get("map.bar.motion"));

        var found = PopupTemplates.Button(canvas, "FoundTarget", "Sprites/Map/found_target", new Vector2(BarButtonSize, BarButtonSize), new Vector2(300f, 0f), "", 0, map.FoundTargetButtonClick);
        var foundAnchor = found.AddComponent<CanvasAnchor>();
        foundAnchor.edge = -1f;
        foundAnchor.offset = BarButtonY;
        Label(found, null, Texts.Get("map.bar.myLevel"));
        map.foundTarget = found;

        map.lifePopup = Opener(mapObject, LifePopup);
        map.shopPopup = ShopTemplates.Opener(mapObject, ShopTemplates.ShopPopupMap);
        BuildLinkButtons(canvas, mapObject);
        map.ratemePopup = mapObject.AddComponent<RateMeOpener>();
        map.ratemePopup.popupTemplate = RateMePopup;
        map.rewardPopup = mapObject.AddComponent<RewardOpener>();
        map.rewardPopup.popupTemplate = RewardPopup;

        // The map's tutorial steps point into the level popup, so they draw over it.
        var help = UI.Node(canvas, Help.ObjectName, Vector2.Zero).AddComponent<Help>();
        help.onMap = true;
        help.overlayOrder = HelpTemplates.MapOrder;
    }

    // Beside the sound switches: share a picture of the map, the publisher's other games, the privacy notice.
    static void BuildLinkButtons(GameObject canvas, GameObject mapObject)
    {
        var row = UI.Node(canvas, "Links", new Vector2(-300f + 3 * BarStep, 0f)); // right of the sound, music and motion switches
        var anchor = row.AddComponent<CanvasAnchor>();
        anchor.edge = -1f;
        anchor.offset = BarButtonY;
        var privacy = ShopTemplates.Opener(mapObject, ShopTemplates.PrivacyPopup);
        void Link(string name, string sprite, float x, string label, Action click)
        {
            var button = PopupTemplates.Button(row, name, sprite, new Vector2(BarButtonSize, BarButtonSize), new Vector2(x, 0f), "", 0, () =>
            {
                AudioManager.Find()?.ButtonClickAudio();
                click();
            });
            Label(button, null, label);
        }
        Link("Share", "Sprites/UI/share", 0f, Texts.Get("map.bar.share"), () => Config.instance?.Share());
        Link("MoreGames", "Sprites/UI/more_games", BarStep, Texts.Get("map.bar.moreGames"), () => Config.instance?.MoreGames());
        Link("Privacy", "Sprites/UI/privacy", 2 * BarStep, Texts.Get("map.bar.privacy"), privacy.OpenPopup);

        // The settings, under the top strip at the right: out past the widest swing of the path,
        // so it never sits over a level button.
        var opener = ShopTemplates.Opener(mapObject, SettingsTemplates.MapSettingsPopup);
        var settings = PopupTemplates.Button(canvas, "Settings", "Sprites/UI/settings", new Vector2(72f, 72f), new Vector2(Swing + ButtonSize / 2 + 46f, 0f), "", 0, () =>
        {
            AudioManager.Find()?.ButtonClickAudio();
            opener.OpenPopup();
        });
        var settingsAnchor = settings.AddComponent<CanvasAnchor>();
        settingsAnchor.edge = 1f;
        settingsAnchor.offset = -176f;
    }

    /// <summary>The bottom bar's height, and its buttons' size, height and spacing (canvas units).</summary>
    public const float BottomBarHeight = 128f;
    // Six buttons spread over the bar's left, so the names under them have room in every language;
    // the "my level" button keeps the right end.
    const float BarButtonSize = 64f, BarButtonY = 76f, BarStep = 96f;

    // The name under a bar button, so that buttons whose pictures look alike can be told apart.
    static void Label(GameObject parentOrRow, string? child, string text)
    {
        var button = child == null ? parentOrRow : parentOrRow.FindChild(child)!;
        var label = UI.Text(button, "Label", text, 17, new Vector2(0f, -BarButtonSize / 2f - 12f), Ink, BarStep - 6f); // long words shrink, never run into the next
        label.outline = new Tint(1f, 1f, 1f, 0.6f);
    }

    static PopupOpener Opener(GameObject on, string template)
    {
        var opener = on.AddComponent<PopupOpener>();
        opener.popupTemplate = template;
        return opener;
    }

    static void BuildLevelButton(GameObject levels, int n, PopupOpener levelPopup)
    {
        var node = UI.Node(levels, "Level " + n, LevelPosition(n));
        var ui = node.AddComponent<UILevel>();
        var button = node.AddComponent<AnimatedButton>();
        button.size = new Vector2(ButtonSize, ButtonSize);
        button.onClick.Add(ui.LevelClick);
        ui.button = node;
        ui.levelPopup = levelPopup;
        ui.background = UI.Image(node, "Background", "Sprites/Map/level_locked", new Vector2(ButtonSize, ButtonSize), Vector2.Zero);
        ui.number = UI.Text(node, "Number", "", 34, new Vector2(0f, 3f), Cream, ButtonSize);
        ui.number.outline = new Tint(0.3f, 0.1f, 0.25f, 0.7f);
        ui.openedBackgroundSprite = "Sprites/Map/level_opened";
        ui.currentBackgroundSprite = "Sprites/Map/level_current";
        ui.lockedBackgroundSprite = "Sprites/Map/level_locked";
        ui.starGoldSprite = "Sprites/UI/star_gold";
        ui.starGreySprite = "Sprites/UI/star_grey";
        ui.star1 = UI.Image(node, "Star1", ui.starGreySprite, new Vector2(26f, 26f), new Vector2(-26f, -48f));
        ui.star2 = UI.Image(node, "Star2", ui.starGreySprite, new Vector2(30f, 30f), new Vector2(0f, -53f));
        ui.star3 = UI.Image(node, "Star3", ui.starGreySprite, new Vector2(26f, 26f), new Vector2(26f, -48f));
        if (n == 1)
        {
            // A fresh map says where to begin; shown only while level 1 is the one to play.
            var tag = UI.Image(node, UILevel.StartHere, null, new Vector2(170f, 56f), new Vector2(150f, 0f));
            tag.color = Tint.Rgb(255, 250, 235);
            tag.cornerRadius = 28f;
            UI.Text(tag.gameObject, "Text", Texts.Get("map.startHere"), 28, Vector2.Zero, Ink, 160);
            tag.gameObject.AddComponent<Bob>().amount = 8f;
            tag.gameObject.SetActive(false);
        }
    }

    static void BuildTopStrip(GameObject canvas, MapScene map)
    {
        var top = UI.Node(canvas, "TopStrip", Vector2.Zero);
        var anchor = top.AddComponent<CanvasAnchor>();
        anchor.edge = 1f;
        anchor.offset = -70f;
        UI.Image(top, "Strip", "Sprites/UI/top_strip", new Vector2(712f, 108f), Vector2.Zero);

        var coins = PopupTemplates.Button(top, "Coins", "Sprites/UI/coin", new Vector2(58f, 58f), new Vector2(-270f, 0f), "", 0, map.CoinButtonClick);
        coins.GetComponent<AnimatedButton>()!.size = new Vector2(180f, 80f);
        map.coinText = UI.Text(top, "CoinText", "0", 32, new Vector2(-180f, 0f), Ink, 120);

        var lifeBar = UI.Node(top, Life.ObjectName, new Vector2(-10f, 0f));
        var life = lifeBar.AddComponent<Life>();
        var heart = PopupTemplates.Button(lifeBar, "Heart", "Sprites/UI/heart", new Vector2(66f, 66f), new Vector2(-56f, 0f), "", 0, map.LifeButtonClick);
        heart.GetComponent<AnimatedButton>()!.size = new Vector2(200f, 80f);
        life.lifeText = UI.Text(heart, "LifeText", "", 28, new Vector2(0f, 2f), Cream, 60);
        life.lifeText.outline = new Tint(0.4f, 0.05f, 0.1f, 0.7f);
        life.timerText = UI.Text(lifeBar, "TimerText", "", 28, new Vector2(40f, 0f), Ink, 140);

        UI.Image(top, "Star", "Sprites/UI/star_small", new Vector2(46f, 46f), new Vector2(170f, 0f));
        map.starText = UI.Text(top, "StarText", "", 28, new Vector2(250f, 0f), Ink, 140);
    }

    // ------------------------------------------------------------------ popups

    public static void RegisterPopups(Resources resources)
    {
        resources.RegisterTemplate(LevelPopup, BuildLevelPopup);

        resources.RegisterTemplate(LifePopup, () =>
        {
            var root = PopupTemplates.PopupRoot(LifePopup, new Vector2(560f, 520f), out _);
            var ui = root.AddComponent<LifePopup>();
            UI.Text(root, "Title", Texts.Get("life.title"), 44, new Vector2(0f, 196f), Ink, 400);
            // A heart for every life the player can have: full ones for those there, hollow for the rest.
            var card = UI.Image(root, "HeartCard", null, new Vector2(480f, 116f), new Vector2(0f, 106f));
            card.color = Tint.Rgb(255, 232, 240);
            card.cornerRadius = 30f;
            var hearts = LifeHearts.Build(card.gameObject, 78f, 88f);
            // With every life there, a cake fills the room the refill takes otherwise.
            hearts.whenFull = UI.Image(root, "FullCake", "Cakes/cake_3_4", new Vector2(200f, 200f), new Vector2(0f, -110f)).gameObject;
            hearts.Refresh();
            ui.lifeRemain = UI.Text(root, "LifeRemain", "", 40, new Vector2(0f, 30f), Ink, 500);
            ui.nextLife = UI.Text(root, "NextLife", "", 24, new Vector2(0f, -10f), PopupTemplates.Soft, 500);
            ui.recoveryButton = PopupTemplates.Button(root, "Refill", "Sprites/UI/button", new Vector2(360f, 100f), new Vector2(0f, -80f), Texts.Get("life.refill"), 34, () =>
            {
                ui.ButtonClickAudio();
                ui.RecoveryButtonClick();
            });
            var costHolder = UI.Node(root, "Cost", new Vector2(0f, -160f));
            UI.Image(costHolder, "Coin", "Sprites/UI/coin", new Vector2(40f, 40f), new Vector2(-40f, 0f));
            ui.recoveryCost = UI.Text(costHolder, "CostText", "", 30, new Vector2(20f, 0f), Ink, 120);
            CloseButton(root, new Vector2(230f, 215f));
            return root;
        });

        resources.RegisterTemplate(RateMePopup, () =>
        {
            var root = PopupTemplates.PopupRoot(RateMePopup, new Vector2(560f, 460f), out _);
            var ui = root.AddComponent<RateMePopup>();
            // The title stops short of the close badge in its corner; longer words shrink to fit.
            UI.Text(root, "Title", Texts.Get("rate.title"), 40, new Vector2(0f, 140f), Ink, 420);
            ui.infoRateMe = UI.Text(root, "Info", Texts.Get("rate.info"), 26, new Vector2(0f, 70f), PopupTemplates.Soft, 470);
            for (int s = 0; s < 5; s++) UI.Image(root, "Star" + s, "Sprites/UI/star_gold", new Vector2(56f, 56f), new Vector2((s - 2) * 66f, 0f));
            ui.rateMeButton = PopupTemplates.Button(root, "Rate", "Sprites/UI/button", new Vector2(320f, 100f), new Vector2(0f, -110f), Texts.Get("rate.rate"), 36, () =>
            {
                ui.ButtonClickAudio();
                ui.RateMeButtonClick();
            });
            CloseButton(root, new Vector2(230f, 215f));
            return root;
        });

        resources.RegisterTemplate(RewardPopup, () =>
        {
            var root = PopupTemplates.PopupRoot(RewardPopup, new Vector2(560f, 460f), out _);
            var ui = root.AddComponent<RewardPopup>();
            UI.Text(root, "Title", Texts.Get("reward.title"), 44, new Vector2(0f, 140f), Ink, 500);
            UI.Text(root, "Info", Texts.Count("reward.info", Prices.GiftClip.amount), 26, new Vector2(0f, 74f), PopupTemplates.Soft, 500);
            UI.Image(root, "Coin", "Sprites/UI/coin", new Vector2(110f, 110f), new Vector2(0f, -10f));
            ui.rateMeButton = PopupTemplates.Button(root, "Watch", "Sprites/UI/button", new Vector2(320f, 100f), new Vector2(0f, -130f), Texts.Get("reward.watch"), 36, () =>
            {
                ui.ButtonClickAudio();
                ui.RewardButtonClick();
            });
            ui.message = UI.Text(root, "Message", "", 22, new Vector2(0f, -200f), Tint.Rgb(190, 60, 80), 500);
            ui.message.gameObject.SetActive(false);
            CloseButton(root, new Vector2(230f, 185f));
            return root;
        });
    }

    // The popup's "x"; the back key presses it too.
    static AnimatedButton CloseButton(GameObject root, Vector2 at)
    {
        var popup = root.GetComponent<Popup>()!;
        var close = PopupTemplates.Button(root, "Close", "Sprites/UI/count_badge", new Vector2(64f, 64f), at, "x", 32, () =>
        {
            AudioManager.Find()?.ButtonClickAudio();
            popup.Close();
        }).GetComponent<AnimatedButton>()!;
        popup.onBack = close.Press;
        return close;
    }

    static GameObject BuildLevelPopup()
    {
        var root = PopupTemplates.PopupRoot(LevelPopup, new Vector2(620f, 900f), out _);
        var ui = root.AddComponent<UILevelPopup>();
        ui.levelText = UI.Text(root, "Level", "", 52, new Vector2(0f, 388f), Ink, 440);
        // The best stars: grey places for the ones not earned yet.
        (ui.star1, ui.star2, ui.star3) = PopupTemplates.StarPlaces(root, (86f, new(-110f, 288f)), (104f, new(0f, 302f)), (86f, new(110f, 288f)));
        ui.cake = UI.Image(root, "Cake", null, new Vector2(150f, 150f), new Vector2(0f, 172f));

        // The goal: its pieces with their amounts on the left, the words beside them.
        var card = UI.Image(root, "GoalCard", null, new Vector2(560f, 160f), new Vector2(0f, 10f));
        card.color = Tint.Rgb(255, 232, 240);
        card.cornerRadius = 28f;
        ui.goals = UI.Node(card.gameObject, "Goals", new Vector2(-165f, 0f));
        ui.targetText = UI.Text(card.gameObject, "Target", "", 28, new Vector2(100f, 0f), PopupTemplates.Soft, 330);
        ui.targetText.height = 140f;

        UI.Text(root, "BoostersTitle", Texts.Get("levelPopup.boosters"), 26, new Vector2(0f, -92f), Ink, 560);
        string[] icons = { "Sprites/UI/five_moves", "Sprites/Cookies/rainbow", "Sprites/Cookies/red_bomb_breaker" };
        for (int i = 1; i <= 3; i++)
        {
            int slot = i;
            var at = new Vector2((i - 2) * 150f, -178f);
            var holder = PopupTemplates.Button(root, "Booster" + i, "Sprites/UI/booster_plate", new Vector2(118f, 118f), at, "", 0, () => ui.BeginBoosterClick(slot));
            var icon = UI.Image(holder, "Icon", icons[i - 1], new Vector2(76f, 76f), Vector2.Zero).gameObject;
            var add = UI.Image(holder, "Add", "Sprites/UI/plus_badge", new Vector2(44f, 44f), new Vector2(38f, -38f)).gameObject;
            var badge = UI.Image(holder, "Badge", "Sprites/UI/count_badge", new Vector2(42f, 42f), new Vector2(38f, -38f)).gameObject;
            var number = UI.Text(badge, "Number", "0", 22, Vector2.Zero, Cream, 42);
            // The tick of an armed booster is drawn over the stock badge it stands for.
            var tick = UI.Image(holder, "Tick", "Sprites/UI/tick", new Vector2(52f, 52f), new Vector2(38f, -38f)).gameObject;
            var locked = UI.Node(holder, "Locked", Vector2.Zero);
            UI.Image(locked, "Lock", "Sprites/UI/lock", new Vector2(60f, 60f), Vector2.Zero);
            // Under the plate, where it does not cover the lock.
            var lockedText = UI.Text(locked, "LockedText", "", 18, new Vector2(0f, -78f), Ink, 140);
            switch (i)
            {
                case 1: (ui.booster1, ui.tick1, ui.add1, ui.number1, ui.locked1, ui.lockedText1) = (icon, tick, add, number, locked, lockedText); break;
                case 2: (ui.booster2, ui.tick2, ui.add2, ui.number2, ui.locked2, ui.lockedText2) = (icon, tick, add, number, locked, lockedText); break;
                default: (ui.booster3, ui.tick3, ui.add3, ui.number3, ui.locked3, ui.lockedText3) = (icon, tick, add, number, locked, lockedText); break;
            }
        }

        // The friends board, in the room the popup grows by when a social network is set.
        ui.FBLeaderboard = SocialTemplates.BuildLeaderboard(root, new Vector2(0f, -292f));
        ui.panel = root.FindChild("Panel")!.GetComponent<UIImage>();

        ui.beginBooster1Popup = ShopTemplates.PurchaseOpener(root, BOOSTER_TYPE.BEGIN_FIVE_MOVES);
        ui.beginBooster2Popup = ShopTemplates.PurchaseOpener(root, BOOSTER_TYPE.BEGIN_RAINBOW_BREAKER);
        ui.beginBooster3Popup = ShopTemplates.PurchaseOpener(root, BOOSTER_TYPE.BEGIN_BOMB_BREAKER);

        var play = PopupTemplates.Button(root, "Play", "Sprites/UI/button", new Vector2(340f, 110f), new Vector2(0f, -365f), Texts.Get("common.play"), 44, ui.PlayButtonClick);
        ui.play = play;
        play.AddComponent<FocusStart>();
        ui.transition = play.AddComponent<SceneTransition>();
        ui.transition.scene = PlayScene.Name;
        var close = CloseButton(root, new Vector2(255f, 400f));
        root.GetComponent<Popup>()!.onBack = () => ui.BackKey(close);
        return root;
    }
}
