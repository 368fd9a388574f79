namespace Orchardly.LevelDesign;

/// <summary>
/// The last level of every block of ten is drawn by hand: an outline of its own, after the map
/// around it (an apple in the orchard, a barn, a waterfall, a gingerbread man, the candy castle),
/// and a goal mix to remember. Level 100 is the finale: everything the map has taught on one
/// board. They keep the difficulty curve: the bot tunes their moves like any other level's.
/// </summary>
public static partial class Designs
{
    public static bool IsStandOut(int n) => n % 10 == 0;

    static Level StandOut(int n) => n switch
    {
        10 => Apple(),
        20 => Heart(),
        30 => TwinOrchards(),
        40 => Barn(),
        50 => Waterfall(),
        60 => OldTree(),
        70 => Balloon(),
        80 => GingerbreadMan(),
        90 => ChocolateRiver(),
        100 => CandyCastle(),
        _ => throw new ArgumentOutOfRangeException(nameof(n), $"level {n} is not the last of a block"),
    };

    /// <summary>A cell and its mirror image across the middle column.</summary>
    static IEnumerable<(int i, int j)> Pair(Level l, int i, int j)
    {
        yield return (i, j);
        if (l.width - 1 - j != j) yield return (i, l.width - 1 - j);
    }

    static IEnumerable<(int i, int j)> Pairs(Level l, params (int i, int j)[] cells) => cells.SelectMany(c => Pair(l, c.i, c.j));

    /// <summary>Puts a fixed piece on the given cells; returns how many.</summary>
    static int Put(Level l, string name, IEnumerable<(int i, int j)> cells)
    {
        int placed = 0;
        foreach (var (i, j) in cells) { l.items[i, j] = name; placed++; }
        return placed;
    }

    /// <summary>Chocolate of the given layers on the cells; returns the hits it takes.</summary>
    static int PutChocolate(Level l, int layers, IEnumerable<(int i, int j)> cells) => Put(l, "chocolate_" + layers, cells) * layers;

    /// <summary>Waffles on the cells, thicker on the cells of <paramref name="thick"/>; returns the hits they take.</summary>
    static int PutWaffles(Level l, IEnumerable<(int i, int j)> cells, int layers = 1, IEnumerable<(int i, int j)>? thick = null, int thickLayers = 2)
    {
        var deep = thick?.ToHashSet() ?? new HashSet<(int i, int j)>();
        int total = 0;
        foreach (var (i, j) in cells)
        {
            l.waffles[i, j] = deep.Contains((i, j)) ? thickLayers : layers;
            total += l.waffles[i, j];
        }
        return total;
    }

    static int PutCages(Level l, IEnumerable<(int i, int j)> cells)
    {
        int placed = 0;
        foreach (var (i, j) in cells) { l.cages[i, j] = true; placed++; }
        return placed;
    }

    static IEnumerable<(int i, int j)> Block(int top, int left, int bottom, int right)
    {
        for (int i = top; i <= bottom; i++)
            for (int j = left; j <= right; j++) yield return (i, j);
    }

    static IEnumerable<(int i, int j)> Diamond(int ci, int cj, int radius)
        => Block(ci - radius, cj - radius, ci + radius, cj + radius).Where(c => Math.Abs(c.i - ci) + Math.Abs(c.j - cj) <= radius);

    /// <summary>Fruit on its first cells, more of it from the given columns, leaving through the bottom row.</summary>
    static void Fruit(Level l, int max, IEnumerable<int> generate, params (int i, int j, int kind)[] first)
    {
        foreach (var (i, j, kind) in first) l.items[i, j] = "collectible_" + kind;
        l.collectibleMax = max;
        for (int j = 0; j < l.width; j++)
            if (l.Floored(l.height - 1, j)) l.collectExitColumns.Add(j);
        l.collectGenerateColumns.AddRange(generate);
    }

    /// <summary>Gingerbread made at the bottom of the given columns, whose bottom cells stay cookies.</summary>
    static void Gingerbread(Level l, int max, params int[] columns)
    {
        l.gingerbreadColours = Enumerable.Range(1, l.colours).ToArray();
        l.gingerbreadMax = max;
        l.gingerbreadMarkers.AddRange(columns);
        foreach (var j in columns) l.reserved[l.height - 1, j] = true;
    }

    // ---- block 1: the orchard ------------------------------------------------------------

    /// <summary>An apple with its stem notch and dimple; waffles fill its core.</summary>
    static Level Apple()
    {
        var l = new Level(10, new[]
        {
            ".###.###.",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
            ".#######.",
            ".#######.",
            "..##.##..",
        }) { colours = 5 };
        int waffles = PutWaffles(l, Diamond(4, 4, 2));
        l.goals.Add((TARGET_TYPE.WAFFLE, waffles, 0));
        l.goals.Add((TARGET_TYPE.COOKIE, 14, Red));
        l.text = "Clear the waffles in the apple's core, collect red cookies";
        return l;
    }

    // ---- block 2: the kitchen garden -----------------------------------------------------

