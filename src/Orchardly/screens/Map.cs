using System.Globalization;

namespace Orchardly;

/// <summary>
/// The map: a tall strip of level buttons along a path, scrolled vertically, with the coins,
/// lives and star total on top. On arrival from a level it centres the level just played and,
/// by that level's number, asks for a rating, opens the next level's popup or offers a reward.
/// </summary>
public sealed class MapScene : Behaviour
{
    public const string ObjectName = "MapScene";

    public static MapScene? Instance => GameObject.Find(ObjectName)?.GetComponent<MapScene>();

    public PopupOpener levelPopup = null!;
    public UIText coinText = null!;
    public UIText starText = null!;
    public PopupOpener? shopPopup;
    public GameObject foundTarget = null!;
    public GameObject levels = null!;
    public GameObject scrollContent = null!;
    public PopupOpener lifePopup = null!;
    public RateMeOpener ratemePopup = null!;
    public RewardOpener rewardPopup = null!;
    public float canvasHeight;

    protected internal override void Start()
    {
        canvasHeight = host.screenHeight / (float)host.screenWidth * 720f;
        var data = GameData.instance;
        var config = Configure.instance;
        UpdateCoinAmountLabel();
        int opened = data.GetOpendedLevel();
        int stars = 0;
        for (int n = 1; n <= opened; n++) stars += data.GetLevelStar(n);
        starText.text = stars + "/" + (3 * opened);

        // Centred on the level just played, or on the one to play next; what opens on arrival,
        // and in what order, is the queue between levels' to say.
        int last = LevelLoader.instance.level;
        float y;
        if (last == 0) y = TargetPosition().Y;
        else if (last % 5 == 0) y = ButtonY(last);
        else if (last % 5 != 1) y = config.autoPopup != 0 ? ButtonY(last) : TargetPosition().Y;
        else if (last % 7 != 1) y = ButtonY(last);
        else y = 0f;
        StartCoroutine(BetweenLevels.Of(host).Arrive(this));
        SetScroll(canvasHeight * 0.5f - y);
    }

    float ButtonY(int level) => level >= 0 && level < levels.childCount ? levels.GetChild(level).localPosition.Y : 0f;

    /// <summary>The scroll position (the content's local y), kept within the strip.</summary>
    public float ScrollPosition => scrollContent.localPosition.Y;

    public void SetScroll(float position)
    {
        var content = scrollContent.GetComponent<UIScrollContent>();
        float lowest = content != null ? -(content.height - canvasHeight) : float.NegativeInfinity;
        scrollContent.localPosition = new Vector3(0f, Math.Clamp(position, Math.Min(lowest, 0f), 0f), 0f);
    }

    protected internal override void Update()
    {
        float c = canvasHeight * 0.5f - TargetPosition().Y;
        float p = ScrollPosition;
        bool inView = c - canvasHeight * 0.5f + 200f < p && p < c + canvasHeight * 0.5f - 250f;
        if (inView) foundTarget.SetActive(false);
        else
        {
            foundTarget.SetActive(true);
            foundTarget.localScale = Vector3.One;
        }
    }

    /// <summary>The place of the current level's button in the strip; zero when none is current.</summary>
    public Vector3 TargetPosition()
    {
        foreach (var child in levels.Children)
        {
            var ui = child.GetComponent<UILevel>();
            if (ui == null) continue;
            ui.SetUp();
            if (ui.status == MAP_LEVEL_STATUS.CURRENT) return child.localPosition;
        }
        return Vector3.Zero;
    }

    public System.Collections.IEnumerator OpenLevelPopup()
    {
        if (GameObject.Find("LevelPopup(Clone)") != null)
        {
            // The player's own choice stands; the hand-over is spent.
            Configure.instance.autoPopup = 0;
            yield break;
        }
        if (GameObject.Find("RateMePopup(Clone)") != null) yield break;
        yield return new WaitForSeconds(0.5f);
        // A level the player tapped meanwhile wins: its popup stays and its level stays loaded.
        if (GameObject.Find("LevelPopup(Clone)") != null)
        {
            Configure.instance.autoPopup = 0;
            yield break;
        }
        var loader = LevelLoader.instance;
        var config = Configure.instance;
        loader.level = config.autoPopup;
        loader.LoadLevel(false);
        config.autoPopup = 0;
        DebugLog.Log("open level pop up");
        levelPopup.OpenPopup();
        BetweenLevels.Of(host).shown.Add("LevelPopup " + loader.level);
        yield return new WaitForSeconds(0.5f);
        ShowMapHelp();
    }

