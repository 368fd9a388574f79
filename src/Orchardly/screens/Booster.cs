namespace Orchardly;

/// <summary>
/// The bar of the five in-play boosters. A button arms its booster (pressing it again cancels);
/// the next touch on the board carries it out, and only then is one taken from the stock.
/// </summary>
public sealed class Booster : Behaviour
{
    public static Booster? instance => GameHost.CurrentOrNull?.Singleton<Booster>();

    public Board board = null!;
    public GameObject singleBooster = null!, rowBooster = null!, columnBooster = null!, rainbowBooster = null!, ovenBooster = null!;
    public GameObject singleActive = null!, rowActive = null!, columnActive = null!, rainbowActive = null!, ovenActive = null!;
    public UIText singleAmount = null!, rowAmount = null!, columnAmount = null!, rainbowAmount = null!, ovenAmount = null!;
    public PopupOpener? singleBoosterPopup, rowBoosterPopup, columnBoosterPopup, rainbowBoosterPopup, ovenBoosterPopup;

    // The first booster bar is the one; a second in the same scene removes itself.
    protected internal override void Awake()
    {
        var existing = host.Singleton<Booster>();
        if (existing != null && existing != this && existing.alive)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        host.SetSingleton(this);
    }

    protected internal override void OnDestroy()
    {
        if (host.Singleton<Booster>() == this) host.SetSingleton<Booster>(null);
    }

    // Per booster: its button, mark, stock label, first level shown, stock and purchase popup.
    (GameObject button, GameObject mark, UIText amount, int fromLevel) Parts(BOOSTER_TYPE b) => b switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => (singleBooster, singleActive, singleAmount, 7),
        BOOSTER_TYPE.ROW_BREAKER => (rowBooster, rowActive, rowAmount, 12),
        BOOSTER_TYPE.COLUMN_BREAKER => (columnBooster, columnActive, columnAmount, 15),
        BOOSTER_TYPE.RAINBOW_BREAKER => (rainbowBooster, rainbowActive, rainbowAmount, 18),
        _ => (ovenBooster, ovenActive, ovenAmount, 25),
    };

    static readonly BOOSTER_TYPE[] InPlay =
        { BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER, BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER };

    public static int Stock(BOOSTER_TYPE b)
    {
        var d = GameData.instance;
        return b switch
        {
            BOOSTER_TYPE.SINGLE_BREAKER => d.GetSingleBreaker(),
            BOOSTER_TYPE.ROW_BREAKER => d.GetRowBreaker(),
            BOOSTER_TYPE.COLUMN_BREAKER => d.GetColumnBreaker(),
            BOOSTER_TYPE.RAINBOW_BREAKER => d.GetRainbowBreaker(),
            BOOSTER_TYPE.OVEN_BREAKER => d.GetOvenBreaker(),
            _ => 0,
        };
    }

    static void SaveStock(BOOSTER_TYPE b, int number)
    {
        var d = GameData.instance;
        switch (b)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: d.SaveSingleBreaker(number); break;
            case BOOSTER_TYPE.ROW_BREAKER: d.SaveRowBreaker(number); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: d.SaveColumnBreaker(number); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: d.SaveRainbowBreaker(number); break;
            case BOOSTER_TYPE.OVEN_BREAKER: d.SaveOvenBreaker(number); break;
        }
    }

    PopupOpener? PurchasePopup(BOOSTER_TYPE b) => b switch
    {
        BOOSTER_TYPE.SINGLE_BREAKER => singleBoosterPopup,
        BOOSTER_TYPE.ROW_BREAKER => rowBoosterPopup,
        BOOSTER_TYPE.COLUMN_BREAKER => columnBoosterPopup,
        BOOSTER_TYPE.RAINBOW_BREAKER => rainbowBoosterPopup,
        _ => ovenBoosterPopup,
    };

    /// <summary>Each button shows from its level on, with its stock.</summary>
    protected internal override void Start()
    {
        int level = LevelLoader.instance.level;
        for (int k = 0; k < InPlay.Length; k++)
        {
            var b = InPlay[k];
            var (button, mark, amount, fromLevel) = Parts(b);
            button.SetActive(false);
            mark.SetActive(false);
            if (level >= fromLevel)
            {
                button.SetActive(true);
                ShowStock(b);
            }
            // The tutorial of a booster's first level goes with the bar.
            var help = Help.instance;
            if (level == fromLevel && help != null && !help.onMap)
            {
                help.gameObject.SetParent(gameObject, keepWorldPosition: true);
                help.gameObject.SetSiblingIndex(k);
            }
        }
    }

    public void ShowStock(BOOSTER_TYPE b) => Parts(b).amount.text = Stock(b).ToString();

    public void SingleBoosterClick() => Click(BOOSTER_TYPE.SINGLE_BREAKER);
    public void RowBoosterClick() => Click(BOOSTER_TYPE.ROW_BREAKER);
    public void ColumnBoosterClick() => Click(BOOSTER_TYPE.COLUMN_BREAKER);
    public void RainbowBoosterClick() => Click(BOOSTER_TYPE.RAINBOW_BREAKER);
    public void OvenBoosterClick() => Click(BOOSTER_TYPE.OVEN_BREAKER);

    void Click(BOOSTER_TYPE b)
    {
        if (!board.WaitingForPlayer) return;
        ReplayRecorder.Note(board, ReplayMove.Booster(b));
        AudioManager.Find()?.ButtonClickAudio();
        board.dropTime = b == BOOSTER_TYPE.OVEN_BREAKER ? 0 : 1;
        if (LevelLoader.instance.level == Parts(b).fromLevel) Help.Active?.BoosterPressed();
        if (Stock(b) <= 0)
        {
            ShowPopup(b);
            return;
        }
        if (board.booster != BOOSTER_TYPE.NONE) CancelBooster(b);
        else ActiveBooster(b);
    }

    /// <summary>Opens the booster's purchase popup, which holds the board until it closes.</summary>
    public void ShowPopup(BOOSTER_TYPE check)
    {
        var opener = PurchasePopup(check);
        if (opener == null || !host.resources.HasTemplate(opener.popupTemplate))
        {
            // Without a purchase popup to return the board to play, the board must not wait for one.
            DebugLog.Log($"Blipblip: no purchase popup for {check}");
            return;
        }
        board.state = GAME_STATE.OPENING_POPUP;
        opener.OpenPopup();
    }

    public void ActiveBooster(BOOSTER_TYPE check)
    {
        board.booster = check;
        Parts(check).mark.SetActive(true);
        SetOthersInteractable(check, false);
    }

    /// <summary>Disarms the booster and forgets what it had half chosen (the oven's first piece and its highlight).</summary>
    public void CancelBooster(BOOSTER_TYPE check)
    {
        board.booster = BOOSTER_TYPE.NONE;
        board.ForgetBoosterChoice();
        Parts(check).mark.SetActive(false);
        SetOthersInteractable(check, true);
    }

    void SetOthersInteractable(BOOSTER_TYPE check, bool value)
    {
        foreach (var b in InPlay)
        {
            if (b == check) continue;
            var button = Parts(b).button.GetComponent<AnimatedButton>();
            if (button != null) button.interactable = value;
        }
    }

    /// <summary>The booster in use has done its work: disarm it and take one from its stock.</summary>
    public void BoosterComplete()
    {
        var b = board.booster;
        if (b == BOOSTER_TYPE.NONE) return;
        CancelBooster(b);
        int stock = Stock(b);
        if (stock > 0)
        {
            SaveStock(b, stock - 1);
            ShowStock(b);
        }
    }
}
