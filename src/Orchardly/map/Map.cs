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
        // Back from the daily level, which has no button on the path: as on a first arrival.
        int last = DailyLevel.IsDaily(LevelLoader.instance.level) ? 0 : LevelLoader.instance.level;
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
        if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup)) != null)
        {
            // The player's own choice stands; the hand-over is spent.
            Configure.instance.autoPopup = 0;
            yield break;
        }
        if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.RateMePopup)) != null) yield break;
        yield return new WaitForSeconds(0.5f);
        // A level the player tapped meanwhile wins: its popup stays and its level stays loaded.
        if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup)) != null)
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
        BetweenLevels.Shown("LevelPopup " + loader.level);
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
        if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.RewardPopup)) != null || GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.RateMePopup)) != null) yield break;
        yield return new WaitForSeconds(0.6f);
        Configure.instance.autoPopup = 0;
        DebugLog.Log("open reward pop up");
        rewardPopup.OpenPopup();
        yield return new WaitForSeconds(0.5f);
    }

    public void RateMePopup()
    {
        if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.RateMePopup)) != null || GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup)) != null) return;
        DebugLog.Log("Show Rate Me Pop Up");
        ratemePopup.OpenPopup();
    }

    public void UpdateCoinAmountLabel() => coinText.text = ShopManager.CoinText;

    public void CoinButtonClick()
    {
        if (GameObject.Find(PopupOpener.InstanceName(ShopTemplates.ShopPopupMap)) == null) OpenShop();
    }

    /// <summary>The map's coin shop (a map built without one logs that and opens nothing).</summary>
    public void OpenShop()
    {
        if (shopPopup != null) shopPopup.OpenPopup();
        else DebugLog.Log("Blipblip: this map has no coin shop");
    }

    public void LifeButtonClick()
    {
        if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LifePopup)) == null && GameObject.Find(PopupOpener.InstanceName(ShopTemplates.ShopPopupMap)) == null) lifePopup.OpenPopup();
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
