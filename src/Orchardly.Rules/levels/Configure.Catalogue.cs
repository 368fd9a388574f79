/*
 * Maps colour numbers and piece kinds to resource path strings; nothing here loads or checks a
 * resource. Single paths are parameterless methods, and the per-colour ones are gathered in tables
 * that the OfColour lookups index by colour number. ItemTemplate takes a separate road: it reads a
 * table filled once at type initialisation by BuildItemTemplate, which works from the numeric
 * value of ITEM_TYPE and the words in LevelNames.ColorWords. Many piece paths are therefore
 * spelled twice, once as a literal and once by that arithmetic, and a renamed resource must be
 * changed in both. ParticleEffects walks the effect paths for registration.
 */
namespace Orchardly;

// The resource catalogue: every template, effect and picture path the game loads. Per-colour
// families are indexed by colour number (1 = blue … 6 = yellow), never by piece kind.
public sealed partial class Configure
{
    public static string NodeTemplate() => "Prefabs/PlayScene/Node";
    public static string LightTileTemplate() => "Prefabs/PlayScene/TileLayer/LightTile";
    public static string DarkTileTemplate() => "Prefabs/PlayScene/TileLayer/DarkTile";
    public static string NoneTileTemplate() => "Prefabs/PlayScene/TileLayer/NoneTile";
    /// <summary>The faint trail over a cell with no floor that pieces fall through.</summary>
    public static string PassThroughTrailTemplate() => "Prefabs/PlayScene/TileLayer/PassThroughTrail";
    /// <summary>
    /// The four border paths end in a slash: they are prefixes, and a caller has to append a tile
    /// name before the result names a resource.
    /// </summary>
    public static string TileBorderTop() => "Prefabs/PlayScene/TileLayer/Top/";
    public static string TileBorderBottom() => "Prefabs/PlayScene/TileLayer/Bottom/";
    public static string TileBorderLeft() => "Prefabs/PlayScene/TileLayer/Left/";
    public static string TileBorderRight() => "Prefabs/PlayScene/TileLayer/Right/";

    /// <summary>
    /// The digit is the colour number, so Cookie3 is orange. Because these are methods without
    /// parameters that return a string, they can stand directly in the Func tables further down.
    /// ItemTemplate does not call them; it joins the same folder with a colour word.
    /// </summary>
    public static string Cookie1() => "Prefabs/Cookies/blue";
    public static string Cookie2() => "Prefabs/Cookies/green";
    public static string Cookie3() => "Prefabs/Cookies/orange";
    public static string Cookie4() => "Prefabs/Cookies/purple";
    public static string Cookie5() => "Prefabs/Cookies/red";
    public static string Cookie6() => "Prefabs/Cookies/yellow";
    /// <summary>
    /// The breakers are grouped here by shape and then colour, while ITEM_TYPE runs by colour and
    /// then shape. The suffixes _column_breaker, _row_breaker and _bomb_breaker are repeated in
    /// BuildItemTemplate and must stay the same in both places.
    /// </summary>
    public static string Cookie1ColumnBreaker() => "Prefabs/Cookies/blue_column_breaker";
    public static string Cookie2ColumnBreaker() => "Prefabs/Cookies/green_column_breaker";
    public static string Cookie3ColumnBreaker() => "Prefabs/Cookies/orange_column_breaker";
    public static string Cookie4ColumnBreaker() => "Prefabs/Cookies/purple_column_breaker";
    public static string Cookie5ColumnBreaker() => "Prefabs/Cookies/red_column_breaker";
    public static string Cookie6ColumnBreaker() => "Prefabs/Cookies/yellow_column_breaker";
    public static string Cookie1RowBreaker() => "Prefabs/Cookies/blue_row_breaker";
    public static string Cookie2RowBreaker() => "Prefabs/Cookies/green_row_breaker";
    public static string Cookie3RowBreaker() => "Prefabs/Cookies/orange_row_breaker";
    public static string Cookie4RowBreaker() => "Prefabs/Cookies/purple_row_breaker";
    public static string Cookie5RowBreaker() => "Prefabs/Cookies/red_row_breaker";
    public static string Cookie6RowBreaker() => "Prefabs/Cookies/yellow_row_breaker";
    public static string Cookie1BombBreaker() => "Prefabs/Cookies/blue_bomb_breaker";
    public static string Cookie2BombBreaker() => "Prefabs/Cookies/green_bomb_breaker";
    public static string Cookie3BombBreaker() => "Prefabs/Cookies/orange_bomb_breaker";
    public static string Cookie4BombBreaker() => "Prefabs/Cookies/purple_bomb_breaker";
    public static string Cookie5BombBreaker() => "Prefabs/Cookies/red_bomb_breaker";
    public static string Cookie6BombBreaker() => "Prefabs/Cookies/yellow_bomb_breaker";
    /// <summary>
    /// The x breakers sit apart from the other breakers in ITEM_TYPE, at values 48 to 53, so
    /// BuildItemTemplate gives them a branch of their own.
    /// </summary>
    public static string Cookie1XBreaker() => "Prefabs/Cookies/blue_x_breaker";
    public static string Cookie2XBreaker() => "Prefabs/Cookies/green_x_breaker";
    public static string Cookie3XBreaker() => "Prefabs/Cookies/orange_x_breaker";
    public static string Cookie4XBreaker() => "Prefabs/Cookies/purple_x_breaker";
    public static string Cookie5XBreaker() => "Prefabs/Cookies/red_x_breaker";
    public static string Cookie6XBreaker() => "Prefabs/Cookies/yellow_x_breaker";
    /// <summary>
    /// The rainbow has no colour number. BuildItemTemplate calls this method and Marshmallow rather
    /// than respelling their paths, so a change to either path is made here alone.
    /// </summary>
    public static string CookieRainbow() => "Prefabs/Cookies/rainbow";

