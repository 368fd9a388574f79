using System.Globalization;

namespace Orchardly;

/// <summary>
/// One level a day, the same for every player: made from the date (UTC) by the level generator,
/// from the things the map has taught by <see cref="OpensAt"/>. The day's first try counts for
/// the day's board; later tries are practice.
/// </summary>
public static class DailyLevel
{
    /// <summary>The daily level's number for the loader and the saved progress; no map level has it.</summary>
    public const int Number = 5000;

    /// <summary>The button shows once the player has opened this level: everything a daily level holds is taught by then.</summary>
    public const int OpensAt = 17;

    /// <summary>The share of the bot's games a daily level is made to be won.</summary>
    public const double Target = 0.6;

    /// <summary>What a daily level may hold: cookies, specials, waffles, marshmallows and chocolate.</summary>
    public static readonly LevelFeature[] Taught =
    {
        LevelFeature.Cookies, LevelFeature.Specials, LevelFeature.Waffle, LevelFeature.Marshmallow, LevelFeature.Chocolate,
    };

    /// <summary>The settings key of the day whose try has been used (yyyymmdd).</summary>
    public const string TriedKey = "daily_tried_day";

    public static bool IsDaily(int level) => level == Number;

    /// <summary>A level's title on its popup, the top bar and the result popups.</summary>
    public static string Title(int level) => IsDaily(level) ? Texts.Get("daily.title") : Texts.Format("common.level", level);

    /// <summary>Today in UTC, on the host's clock.</summary>
    public static DateOnly Today(GameHost host) => DateOnly.FromDateTime(host.Now.ToUniversalTime());

    /// <summary>Time until the next day's level, on the host's clock.</summary>
    public static TimeSpan Left(GameHost host)
    {
        var now = host.Now.ToUniversalTime();
        return now.Date.AddDays(1) - now;
    }

    public static string DayText(DateOnly day) => day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>The generator's seed for a day: every player's game makes the same level from it.</summary>
    public static ulong SeedOf(DateOnly day) => 0xDA11E5UL + (ulong)day.DayNumber;

    public static MadeLevel Make(DateOnly day, string? content, LevelGenerator.Effort? effort = null)
        => LevelGenerator.Make(SeedOf(day), Number, Target, content, effort, Taught);

    /// <summary>"5h 12m" or "12m 30s": the time left, as the map's button shows it.</summary>
    public static string LeftText(TimeSpan left)
    {
        if (left.TotalHours >= 1) return Texts.Format("daily.leftHours", (int)left.TotalHours, left.Minutes);
        return Texts.Format("daily.leftMinutes", left.Minutes, left.Seconds);
    }

    /// <summary>
    /// A try of the daily level begins: the day's first counts for the board (it is marked at once,
    /// so leaving it half-way does not give another), later ones are practice.
    /// </summary>
    public static void Begin(GameHost host)
    {
        var today = DayText(Today(host));
        bool counts = host.settings.GetString(TriedKey) != today;
        if (counts)
        {
            host.settings.SetString(TriedKey, today);
            host.settings.Save();
        }
        host.SetSingleton(new DailyTry(today, counts));
    }

    /// <summary>The daily level has ended: the counted try's score goes to the day's board, won or lost.</summary>
    public static void Ended(GameHost host, int score)
    {
        if (host.Singleton<DailyTry>() is not { counts: true } attempt) return;
        host.SetSingleton<DailyTry>(null);
        var login = host.Singleton<ISocialLogin>();
        if (login == null || !login.IsLoggedIn) return;
        WWWServer.instance?.BeginPostDaily(login.UserId, attempt.day, score);
    }
}

/// <summary>The try of the daily level in play: its day, and whether it is the day's counted one.</summary>
public sealed record DailyTry(string day, bool counts);
