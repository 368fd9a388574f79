namespace Orchardly.LevelDesign;

/// <summary>
/// Every level of the map. Levels 1 to 6 are drawn by hand around the swaps their tutorials
/// allow (the rest of their boards filled around them, see Fill), and so is the last level of every block of ten (<see cref="StandOut"/>); the rest
/// follow the schedule in <see cref="Generated"/>: one new thing at a time, then mixes of what
/// the player already knows. Moves and star scores come from <see cref="Tuned"/>,
/// which the playing bot fills in.
/// </summary>
public static partial class Designs
{
    public const int Count = 100;

    // Colour numbers.
    const int Blue = 1, Green = 2, Orange = 3, Purple = 4, Red = 5, Yellow = 6;

    public static Level Make(int n)
    {
        var level = n switch
        {
            1 => Level1(), 2 => Level2(), 3 => Level3(), 4 => Level4(), 5 => Level5(), 6 => Level6(),
            _ when IsStandOut(n) => StandOut(n),
            _ => Generated(n),
        };
        level.cake = (n - 1) % 10 + 1;
        if (Tuned.Moves.TryGetValue(n, out var m)) level.moves = m;
        if (Tuned.Stars.TryGetValue(n, out var s)) level.stars = s;
        return level;
    }

    static string Word(int colour) => LevelNames.ColorWords[colour];

    static void Set(Level l, int i, int j, int colour) => l.items[i, j] = Word(colour);

    // ---- The tutorial levels -------------------------------------------------------------

    static readonly int[] FirstFive = { Blue, Green, Orange, Purple, Red };

    /// <summary>A first line: moving the blue at (0,5) down lines it up with two blues in row 1.</summary>
    static Level Level1()
    {
        var l = new Level(1, Shapes.Square9) { colours = 5, moves = 20 };
        Set(l, 1, 3, Blue); Set(l, 1, 4, Blue); Set(l, 0, 5, Blue);
        Fill(l, FirstFive, new[] { Blue }, new Taught((0, 5), (1, 5), new[] { (1, 3), (1, 4), (1, 5) }));
        l.goals.Add((TARGET_TYPE.COOKIE, 12, Blue));
        l.text = "Collect 12 blue cookies";
        return l;
    }

    /// <summary>A line down a column, then one along a row.</summary>
    static Level Level2()
    {
        var l = new Level(2, Shapes.Tall7) { colours = 5, moves = 20 };
        Set(l, 1, 3, Green); Set(l, 3, 3, Green); Set(l, 4, 3, Green);
        Set(l, 3, 4, Purple); Set(l, 3, 6, Purple); Set(l, 2, 5, Purple);
        Fill(l, FirstFive, new[] { Green, Purple },
            new Taught((1, 3), (2, 3), new[] { (2, 3), (3, 3), (4, 3) }),
            new Taught((2, 5), (3, 5), new[] { (3, 4), (3, 5), (3, 6) }));
        l.goals.Add((TARGET_TYPE.COOKIE, 12, Green));
        l.goals.Add((TARGET_TYPE.COOKIE, 12, Purple));
        l.text = "Collect green and purple cookies";
        return l;
    }

    /// <summary>
    /// Four in a row makes a striped breaker; lining the breaker up fires it. Twice: first the
    /// blue breaker in column 6, then the green one in column 2.
    /// </summary>
    static Level Level3()
    {
        var l = new Level(3, Shapes.Square8) { colours = 5, moves = 22 };
        Set(l, 2, 4, Blue); Set(l, 2, 5, Blue); Set(l, 2, 7, Blue); Set(l, 1, 6, Blue);
        Set(l, 3, 6, Blue); Set(l, 5, 6, Blue);
        Set(l, 3, 0, Green); Set(l, 3, 1, Green); Set(l, 3, 3, Green); Set(l, 2, 2, Green);
        Set(l, 4, 1, Green); Set(l, 4, 3, Green);
        Fill(l, FirstFive, new[] { Blue, Green },
            new Taught((1, 6), (2, 6), new[] { (2, 4), (2, 5), (2, 6), (2, 7) }, (2, 6)),
            new Taught((5, 6), (4, 6), new[] { (2, 6), (3, 6), (4, 6) }, blast: Column(l, 6)),
            new Taught((2, 2), (3, 2), new[] { (3, 0), (3, 1), (3, 2), (3, 3) }, (3, 2)),
            new Taught((3, 2), (4, 2), new[] { (4, 1), (4, 2), (4, 3) }, blast: Column(l, 2)));
        l.goals.Add((TARGET_TYPE.COLUMN_ROW_BREAKER, 3, 0));
        l.text = "Fire 3 striped breakers";
        return l;
    }

