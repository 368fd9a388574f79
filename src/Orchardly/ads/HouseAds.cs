using System.Globalization;

namespace Orchardly;

/// <summary>
/// An advert network whose adverts the game draws itself: a full-screen panel over everything.
/// An interstitial gets its close button after <see cref="closeDelay"/> seconds; a rewarded
/// clip plays for <see cref="clipSeconds"/> with a ring of beads filling up and a skip button
/// (a skipped clip pays nothing).
/// </summary>
public abstract class DrawnAdNetwork : IAdNetwork
{
    protected readonly GameHost host;
    protected DrawnAdNetwork(GameHost host) => this.host = host;

    public abstract string name { get; }
    public abstract int rewardAmount { get; }

    public float closeDelay = 3f;
    public float clipSeconds = 8f;

    AdPanel? showing;

    /// <summary>The panel on screen, if any.</summary>
    public AdPanel? panel => showing != null && showing.alive ? showing : null;

    public virtual void Initialize(string gameId) => host.log.Write(LogChannel.Normal, "blipblip: " + name + " started for " + gameId);
    public virtual void Cache(AdKind kind) { }
    public abstract bool IsReady(AdKind kind);

    public bool Show(AdKind kind, Action<ShowResult>? onResult)
    {
        if (!IsReady(kind)) return false;
        showing = AdPanel.Open(host, this, kind, result =>
        {
            showing = null;
            Ended(kind, result);
            onResult?.Invoke(result);
        });
        Shown(kind);
        return true;
    }

    protected virtual void Shown(AdKind kind) { }
    protected virtual void Ended(AdKind kind, ShowResult result) { }

    // ------------------------------------------------------------------ what the panel shows

    /// <summary>The full-screen picture behind the advert.</summary>
    protected internal abstract string backdrop { get; }
    /// <summary>The colour of the lit beads and the titles.</summary>
    protected internal abstract Tint accent { get; }
    /// <summary>The clip's title and the pictures it goes through, in order.</summary>
    protected internal abstract string clipTitle { get; }
    protected internal abstract string[] clipStages { get; }
    /// <summary>Fills the middle of an interstitial.</summary>
    protected internal abstract void BuildInterstitial(GameObject content);
}

/// <summary>
/// The game's own network, the primary one: interstitials that show what is ahead in the game
/// (a later part of the map, a booster, the shop's free coins), and a clip of a cake being
/// baked. It shows at most <see cref="rewardedPerHour"/> clips an hour.
/// </summary>
public sealed class HouseAdNetwork : DrawnAdNetwork
{
    public HouseAdNetwork(GameHost host) : base(host) { }

    public override string name => "Orchardly Kitchen";
    /// <summary>The game decides the coins of this network's clips.</summary>
    public override int rewardAmount => AdsSettings.ShopReward;

    public int rewardedPerHour = 4;
    readonly List<DateTime> clipsShown = new();
    int promo;

    /// <summary>Clips shown in the hour up to now.</summary>
    public int clipsThisHour
    {
        get
        {
            var now = host.Now;
            clipsShown.RemoveAll(t => now - t >= TimeSpan.FromHours(1));
            return clipsShown.Count;
        }
    }

    public override bool IsReady(AdKind kind) =>
        panel == null && (kind == AdKind.Interstitial || clipsThisHour < rewardedPerHour);

    protected override void Shown(AdKind kind)
    {
        if (kind == AdKind.RewardedVideo) clipsShown.Add(host.Now);
    }

    protected internal override string backdrop => "Sprites/Ads/kitchen";
    protected internal override Tint accent => Tint.Rgb(236, 96, 140);
    protected internal override string clipTitle => Texts.Get("ads.house.clip");
    protected internal override string[] clipStages => new[]
    {
        "Sprites/Ads/bake_bowl", "Sprites/Ads/bake_oven", "Cakes/cake_1_1", "Cakes/cake_1_2", "Cakes/cake_1_3", "Cakes/cake_1_4",
    };

