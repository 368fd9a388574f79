namespace Orchardly;

/// <summary>How the last level ended, as the screens after it need to know.</summary>
public enum LevelOutcome { None, Won, Lost, Skipped }

/// <summary>
/// The one owner of what the player sees between two levels. Everything comes in a fixed order:
/// the result (the win or lose popup), then the rewards (the coins flying onto the counter),
/// then at most one extra (an advert when its turn has come, or else one nag: the rate-us
/// question or the gift), and last what the player asked for (the next level's popup, or the
/// level replayed). Nothing that comes later may take the place of what the player asked for.
/// </summary>
public sealed class BetweenLevels
{
    public static BetweenLevels Of(GameHost host)
    {
        var q = host.Singleton<BetweenLevels>();
        if (q == null) host.SetSingleton(q = new BetweenLevels());
        return q;
    }

    /// <summary>The settings keys of the rate-us question: rated once, and declined how often.</summary>
    public const string RatedKey = "rateUsRated", DeclinedKey = "rateUsDeclined";
    /// <summary>Declining the rate-us question this often means never asking again.</summary>
    public const int DeclinesBeforeSilence = 2;

    /// <summary>Notes in the log what is put on screen between levels, so a report of the order has it.</summary>
    public static void Shown(string what) => DebugLog.Log("between levels: " + what);

    public LevelOutcome outcome { get; private set; }
    /// <summary>The level the result is of.</summary>
    public int level { get; private set; }
    /// <summary>The advert's pacing gave this result an advert; it is shown as the extra.</summary>
    public bool advertDue { get; private set; }
    /// <summary>Coins the level paid (the star bonus), shown flying onto the map's counter.</summary>
    public int coinsEarned { get; private set; }

    bool giftOffered;

    /// <summary>The result popup is on screen: the advert's pacing counts this result now, and shows its advert later.</summary>
    public void ResultShown(LevelOutcome result, int levelNumber, int coins)
    {
        outcome = result;
        level = levelNumber;
        coinsEarned = coins;
        Shown(result == LevelOutcome.Won ? "WinPopup" : "LosePopup");
        advertDue = AdsSettings.Find()?.InterstitialTurn() == true;
    }

    /// <summary>The lose popup's skip: the level counts as passed, and its popup has done its work.</summary>
    public void Skipped() => outcome = LevelOutcome.Skipped;

    /// <summary>The result has been dealt with; a later map arrival starts afresh.</summary>
    void Done()
    {
        outcome = LevelOutcome.None;
        advertDue = false;
        coinsEarned = 0;
    }

    // ------------------------------------------------------------------ the extra

    /// <summary>The rate-us question may still be asked: not rated, not declined twice.</summary>
    public static bool MayAskRating(Settings settings) =>
        settings.GetInt(RatedKey, 0) == 0 && settings.GetInt(DeclinedKey, 0) < DeclinesBeforeSilence;

    /// <summary>The rate-us popup closed: rated, or one more decline.</summary>
    public static void RatingAnswered(Settings settings, bool rated)
    {
        if (rated) settings.SetInt(RatedKey, 1);
        else settings.SetInt(DeclinedKey, settings.GetInt(DeclinedKey, 0) + 1);
        settings.Save();
    }

    /// <summary>Shows the advert that is due, if any; true when one went on screen.</summary>
    bool ShowAdvert()
    {
        var ads = AdsSettings.Find();
        if (!advertDue || ads == null) return false;
        advertDue = false;
        if (!ads.ShowInterstitialNow()) return false;
        Shown("Advert");
        return true;
    }

    static bool AdvertOnScreen => AdsSettings.Find()?.adOnScreen == true;

    /// <summary>
    /// Before the level is replayed from its lose popup: the advert that is due, and the wait for
    /// it to go. The replayed level is what the player asked for, so it comes last.
    /// </summary>
    public System.Collections.IEnumerator BeforeReplay()
    {
        if (ShowAdvert())
            while (AdvertOnScreen) yield return WaitForSeconds.Cached(0.1f);
        Shown("Replay " + LevelLoader.instance.level);
        Done();
    }

    /// <summary>
    /// "Replay" on the lose or pause popup: the same level again in the play scene, for a new
    /// life. With no life left the map opens the level's popup, whose play button offers lives.
    /// </summary>
    public static void Replay(Behaviour from, SceneTransition toMap)
    {
        var host = from.host;
        var config = Configure.instance;
        int level = LevelLoader.instance.level;
        if (config.life <= 0)
        {
            config.autoPopup = level;
            toMap.PerformTransition();
            return;
        }
        config.autoPopup = 0;
        // A replay starts bare: begin boosters are chosen on the level popup.
        config.beginFiveMoves = config.beginRainbow = config.beginBombBreaker = false;
        host.scheduler.StartDetached(ReplayAfterAdvert(host, toMap.duration, toMap.color));
    }

    static System.Collections.IEnumerator ReplayAfterAdvert(GameHost host, float duration, Tint color)
    {
        yield return Of(host).BeforeReplay();
        Lives.Spend(host);
        Transition.LoadLevel(PlayScene.Name, duration, color);
    }

    // ------------------------------------------------------------------ the map

    /// <summary>
    /// Arrival at the map: rewards, the extra, then the level popup the player asked for (the
    /// hand-over value <see cref="Configure.autoPopup"/>). A level the player opens meanwhile wins.
    /// </summary>
    public System.Collections.IEnumerator Arrive(MapScene map)
    {
        var host = map.host;
        var config = Configure.instance;
        int last = LevelLoader.instance.level;
        var result = outcome;
        if (coinsEarned > 0)
        {
            CoinShower.Play(host, coinsEarned);
            Shown("Coins " + coinsEarned);
        }

        // At most one extra: the advert whose turn it is, else one nag.
        if (ShowAdvert())
        {
            while (AdvertOnScreen) yield return WaitForSeconds.Cached(0.1f);
        }
        // The daily level is no step on the map: it never counts as a fifth level.
        else if (last > 0 && last % 5 == 0 && !DailyLevel.IsDaily(last) && result != LevelOutcome.Lost && result != LevelOutcome.Skipped && MayAskRating(host.settings))
        {
            map.RateMePopup();
            if (Popup.IsOpen(PopupOpener.InstanceName(MapSceneBuilder.RateMePopup))) Shown("RateMePopup");
            while (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.RateMePopup)) != null) yield return WaitForSeconds.Cached(0.1f);
        }
        else if (result == LevelOutcome.Lost && config.autoPopup == 0 && !giftOffered && FreeClips.Available(host))
        {
            // The gift softens a loss the player walked away from (not one they are replaying),
            // once in a run of the game: four in a row is nagging.
            giftOffered = true;
            yield return new WaitForSeconds(0.6f);
            if (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup)) == null)
            {
                DebugLog.Log("open reward pop up");
                map.rewardPopup.OpenPopup();
                Shown("RewardPopup");
                while (GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.RewardPopup)) != null || AdvertOnScreen) yield return WaitForSeconds.Cached(0.1f);
            }
        }
        Done();

        // Last, what the player asked for.
        if (config.autoPopup == 0) yield break;
        yield return map.OpenLevelPopup();
    }
}