    public static string Marshmallow() => "Prefabs/Items/marshmallow";
    /// <summary>
    /// Numbers 1 to 6 answer to ITEM_TYPE values 29 to 34, from which ItemTemplate rebuilds the
    /// same path by subtracting 28.
    /// </summary>
    public static string Gingerbread1() => "Prefabs/Items/gingerbread_1";
    public static string Gingerbread2() => "Prefabs/Items/gingerbread_2";
    public static string Gingerbread3() => "Prefabs/Items/gingerbread_3";
    public static string Gingerbread4() => "Prefabs/Items/gingerbread_4";
    public static string Gingerbread5() => "Prefabs/Items/gingerbread_5";
    public static string Gingerbread6() => "Prefabs/Items/gingerbread_6";
    /// <summary>
    /// ItemTemplate returns this path for no kind. The same goes for the generic rock candy, the
    /// collectible box, the waffles, the cage and the generic breakers below: they are reached
    /// through their own methods.
    /// </summary>
    public static string GingerbreadGeneric() => "Prefabs/Items/gingerbread_generic";
    public static string Chocolate1() => "Prefabs/Items/chocolate_1";
    public static string Chocolate2() => "Prefabs/Items/chocolate_2";
    public static string Chocolate3() => "Prefabs/Items/chocolate_3";
    public static string Chocolate4() => "Prefabs/Items/chocolate_4";
    public static string Chocolate5() => "Prefabs/Items/chocolate_5";
    public static string Chocolate6() => "Prefabs/Items/chocolate_6";
    public static string RockCandy1() => "Prefabs/Items/rock_candy_1";
    public static string RockCandy2() => "Prefabs/Items/rock_candy_2";
    public static string RockCandy3() => "Prefabs/Items/rock_candy_3";
    public static string RockCandy4() => "Prefabs/Items/rock_candy_4";
    public static string RockCandy5() => "Prefabs/Items/rock_candy_5";
    public static string RockCandy6() => "Prefabs/Items/rock_candy_6";
    public static string RockCandyGeneric() => "Prefabs/Items/rock_candy_generic";
    /// <summary>
    /// The twenty collectibles are numbered by their own sequence, not by colour; ITEM_TYPE values
    /// 54 to 73 map to 1 to 20 in this order.
    /// </summary>
    public static string Collectible1() => "Prefabs/Items/collectible_1";
    public static string Collectible2() => "Prefabs/Items/collectible_2";
    public static string Collectible3() => "Prefabs/Items/collectible_3";
    public static string Collectible4() => "Prefabs/Items/collectible_4";
    public static string Collectible5() => "Prefabs/Items/collectible_5";
    public static string Collectible6() => "Prefabs/Items/collectible_6";
    public static string Collectible7() => "Prefabs/Items/collectible_7";
    public static string Collectible8() => "Prefabs/Items/collectible_8";
    public static string Collectible9() => "Prefabs/Items/collectible_9";
    public static string Collectible10() => "Prefabs/Items/collectible_10";
    public static string Collectible11() => "Prefabs/Items/collectible_11";
    public static string Collectible12() => "Prefabs/Items/collectible_12";
    public static string Collectible13() => "Prefabs/Items/collectible_13";
    public static string Collectible14() => "Prefabs/Items/collectible_14";
    public static string Collectible15() => "Prefabs/Items/collectible_15";
    public static string Collectible16() => "Prefabs/Items/collectible_16";
    public static string Collectible17() => "Prefabs/Items/collectible_17";
    public static string Collectible18() => "Prefabs/Items/collectible_18";
    public static string Collectible19() => "Prefabs/Items/collectible_19";
    public static string Collectible20() => "Prefabs/Items/collectible_20";
    public static string CollectibleBox() => "Prefabs/Items/collectible_box";
    public static string Waffle1() => "Prefabs/Items/waffle_1";
    public static string Waffle2() => "Prefabs/Items/waffle_2";
    public static string Waffle3() => "Prefabs/Items/waffle_3";
    public static string Cage1() => "Prefabs/Items/cage_1";
    public static string ColumnRowBreaker() => "Prefabs/Items/column_row_breaker";
    public static string GenericBombBreaker() => "Prefabs/Items/generic_bomb_breaker";
    public static string GenericXBreaker() => "Prefabs/Items/generic_x_breaker";