    /// <summary>
    /// Lines that meet in an L make a bomb; twice, the second well below the first so that the
    /// first bomb's blast cannot reach it.
    /// </summary>
    static Level Level4()
    {
        var l = new Level(4, new[] { "########", "########", "########", "########", "########", "########", "########", "########", "########" })
        { colours = 5, moves = 22 };
        Set(l, 2, 5, Red); Set(l, 3, 5, Red); Set(l, 4, 6, Red); Set(l, 4, 7, Red); Set(l, 4, 4, Red);
        Set(l, 6, 4, Yellow); Set(l, 6, 6, Yellow); Set(l, 6, 7, Yellow); Set(l, 7, 5, Yellow); Set(l, 8, 5, Yellow);
        Fill(l, new[] { Blue, Green, Orange, Red, Yellow }, new[] { Red, Yellow },
            new Taught((4, 4), (4, 5), new[] { (2, 5), (3, 5), (4, 5), (4, 6), (4, 7) }, (4, 5)),
            new Taught((6, 4), (6, 5), new[] { (6, 5), (6, 6), (6, 7), (7, 5), (8, 5) }, (6, 5)));
        l.goals.Add((TARGET_TYPE.COOKIE, 15, Red));
        l.goals.Add((TARGET_TYPE.COOKIE, 15, Yellow));
        l.text = "Collect red and yellow cookies";
        return l;
    }

    /// <summary>Five in a line makes a rainbow.</summary>
    static Level Level5()
    {
        var l = new Level(5, Shapes.Square8) { colours = 5, moves = 22 };
        Set(l, 3, 3, Orange); Set(l, 4, 3, Orange); Set(l, 6, 3, Orange); Set(l, 7, 3, Orange); Set(l, 5, 2, Orange);
        Fill(l, FirstFive, new[] { Orange }, new Taught((5, 2), (5, 3), new[] { (3, 3), (4, 3), (5, 3), (6, 3), (7, 3) }, (5, 3)));
        l.goals.Add((TARGET_TYPE.RAINBOW, 1, 0));
        l.goals.Add((TARGET_TYPE.COOKIE, 20, Orange));
        l.text = "Make a rainbow and collect orange cookies";
        return l;
    }

    /// <summary>Two breakers swapped together fire both ways at once.</summary>
    static Level Level6()
    {
        var l = new Level(6, Shapes.Square8) { colours = 5, moves = 20 };
        l.items[5, 5] = "blue_row_breaker";
        l.items[5, 6] = "red_column_breaker";
        Fill(l, FirstFive, new[] { Red }, new Taught((5, 5), (5, 6), Array.Empty<(int, int)>()));
        l.goals.Add((TARGET_TYPE.COLUMN_ROW_BREAKER, 4, 0));
        l.goals.Add((TARGET_TYPE.COOKIE, 15, Red));
        l.text = "Fire 4 striped breakers and collect red cookies";
        return l;
    }

    // ---- The generated levels ------------------------------------------------------------

    [Flags]
    enum Feature
    {
        None = 0, Cookies = 1, Specials = 2, Waffle = 4, Marshmallow = 8, Chocolate = 16,
        Cage = 32, Collectible = 64, RockCandy = 128, Gingerbread = 256,
    }