    /// <summary>The map's tutorial step for the level popup just opened, if the level has one.</summary>
    public static void ShowMapHelp()
    {
        var help = Help.instance;
        if (help == null) return;
        help.help = true;
        help.ShowOnMap();
    }

    public System.Collections.IEnumerator RewardPopup()
    {
        if (GameObject.Find("RewardPopup(Clone)") != null || GameObject.Find("RateMePopup(Clone)") != null) yield break;
        yield return new WaitForSeconds(0.6f);
        Configure.instance.autoPopup = 0;
        DebugLog.Log("open reward pop up");
        rewardPopup.OpenPopup();
        yield return new WaitForSeconds(0.5f);
    }

    public void RateMePopup()
    {
        if (GameObject.Find("RateMePopup(Clone)") != null || GameObject.Find("LevelPopup(Clone)") != null) return;
        DebugLog.Log("Show Rate Me Pop Up");
        ratemePopup.OpenPopup();
    }

    public void UpdateCoinAmountLabel() => coinText.text = GameData.instance.GetPlayerCoin().ToString(CultureInfo.InvariantCulture);

    public void CoinButtonClick()
    {
        if (GameObject.Find("ShopPopupMap(Clone)") == null) OpenShop();
    }

    /// <summary>The map's coin shop (a map built without one logs that and opens nothing).</summary>
    public void OpenShop()
    {
        if (shopPopup != null) shopPopup.OpenPopup();
        else DebugLog.Log("Blipblip: this map has no coin shop");
    }

    public void LifeButtonClick()
    {
        if (GameObject.Find("LifePopup(Clone)") == null && GameObject.Find("ShopPopupMap(Clone)") == null) lifePopup.OpenPopup();
    }