    /// <summary>
    /// These six carry a colour word instead of a number in their names, so only their position in
    /// the cookieExplosions table ties them to colours 1 to 6.
    /// </summary>
    public static string BlueCookieExplosion() => "Effects/Cookie Explosion (Blue)";
    public static string GreenCookieExplosion() => "Effects/Cookie Explosion (Green)";
    public static string OrangeCookieExplosion() => "Effects/Cookie Explosion (Orange)";
    public static string PurpleCookieExplosion() => "Effects/Cookie Explosion (Purple)";
    public static string RedCookieExplosion() => "Effects/Cookie Explosion (Red)";
    public static string YellowCookieExplosion() => "Effects/Cookie Explosion (Yellow)";
    public static string BreakerExplosion1() => "Effects/Explosion (Blue)";
    public static string BreakerExplosion2() => "Effects/Explosion (Green)";
    public static string BreakerExplosion3() => "Effects/Explosion (Orange)";
    public static string BreakerExplosion4() => "Effects/Explosion (Purple)";
    public static string BreakerExplosion5() => "Effects/Explosion (Red)";
    public static string BreakerExplosion6() => "Effects/Explosion (Yellow)";
    /// <summary>
    /// One striped effect for each colour, with no separate row and column versions;
    /// ColRowBreakerOfColour picks it by colour alone.
    /// </summary>
    public static string ColRowBreaker1() => "Effects/Striped (Blue)";
    public static string ColRowBreaker2() => "Effects/Striped (Green)";
    public static string ColRowBreaker3() => "Effects/Striped (Orange)";
    public static string ColRowBreaker4() => "Effects/Striped (Purple)";
    public static string ColRowBreaker5() => "Effects/Striped (Red)";
    public static string ColRowBreaker6() => "Effects/Striped (Yellow)";
    /// <summary>
    /// The trailing number is the colour number, through the stripes table. These animations live
    /// under StripeAnim, not Effects, and ParticleEffects does not yield them or the big ones.
    /// </summary>
    public static string ColumnBreakerAnimation1() => "StripeAnim/StripeAnim1";
    public static string ColumnBreakerAnimation2() => "StripeAnim/StripeAnim2";
    public static string ColumnBreakerAnimation3() => "StripeAnim/StripeAnim3";
    public static string ColumnBreakerAnimation4() => "StripeAnim/StripeAnim4";
    public static string ColumnBreakerAnimation5() => "StripeAnim/StripeAnim5";
    public static string ColumnBreakerAnimation6() => "StripeAnim/StripeAnim6";
    public static string BigColumnBreakerAnimation1() => "StripeAnim/BigStripeAnim1";
    public static string BigColumnBreakerAnimation2() => "StripeAnim/BigStripeAnim2";
    public static string BigColumnBreakerAnimation3() => "StripeAnim/BigStripeAnim3";
    public static string BigColumnBreakerAnimation4() => "StripeAnim/BigStripeAnim4";
    public static string BigColumnBreakerAnimation5() => "StripeAnim/BigStripeAnim5";
    public static string BigColumnBreakerAnimation6() => "StripeAnim/BigStripeAnim6";
    /// <summary>
    /// From here to StarExplode the effects have no colour variants, so ParticleEffects yields each
    /// of them once, after its colour loop.
    /// </summary>
    public static string RainbowExplosion() => "Effects/Rainbow";
    public static string MarshmallowExplosion() => "Effects/Marshmallow Explosion";
    public static string ChocolateExplosion() => "Effects/Chocolate Explosion";
    public static string RingExplosion() => "Effects/Moves Ring";
    public static string BoosterActive() => "Effects/Booster Active";
    public static string StarExplode() => "Effects/StarExplode";
    public static string StarGold() => "Prefabs/PlayScene/UI/StarGold";
    /// <summary>
    /// Returns the same path as StarGold, written out a second time: changing one does not change
    /// the other.
    /// </summary>
    public static string ProgressGoldStar() => "Prefabs/PlayScene/UI/StarGold";
    public static string Mask() => "Prefabs/PlayScene/Mask";
    /// <summary>
    /// The name is appended as given, without a check, so "x" gives "Cakes/x"; a null or empty name
    /// leaves just the "Cakes/" prefix.
    /// </summary>
    public static string Cake(string name) => "Cakes/" + name;