    /// <summary>
    /// What each level is about. A blocker's first level shows it alone; the levels after it mix
    /// it with what came before.
    /// </summary>
    static Feature Plan(int n) => n switch
    {
        7 or 8 => Feature.Cookies,
        9 => Feature.Waffle,
        10 => Feature.Waffle | Feature.Cookies,
        11 => Feature.Specials,
        12 => Feature.Waffle,
        13 => Feature.Marshmallow,
        14 => Feature.Marshmallow | Feature.Cookies,
        15 => Feature.Waffle | Feature.Marshmallow,
        16 => Feature.Chocolate,
        31 => Feature.Cage,
        45 => Feature.Collectible,
        61 => Feature.RockCandy,
        76 => Feature.Gingerbread,
        _ => Mix(n),
    };

    static Feature Mix(int n)
    {
        var known = new List<Feature> { Feature.Cookies, Feature.Specials, Feature.Waffle, Feature.Marshmallow, Feature.Chocolate };
        if (n > 31) known.Add(Feature.Cage);
        if (n > 45) known.Add(Feature.Collectible);
        if (n > 61) known.Add(Feature.RockCandy);
        if (n > 76) known.Add(Feature.Gingerbread);
        var rng = new Random(n * 7919);
        // The newest blocker turns up more often in the levels right after its first.
        Feature newest = known[^1];
        int parts = n < 30 ? 1 + n % 2 : n < 60 ? 2 : 2 + (n % 3 == 0 ? 1 : 0);
        var pick = Feature.None;
        if (newest != Feature.Chocolate || n < 30) pick |= newest;
        while (BitCount(pick) < parts)
            pick |= known[rng.Next(known.Count)];
        // Cookies and specials alone are weak goals next to a blocker; keep one of them at most.
        if (pick.HasFlag(Feature.Cookies) && pick.HasFlag(Feature.Specials)) pick &= ~Feature.Specials;
        // A caged piece never falls, so cages would hold fruit up for good: waffles instead.
        if (pick.HasFlag(Feature.Collectible) && pick.HasFlag(Feature.Cage)) pick = (pick & ~Feature.Cage) | Feature.Waffle;
        return pick;
    }

    static int BitCount(Feature f) => System.Numerics.BitOperations.PopCount((uint)f);