    protected internal override void BuildInterstitial(GameObject content)
    {
        var ink = PopupTemplates.Ink;
        switch (promo++ % 3)
        {
            case 0:
                {
                    // The next stretch of the map beyond the player's level.
                    int opened = GameData.instance.GetOpendedLevel();
                    int max = Configure.instance.maxLevel;
                    int first = Math.Min(max, ((opened - 1) / 10 + 1) * 10 + 1);
                    int last = Math.Min(max, first + 9);
                    if (first >= max) first = last = max;
                    int sheet = Math.Clamp((int)(MapSceneBuilder.LevelPosition(first).Y / MapSceneBuilder.BackgroundHeight), 0, MapSceneBuilder.Backgrounds.Length - 1);
                    UI.Text(content, "Title", Texts.Get("ads.further.title"), 44, new Vector2(0, 400), ink, 660);
                    var frame = UI.Image(content, "Frame", null, new Vector2(392, 672), new Vector2(0, 40));
                    frame.color = Tint.White;
                    frame.cornerRadius = 24;
                    UI.Image(content, "Picture", MapSceneBuilder.Backgrounds[sheet], new Vector2(360, 640), new Vector2(0, 40)).fillAmount = 1f;
                    string levels = first == last ? Texts.Format("ads.further.single", first) : Texts.Format("ads.further.range", first, last);
                    UI.Text(content, "Caption", levels, 32, new Vector2(0, -320), ink, 660);
                    break;
                }
            case 1:
                UI.Text(content, "Title", Texts.Get("ads.stuck.title"), 48, new Vector2(0, 400), ink, 660);
                UI.Image(content, "Plate", "Sprites/UI/booster_plate", new Vector2(320, 320), new Vector2(0, 90));
                UI.Image(content, "Icon", "Sprites/UI/booster_rainbow", new Vector2(240, 240), new Vector2(0, 90));
                UI.Text(content, "Caption", Texts.Get("ads.stuck.caption"), 30, new Vector2(0, -200), ink, 660);
                break;
            default:
                UI.Text(content, "Title", Texts.Get("ads.freeCoins.title"), 48, new Vector2(0, 400), ink, 660);
                UI.Image(content, "Coins", "Sprites/UI/coin_pile", new Vector2(360, 300), new Vector2(0, 90));
                UI.Text(content, "Caption", Texts.Count("ads.freeCoins.caption", Prices.ShopClip.amount), 30, new Vector2(0, -200), ink, 660);
                break;
        }
    }
}

/// <summary>
/// The second network, used when the primary one has nothing ready. Each advert takes it
/// <see cref="cacheSeconds"/> to get ready (at the start and again after each one shown), and it
/// reports its own reward for a finished clip.
/// </summary>
public sealed class PartnerAdNetwork : DrawnAdNetwork
{
    public PartnerAdNetwork(GameHost host) : base(host) => clipSeconds = 6f;

    public override string name => "Orchard Friends";

    public int reward = 10;
    public override int rewardAmount => reward;

    public float cacheSeconds = 20f;
    readonly Dictionary<AdKind, DateTime> readyAt = new();

    public override void Cache(AdKind kind)
    {
        if (!readyAt.ContainsKey(kind)) readyAt[kind] = host.Now + TimeSpan.FromSeconds(cacheSeconds);
    }

    public override bool IsReady(AdKind kind) => panel == null && readyAt.TryGetValue(kind, out var at) && host.Now >= at;

    // The advert shown is used up; the next one takes its time to arrive.
    protected override void Shown(AdKind kind) => readyAt[kind] = DateTime.MaxValue;
    protected override void Ended(AdKind kind, ShowResult result) => readyAt[kind] = host.Now + TimeSpan.FromSeconds(cacheSeconds);

    protected internal override string backdrop => "Sprites/Ads/partner";
    protected internal override Tint accent => Tint.Rgb(60, 150, 170);
    protected internal override string clipTitle => Texts.Get("ads.partner.clip");
    protected internal override string[] clipStages => new[] { "Cakes/cake_2_4", "Cakes/cake_4_4", "Cakes/cake_6_4", "Cakes/cake_8_4", "Cakes/cake_10_4" };