    // Tutorial step templates: each is "Prefabs/PlayScene/Help/" followed by its own name.
    public static string Level1Step1() => "Prefabs/PlayScene/Help/Level1Step1";
    public static string Level1Step2() => "Prefabs/PlayScene/Help/Level1Step2";
    public static string Level1Step3() => "Prefabs/PlayScene/Help/Level1Step3";
    public static string Level2Step1() => "Prefabs/PlayScene/Help/Level2Step1";
    public static string Level2Step2() => "Prefabs/PlayScene/Help/Level2Step2";
    public static string Level2Step3() => "Prefabs/PlayScene/Help/Level2Step3";
    public static string Level3Step1() => "Prefabs/PlayScene/Help/Level3Step1";
    public static string Level3Step2() => "Prefabs/PlayScene/Help/Level3Step2";
    public static string Level3Step3() => "Prefabs/PlayScene/Help/Level3Step3";
    public static string Level3Step4() => "Prefabs/PlayScene/Help/Level3Step4";
    public static string Level3Step5() => "Prefabs/PlayScene/Help/Level3Step5";
    public static string Level4Step1() => "Prefabs/PlayScene/Help/Level4Step1";
    public static string Level4Step2() => "Prefabs/PlayScene/Help/Level4Step2";
    public static string Level4Step3() => "Prefabs/PlayScene/Help/Level4Step3";
    public static string Level5Step1() => "Prefabs/PlayScene/Help/Level5Step1";
    public static string Level5Step2() => "Prefabs/PlayScene/Help/Level5Step2";
    public static string Level6Step1() => "Prefabs/PlayScene/Help/Level6Step1";
    public static string Level7Step1() => "Prefabs/PlayScene/Help/Level7Step1";
    public static string Level7Step2() => "Prefabs/PlayScene/Help/Level7Step2";
    public static string Level9Step1() => "Prefabs/PlayScene/Help/Level9Step1";
    /// <summary>
    /// Levels 10, 20 and 23 have "Begin" before the step, so a name put together from level and
    /// step numbers alone would miss them. The level numbers also have gaps, which makes
    /// TutorialSteps the place to ask which steps exist.
    /// </summary>
    public static string Level10BeginStep1() => "Prefabs/PlayScene/Help/Level10BeginStep1";
    public static string Level12Step1() => "Prefabs/PlayScene/Help/Level12Step1";
    public static string Level12Step2() => "Prefabs/PlayScene/Help/Level12Step2";
    public static string Level13Step1() => "Prefabs/PlayScene/Help/Level13Step1";
    public static string Level13Step2() => "Prefabs/PlayScene/Help/Level13Step2";
    public static string Level15Step1() => "Prefabs/PlayScene/Help/Level15Step1";
    public static string Level15Step2() => "Prefabs/PlayScene/Help/Level15Step2";
    public static string Level16Step1() => "Prefabs/PlayScene/Help/Level16Step1";
    public static string Level18Step1() => "Prefabs/PlayScene/Help/Level18Step1";
    public static string Level18Step2() => "Prefabs/PlayScene/Help/Level18Step2";
    public static string Level20BeginStep1() => "Prefabs/PlayScene/Help/Level20BeginStep1";
    public static string Level23BeginStep1() => "Prefabs/PlayScene/Help/Level23BeginStep1";
    public static string Level25Step1() => "Prefabs/PlayScene/Help/Level25Step1";
    public static string Level25Step2() => "Prefabs/PlayScene/Help/Level25Step2";
    public static string Level31Step1() => "Prefabs/PlayScene/Help/Level31Step1";
    public static string Level61Step1() => "Prefabs/PlayScene/Help/Level61Step1";
    /// <summary>
    /// A step's name stands in three places: the method, the end of its path and an entry in
    /// TutorialSteps. Adding or renaming a step means changing all three, since nothing derives one
    /// from another.
    /// </summary>
    public static string Level76Step1() => "Prefabs/PlayScene/Help/Level76Step1";

