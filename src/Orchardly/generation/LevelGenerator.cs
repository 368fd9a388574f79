namespace Orchardly;

/// <summary>What a made level asks of the player; several may be mixed on one board.</summary>
[Flags]
public enum LevelFeature
{
    None = 0, Cookies = 1, Specials = 2, Waffle = 4, Marshmallow = 8, Chocolate = 16,
    Cage = 32, Collectible = 64, RockCandy = 128, Gingerbread = 256,
}

/// <summary>A level the generator made, with what the playing bot found on it.</summary>
public sealed record MadeLevel(Level level, double target, int tuneGames, int tuneWins, int proofGames, int proofWins, int rounds)
{
    /// <summary>
    /// The bot's win rate at the level's moves, over the last tuning round and the proof: the
    /// tuning games play the same as games with the level's moves up to the last of those moves.
    /// </summary>
    public double botWinRate => (tuneWins + proofWins) / (double)Math.Max(1, tuneGames + proofGames);

    /// <summary>The bot's figures, as they go beside the level's file.</summary>
    public string Figures() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"level {level.number}: target {target:0.000}, {level.moves} moves, bot won {tuneWins + proofWins} of {tuneGames + proofGames} " +
        $"({botWinRate:0.000}; proof {proofWins} of {proofGames}), {rounds} layout round{(rounds == 1 ? "" : "s")}, stars {string.Join("/", level.stars)}");
}

/// <summary>
/// Makes levels past the hand-made map. From a seed, a level number and a target win rate it lays
/// out an outline, goals, blockers and fruit by the placement rules the hand-made levels follow,
/// then lets the playing bot find the moves at which it wins about as often as the target asks,
/// changing the layout's amounts when no number of moves comes near. Everything is drawn from
/// one seeded generator and every game runs in turn on one thread, so a seed gives the same level
/// on every machine.
/// </summary>
public static class LevelGenerator
{
    public const int MinMoves = 6, MaxMoves = 45;

    /// <summary>
    /// How close to the target the tuning games must come before the layout stays as it is: about
    /// the spread of a round's own estimate, so rounds are not spent chasing its chance.
    /// </summary>
    public const double Tolerance = 0.025;

    /// <summary>How many games the bot plays to make a level; tests ask for fewer.</summary>
    public sealed class Effort
    {
        public int tuneGames = 600;
        public int confirmGames = 400;
        public int proofGames = 60;
        public int rounds = 5;
        /// <summary>Asked between games: the level is given up (<see cref="OperationCanceledException"/>).</summary>
        public CancellationToken stop;
        /// <summary>Told what each round found, for a designer watching the tuning.</summary>
        public Action<string>? trace;
    }

    /// <summary>Everything the player has met by the end of the hand-made map, and so may meet again.</summary>
    public static readonly LevelFeature[] Known =
    {
        LevelFeature.Cookies, LevelFeature.Specials, LevelFeature.Waffle, LevelFeature.Marshmallow, LevelFeature.Chocolate,
        LevelFeature.Cage, LevelFeature.Collectible, LevelFeature.RockCandy, LevelFeature.Gingerbread,
    };