    protected internal override void BuildInterstitial(GameObject content)
    {
        var ink = Tint.Rgb(30, 70, 90);
        UI.Text(content, "Title", Texts.Get("ads.partner.title"), 50, new Vector2(0, 400), ink, 660);
        for (int k = 0; k < 3; k++)
            UI.Image(content, "Cake" + k, "Cakes/cake_" + (3 + 3 * k) + "_4", new Vector2(200, 200), new Vector2((k - 1) * 210, 100 + (k == 1 ? 40 : 0)));
        UI.Text(content, "Caption", Texts.Get("ads.partner.caption"), 32, new Vector2(0, -160), ink, 660);

        // Below, a card of what the games offer, with a few of their pieces.
        var card = UI.Image(content, "Card", null, new Vector2(600, 330), new Vector2(0, -420));
        card.color = new Tint(1f, 1f, 1f, 0.72f);
        card.cornerRadius = 36;
        string[] pieces = { "Sprites/Cookies/red", "Sprites/Cookies/yellow", "Sprites/Cookies/blue", "Sprites/Cookies/green", "Sprites/Cookies/purple" };
        for (int k = 0; k < pieces.Length; k++)
            UI.Image(card.gameObject, "Piece" + k, pieces[k], new Vector2(84, 84), new Vector2((k - 2) * 100, 82));
        UI.Text(card.gameObject, "Points", Texts.Get("ads.partner.points"), 32, new Vector2(0, -50), ink, 560).height = 110;
    }
}

/// <summary>
/// The panel of one advert drawn by the game, on top of everything and kept across scene
/// changes until it ends. It takes every press; only its own buttons act.
/// </summary>
public sealed class AdPanel : Behaviour, IKeyHolder
{
    public const string ObjectName = "Advert";
    const int Beads = 24;
    const float RingRadius = 215f;

    public DrawnAdNetwork network = null!;
    public AdKind kind;
    Action<ShowResult>? onResult;
    bool ended;

    public GameObject closeButton = null!;
    public UIText countdown = null!;
    public GameObject? skipButton;
    public UIImage? stage;
    public UIText? secondsLeft;
    public readonly List<UIImage> beads = new();
    /// <summary>Beads lit so far: the clip's progress, out of <see cref="BeadCount"/>.</summary>
    public int litBeads { get; private set; }
    public static int BeadCount => Beads;

    internal static AdPanel Open(GameHost host, DrawnAdNetwork network, AdKind kind, Action<ShowResult> onResult)
    {
        var root = new GameObject(ObjectName) { sortingLayer = SortingLayers.OnTopUI, sortingOrder = 900 };
        var canvas = root.AddComponent<Canvas>();
        GameObject.DontDestroyOnLoad(root);
        float height = canvas.height;

        var back = UI.Image(root, "Backdrop", network.backdrop, new Vector2(Canvas.Width, height), Vector2.Zero);
        back.gameObject.AddComponent<PressBlocker>().size = back.size;
        // The tag that says this is an advert, and whose: white on a pill of the network's colour,
        // so it reads over any backdrop.
        var tagAt = new Vector2(-100, height * 0.5f - 44);
        var pill = UI.Image(root, "TagBack", null, new Vector2(1f, 40f), tagAt);
        pill.color = network.accent;
        pill.cornerRadius = 20f;
        var tag = UI.Text(root, "Tag", Texts.Format("ads.tag", network.name), 24, tagAt, Tint.White, 440);
        tag.align = TextAlign.Left;
        tag.outline = new Tint(0, 0, 0, 0.25f);
        float tagWidth = tag.Layout().width + 32f;
        pill.size = new Vector2(tagWidth, 40f);
        pill.gameObject.localPosition = new Vector3(tagAt.X - 220f - 16f + tagWidth / 2f, tagAt.Y, 0f);

        var panel = root.AddComponent<AdPanel>();
        panel.network = network;
        panel.kind = kind;
        panel.onResult = onResult;

        var content = UI.Node(root, "Content", Vector2.Zero);
        var closeAt = new Vector2(300, height * 0.5f - 60);
        panel.closeButton = PopupTemplates.Button(root, "Close", "Sprites/Ads/close", new Vector2(76, 76), closeAt, "", 0, panel.CloseButtonClick);
        panel.closeButton.SetActive(false);
        panel.countdown = UI.Text(root, "Countdown", "", 30, closeAt, PopupTemplates.Cream, 80);
        panel.countdown.outline = new Tint(0, 0, 0, 0.4f);

        if (kind == AdKind.Interstitial) network.BuildInterstitial(content);
        else
        {
            var title = UI.Text(content, "Title", network.clipTitle, 50, new Vector2(0, 400), network.accent, 660);
            title.outline = Tint.White;
            for (int k = 0; k < Beads; k++)
            {
                double a = Math.PI / 2 - 2 * Math.PI * k / Beads; // clockwise from the top
                var bead = UI.Image(content, "Bead" + k, "Sprites/Ads/bead", new Vector2(30, 30),
                    new Vector2((float)Math.Cos(a) * RingRadius, 60 + (float)Math.Sin(a) * RingRadius));
                bead.color = new Tint(1, 1, 1, 0.35f);
                panel.beads.Add(bead);
            }
            panel.stage = UI.Image(content, "Stage", network.clipStages[0], new Vector2(300, 300), new Vector2(0, 60));
            panel.secondsLeft = UI.Text(content, "SecondsLeft", "", 30, new Vector2(0, -210), PopupTemplates.Ink, 400);
            panel.skipButton = PopupTemplates.Button(content, "Skip", "Sprites/UI/button_pink", new Vector2(360, 96), new Vector2(0, -400), Texts.Get("ads.skip"), 30, panel.SkipButtonClick);
        }
        root.localScale = Vector3.One;
        return panel;
    }