    /// <summary>A heart with a smaller heart of chocolate inside it and marshmallows at its tip.</summary>
    static Level Heart()
    {
        var l = new Level(20, new[]
        {
            ".###.###.",
            "#########",
            "#########",
            "#########",
            "#########",
            ".#######.",
            "..#####..",
            "...###...",
            "....#....",
        }) { colours = 5 };
        int chocolate = PutChocolate(l, 2, Pairs(l, (2, 3), (3, 3), (3, 4), (4, 4)));
        int marshmallows = Put(l, "marshmallow", Pairs(l, (5, 2), (6, 3)));
        l.goals.Add((TARGET_TYPE.CHOCOLATE, chocolate, 0));
        l.goals.Add((TARGET_TYPE.MARSHMALLOW, marshmallows, 0));
        l.goals.Add((TARGET_TYPE.COOKIE, 16, Red));
        l.text = "Break the chocolate heart, pop the marshmallows, collect red cookies";
        return l;
    }

    // ---- block 3: the barnyard -----------------------------------------------------------

    /// <summary>Two orchards side by side, a gap between them: waffles on both sides, and breakers that reach across.</summary>
    static Level TwinOrchards()
    {
        var l = new Level(30, Enumerable.Repeat("####.####", 9).ToArray()) { colours = 5 };
        int waffles = PutWaffles(l, Pairs(l, (3, 1), (3, 2), (4, 1), (4, 2), (5, 1), (5, 2)), thick: Pairs(l, (4, 1), (4, 2)));
        l.goals.Add((TARGET_TYPE.WAFFLE, waffles, 0));
        l.goals.Add((TARGET_TYPE.COLUMN_ROW_BREAKER, 3, 0));
        l.text = "Clear the waffles in both orchards, fire 3 striped breakers";
        return l;
    }

    // ---- block 4: the farm ---------------------------------------------------------------

    /// <summary>A barn under its roof: caged windows, a chocolate door, marshmallow hay bales.</summary>
    static Level Barn()
    {
        var l = new Level(40, new[]
        {
            "ppp###ppp",
            "pp#####pp",
            "p#######p",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
        }) { colours = 5 };
        int cages = PutCages(l, Pairs(l, (4, 1), (4, 2), (5, 1), (5, 2)));
        int chocolate = PutChocolate(l, 2, new[] { (6, 4), (7, 4), (8, 4) });
        int hay = Put(l, "marshmallow", Pairs(l, (7, 1), (8, 2)));
        l.goals.Add((TARGET_TYPE.CAGE, cages, 0));
        l.goals.Add((TARGET_TYPE.CHOCOLATE, chocolate, 0));
        l.goals.Add((TARGET_TYPE.MARSHMALLOW, hay, 0));
        l.text = "Open the barn's windows, break its chocolate door, pop the marshmallows";
        return l;
    }

    // ---- block 5: the waterfall ----------------------------------------------------------

    /// <summary>Fruit falls beside the water into a pool of waffles: an apple on one side, a pear on the other.</summary>
    static Level Waterfall()
    {
        var l = new Level(50, new[]
        {
            "####p####",
            "####p####",
            "####p####",
            "####p####",
            "####p####",
            "#########",
            "#########",
            "#########",
            "#########",
        }) { colours = 5 };
        const int Apples = 1, Pears = 2;
        Fruit(l, 2, Enumerable.Range(1, 7), (0, 1, Apples), (0, 7, Pears));
        int waffles = PutWaffles(l, Block(6, 1, 7, 7), thick: new[] { (6, 4), (7, 4) });
        // One of each: two of each kept the bot busy for 40 moves, where its neighbours take 20 to 30.
        l.goals.Add((TARGET_TYPE.COLLECTIBLE, 1, Apples));
        l.goals.Add((TARGET_TYPE.COLLECTIBLE, 1, Pears));
        l.goals.Add((TARGET_TYPE.WAFFLE, waffles, 0));
        l.text = "Bring the apple and the pear down the waterfall, clear the waffles in the pool";
        return l;
    }

    // ---- block 6: the blossom ------------------------------------------------------------

    /// <summary>The old tree: every blocker so far at once, caged fruit and waffles in its crown, chocolate on its branches.</summary>
    static Level OldTree()
    {
        var l = new Level(60, new[]
        {
            ".#######.",
            "#########",
            "#########",
            "#########",
            ".#######.",
            "..#####..",
            "...###...",
            "...###...",
            "...###...",
        }) { colours = 5 };
        int cages = PutCages(l, Pairs(l, (1, 2), (2, 1), (3, 3)));
        int chocolate = PutChocolate(l, 2, Pairs(l, (3, 1), (4, 2)));
        int marshmallows = Put(l, "marshmallow", Pairs(l, (3, 2), (5, 4)));
        int waffles = PutWaffles(l, Pairs(l, (1, 4), (2, 3), (2, 4), (6, 3), (6, 4)));
        l.goals.Add((TARGET_TYPE.CAGE, cages, 0));
        l.goals.Add((TARGET_TYPE.WAFFLE, waffles, 0));
        l.goals.Add((TARGET_TYPE.CHOCOLATE, chocolate, 0));
        l.goals.Add((TARGET_TYPE.MARSHMALLOW, marshmallows, 0));
        l.text = "Open the cages, clear the waffles, break the chocolate, pop the marshmallows";
        return l;
    }

