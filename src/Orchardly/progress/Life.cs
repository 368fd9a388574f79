using System.Globalization;

namespace Orchardly;

/// <summary>
/// The life bar of the map (the object named "LifeBar"): the life count and the countdown to
/// the next life. Lives come back one per recovery interval up to the maximum, also while the
/// game is closed: time spent away is caught up when the bar next looks.
/// </summary>
public sealed class Life : Behaviour, ILifeCountdown
{
    public const string ObjectName = ILifeCountdown.ObjectName;

    /// <summary>Seconds to recover one life.</summary>
    public float oneLifeRecoveryTime;
    public bool runTimer;
    bool ILifeCountdown.runTimer { get => runTimer; set => runTimer = value; }
    public UIText lifeText = null!;
    public UIText timerText = null!;

    protected internal override void Start()
    {
        var config = Configure.instance;
        var settings = host.settings;
        if (!settings.HasKey(Configure.stringLife))
        {
            config.life = config.maxLife;
            lifeText.text = config.life.ToString(CultureInfo.InvariantCulture);
            timerText.text = config.life + "/" + config.life;
            settings.SetInt(Configure.stringLife, config.life);
            settings.Save();
        }
        // Read once a run. A countdown of 0 is no sign of that: with all lives there is none, and
        // reading again after a level would bring back the stale stored count.
        if (!config.lifeStateRead) config.LoadLifeInfo();
        oneLifeRecoveryTime = config.lifeRecoveryHour * 60 * 60 + config.lifeRecoveryMinute * 60 + config.lifeRecoverySecond;
    }

    // The countdown runs only while the bar is on show. When it goes (a level begins) the moment
    // is kept, and the next look catches up from it, so time spent in a level counts too.
    protected internal override void OnDestroy()
    {
        var config = host.Singleton<Configure>();
        if (config == null || !config.lifeStateRead) return;
        if (runTimer || config.life >= config.maxLife) config.exitDateTime = Configure.DateText(host.Now);
    }

    protected internal override void Update()
    {
        var config = Configure.instance;
        float dt = Time.deltaTime;
        if (runTimer) CalculateTimer(dt);
        else if (config.life < config.maxLife && CheckRecoveryTime())
        {
            runTimer = true;
            CalculateTimer(dt);
        }

        if (config.life >= config.maxLife)
        {
            lifeText.text = config.life.ToString(CultureInfo.InvariantCulture);
            timerText.text = config.life + "/" + config.life;
            runTimer = false;
            config.timer = 0f;
            return;
        }
        timerText.text = Countdown(config.timer, config.lifeRecoveryHour);
    }

    /// <summary>The countdown text: minutes and seconds, with hours in front when a life takes an hour or more.</summary>
    public static string Countdown(float timer, int recoveryHours)
    {
        int h = (int)Math.Floor(timer / 3600f);
        int m = (int)Math.Floor((timer - 3600f * h) / 60f);
        int s = (int)Math.Floor(timer - 3600f * h - 60f * m);
        return recoveryHours <= 0
            ? string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
    }

    public void AddLife(int count)
    {
        var config = Configure.instance;
        config.life = Math.Min(config.life + count, config.maxLife);
        lifeText.text = config.life.ToString(CultureInfo.InvariantCulture);
    }

    public void ReduceLife(int count)
    {
        var config = Configure.instance;
        config.life = Math.Max(config.life - 1, 0);
        lifeText.text = config.life.ToString(CultureInfo.InvariantCulture);
        config.exitDateTime = Configure.DateText(host.Now);
        // From all lives the countdown to the next one starts now, even if the bar has no frame
        // left to start it before the level loads.
        if (config.timer <= 0f) config.timer = oneLifeRecoveryTime;
        // Stored at once: a crash in the level must not give the life back.
        config.SaveLifeInfo();
    }

    /// <summary>Catches up with the time that passed while the countdown was not running.</summary>
    public bool CheckRecoveryTime()
    {
        var config = Configure.instance;
        if (config.exitDateTime == Configure.ZeroDateText) config.exitDateTime = Configure.DateText(host.Now);
        double elapsed = (host.Now - Configure.ParseDate(config.exitDateTime)).TotalSeconds;
        if (elapsed > oneLifeRecoveryTime * (config.maxLife - config.life))
        {
            config.life = config.maxLife;
            lifeText.text = config.life.ToString(CultureInfo.InvariantCulture);
            config.timer = 0f;
            return false;
        }
        CalculateTimer((float)elapsed);
        return true;
    }