    public static MadeLevel Make(ulong seed, int number, double target, string? content = null, Effort? effort = null, LevelFeature[]? known = null)
    {
        effort ??= new Effort();
        int games = effort.tuneGames;
        double scale = 1;
        int variant = known == null ? FirstVariant(seed, number) : 0;
        string? previous = null;
        bool lastFarOff = false;
        double lastStep = 1;
        (double scale, int variant, int moves, int[] wins, int played, int cap, double error) best = (1, 0, MaxMoves, new int[MaxMoves + 1], 1, MaxMoves, double.MaxValue);
        int rounds = 0;
        for (int round = 1; round <= effort.rounds; round++)
        {
            rounds = round;
            var level = Layout(seed, number, scale, variant, known);
            level.moves = MaxMoves;
            // A small step may round to the same amounts: go on in its direction until one
            // changes; amounts that change no further leave the layout as it was: another one.
            for (int push = 0; push < 8 && lastStep != 1 && level.Text() == previous; push++)
            {
                scale *= lastStep;
                level = Layout(seed, number, scale, variant, known);
                level.moves = MaxMoves;
            }
            if (level.Text() == previous)
            {
                variant++;
                scale = 1;
                level = Layout(seed, number, scale, variant, known);
            }
            level.moves = MaxMoves;
            previous = level.Text();
            ulong roundSeed = seed + (ulong)round * 0x51ED27UL;
            // A few games with every move first, to see where the budget lies; the rest stop a
            // few moves past it, since longer budgets are never chosen.
            var winsBy = new int[MaxMoves + 1];
            int pilot = Math.Max(1, games / 8);
            CountWins(level, MaxMoves, roundSeed, 1, pilot, content, winsBy, effort.stop);
            double Pilot(int m) => winsBy[m] / (double)pilot;
            // Far off at either end: no need for the rest of the round to know it.
            bool farOff = Pilot(MaxMoves) < target - 0.15 || Pilot(MinMoves) > target + 0.15;
            int played = pilot;
            int cap = MaxMoves;
            if (!farOff)
            {
                cap = Math.Min(MaxMoves, Nearest(winsBy, pilot, target, MaxMoves) + 6);
                CountWins(level, cap, roundSeed, pilot + 1, games, content, winsBy, effort.stop);
                played = games;
            }
            double Rate(int m) => winsBy[m] / (double)played;
            int moves = Nearest(winsBy, played, target, cap);
            double error = Math.Abs(Rate(moves) - target) + (farOff ? 1 : 0);
            effort.trace?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"round {round}: scale {scale:0.000}, layout {variant}, {played} games{(farOff ? " (far off)" : "")}, {moves} moves win {Rate(moves):0.000}, crossing {Crossing(winsBy, played, target, cap, moves):0.00}"));
            if (error < best.error - 1e-12) best = (scale, variant, moves, winsBy, played, cap, error);
            if (error <= Tolerance) break;
            bool wasFarOff = lastFarOff;
            lastFarOff = farOff;
            // No budget comes near: too hard even with every move, too easy with the fewest, or
            // the win rate jumps past the target from one move to the next. Ask for less or more,
            // in smaller steps each round so the amounts settle.
            // Far off twice running: the amounts are not what makes it so (a bomb among six
            // colours, say); another layout.
            lastStep = 1;
            if (farOff && wasFarOff) { variant++; scale = 1; }
            else if (cap == MaxMoves && Rate(MaxMoves) < target) lastStep = 0.7;
            else if (Rate(MinMoves) > target) lastStep = 1.4;
            else lastStep = Math.Clamp(moves / Crossing(winsBy, played, target, cap, moves), 0.8, 1.25);
            scale *= lastStep;
        }
        var made = Layout(seed, number, best.scale, best.variant, known);
        // The round kept is the one that came nearest, which flatters it: games of seeds of their
        // own, pooled with it, choose the moves again.
        int confirmCap = Math.Min(MaxMoves, best.moves + 3);
        var pooled = (int[])best.wins.Clone();
        if (effort.confirmGames > 0)
            CountWins(made, confirmCap, seed ^ 0xC0FF1UL, 1, effort.confirmGames, content, pooled, effort.stop);
        int pooledGames = best.played + effort.confirmGames;
        int finalMoves = effort.confirmGames > 0 ? Nearest(pooled, pooledGames, target, Math.Min(confirmCap, best.cap)) : best.moves;
        made.moves = finalMoves;
        var won = new List<int>();
        string text = made.Text();
        for (int run = 1; run <= effort.proofGames; run++)
        {
            effort.stop.ThrowIfCancellationRequested();
            var game = GameRunner.Play(number, run, GameRunner.SeedFor(seed ^ 0x9F00FUL, number, run), content, Policy.Greedy,
                new GameRunner.Plan { levelText = text, draw = false });
            if (game.Outcome == Outcome.Won) won.Add(game.Score);
        }
        made.stars = StarScores.Stars(won, StarScores.WinFloor(made));
        return new MadeLevel(made, target, pooledGames, pooled[finalMoves], effort.proofGames, won.Count, rounds);
    }

    /// <summary>
    /// The budget, in moves and fractions of one, at which the win rate would cross the target,
    /// read between the two budgets around it. The moves a game needs grow about as its goals'
    /// amounts do, so amounts scaled by chosen / crossing bring the crossing onto the chosen budget.
    /// </summary>
    static double Crossing(int[] winsBy, int games, double target, int upTo, int chosen)
    {
        for (int m = MinMoves; m < upTo; m++)
        {
            double low = winsBy[m] / (double)games, high = winsBy[m + 1] / (double)games;
            if (low <= target && target <= high && high > low) return m + (target - low) / (high - low);
        }
        return chosen;
    }

    // The budget from MinMoves to upTo whose win rate is nearest the target (the fewest moves on a tie).
    static int Nearest(int[] winsBy, int games, double target, int upTo)
    {
        int moves = MinMoves;
        for (int m = MinMoves + 1; m <= upTo; m++)
            if (Math.Abs(winsBy[m] / (double)games - target) < Math.Abs(winsBy[moves] / (double)games - target) - 1e-12) moves = m;
        return moves;
    }

    /// <summary>
    /// Plays runs <paramref name="first"/> to <paramref name="last"/> of the level with
    /// <paramref name="cap"/> moves until its goals are met or the moves run out, and counts, for
    /// each budget m up to the cap, the games whose goals were met within m moves: a game with m
    /// moves plays the same up to its last move, so that is how many it would win.
    /// </summary>
    static void CountWins(Level level, int cap, ulong seed, int first, int last, string? content, int[] wins, CancellationToken stop)
    {
        level.moves = cap;
        string text = level.Text();
        for (int run = first; run <= last; run++)
        {
            stop.ThrowIfCancellationRequested();
            int needed = NeededMoves(level.number, run, GameRunner.SeedFor(seed, level.number, run), content, text, cap);
            for (int m = needed; m <= MaxMoves; m++) wins[m]++;
        }
    }

    /// <summary>
    /// The fewest moves with which the game of this seed is won, found by playing it with
    /// <paramref name="cap"/> moves until its goals are met; int.MaxValue when they are not met by then.
    /// Goals met by the cascade of a move count for that move; goals met only after its turn end
    /// has decided (gingerbread climbing into a line) count from the next move on, since with that
    /// move as the last the level would already have been lost.
    /// </summary>
    public static int NeededMoves(int number, int run, ulong seed, string? content, string levelText, int cap)
    {
        int needed = int.MaxValue, lastLeft = -1, endsAtSwap = 0;
        var plan = new GameRunner.Plan
        {
            levelText = levelText,
            draw = false,
            stopWhen = b =>
            {
                if (b.moveLeft != lastLeft) { lastLeft = b.moveLeft; endsAtSwap = b.turnEnds; }
                if (!b.IsLevelCompleted()) return false;
                needed = cap - b.moveLeft + (b.turnEnds > endsAtSwap ? 1 : 0);
                return true;
            },
        };
        var game = GameRunner.Play(number, run, seed, content, Policy.Greedy, plan);
        return game.Outcome == Outcome.Won ? needed : int.MaxValue;
    }

    /// <summary>The outline and the goals of a level: two levels with the same are the same level to a player.</summary>
    public static string Likeness(Level l)
    {
        var rows = Enumerable.Range(0, l.height).Select(i => new string(Enumerable.Range(0, l.width).Select(j => l.floor[i, j]).ToArray()));
        return string.Join("/", rows) + " | " + string.Join(";", l.goals.Select(g => $"{(int)g.kind},{g.amount},{g.colour}"));
    }

    /// <summary>The first level past the hand-made map: made levels differ from each other from here on.</summary>
    public const int FirstMade = 101;

    // Per seed, the layout each made level starts from and the likenesses taken so far, in level order.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<ulong, (List<int> variants, HashSet<string> taken)> starts = new();

    /// <summary>
    /// The layout a made level starts its tuning from: the first whose outline and goals no
    /// earlier made level of the seed starts from, so two levels are not the same level.
    /// </summary>
    public static int FirstVariant(ulong seed, int number)
    {
        if (number < FirstMade) return 0;
        var (variants, taken) = starts.GetOrAdd(seed, _ => (new List<int>(), new HashSet<string>(StringComparer.Ordinal)));
        lock (variants)
        {
            for (int n = FirstMade + variants.Count; n <= number; n++)
            {
                int v = 0;
                while (!taken.Add(Likeness(Layout(seed, n, 1, v)))) v++;
                variants.Add(v);
            }
            return variants[number - FirstMade];
        }
    }

    /// <summary>
    /// The level's outline, goals, blockers and fruit, without moves or stars. <paramref name="scale"/>
    /// makes every amount a goal asks for smaller or larger; the draws stay the same, so the layout
    /// changes as little as the amounts allow.
    /// </summary>
    public static Level Layout(ulong seed, int number, double scale = 1, int variant = 0, LevelFeature[]? known = null)
    {
        var r = new GameRandom(GameRunner.SeedFor(seed, number, variant) ^ 0x1E7E1UL);
        int Draw() => (int)(r.NextUInt() >> 1);
        var features = Features(r, known ?? Known);
        bool openBottom = (features & (LevelFeature.Gingerbread | LevelFeature.Collectible)) != 0;
        var outlines = openBottom ? Shapes.OpenBottom : Shapes.Made;
        var l = new Level(number, outlines[r.Range(0, outlines.Length)]);
        l.colours = r.Range(0, 3) == 0 ? 6 : 5;
        l.cake = (number - 1) % 10 + 1;
        int Amount(double basis, int least = 1) => Math.Max(least, (int)Math.Round(basis * scale * (0.85 + 0.3 * r.value)));
        var texts = new List<string>();
        void Goal(TARGET_TYPE kind, int amount, int colour, string text)
        {
            if (amount <= 0 || l.goals.Count >= 4) return;
            l.goals.Add((kind, amount, colour));
            texts.Add(text);
        }

        // New gingerbread takes over whatever stands where it appears: those cells stay cookies.
        if (features.HasFlag(LevelFeature.Gingerbread))
        {
            int last = l.height - 1;
            for (int j = 1; j < l.width - 1; j += 2) l.reserved[last, j] = true;
            // Two are already on their way up when the level opens. They go down before the
            // blockers do, so the blockers' rules (never three in a column) count them.
            foreach (var j in new[] { 1, l.width % 2 == 1 ? l.width - 2 : l.width - 3 })
                if (l.Floored(last, j)) l.items[last, j] = "generic_gingerbread";
        }
        if (features.HasFlag(LevelFeature.Collectible))
        {
            int kind = 1 + r.Range(0, 20);
            int amount = Math.Clamp(Amount(3, 2), 2, 4);
            LevelPlacement.PlaceCollectibles(l, Draw, kind, amount);
            Goal(TARGET_TYPE.COLLECTIBLE, amount, kind, "bring the fruit down");
        }
        if (features.HasFlag(LevelFeature.Waffle))
        {
            int layers = Math.Clamp((int)Math.Round((1 + r.Range(0, 3)) * Math.Min(1, scale)), 1, 3);
            Goal(TARGET_TYPE.WAFFLE, LevelPlacement.PlaceWaffles(l, Draw, layers, 100 + r.Range(0, 4)), 0, "clear the waffles");
        }
        if (features.HasFlag(LevelFeature.Marshmallow))
            Goal(TARGET_TYPE.MARSHMALLOW, LevelPlacement.PlaceRows(l, Draw, "marshmallow", Amount(15)), 0, "pop the marshmallows");
        if (features.HasFlag(LevelFeature.Chocolate))
        {
            int layersMax = 1 + r.Range(0, 3);
            Goal(TARGET_TYPE.CHOCOLATE, LevelPlacement.PlaceChocolate(l, Draw, Amount(9), layersMax), 0, "break the chocolate");
        }
        if (features.HasFlag(LevelFeature.Cage))
            Goal(TARGET_TYPE.CAGE, LevelPlacement.PlaceCages(l, Draw, Amount(9)), 0, "open the cages");
        if (features.HasFlag(LevelFeature.RockCandy))
            Goal(TARGET_TYPE.ROCK_CANDY, LevelPlacement.PlaceRows(l, Draw, "generic_rock_candy", Amount(6)), 0, "crack the rock candy");
        if (features.HasFlag(LevelFeature.Gingerbread))
        {
            l.gingerbreadColours = Enumerable.Range(1, l.colours).ToArray();
            l.gingerbreadMax = 3;
            for (int j = 1; j < l.width - 1; j += 2) l.gingerbreadMarkers.Add(j);
            Goal(TARGET_TYPE.GINGERBREAD, Amount(5, 2), 0, "break the gingerbread before it climbs away");
        }
        if (features.HasFlag(LevelFeature.Specials))
        {
            int pick = r.Range(0, 10);
            // Bombs need lines that cross: only where the middle of the board is solid.
            // Goal texts are parts the game's catalogue of texts translates.
            if (pick >= 8) Goal(TARGET_TYPE.RAINBOW, Math.Clamp(Amount(1.5), 1, 2), 0, "make rainbows");
            else if (pick >= 5 && LevelPlacement.SolidMiddle(l)) Goal(TARGET_TYPE.BOMB_BREAKER, Amount(2), 0, "set off bombs");
            else Goal(TARGET_TYPE.COLUMN_ROW_BREAKER, Amount(5), 0, "fire striped breakers");
        }
        if (features.HasFlag(LevelFeature.Cookies) || l.goals.Count == 0)
        {
            int kinds = Math.Min(4 - l.goals.Count, l.goals.Count == 0 ? 2 + r.Range(0, 2) : 1 + r.Range(0, 2));
            var colours = Enumerable.Range(1, l.colours).OrderBy(_ => Draw()).Take(kinds).ToList();
            foreach (var c in colours) l.goals.Add((TARGET_TYPE.COOKIE, Amount(22), c));
            // The goal icons show which colours.
            texts.Add("collect the cookies");
        }
        var all = string.Join(", ", texts);
        l.text = all.Length == 0 ? all : char.ToUpperInvariant(all[0]) + all[1..];
        return l;
    }

    /// <summary>One to three things the level is about, among those the player has met.</summary>
    static LevelFeature Features(GameRandom r, LevelFeature[] known)
    {
        int roll = r.Range(0, 10);
        int parts = roll < 2 ? 1 : roll < 8 ? 2 : 3;
        var pick = LevelFeature.None;
        while (System.Numerics.BitOperations.PopCount((uint)pick) < parts) pick |= known[r.Range(0, known.Length)];
        // One blocker alone comes in few shapes and amounts, so two such levels could be the
        // same: cookies to collect beside it make each its own.
        if (parts == 1) pick |= LevelFeature.Cookies;
        // Cookies and specials alone are weak goals next to a blocker; keep one of them at most.
        if (pick.HasFlag(LevelFeature.Cookies) && pick.HasFlag(LevelFeature.Specials)) pick &= ~LevelFeature.Specials;
        // A caged piece never falls, so cages would hold fruit up for good: waffles instead.
        if (pick.HasFlag(LevelFeature.Collectible) && pick.HasFlag(LevelFeature.Cage)) pick = (pick & ~LevelFeature.Cage) | LevelFeature.Waffle;
        return pick;
    }
}