    /// <summary>Covering the screen, the advert takes every key for its own buttons.</summary>
    public bool HoldsKeys => !ended && isActiveAndEnabled;

    protected internal override void OnEnable() => FocusParties.Of(host).Add(this);
    protected internal override void OnDisable() => FocusParties.Of(host).Remove(this);

    protected internal override void Start()
    {
        StartCoroutine(kind == AdKind.Interstitial ? RunInterstitial() : RunClip());
    }

    System.Collections.IEnumerator RunInterstitial()
    {
        // The close button comes after the delay; until then the seconds count down in its place.
        float left = network.closeDelay;
        while (left > 0f)
        {
            countdown.text = Math.Ceiling(left).ToString(CultureInfo.InvariantCulture);
            float step = left - (float)Math.Ceiling(left) + 1f;
            yield return new WaitForSeconds(step);
            left -= step;
        }
        countdown.text = "";
        closeButton.SetActive(true);
    }

    System.Collections.IEnumerator RunClip()
    {
        var stages = network.clipStages;
        float step = network.clipSeconds / Beads;
        ShowSecondsLeft(network.clipSeconds);
        for (int k = 1; k <= Beads; k++)
        {
            yield return new WaitForSeconds(step);
            litBeads = k;
            beads[k - 1].color = network.accent;
            int s = Math.Min(stages.Length - 1, k * stages.Length / Beads);
            if (stage != null && stage.sprite != stages[s])
            {
                stage.sprite = stages[s];
                Tween.PunchScale(stage.gameObject, new Vector3(0.08f, 0.08f, 0f), 0.3f);
            }
            ShowSecondsLeft(network.clipSeconds - k * step);
        }
        // A skip pressed in the clip's last moment, its click still on the way, is a skip: the
        // button says "no coins", and the player asked before the end.
        bool skipAsked = skipButton?.GetComponent<AnimatedButton>()?.clickPending == true;
        End(skipAsked ? ShowResult.Skipped : ShowResult.Finished);
    }

    void ShowSecondsLeft(float seconds)
    {
        if (secondsLeft == null) return;
        int s = (int)Math.Ceiling(seconds - 1e-3);
        secondsLeft.text = s > 0 ? Texts.Format("ads.coinsIn", Texts.Number(s)) : Texts.Get("ads.done");
    }

    /// <summary>The close button of an interstitial, once it shows.</summary>
    public void CloseButtonClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        End(ShowResult.Finished);
    }

    /// <summary>Skipping a clip ends it at once, with nothing paid.</summary>
    public void SkipButtonClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        End(ShowResult.Skipped);
    }

    protected internal override void Update()
    {
        if (Input.backKeyDown && kind == AdKind.Interstitial && closeButton.activeSelfFlag) CloseButtonClick();
    }

    void End(ShowResult result)
    {
        if (ended) return;
        ended = true;
        StopAllCoroutines();
        closeButton.SetActive(false);
        skipButton?.SetActive(false);
        // The panel shrinks away; its result is known at once.
        Tween.ScaleTo(gameObject, new Vector3(1f, 0f, 1f), 0.25f).SetEase(Ease.EaseInQuad).OnComplete(() => GameObject.Destroy(gameObject));
        onResult?.Invoke(result);
    }

    protected internal override void OnDestroy()
    {
        // Taken down before it ended (the game closing): it did not play to its end.
        if (ended) return;
        ended = true;
        onResult?.Invoke(ShowResult.Failed);
    }
}