    static Level Generated(int n)
    {
        var rng = new Random(n * 104729 + 17);
        Func<int> draw = () => rng.Next();
        var features = Plan(n);
        var shape = Shapes.Rotation[(n * 5) % Shapes.Rotation.Length];
        // Gingerbread is made in the bottom row and fruit leaves through it: both want every
        // column to run down to a full bottom row without a hole on the way.
        if (features.HasFlag(Feature.Gingerbread) || features.HasFlag(Feature.Collectible))
            shape = new[] { Shapes.Square9, Shapes.Tall7, Shapes.Bridge9, Shapes.Towers9, Shapes.Square8 }[n % 5];
        var l = new Level(n, shape);
        // Five colours at first, six in the harder stretches of each wave later on.
        l.colours = n < 20 ? 5 : (n % 10 >= 6 && n > 40) ? 6 : 5;
        var texts = new List<string>();
        int band = n / 25; // 0..4: amounts grow slowly along the map
        // New gingerbread takes over whatever stands where it appears: keep those cells for cookies.
        if (features.HasFlag(Feature.Gingerbread))
            for (int j = 1; j < l.width - 1; j += 2) l.reserved[l.height - 1, j] = true;

        if (features.HasFlag(Feature.Collectible))
        {
            int kind = 1 + (n * 3) % 20;
            int amount = n == 45 ? 2 : 2 + n % 2;
            LevelPlacement.PlaceCollectibles(l, draw, kind, amount);
            l.goals.Add((TARGET_TYPE.COLLECTIBLE, amount, kind));
            texts.Add("bring the fruit down");
        }
        if (features.HasFlag(Feature.Waffle))
        {
            int layers = n < 20 ? 1 : n < 50 ? 1 + (n % 3 == 0 ? 1 : 0) : 1 + n % 3;
            int total = LevelPlacement.PlaceWaffles(l, draw, layers, n);
            l.goals.Add((TARGET_TYPE.WAFFLE, total, 0));
            texts.Add("clear the waffles");
        }
        if (features.HasFlag(Feature.Marshmallow))
        {
            int count = LevelPlacement.PlaceRows(l, draw, "marshmallow", n == 13 ? 8 : 9 + band * 2);
            l.goals.Add((TARGET_TYPE.MARSHMALLOW, count, 0));
            texts.Add("pop the marshmallows");
        }
        if (features.HasFlag(Feature.Chocolate))
        {
            int layersMax = n == 16 ? 1 : Math.Min(3, 1 + band / 2 + (n % 4 == 0 ? 1 : 0));
            int total = LevelPlacement.PlaceChocolate(l, draw, n == 16 ? 6 : 6 + band, layersMax);
            l.goals.Add((TARGET_TYPE.CHOCOLATE, total, 0));
            texts.Add("break the chocolate");
        }
        if (features.HasFlag(Feature.Cage))
        {
            int count = LevelPlacement.PlaceCages(l, draw, n == 31 ? 6 : 6 + band);
            l.goals.Add((TARGET_TYPE.CAGE, count, 0));
            texts.Add("open the cages");
        }
        if (features.HasFlag(Feature.RockCandy))
        {
            int count = LevelPlacement.PlaceRows(l, draw, "generic_rock_candy", n == 61 ? 5 : 5 + band / 2);
            l.goals.Add((TARGET_TYPE.ROCK_CANDY, count, 0));
            texts.Add("crack the rock candy");
        }
        if (features.HasFlag(Feature.Gingerbread))
        {
            l.gingerbreadColours = Enumerable.Range(1, l.colours).ToArray();
            l.gingerbreadMax = n == 76 ? 2 : 3;
            for (int j = 1; j < l.width - 1; j += 2) l.gingerbreadMarkers.Add(j);
            // Two are already on their way up when the level opens.
            int last = l.height - 1;
            foreach (var j in new[] { l.gingerbreadMarkers[0], l.gingerbreadMarkers[^1] })
                if (l.Floored(last, j) && l.items[last, j] == null) l.items[last, j] = "generic_gingerbread";
            l.goals.Add((TARGET_TYPE.GINGERBREAD, n == 76 ? 4 : 4 + (n % 3), 0));
            texts.Add("break the gingerbread before it climbs away");
        }
        if (features.HasFlag(Feature.Specials) && l.goals.Count < 4)
        {
            // Striped breakers come often enough to ask for several; a bomb needs two lines to meet.
            // Bombs need lines that cross; on a ring round a hollow middle they came so rarely
            // that the bot needed 44 and 45 moves (levels 25 and 64): ask for striped ones there.
            var kind = n % 3 == 1 && LevelPlacement.SolidMiddle(l) ? TARGET_TYPE.BOMB_BREAKER : TARGET_TYPE.COLUMN_ROW_BREAKER;
            int amount = kind == TARGET_TYPE.COLUMN_ROW_BREAKER ? 3 + band / 2 : 1 + band / 3;
            l.goals.Add((kind, amount, 0));
            texts.Add(kind == TARGET_TYPE.COLUMN_ROW_BREAKER ? "fire striped breakers" : amount == 1 ? "set off a bomb" : "set off bombs");
        }
        if (features.HasFlag(Feature.Cookies) || l.goals.Count == 0)
        {
            int kinds = Math.Min(l.goals.Count == 0 ? 3 : 2, Math.Min(4 - l.goals.Count, n < 10 ? 1 : 1 + n % 3));
            var colours = Enumerable.Range(1, l.colours).OrderBy(_ => rng.Next()).Take(kinds).ToList();
            foreach (var c in colours)
                l.goals.Add((TARGET_TYPE.COOKIE, 12 + band * 2 + rng.Next(0, 3) * 2, c));
            texts.Add("collect " + string.Join(" and ", colours.Select(Word)) + " cookies");
        }

        l.text = Capital(string.Join(", ", texts));
        l.moves = 20 + band * 2; // a first guess; the bot's figures replace it
        return l;
    }

    static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