    // ---- block 7: the balloon ------------------------------------------------------------

    /// <summary>A balloon with its basket: rock candy panels to crack, a bomb for the burner.</summary>
    static Level Balloon()
    {
        var l = new Level(70, new[]
        {
            "..#####..",
            ".#######.",
            "#########",
            "#########",
            "#########",
            ".#######.",
            "..#####..",
            "...ppp...",
            "...###...",
        }) { colours = 5 };
        int rock = Put(l, "generic_rock_candy", Pairs(l, (2, 2), (4, 2), (3, 4), (5, 4)));
        l.goals.Add((TARGET_TYPE.ROCK_CANDY, rock, 0));
        // One bomb: two took the bot more than 45 moves.
        l.goals.Add((TARGET_TYPE.BOMB_BREAKER, 1, 0));
        l.goals.Add((TARGET_TYPE.COOKIE, 18, Blue));
        l.text = "Crack the rock candy, set off a bomb, collect blue cookies";
        return l;
    }

    // ---- block 8: the gingerbread cottage ------------------------------------------------

    /// <summary>A gingerbread man: gingerbread climbs his legs, chocolate buttons down his front.</summary>
    static Level GingerbreadMan()
    {
        var l = new Level(80, new[]
        {
            "ppp###ppp",
            "ppp###ppp",
            "#########",
            "#########",
            ".#######.",
            "..#####..",
            "..##.##..",
            "..##.##..",
            "..##.##..",
        }) { colours = 5 };
        Gingerbread(l, 3, 2, 3, 5, 6);
        l.items[8, 2] = "generic_gingerbread";
        l.items[8, 6] = "generic_gingerbread";
        int buttons = PutChocolate(l, 2, new[] { (2, 4), (4, 4) });
        l.goals.Add((TARGET_TYPE.GINGERBREAD, 6, 0));
        l.goals.Add((TARGET_TYPE.CHOCOLATE, buttons, 0));
        l.goals.Add((TARGET_TYPE.COOKIE, 18, Orange));
        l.text = "Break the gingerbread before it climbs away, break the chocolate buttons, collect orange cookies";
        return l;
    }

    // ---- block 9: the chocolate river ----------------------------------------------------

    /// <summary>A river runs across the board; chocolate lines its banks and fruit has to cross it.</summary>
    static Level ChocolateRiver()
    {
        var l = new Level(90, new[]
        {
            "#########",
            "#########",
            "p########",
            "#pp######",
            "###pp####",
            "#####pp##",
            "#######pp",
            "#########",
            "#########",
        }) { colours = 5 };
        const int Cherries = 3;
        Fruit(l, 2, Enumerable.Range(1, 7), (0, 2, Cherries), (0, 6, Cherries));
        int chocolate = PutChocolate(l, 2, new[] { (2, 3), (3, 5), (4, 7), (5, 1), (6, 3), (7, 5) });
        l.goals.Add((TARGET_TYPE.COLLECTIBLE, 2, Cherries));
        l.goals.Add((TARGET_TYPE.CHOCOLATE, chocolate, 0));
        l.text = "Bring the cherries across the river, break the chocolate on its banks";
        return l;
    }

    // ---- block 10: the candy castle ------------------------------------------------------

    /// <summary>
    /// The finale, the candy castle: apples come in on the battlements and fall through the
    /// middle to the gate, gingerbread climbs beside them, the towers are held by cages and every
    /// other blocker (off the fruit's way down), and waffles pave the courtyard.
    /// </summary>
    static Level CandyCastle()
    {
        var l = new Level(100, new[]
        {
            "##p#p#p##",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
            "#########",
        }) { colours = 5 };
        const int Apples = 1;
        // New fruit comes in on the battlements' top cells, straight above the gate.
        Fruit(l, 2, new[] { 3, 5 }, (0, 3, Apples), (0, 5, Apples));
        Gingerbread(l, 3, 2, 6);
        l.items[8, 2] = "generic_gingerbread";
        int cages = PutCages(l, Pairs(l, (3, 1), (4, 0), (5, 1)));
        int waffles = PutWaffles(l, Block(4, 2, 6, 6), thick: Diamond(5, 4, 1));
        Put(l, "marshmallow", Pairs(l, (2, 1)));
        Put(l, "generic_rock_candy", Pairs(l, (6, 0)));
        Put(l, "chocolate_2", Pairs(l, (7, 1)));
        l.goals.Add((TARGET_TYPE.COLLECTIBLE, 3, Apples));
        l.goals.Add((TARGET_TYPE.GINGERBREAD, 5, 0));
        l.goals.Add((TARGET_TYPE.CAGE, cages, 0));
        l.goals.Add((TARGET_TYPE.WAFFLE, waffles, 0));
        l.text = "The candy castle: bring the apples to the gate, break the gingerbread, open the cages, clear the courtyard";
        return l;
    }
}
