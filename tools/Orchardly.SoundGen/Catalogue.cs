namespace Orchardly.SoundGen;

/// <summary>
/// One file to make: its name under content/Sounds, how to make it, the level of its loudest
/// sample (dB below full scale) and the length it has to come out at.
/// </summary>
sealed record Clip(string Name, Func<Sound> Render, double PeakDb, double MinSeconds, double MaxSeconds, bool Loops = false);

static class Catalogue
{
    // Most things peak at -3 dB. The cascade sounds and the click sit well below, since they
    // repeat many times a second; the music sits below the effects it plays under.
    const double Full = -3, Medium = -5, Soft = -9, Quiet = -13;

    /// <summary>Every effect the game's sound player knows, in its order, then the music.</summary>
    public static IReadOnlyList<Clip> All() => new Clip[]
    {
        new("swap", BoardSounds.Swap, Medium, 0.1, 0.6),
        new("swap_back", BoardSounds.SwapBack, Medium, 0.1, 0.6),
        new("cookie_crush", BoardSounds.CookieCrush, Soft, 0.1, 0.3),
        new("bomb", BoardSounds.Bomb, Full, 0.3, 0.8),
        new("bomb_explode", BoardSounds.BombExplode, -4, 0.3, 0.8),
        new("col_row_breaker", BoardSounds.ColRowBreaker, -7, 0.2, 0.6),
        new("col_row_breaker_explode", BoardSounds.ColRowBreakerExplode, Medium, 0.2, 0.6),
        new("rainbow", BoardSounds.Rainbow, Full, 0.4, 1.0),
        new("rainbow_explode", BoardSounds.RainbowExplode, Full, 0.6, 1.2),
        new("drop", BoardSounds.Drop, Quiet, 0.05, 0.15),
        new("coin_pay", InterfaceSounds.CoinPay, Medium, 0.2, 0.6),
        new("coin_add", InterfaceSounds.CoinAdd, Full, 0.3, 0.8),
        new("popup_level_skipped", InterfaceSounds.PopupLevelSkipped, Full, 0.4, 1.0),
        new("waffle_explode", BoardSounds.WaffleExplode, -7, 0.1, 0.4),
        new("collect_target", BoardSounds.CollectTarget, Medium, 0.1, 0.5),
        new("cage_explode", BoardSounds.CageExplode, -6, 0.2, 0.6),
        new("gingerbread_explode", BoardSounds.GingerbreadExplode, -6, 0.1, 0.5),
        new("gingerbread", BoardSounds.Gingerbread, -6, 0.1, 0.5),
        new("marshmallow_explode", BoardSounds.MarshmallowExplode, -7, 0.1, 0.5),
        new("collectible_explode", BoardSounds.CollectibleExplode, Medium, 0.3, 0.7),
        new("chocolate_explode", BoardSounds.ChocolateExplode, -7, 0.1, 0.4),
        new("rock_candy_explode", BoardSounds.RockCandyExplode, -7, 0.2, 0.6),
        new("amazing", InterfaceSounds.Amazing, Full, 0.6, 1.0),
        new("exellent", InterfaceSounds.Excellent, Full, 0.6, 1.0),
        new("great", InterfaceSounds.Great, Full, 0.6, 1.0),
        new("star1", () => InterfaceSounds.Star("C6"), Full, 0.5, 1.2),
        new("star2", () => InterfaceSounds.Star("E6"), Full, 0.5, 1.2),
        new("star3", () => InterfaceSounds.Star("G6"), Full, 0.5, 1.2),
        new("button_click", InterfaceSounds.ButtonClick, -10, 0.03, 0.1),
        new("popup_target", InterfaceSounds.PopupTarget, Full, 0.5, 1.2),
        new("popup_completed", InterfaceSounds.PopupCompleted, Full, 0.6, 1.2),
        new("popup_win", InterfaceSounds.PopupWin, Full, 1.5, 2.0),
        new("popup_lose", InterfaceSounds.PopupLose, -6, 0.8, 1.6),
        new("popup_no_matches", InterfaceSounds.PopupNoMatches, -4, 0.6, 1.4),
        new("single_booster", BoosterSounds.Single, Medium, 0.2, 0.6),
        new("row_booster", BoosterSounds.Row, Medium, 0.2, 0.6),
        new("column_booster", BoosterSounds.Column, Medium, 0.2, 0.6),
        new("rainbow_booster", BoosterSounds.Rainbow, Medium, 0.4, 1.0),
        new("oven_booster", BoosterSounds.Oven, Medium, 0.4, 1.0),
        new("music", Music.Loop, -9, 24, 40, Loops: true),
    };

    /// <summary>
    /// Makes the final samples of a clip: no offset, the peak at its level and, for effects,
    /// short fades at both ends so no clip starts or stops with a click. The music keeps its
    /// edges: they join each other, and a fade there would dip at every pass.
    /// </summary>
    public static Sound Finish(Clip clip)
    {
        var s = clip.Render();
        if (!clip.Loops) s.RemoveDc().Fade(0.003, 0.008);
        return s.Normalise(clip.PeakDb);
    }
}