    /// <summary>Names of the tutorial step operations, in catalogue order.</summary>
    public static readonly string[] TutorialSteps =
    {
        "Level1Step1", "Level1Step2", "Level1Step3", "Level2Step1", "Level2Step2", "Level2Step3",
        "Level3Step1", "Level3Step2", "Level3Step3", "Level3Step4", "Level3Step5", "Level4Step1",
        "Level4Step2", "Level4Step3", "Level5Step1", "Level5Step2", "Level6Step1", "Level7Step1",
        "Level7Step2", "Level9Step1", "Level10BeginStep1", "Level12Step1", "Level12Step2", "Level13Step1",
        "Level13Step2", "Level15Step1", "Level15Step2", "Level16Step1", "Level18Step1", "Level18Step2",
        "Level20BeginStep1", "Level23BeginStep1", "Level25Step1", "Level25Step2", "Level31Step1", "Level61Step1",
        "Level76Step1",
    };

    // ------------------------------------------------------------------ by colour number

    static readonly Func<string>[] cookieByColour = { () => "", Cookie1, Cookie2, Cookie3, Cookie4, Cookie5, Cookie6 };

    /// <summary>The plain cookie template of colour 1 … 6.</summary>
    public static string CookieOfColour(int colour) => cookieByColour[colour]();

    /// <summary>
    /// Slot 0 in each of these tables is a filler returning an empty string, which lets the colour
    /// number serve as the index without subtracting one. The order must stay blue, green, orange,
    /// purple, red, yellow; swapping two entries would compile and show the wrong colour.
    /// </summary>
    static readonly Func<string>[] cookieExplosions = { () => "", BlueCookieExplosion, GreenCookieExplosion, OrangeCookieExplosion, PurpleCookieExplosion, RedCookieExplosion, YellowCookieExplosion };
    static readonly Func<string>[] breakerExplosions = { () => "", BreakerExplosion1, BreakerExplosion2, BreakerExplosion3, BreakerExplosion4, BreakerExplosion5, BreakerExplosion6 };
    static readonly Func<string>[] colRowFlashes = { () => "", ColRowBreaker1, ColRowBreaker2, ColRowBreaker3, ColRowBreaker4, ColRowBreaker5, ColRowBreaker6 };
    static readonly Func<string>[] stripes = { () => "", ColumnBreakerAnimation1, ColumnBreakerAnimation2, ColumnBreakerAnimation3, ColumnBreakerAnimation4, ColumnBreakerAnimation5, ColumnBreakerAnimation6 };
    static readonly Func<string>[] bigStripes = { () => "", BigColumnBreakerAnimation1, BigColumnBreakerAnimation2, BigColumnBreakerAnimation3, BigColumnBreakerAnimation4, BigColumnBreakerAnimation5, BigColumnBreakerAnimation6 };

    /// <summary>Burst of a cleared cookie (and gingerbread, rock candy, cage) of colour 1 … 6.</summary>
    public static string CookieExplosionOfColour(int colour) => cookieExplosions[colour]();
    /// <summary>
    /// Like the other lookups here, this takes 1 to 6. Colour 0 quietly gives an empty path, while
    /// a negative number or anything above 6 throws IndexOutOfRangeException.
    /// </summary>
    public static string BreakerExplosionOfColour(int colour) => breakerExplosions[colour]();
    public static string ColRowBreakerOfColour(int colour) => colRowFlashes[colour]();
    public static string ColumnBreakerAnimationOfColour(int colour) => stripes[colour]();
    /// <summary>
    /// The big stripes share the numbering of the ordinary ones: colour 4 gives
    /// "StripeAnim/BigStripeAnim4", where the lookup above gives "StripeAnim/StripeAnim4".
    /// </summary>
    public static string BigColumnBreakerAnimationOfColour(int colour) => bigStripes[colour]();

