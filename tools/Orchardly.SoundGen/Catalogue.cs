namespace Orchardly.SoundGen;

/// <summary>
/// One file to make: its name under content/Sounds, how to make it, its loudness (the loudest
/// 400 ms, LUFS) and the length it has to come out at.
/// </summary>
sealed record Clip(string Name, Func<Sound> Render, double Lufs, double MinSeconds, double MaxSeconds);

static class Catalogue
{
    // Four loudnesses, against music at -16 LUFS over its length (about -12 at its loudest):
    // the moments of the game (popups, specials, boosters, coins, stars) just above the music,
    // a player's own moves and the blockers a step below, the sounds a cascade fires many times
    // a second well below, and the click of every button quietest of all.
    const double Moment = -15, Move = -18, Cascade = -22, Click = -25;

    /// <summary>No sample comes closer to full scale than this, dB.</summary>
    public const double PeakCeilingDb = -1;

    /// <summary>Every effect the game's sound player knows, in its order.</summary>
    public static IReadOnlyList<Clip> All() => new Clip[]
    {
        new("swap", BoardSounds.Swap, Move, 0.1, 0.6),
        new("swap_back", BoardSounds.SwapBack, Move, 0.1, 0.6),
        new("cookie_crush", BoardSounds.CookieCrush, Cascade, 0.1, 0.3),
        new("bomb", BoardSounds.Bomb, Moment, 0.3, 0.8),
        new("bomb_explode", BoardSounds.BombExplode, Moment, 0.3, 0.8),
        new("col_row_breaker", BoardSounds.ColRowBreaker, Moment, 0.2, 0.6),
        new("col_row_breaker_explode", BoardSounds.ColRowBreakerExplode, Moment, 0.2, 0.6),
        new("rainbow", BoardSounds.Rainbow, Moment, 0.4, 1.0),
        new("rainbow_explode", BoardSounds.RainbowExplode, Moment, 0.6, 1.2),
        new("drop", BoardSounds.Drop, Cascade, 0.05, 0.15),
        new("coin_pay", InterfaceSounds.CoinPay, Moment, 0.2, 0.6),
        new("coin_add", InterfaceSounds.CoinAdd, Moment, 0.3, 0.8),
        new("popup_level_skipped", InterfaceSounds.PopupLevelSkipped, Moment, 0.4, 1.0),
        new("waffle_explode", BoardSounds.WaffleExplode, Cascade, 0.1, 0.4),
        new("collect_target", BoardSounds.CollectTarget, Move, 0.1, 0.5),
        new("cage_explode", BoardSounds.CageExplode, Move, 0.2, 0.6),
        new("gingerbread_explode", BoardSounds.GingerbreadExplode, Move, 0.1, 0.5),
        new("gingerbread", BoardSounds.Gingerbread, Move, 0.1, 0.5),
        new("marshmallow_explode", BoardSounds.MarshmallowExplode, Cascade, 0.1, 0.5),
        new("collectible_explode", BoardSounds.CollectibleExplode, Moment, 0.3, 0.7),
        new("chocolate_explode", BoardSounds.ChocolateExplode, Cascade, 0.1, 0.4),
        new("rock_candy_explode", BoardSounds.RockCandyExplode, Move, 0.2, 0.6),
        new("amazing", InterfaceSounds.Amazing, Moment, 0.6, 1.0),
        new("exellent", InterfaceSounds.Excellent, Moment, 0.6, 1.0),
        new("great", InterfaceSounds.Great, Moment, 0.6, 1.0),
        new("star1", () => InterfaceSounds.Star("C6"), Moment, 0.5, 1.2),
        new("star2", () => InterfaceSounds.Star("E6"), Moment, 0.5, 1.2),
        new("star3", () => InterfaceSounds.Star("G6"), Moment, 0.5, 1.2),
        new("button_click", InterfaceSounds.ButtonClick, Click, 0.03, 0.1),
        new("popup_target", InterfaceSounds.PopupTarget, Moment, 0.5, 1.2),
        new("popup_completed", InterfaceSounds.PopupCompleted, Moment, 0.6, 1.2),
        new("popup_win", InterfaceSounds.PopupWin, Moment, 1.5, 2.0),
        new("popup_lose", InterfaceSounds.PopupLose, Moment, 0.8, 1.6),
        new("popup_no_matches", InterfaceSounds.PopupNoMatches, Moment, 0.6, 1.4),
        new("single_booster", BoosterSounds.Single, Moment, 0.2, 0.6),
        new("row_booster", BoosterSounds.Row, Moment, 0.2, 0.6),
        new("column_booster", BoosterSounds.Column, Moment, 0.2, 0.6),
        new("rainbow_booster", BoosterSounds.Rainbow, Moment, 0.4, 1.0),
        new("oven_booster", BoosterSounds.Oven, Moment, 0.4, 1.0),
    };

    /// <summary>
    /// Makes the final samples of a clip: no offset, short fades at both ends so no clip starts
    /// or stops with a click, and its loudness. A clip whose sharpest stroke would then pass the
    /// ceiling has its peaks rounded off (gently, a few times over) until it fits at its loudness.
    /// </summary>
    public static Sound Finish(Clip clip)
    {
        var s = clip.Render().RemoveDc().Fade(0.003, 0.008);
        double ceiling = Math.Pow(10, PeakCeilingDb / 20);
        for (int pass = 0; pass < 8; pass++)
        {
            s.Gain(Math.Pow(10, (clip.Lufs - Loudness(s)) / 20));
            if (s.Peak <= ceiling) break;
            s.SoftLimit(ceiling);
        }
        return s.Peak > ceiling ? s.Gain(ceiling / s.Peak) : s;
    }

    public static double Loudness(Sound s) => Orchardly.Audio.Loudness.MomentaryMax([s.Samples.Select(v => (float)v).ToArray()], Sound.Rate);
}
