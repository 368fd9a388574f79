namespace Orchardly;

/// <summary>
/// The game-wide settings object: the designers' tuning values, the values scenes hand to each
/// other, the names of the save file and its keys, and the catalogue of resource paths. There
/// is one, kept across scenes; no other code hard-codes a path or a tuning value.
/// </summary>
public sealed partial class Configure : Behaviour
{
    public static Configure instance => GameHost.Current.Singleton<Configure>()!;

    // ------------------------------------------------------------------ tuning values (set by the scenes)

    /// <summary>Seconds of the swap of two pieces; also the pause of the cascade, the gingerbread move and the oven booster.</summary>
    public float swapTime;
    /// <summary>Seconds of the shrink of a destroyed piece.</summary>
    public float destroyTime;
    /// <summary>Seconds per cell of a falling piece.</summary>
    public float dropTime;
    /// <summary>Seconds of the grow when a piece turns big.</summary>
    public float changingTime;
    /// <summary>Seconds of idle play before a hint shows.</summary>
    public float hintDelay;
    /// <summary>Points per destroyed piece, times the cascade step.</summary>
    public int scoreItem;
    /// <summary>Points per piece destroyed in the pre-win play, times the cascade step.</summary>
    public int finishedScoreItem;
    public int bonus1Star, bonus2Star, bonus3Star;
    public int package1Amount, package2Amount;
    public int beginFiveMovesLevel, beginRainbowLevel, beginBombBreakerLevel;
    public int beginFiveMovesCost1, beginFiveMovesCost2;
    public int beginRainbowCost1, beginRainbowCost2;
    public int beginBombBreakerCost1, beginBombBreakerCost2;
    public int keepPlayingCost;
    public int skipLevelCost;
    public int singleBreakerCost1, singleBreakerCost2;
    public int rowBreakerCost1, rowBreakerCost2;
    public int columnBreakerCost1, columnBreakerCost2;
    public int rainbowBreakerCost1, rainbowBreakerCost2;
    public int ovenBreakerCost1, ovenBreakerCost2;
    /// <summary>Moves added by the five-moves booster.</summary>
    public int plusMoves = 5;
    public bool showHint;

    // ------------------------------------------------------------------ hand-over state

    /// <summary>Level whose popup the map opens on arrival; 0 = none.</summary>
    public int autoPopup;
    public bool beginFiveMoves, beginRainbow, beginBombBreaker;
    /// <summary>Set while a tutorial button holds the touch, so the board ignores it.</summary>
    public bool touchIsSwallowed;

    // ------------------------------------------------------------------ more settings and life state

    /// <summary>Number of levels; the last level.</summary>
    public int maxLevel = 100;
    /// <summary>A swap that makes no match is swapped back.</summary>
    public bool checkSwap;
    public bool FBLeaderboard;
    public int FBLoginCoin;
    /// <summary>Cascade step from which an encouraging popup shows.</summary>
    public int encouragingPopup;
    public int life;
    public float timer;
    public string exitDateTime = "";
    public int maxLife;
    public int lifeRecoveryHour, lifeRecoveryMinute, lifeRecoverySecond;
    public int recoveryCostPerLife;

    // ------------------------------------------------------------------ fixed names

    public static readonly string game_data = "cookie.dat";
    public static readonly string opened_level = "opened_level";
    public static readonly string level_statistics = "level_statistics";
    public static readonly string level_star = "level_star";
    public static readonly string level_score = "level_score";
    public static readonly string level_number = "level_number";
    public static readonly string player_coin = "player_coin";
    public static readonly string single_breaker = "single_breaker";
    public static readonly string row_breaker = "row_breaker";
    public static readonly string column_breaker = "column_breaker";
    public static readonly string rainbow_breaker = "rainbow_breaker";
    public static readonly string oven_breaker = "oven_breaker";
    public static readonly string begin_five_moves = "begin_five_moves";
    public static readonly string begin_rainbow = "begin_rainbow";
    public static readonly string begin_bomb_breaker = "begin_bomb_breaker";
    public static readonly string exit_date_time = "string_exit_date_time";
    public static readonly string stringLife = "string_life";
    public static readonly string stringTimer = "string_timer";

    protected internal override void Awake() => host.KeepFirst(this);

    // ------------------------------------------------------------------ the life state

    // Moments are stored as invariant text to the second, so they read back the same whatever
    // the machine's language; the zero date means that no moment was recorded.
    const string DateFormat = "yyyy-MM-dd HH:mm:ss";
    public static readonly string ZeroDateText = DateText(DateTime.MinValue);

    public static string DateText(DateTime moment) => moment.ToString(DateFormat, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A stored moment; text that is not one reads as the zero date.</summary>
    public static DateTime ParseDate(string text)
        => DateTime.TryParseExact(text, DateFormat, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out var d)
            ? d : DateTime.MinValue;

    /// <summary>Set once the life state has been read from the settings in this run.</summary>
    public bool lifeStateRead;

    /// <summary>
    /// Stores the lives, the countdown and the moment it was counted to, and flushes the settings.
    /// Before the life state was first read (the splash screen) there is nothing to store: the
    /// empty values here would overwrite the player's lives.
    /// </summary>
    public void SaveLifeInfo()
    {
        if (!lifeStateRead) return;
        var settings = host.settings;
        settings.SetFloat(stringTimer, timer);
        settings.SetInt(stringLife, life);
        settings.SetString(exit_date_time, LifeCountedTo());
        settings.Save();
    }

    // The countdown is current now while the map's life bar runs it. Elsewhere (in a level) it
    // stopped when the bar went, and the time since is still owed: the stored moment is that
    // one, so the next look counts the time spent in the level.
    string LifeCountedTo()
    {
        var bar = GameObject.Find(ILifeCountdown.ObjectName)?.GetComponent<ILifeCountdown>();
        bool counting = bar != null && (bar.runTimer || life >= maxLife);
        return counting || ParseDate(exitDateTime) == DateTime.MinValue ? DateText(host.Now) : exitDateTime;
    }

    /// <summary>Reads the stored life state back (defaults: the zero date, no countdown, all lives).</summary>
    public void LoadLifeInfo()
    {
        var settings = host.settings;
        exitDateTime = settings.GetString(exit_date_time, ZeroDateText);
        timer = settings.GetFloat(stringTimer, 0f);
        life = settings.GetInt(stringLife, maxLife);
        lifeStateRead = true;
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveLifeInfo();
            return;
        }
        // Back in front: the life bar counts the time spent away at its next look.
        var bar = GameObject.Find(ILifeCountdown.ObjectName)?.GetComponent<ILifeCountdown>();
        if (bar == null) return;
        LoadLifeInfo();
        bar.runTimer = false;
    }

    protected internal override void OnApplicationQuit() => SaveLifeInfo();
}