    /// <summary>Every particle effect path, for registering their templates.</summary>
    public static IEnumerable<string> ParticleEffects()
    {
        // Starts at 1 to pass over the empty filler in slot 0, which would otherwise be handed out
        // as a path. Six colours with three effects each make 18 paths, and the six below bring
        // the total to 24.
        for (int c = 1; c <= 6; c++)
        {
            yield return CookieExplosionOfColour(c);
            yield return BreakerExplosionOfColour(c);
            yield return ColRowBreakerOfColour(c);
        }
        // The list is kept by hand: a new colourless effect needs its own line here, or callers
        // that register templates from this sequence will not see it.
        yield return RainbowExplosion();
        yield return MarshmallowExplosion();
        yield return ChocolateExplosion();
        yield return RingExplosion();
        yield return BoosterActive();
        yield return StarExplode();
    }

    /// <summary>
    /// The template of a piece kind, or null for kinds that are never created as pieces
    /// (NONE and the three placeholders).
    /// </summary>
    public static string? ItemTemplate(ITEM_TYPE type)
    {
        // Asked for every piece made or changed: each path is put together once.
        int v = (int)type;
        var known = itemTemplates;
        // Values 0 to 79 come from the table, where null is a valid answer and not a sign of a
        // missing entry. Any other value, negative ones included, is worked out on the spot
        // instead of throwing.
        return v >= 0 && v < known.Length ? known[v] : BuildItemTemplate(type);
    }

    /// <summary>
    /// Filled when the type is initialised, so an exception in BuildItemTemplate would surface as a
    /// TypeInitializationException at a use of Configure. The 80 slots reach past 73, the highest
    /// value in the numeric ranges; casting a number with no named kind is legal and normally just
    /// stores null.
    /// </summary>
    static readonly string?[] itemTemplates = Enumerable.Range(0, 80).Select(v => BuildItemTemplate((ITEM_TYPE)v)).ToArray();

    /// <summary>
    /// Works on numeric ranges, so inserting or reordering members of ITEM_TYPE shifts pieces onto
    /// wrong paths without a compile error. The ranges do not overlap, so the order of the tests
    /// does not matter.
    /// </summary>
    static string? BuildItemTemplate(ITEM_TYPE type)
    {
        int v = (int)type;
        if (v >= 3 && v <= 26)
        {
            // Each colour owns four consecutive values, and adding 1 lines the groups up with
            // multiples of four. Values 3 to 6 give colour 1 with remainders 0 to 3: cookie,
            // column, row, bomb. At the far end, 26 gives 27 / 4 = 6 with remainder 3, the bomb
            // breaker of colour 6.
            int c = (v + 1) / 4;
            string w = LevelNames.ColorWords[c];
            return ((v + 1) % 4) switch
            {
                0 => "Prefabs/Cookies/" + w,
                1 => "Prefabs/Cookies/" + w + "_column_breaker",
                2 => "Prefabs/Cookies/" + w + "_row_breaker",
                _ => "Prefabs/Cookies/" + w + "_bomb_breaker",
            };
        }
        // Subtracting 47 turns 48 to 53 into colour numbers 1 to 6, the same index into ColorWords
        // as above.
        if (v >= 48 && v <= 53) return "Prefabs/Cookies/" + LevelNames.ColorWords[v - 47] + "_x_breaker";
        // In this and the next three ranges the subtracted number is one less than the first
        // value, so numbering starts at 1: 29 gives gingerbread_1 and 34 gives gingerbread_6.
        if (v >= 29 && v <= 34) return "Prefabs/Items/gingerbread_" + (v - 28);
        if (v >= 35 && v <= 40) return "Prefabs/Items/chocolate_" + (v - 34);
        // Value 41 lies between the chocolate and rock candy ranges and belongs to neither, so it
        // falls through to the switch at the end.
        if (v >= 42 && v <= 47) return "Prefabs/Items/rock_candy_" + (v - 41);
        if (v >= 54 && v <= 73) return "Prefabs/Items/collectible_" + (v - 53);
        // Only values outside every range arrive here. The two named kinds have a path of their
        // own, and the rest get null, which callers must expect.
        return type switch
        {
            ITEM_TYPE.COOKIE_RAINBOW => CookieRainbow(),
            ITEM_TYPE.MARSHMALLOW => Marshmallow(),
            _ => null,
        };
    }
}