    public void FoundTargetButtonClick()
    {
        ButtonClickAudio();
        StartCoroutine(ScrollContent(new Vector3(0f, canvasHeight * 0.5f - TargetPosition().Y, 0f)));
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();

    /// <summary>Scrolls to <paramref name="target"/> over one second of physics steps.</summary>
    public System.Collections.IEnumerator ScrollContent(Vector3 target)
    {
        if (target.Y > 0f) target = new Vector3(target.X, 0f, target.Z);
        var from = scrollContent.localPosition;
        float step = Time.fixedDeltaTime;
        float t = step;
        while (true)
        {
            scrollContent.localPosition = from + (target - from) * Math.Min(t, 1f);
            if (t <= 1f) t += step;
            else
            {
                scrollContent.localPosition = target;
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }
}

/// <summary>One level button of the map.</summary>
public sealed class UILevel : Behaviour
{
    public int level;
    public MAP_LEVEL_STATUS status;
    public UIImage background = null!;
    public UIText number = null!;
    public UIImage star1 = null!, star2 = null!, star3 = null!;
    public string openedBackgroundSprite = "", currentBackgroundSprite = "", lockedBackgroundSprite = "";
    public string starGoldSprite = "", starGreySprite = "";
    public GameObject button = null!;
    public PopupOpener levelPopup = null!;

    bool setUp;

    protected internal override void Start() => SetUp();

    /// <summary>Takes the button's level and status from its place and the opened level; once.</summary>
    public void SetUp()
    {
        if (setUp) return;
        setUp = true;
        level = gameObject.GetSiblingIndex();
        number.text = level.ToString(CultureInfo.InvariantCulture);
        int opened = GameData.instance.GetOpendedLevel();
        if (level == opened)
        {
            status = MAP_LEVEL_STATUS.CURRENT;
            background.sprite = currentBackgroundSprite;
            gameObject.FindChild(StartHere)?.SetActive(level == 1);
            if (level == Configure.instance.maxLevel) ShowStars();
            var person = GameObject.Find("Person");
            if (person != null)
            {
                // Over the button, or beside it where over it would hide the next one.
                var offset = MapSceneBuilder.MarkerOffset(level, Configure.instance.maxLevel);
                person.position = gameObject.position + new Vector3(offset, 0f);
                person.SetParent(gameObject.parent, keepWorldPosition: true);
                person.GetComponent<Bob>()?.Restart();
            }
        }
        else if (level < opened)
        {
            status = MAP_LEVEL_STATUS.OPENED;
            background.sprite = openedBackgroundSprite;
            ShowStars();
        }
        else
        {
            status = MAP_LEVEL_STATUS.LOCKED;
            background.sprite = lockedBackgroundSprite;
            var animated = button.GetComponent<AnimatedButton>();
            if (animated != null) animated.enabled = false;
            star1.gameObject.SetActive(false);
            star2.gameObject.SetActive(false);
            star3.gameObject.SetActive(false);
        }
    }

    /// <summary>The "Start here!" tag beside level 1 on a fresh map.</summary>
    public const string StartHere = "StartHere";

    /// <summary>How far above its button the player marker stands, in canvas units.</summary>
    public const float PersonLift = 78f;

    void ShowStars()
    {
        int s = GameData.instance.GetLevelStar(level);
        if (s < 1 || s > 3) return;
        star1.sprite = starGoldSprite;
        star2.sprite = s >= 2 ? starGoldSprite : starGreySprite;
        star3.sprite = s >= 3 ? starGoldSprite : starGreySprite;
    }

    public void LevelClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        if (status == MAP_LEVEL_STATUS.LOCKED) return;
        var loader = LevelLoader.instance;
        loader.level = level;
        loader.LoadLevel(false);
        levelPopup.OpenPopup();
        ShowHelp(level);
    }

    public void ShowHelp(int levelNumber) => StartCoroutine(StartShowHelp(levelNumber));

    public System.Collections.IEnumerator StartShowHelp(int levelNumber)
    {
        yield return new WaitForSeconds(0.5f);
        MapScene.ShowMapHelp();
    }
}

/// <summary>Moves an object up and back down, 0.2 canvas units of its own height a second, for ever.</summary>
public sealed class Bob : Behaviour
{
    public float amount = 14f, period = 1f;
    Vector3 basePosition;
    double began;

    protected internal override void Start() => Restart();

    public void Restart()
    {
        basePosition = gameObject.localPosition;
        began = host.clock.time;
    }

    protected internal override void Update()
    {
        if (Motion.reduced)
        {
            gameObject.localPosition = basePosition;
            return;
        }
        double t = (host.clock.time - began) / period;
        double phase = t % 2.0;
        float u = (float)(phase <= 1.0 ? phase : 2.0 - phase); // ping-pong
        gameObject.localPosition = basePosition + new Vector3(0f, amount * u, 0f);
    }
}

/// <summary>The level popup: the level, its best stars and cake, its goal, the begin boosters and the play button.</summary>
public sealed class UILevelPopup : Behaviour
{
    public UIText levelText = null!;
    public UIImage star1 = null!, star2 = null!, star3 = null!, cake = null!;
    public GameObject tick1 = null!, tick2 = null!, tick3 = null!;
    public GameObject add1 = null!, add2 = null!, add3 = null!;
    public UIText number1 = null!, number2 = null!, number3 = null!;
    public UIText targetText = null!;
    /// <summary>Holds the goal pieces with their amounts, shown beside the goal text.</summary>
    public GameObject? goals;
    public SceneTransition transition = null!;
    public PopupOpener? beginBooster1Popup, beginBooster2Popup, beginBooster3Popup;
    public bool avaialbe1, avaialbe2, avaialbe3;
    public GameObject booster1 = null!, booster2 = null!, booster3 = null!;
    public GameObject locked1 = null!, locked2 = null!, locked3 = null!;
    public UIText lockedText1 = null!, lockedText2 = null!, lockedText3 = null!;
    public GameObject FBLeaderboard = null!;
    /// <summary>The popup's panel and play button, moved apart to make room for the friends board.</summary>
    public UIImage? panel;
    public GameObject? play;

    (GameObject tick, GameObject add, UIText number, GameObject icon, GameObject locked, UIText lockedText, PopupOpener? popup) Slot(int i) => i switch
    {
        1 => (tick1, add1, number1, booster1, locked1, lockedText1, beginBooster1Popup),
        2 => (tick2, add2, number2, booster2, locked2, lockedText2, beginBooster2Popup),
        _ => (tick3, add3, number3, booster3, locked3, lockedText3, beginBooster3Popup),
    };

    static int Stock(int i) => i switch
    {
        1 => GameData.instance.GetBeginFiveMoves(),
        2 => GameData.instance.GetBeginRainbow(),
        _ => GameData.instance.GetBeginBombBreaker(),
    };

    static int UnlockLevel(int i) => i switch
    {
        1 => Configure.instance.beginFiveMovesLevel,
        2 => Configure.instance.beginRainbowLevel,
        _ => Configure.instance.beginBombBreakerLevel,
    };

    ref bool Available(int i)
    {
        switch (i)
        {
            case 1: return ref avaialbe1;
            case 2: return ref avaialbe2;
            default: return ref avaialbe3;
        }
    }

    static bool Armed(int i) => i switch
    {
        1 => Configure.instance.beginFiveMoves,
        2 => Configure.instance.beginRainbow,
        _ => Configure.instance.beginBombBreaker,
    };

    static void SetArmed(int i, bool value)
    {
        var c = Configure.instance;
        switch (i)
        {
            case 1: c.beginFiveMoves = value; break;
            case 2: c.beginRainbow = value; break;
            default: c.beginBombBreaker = value; break;
        }
    }

    /// <summary>The level this popup shows and plays, fixed when it opens.</summary>
    public int shownLevel;

    int Level => LevelLoader.instance.level == 0 ? GameData.instance.GetOpendedLevel() : LevelLoader.instance.level;

    protected internal override void Start()
    {
        var config = Configure.instance;
        var loader = LevelLoader.instance;
        int level = shownLevel = Level;
        levelText.text = "Level " + level;
        config.beginFiveMoves = config.beginRainbow = config.beginBombBreaker = false;

        int s = GameData.instance.GetLevelStar(level);
        star1.gameObject.SetActive(s >= 1 && s <= 3);
        star2.gameObject.SetActive(s >= 2 && s <= 3);
        star3.gameObject.SetActive(s == 3);
        cake.sprite = Configure.Cake("cake_" + (loader.cake <= 0 ? 1 : loader.cake) + "_4");
        targetText.text = loader.targetText switch
        {
            "Collect Ingredients" => "Collect the objectives",
            "Break waffle cones" => "Break it",
            "Deliver cookies" => "Deliver the specials",
            var other => other,
        };
        if (goals != null)
        {
            var shown = GoalIcons.Of(loader);
            GoalIcons.Build(goals, shown, shown.Count == 1 ? 80f : 60f, new Vector2(104f, 72f), 2, 26f, PopupTemplates.Ink);
        }

        for (int i = 1; i <= 3; i++)
        {
            var (tick, add, number, icon, locked, lockedText, _) = Slot(i);
            int n = Stock(i);
            int unlock = UnlockLevel(i);
            if (level >= unlock)
            {
                Available(i) = true;
                number.text = n <= 0 ? "0" : n.ToString(CultureInfo.InvariantCulture);
                add.SetActive(n <= 0);
                tick.SetActive(false);
                locked.SetActive(false);
            }
            else
            {
                Available(i) = false;
                number.text = "0";
                number.gameObject.parent?.SetActive(false);
                add.SetActive(false);
                tick.SetActive(false);
                icon.SetActive(false);
                locked.SetActive(true);
                lockedText.text = "Unlocks at\nlevel " + unlock;
            }
        }
        // The friends board shows when a social network is set; the popup grows to hold it.
        if (!config.FBLeaderboard || !SocialNetwork.Available) FBLeaderboard.SetActive(false);
        else MakeRoom(SocialTemplates.BoardRoom);
    }

    void MakeRoom(float room)
    {
        if (panel == null || play == null) return;
        panel.size += new Vector2(0f, room);
        foreach (var child in gameObject.children.ToList())
        {
            if (child == panel.gameObject || child == FBLeaderboard) continue;
            var p = child.localPosition;
            child.localPosition = p + new Vector3(0f, child == play ? -room / 2 : room / 2, 0f);
        }
    }

    public void BeginBoosterClick(int booster)
    {
        if (!Available(booster)) return;
        // The map's step points at this booster: pressing it is what the step asked for.
        var help = Help.instance;
        if (LevelLoader.instance.level is 10 or 20 or 23 && help != null && help.step == 1) help.SelfDisactive();
        ButtonClickAudio();
        var (tick, _, number, _, _, _, popup) = Slot(booster);
        if (Stock(booster) < 1)
        {
            if (popup != null) popup.OpenPopup();
            else DebugLog.Log("Blipblip: this level popup has no purchase popup for the begin booster");
            return;
        }
        if (Armed(booster))
        {
            SetArmed(booster, false);
            tick.SetActive(false);
            number.gameObject.SetActive(true);
        }
        else
        {
            SetArmed(booster, true);
            tick.SetActive(true);
            number.gameObject.SetActive(false);
        }
    }

    public void PlayButtonClick()
    {
        ButtonClickAudio();
        if (Configure.instance.life <= 0)
        {
            MapScene.Instance?.LifeButtonClick();
            return;
        }
        // The level shown is the one played, whatever was loaded since the popup opened.
        var loader = LevelLoader.instance;
        if (shownLevel > 0 && loader.level != shownLevel)
        {
            loader.level = shownLevel;
            loader.LoadLevel(false);
        }
        GameObject.Find(Life.ObjectName)?.GetComponent<Life>()?.ReduceLife(1);
        transition.PerformTransition();
    }

    /// <summary>The back key on the level popup: closed as by its close button, with the map tutorial step on it.</summary>
    public void BackKey(AnimatedButton? close)
    {
        if (close != null) close.Press();
        else GetComponent<Popup>()?.Close();
        var help = GameObject.Find("Help");
        if (help != null && help.childCount > 0) help.GetChild(0).SetActive(false);
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}

/// <summary>The scrolled content of the map: as tall as its background pictures plus a margin.</summary>
public sealed class UIScrollContent : Behaviour
{
    public readonly List<UIImage> images = new();
    public float height;

    protected internal override void Awake()
    {
        height = 400f;
        foreach (var img in images) height += img.size.Y;
    }

    public void Measure()
    {
        height = 400f;
        foreach (var img in images) height += img.size.Y;
    }
}

/// <summary>The map's window onto its content.</summary>
public sealed class UIScrollViewport : Behaviour
{
    public Vector2 size = new(720f, 1600f);
}

/// <summary>
/// Drags the map with the pointer and scrolls it with the wheel. A press that moves more than
/// a few pixels becomes a drag, and the click of a button under it is dropped.
/// </summary>
public sealed class MapScroller : Behaviour
{
    public MapScene map = null!;
    public float wheelStep = 160f;
    const float DragStart = 10f;

    bool held, dragging;
    float pressY, startScroll;
    AnimatedButton? pressedButton;

    protected internal override void Update()
    {
        var pointer = host.pointer;
        float toCanvas = Canvas.Width / host.screenWidth;
        // A popup or an advert over the map takes the pointer: the strip under it stays put.
        bool covered = Popup.Topmost() != null || AdsSettings.instance?.adOnScreen == true;
        if (pointer.pressedThisFrame)
        {
            held = !covered;
            dragging = false;
            pressY = pointer.position.Y;
            startScroll = map.ScrollPosition;
            pressedButton = host.pointerTargets.At(pointer.position) as AnimatedButton;
        }
        else if (held && pointer.isDown)
        {
            float moved = (pointer.position.Y - pressY) * toCanvas;
            if (!dragging && MathF.Abs(moved) > DragStart * toCanvas)
            {
                dragging = true;
                pressedButton?.CancelPendingClick();
            }
            if (dragging) map.SetScroll(startScroll - moved);
        }
        else if (!pointer.isDown) held = dragging = false;

        if (pointer.wheel != 0f && !covered) map.SetScroll(map.ScrollPosition - pointer.wheel * wheelStep);
    }
}
