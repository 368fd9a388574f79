using System.Globalization;

namespace Orchardly;

/// <summary>
/// Every price and reward of the game, in one table, each with the reason for its size. The
/// tuning, the shop, the popups and the adverts all read their amounts from here, so what a
/// screen says is what the game pays or takes.
/// </summary>
/// <remarks>
/// The scale: a level takes two to four minutes and a win pays 10 to 30 coins. A life is half
/// an hour of waiting, so a full refill is priced at a few wins: lives matter, and playing well
/// is the way to earn them back. Free clips top up a short purse, but are capped so that they
/// never replace playing.
/// </remarks>
public static class Prices
{
    public readonly record struct Entry(string name, int amount, string reason);

    // ------------------------------------------------------------------ earned by playing
    public static readonly Entry Win1Star = new("Win with one star", 10, "Every win pays: a bare win buys almost a life.");
    public static readonly Entry Win2Stars = new("Win with two stars", 20, "Playing well pays twice a bare win.");
    public static readonly Entry Win3Stars = new("Win with three stars", 30, "The best wins pay most; a few of them refill the lives.");
    public static readonly Entry StartingCoins = new("Coins at the first start", 200, "Enough for a few booster packs or three refills while the player learns the game.");
    public static readonly Entry FirstLogin = new("First login to friends", 100, "A one-off thank-you, worth about three best wins.");

    // ------------------------------------------------------------------ free clips, capped
    public static readonly Entry ShopClip = new("Free coins clip in the shop", 20, "Twice a bare win: a clip tops up, and the cap keeps it from replacing play.");
    public static readonly Entry GiftClip = new("The gift clip after a loss", 30, "A little more than the shop's clip, to soften a loss; it comes rarely.");
    public static readonly Entry ClipsPerHour = new("Free clips an hour", 3, "A short run of clips, then the player goes back to the levels.");
    public static readonly Entry ClipsPerDay = new("Free clips a day", 8, "At most about two and a half full refills of coins a day from clips.");

    // ------------------------------------------------------------------ lives
    public static readonly Entry MaxLives = new("Lives at most", 5, "Five tries in a row, then a pause.");
    public static readonly Entry LifeMinutes = new("Minutes for a life to come back", 30, "A full set comes back in two and a half hours: a break, not a wall.");
    public static readonly Entry LifeRefillPerLife = new("Refill, per missing life", 12, "A full refill (60) is an hour's free clips or two to six wins: lives matter, and are never out of reach.");

    // ------------------------------------------------------------------ in a lost level
    public static readonly Entry KeepPlaying = new("Five more moves on the lose popup", 50, "A little less than a full refill: saving a try beats starting it again, but it is not free.");
    public static readonly Entry SkipLevel = new("Skip a lost level", 200, "A last way past a level that will not give: the price of ten wins.");

    // ------------------------------------------------------------------ boosters (3 or 6 at a time)
    public static readonly Entry PackageSmall = new("Boosters in the small pack", 3, "A pack lasts a few hard levels.");
    public static readonly Entry PackageLarge = new("Boosters in the large pack", 6, "Twice the small pack for a little less than twice its price.");
    public static readonly Entry SingleBreaker = new("Mallet, small pack", 40, "One piece at a time: the cheapest help.");
    public static readonly Entry SingleBreakerLarge = new("Mallet, large pack", 75, "A little less a booster than the small pack.");
    public static readonly Entry RowBreaker = new("Row breaker, small pack", 50, "Clears a whole row: more than a mallet.");
    public static readonly Entry RowBreakerLarge = new("Row breaker, large pack", 95, "A little less a booster than the small pack.");
    public static readonly Entry ColumnBreaker = new("Column breaker, small pack", 50, "As the row breaker, down a column.");
    public static readonly Entry ColumnBreakerLarge = new("Column breaker, large pack", 95, "A little less a booster than the small pack.");
    public static readonly Entry RainbowBreaker = new("Rainbow, small pack", 80, "Clears a whole colour: the strongest in-play booster.");
    public static readonly Entry RainbowBreakerLarge = new("Rainbow, large pack", 150, "A little less a booster than the small pack.");
    public static readonly Entry OvenBreaker = new("Oven, small pack", 60, "Swaps any two pieces: strong in the right place.");
    public static readonly Entry OvenBreakerLarge = new("Oven, large pack", 110, "A little less a booster than the small pack.");
    public static readonly Entry BeginFiveMoves = new("Five extra moves, small pack", 60, "About the lose popup's five moves, bought ahead for a try that may not need them.");
    public static readonly Entry BeginFiveMovesLarge = new("Five extra moves, large pack", 110, "A little less a booster than the small pack.");
    public static readonly Entry BeginRainbow = new("Rainbow start, small pack", 80, "A rainbow on the board from the first move.");
    public static readonly Entry BeginRainbowLarge = new("Rainbow start, large pack", 150, "A little less a booster than the small pack.");
    public static readonly Entry BeginBomb = new("Bomb start, small pack", 70, "A bomb on the board from the first move.");
    public static readonly Entry BeginBombLarge = new("Bomb start, large pack", 130, "A little less a booster than the small pack.");

    /// <summary>The whole table, in the order above.</summary>
    public static IReadOnlyList<Entry> All { get; } = new[]
    {
        Win1Star, Win2Stars, Win3Stars, StartingCoins, FirstLogin,
        ShopClip, GiftClip, ClipsPerHour, ClipsPerDay,
        MaxLives, LifeMinutes, LifeRefillPerLife,
        KeepPlaying, SkipLevel,
        PackageSmall, PackageLarge,
        SingleBreaker, SingleBreakerLarge, RowBreaker, RowBreakerLarge, ColumnBreaker, ColumnBreakerLarge,
        RainbowBreaker, RainbowBreakerLarge, OvenBreaker, OvenBreakerLarge,
        BeginFiveMoves, BeginFiveMovesLarge, BeginRainbow, BeginRainbowLarge, BeginBomb, BeginBombLarge,
    };

    /// <summary>An amount of coins as the screens write it ("1 coin", "20 coins").</summary>
    public static string Coins(int amount) => amount.ToString(CultureInfo.InvariantCulture) + (amount == 1 ? " coin" : " coins");

    /// <summary>The win coins as the shop tells them: "10, 20 or 30".</summary>
    public static string WinCoins => Win1Star.amount + ", " + Win2Stars.amount + " or " + Win3Stars.amount;

    /// <summary>The table as text, one line an entry: amount, name, reason.</summary>
    public static string Describe() => string.Join("\n", All.Select(e => $"{e.amount,5}  {e.name}: {e.reason}"));
}
