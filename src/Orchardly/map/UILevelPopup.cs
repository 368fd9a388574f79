using System.Globalization;

namespace Orchardly;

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
        levelText.text = DailyLevel.Title(level);
        config.beginFiveMoves = config.beginRainbow = config.beginBombBreaker = false;

        int s = GameData.instance.GetLevelStar(level);
        star1.gameObject.SetActive(s >= 1 && s <= 3);
        star2.gameObject.SetActive(s >= 2 && s <= 3);
        star3.gameObject.SetActive(s == 3);
        cake.sprite = Configure.Cake("cake_" + (loader.cake <= 0 ? 1 : loader.cake) + "_4");
        targetText.text = loader.targetText switch
        {
            "Collect Ingredients" => Texts.Get("levelPopup.goal.ingredients"),
            "Break waffle cones" => Texts.Get("levelPopup.goal.waffleCones"),
            "Deliver cookies" => Texts.Get("levelPopup.goal.deliver"),
            var other => Texts.Goal(other),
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
                lockedText.text = Texts.Format("levelPopup.locked", unlock);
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
        if (!Available(booster))
        {
            RefuseLocked(booster);
            return;
        }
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

    /// <summary>
    /// A booster still locked was pressed: its lock shakes and the level it opens at pulses, with
    /// the refusal's sound, so the press is seen to land and the player reads why nothing is armed.
    /// </summary>
    void RefuseLocked(int booster)
    {
        var (_, _, _, _, locked, lockedText, _) = Slot(booster);
        var padlock = locked.FindChild("Lock");
        if (padlock != null && Tween.Count(padlock) == 0)
            Tween.ShakeRotation(padlock, Motion.reduced ? 4f : 14f, 0.4f);
        if (Tween.Count(lockedText.gameObject) == 0)
            Tween.PunchScale(lockedText.gameObject, new Vector3(0.12f, 0.12f, 0f), 0.35f);
        AudioManager.Find()?.SwapBackAudio();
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