    /// <summary>Moves the countdown on by <paramref name="duration"/> seconds, adding the lives it covers.</summary>
    public void CalculateTimer(float duration)
    {
        var config = Configure.instance;
        float r = oneLifeRecoveryTime;
        if (duration < 1f && config.timer <= 0f) config.timer = r;
        if (config.timer > duration)
        {
            config.timer -= duration;
            lifeText.text = config.life.ToString(CultureInfo.InvariantCulture);
            return;
        }
        if (duration < 1f)
        {
            AddLife(1);
            config.timer = r;
            return;
        }
        if (duration < r)
        {
            AddLife(1);
            config.timer = r - (duration - config.timer);
            return;
        }
        int whole = (int)Math.Floor(duration), per = (int)Math.Floor(r);
        AddLife(whole / per);
        config.timer -= whole % per;
    }
}

/// <summary>
/// The lives popup: how many lives are left, the time to the next one, and all missing ones
/// back at once for coins (after which it closes: its work is done).
/// </summary>
public sealed class LifePopup : Behaviour
{
    public UIText lifeRemain = null!;
    public UIText recoveryCost = null!;
    public GameObject recoveryButton = null!;
    /// <summary>"Next life in 12:34" while lives are missing.</summary>
    public UIText? nextLife;
    public int cost;

    /// <summary>Seconds the popup stays, full, after a refill before it closes.</summary>
    public const float CloseAfterRefill = 0.8f;

    /// <summary>The life count in words: "No lives left", "3 of 5 lives", "All 5 lives".</summary>
    public static string LivesText(int life, int max) =>
        life <= 0 ? Texts.Get("life.none") : life >= max ? Texts.Format("life.full", max) : Texts.Format("life.remain", life, max);

    protected internal override void Start()
    {
        var config = Configure.instance;
        if (config.life < config.maxLife)
        {
            lifeRemain.text = LivesText(config.life, config.maxLife);
            cost = config.recoveryCostPerLife * (config.maxLife - config.life);
            recoveryCost.text = cost.ToString(CultureInfo.InvariantCulture);
        }
        else Full();
        Update();
    }

    protected internal override void Update()
    {
        if (nextLife == null) return;
        var config = Configure.instance;
        bool missing = config.life < config.maxLife && config.timer > 0f;
        nextLife.gameObject.SetActive(missing);
        if (missing)
        {
            nextLife.text = Texts.Format("life.next", Life.Countdown(config.timer, config.lifeRecoveryHour));
            // A life came back while the popup was open: the count and the price follow.
            string count = LivesText(config.life, config.maxLife);
            if (lifeRemain.text != count && recoveryButton.activeSelfFlag)
            {
                lifeRemain.text = count;
                cost = config.recoveryCostPerLife * (config.maxLife - config.life);
                recoveryCost.text = cost.ToString(CultureInfo.InvariantCulture);
            }
        }
        else if (config.life >= config.maxLife && recoveryButton.activeSelfFlag) Full();
    }

    void Full()
    {
        var config = Configure.instance;
        lifeRemain.text = LivesText(config.maxLife, config.maxLife);
        cost = 0;
        recoveryButton.SetActive(false);
        recoveryCost.gameObject.parent?.SetActive(false);
        nextLife?.gameObject.SetActive(false);
    }

    public void RecoveryButtonClick()
    {
        var data = GameData.instance;
        if (data.playerCoin < cost)
        {
            MapScene.Instance?.OpenShop();
            return;
        }
        data.SavePlayerCoin(data.playerCoin - cost);
        AudioManager.Find()?.CoinPayAudio();
        MapScene.Instance?.UpdateCoinAmountLabel();
        var config = Configure.instance;
        var bar = GameObject.Find(Life.ObjectName)?.GetComponent<Life>();
        if (bar != null) bar.AddLife(config.maxLife);
        else config.life = config.maxLife;
        // The coins are gone from the save file: the lives bought are stored as well, now.
        config.SaveLifeInfo();
        Full();
        StartCoroutine(CloseSoon());
    }

    System.Collections.IEnumerator CloseSoon()
    {
        yield return new WaitForSeconds(CloseAfterRefill);
        GetComponent<Popup>()?.Close();
    }

    public void ButtonClickAudio() => AudioManager.Find()?.ButtonClickAudio();
}
