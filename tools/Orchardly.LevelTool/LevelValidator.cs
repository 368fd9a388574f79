using System.Globalization;
using System.Text.RegularExpressions;
using Orchardly.Platform;

namespace Orchardly.LevelTool;

/// <summary>What the validator found in a content folder.</summary>
public sealed class ValidationReport
{
    public readonly List<int> levels = new();
    public readonly List<string> problems = new();
    public bool Ok => problems.Count == 0;

    public string Summary()
    {
        string which = LevelList.Describe(levels);
        return Ok
            ? $"{levels.Count} level file{(levels.Count == 1 ? "" : "s")} checked ({which}): no problems"
            : $"{levels.Count} level file{(levels.Count == 1 ? "" : "s")} checked ({which}): {problems.Count} problem{(problems.Count == 1 ? "" : "s")}";
    }
}

/// <summary>
/// Checks level documents the way the game will read them: each one goes through the game's own
/// loader in a fresh headless host (the loader keeps the tileset numbering of the first level it
/// reads), and then the record is checked for what the loader lets through silently: unknown
/// tile ids and names, pieces of the wrong kind in a layer, pieces on cells without floor, goals
/// that can never be met, and lines of fixed pieces already on the board. Cells are written
/// (row, column), counted from 0 at the top left, as the board and the swap scripts count them.
/// </summary>
public static class LevelValidator
{
    /// <summary>Checks every Levels/*.json of a content folder.</summary>
    public static ValidationReport CheckFolder(string content)
    {
        var report = new ValidationReport();
        var folder = Path.Combine(content, "Levels");
        if (!Directory.Exists(folder))
        {
            report.problems.Add($"{folder}: no Levels folder");
            return report;
        }

        var files = new SortedDictionary<int, string>();
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (Regex.IsMatch(stem, "^[1-9][0-9]*$") && int.TryParse(stem, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                files[n] = file;
            else
                report.problems.Add($"Levels/{Path.GetFileName(file)}: the name is not a level number, the game never reads it");
        }

        // Levels 1..N are played in order from the map: a gap is a level nobody can reach.
        var numbered = files.Keys.Where(n => n != LevelLoader.TestLevel).ToList();
        if (numbered.Count > 0)
        {
            int last = numbered.Max();
            var missing = Enumerable.Range(1, last).Where(n => !files.ContainsKey(n)).ToList();
            if (missing.Count > 0)
                report.problems.Add($"levels {LevelList.Describe(missing)}: no file, though the levels run to {last}");
        }

        // The game reads every level of a run with the numbering of the first one it read:
        // a level whose tileset gives an id another image plays with the wrong pieces.
        var numbering = new Dictionary<string, (string name, int level)>(StringComparer.Ordinal);
        foreach (var (level, file) in files)
        {
            report.levels.Add(level);
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException e) { report.problems.Add($"level {level}: can not be read: {e.Message}"); continue; }
            report.problems.AddRange(Check(level, text, out var tileset));
            if (tileset == null) continue;
            foreach (var (id, name) in tileset.OrderBy(p => int.TryParse(p.Key, out int k) ? k : int.MaxValue))
            {
                if (!numbering.TryGetValue(id, out var first)) numbering[id] = (name, level);
                else if (first.name != name)
                    report.problems.Add($"level {level}: tileset id {id} is \"{name}\", level {first.level} has \"{first.name}\" there; " +
                                        "the game keeps the numbering of the first level it reads, so one of them plays with the wrong image");
            }
        }
        return report;
    }

    /// <summary>Checks one level document, given as the text of its file.</summary>
    public static List<string> Check(int level, string text) => Check(level, text, out _);

    /// <summary>Checks one level document; <paramref name="tileset"/> is its id → image name table when it loads.</summary>
    public static List<string> Check(int level, string text, out Dictionary<string, string>? tileset)
    {
        var problems = new List<string>();
        void Problem(string message) => problems.Add($"level {level}: {message}");
        tileset = null;

        using var host = new HeadlessHost(1);
        OrchardlyGame.Install(host);
        Services.Create();
        host.resources.AddText("Levels/" + level.ToString(CultureInfo.InvariantCulture), text);
        var loader = LevelLoader.instance;
        loader.level = level;
        try
        {
            loader.LoadLevel(false);
        }
        catch (LevelFormatException e)
        {
            // The message already reads "Level N: "key": detail".
            Problem("can not be loaded: " + StripLevel(e.Message));
            return problems;
        }
        tileset = new Dictionary<string, string>(loader.names, StringComparer.Ordinal);
        var doc = LevelDocument.Read(text);
        new Checks(loader, doc, Problem).Run();
        return problems;
    }

    static string StripLevel(string message)
    {
        var m = Regex.Match(message, "^Level -?[0-9]+: ");
        return m.Success ? message[m.Length..] : message;
    }

    /// <summary>The checks on one loaded level record.</summary>
    sealed class Checks
    {
        readonly LevelLoader l;
        readonly LevelDocument doc;
        readonly Action<string> problem;
        readonly int w, h;

        public Checks(LevelLoader loader, LevelDocument doc, Action<string> problem)
        {
            l = loader;
            this.doc = doc;
            this.problem = problem;
            w = loader.column;
            h = loader.row;
        }

        string Cell(int k) => $"({k / w}, {k % w})";

        string Cells(List<int> cells)
        {
            var shown = string.Join(", ", cells.Take(3).Select(Cell));
            return cells.Count <= 3 ? shown : $"{shown} and {cells.Count - 3} more";
        }

        bool Floored(int k) => k >= 0 && k < l.tileLayerData.Count
            && l.tileLayerData[k] is TILE_TYPE.LIGHT_TILE or TILE_TYPE.DARD_TILE;

        // What a level needs to be played at all (a board size, a colour to fill it with,
        // weights, moves, goal amounts, rising star scores, gingerbread colours for the
        // gingerbread it makes) is the loader's rule, met by every record that gets here: a
        // level that breaks one is reported above as one the game can not load.
        public void Run()
        {
            CheckLayerNames();
            CheckPlacement();
            CheckGoals();
            CheckFixedLines();
        }

        // ------------------------------------------------------------ tile ids and names

        void CheckLayerNames()
        {
            CheckLayer("tile_layer", "floor", LevelNames.Tiles);
            CheckLayer("waffle_layer", "waffle", LevelNames.Waffles);
            CheckLayer("item_layer", "piece", LevelNames.Items);
            CheckLayer("cage_layer", "cage", LevelNames.Cages);
        }

        void CheckLayer(string layer, string kind, string?[] ownNames)
        {
            if (!doc.layers.TryGetValue(layer, out var ids)) return;
            var own = new HashSet<string>(ownNames.Where(n => n != null)!, StringComparer.Ordinal);
            var missingIds = new SortedDictionary<int, List<int>>();
            var wrongNames = new SortedDictionary<string, List<int>>(StringComparer.Ordinal);
            for (int k = 0; k < ids.Length; k++)
            {
                int id = ids[k];
                if (id == 0) continue;
                if (!l.names.TryGetValue((id - 1).ToString(CultureInfo.InvariantCulture), out var name))
                {
                    Add(missingIds, id, k);
                    continue;
                }
                if (own.Contains(name)) continue;
                Add(wrongNames, name, k);
            }
            foreach (var (id, cells) in missingIds)
                problem($"{layer}: tile id {id} is not in the tileset (at {Cells(cells)}); the game reads it as nothing");
            foreach (var (name, cells) in wrongNames)
            {
                string what = KindOfName(name) is string other
                    ? $"\"{name}\" is a {other}, not a {kind}"
                    : $"\"{name}\" is not a known image name";
                problem($"{layer}: {what} (at {Cells(cells)}); the game reads it as nothing");
            }
        }

        static string? KindOfName(string name)
        {
            if (LevelNames.Items.Contains(name)) return "piece";
            if (LevelNames.Tiles.Contains(name)) return "floor";
            if (LevelNames.Waffles.Contains(name)) return "waffle";
            if (LevelNames.Cages.Contains(name)) return "cage";
            return null;
        }

        static void Add<TKey>(SortedDictionary<TKey, List<int>> into, TKey key, int cell) where TKey : notnull
        {
            if (!into.TryGetValue(key, out var list)) into[key] = list = new List<int>();
            list.Add(cell);
        }

        // ------------------------------------------------------------ what stands where

        void CheckPlacement()
        {
            var items = new List<int>();
            var waffles = new List<int>();
            var cages = new List<int>();
            for (int k = 0; k < w * h; k++)
            {
                if (Floored(k)) continue;
                if (l.itemLayerData[k] != ITEM_TYPE.NONE) items.Add(k);
                if (l.waffleLayerData[k] != WAFFLE_TYPE.NONE) waffles.Add(k);
                if (l.cageLayerData[k] != CAGE_TYPE.NONE) cages.Add(k);
            }
            if (items.Count > 0) problem($"item_layer: pieces on cells without a light or dark floor, which the board leaves empty (at {Cells(items)})");
            if (waffles.Count > 0) problem($"waffle_layer: waffles on cells without a light or dark floor, where no piece can clear them (at {Cells(waffles)})");
            if (cages.Count > 0) problem($"cage_layer: cages on cells without a light or dark floor, where no piece can break them (at {Cells(cages)})");
            if (!Enumerable.Range(0, w * h).Any(Floored)) problem("tile_layer: no cell has a light or dark floor");
            var fed = Fed();
            var unfed = Enumerable.Range(0, w * h).Where(k => Floored(k) && !fed[k]).ToList();
            if (unfed.Count > 0) problem($"tile_layer: floored cells that no falling piece can reach once they are emptied (at {Cells(unfed)})");
        }

        /// <summary>
        /// Cells a falling piece can get to: the top row's passable cells, where new pieces come
        /// in, and every passable cell below one of those, straight down or by the diagonal slide.
        /// A floored cell outside it stays empty for good once its first piece has gone.
        /// </summary>
        bool[] Fed()
        {
            var fed = new bool[w * h];
            bool Passable(int i, int j) => l.tileLayerData[i * w + j] != TILE_TYPE.NONE;
            bool At(int i, int j) => j >= 0 && j < w && fed[i * w + j];
            for (int i = 0; i < h; i++)
                for (int j = 0; j < w; j++)
                    fed[i * w + j] = Passable(i, j) && (i == 0 || At(i - 1, j) || At(i - 1, j - 1) || At(i - 1, j + 1));
            return fed;
        }

        // ------------------------------------------------------------ colours

        /// <summary>Colours 1 to 6 that the refill can draw (enabled with a positive weight).</summary>
        HashSet<int> DrawnColours()
        {
            var set = new HashSet<int>();
            for (int k = 0; k < l.usingColors.Count; k++)
                if (k < l.cookieWeight.Count && l.cookieWeight[k] > 0) set.Add(l.usingColors[k]);
            return set;
        }

        // ------------------------------------------------------------ goals

        void CheckGoals()
        {
            var slots = new[]
            {
                (1, l.target1Type, l.target1Amount, l.target1Color),
                (2, l.target2Type, l.target2Amount, l.target2Color),
                (3, l.target3Type, l.target3Amount, l.target3Color),
                (4, l.target4Type, l.target4Amount, l.target4Color),
            };

            // What the goal texts say before the loader turns an unknown kind into "no goal".
            foreach (var (slot, type, _, _) in slots)
            {
                var text = doc.Property("target_" + slot)?.Trim();
                if (string.IsNullOrEmpty(text)) continue;
                var parts = text.Split(',');
                if (parts.Length < 2) { problem($"target_{slot} is \"{text}\": a goal is KIND,AMOUNT or KIND,AMOUNT,COLOUR; the game ignores it"); continue; }
                if (type == TARGET_TYPE.NONE) problem($"target_{slot} is \"{text}\": goal kind {parts[0].Trim()} does not exist (kinds are 1 to 13); the game ignores it");
                if (parts.Length > 3) problem($"target_{slot} is \"{text}\": more than KIND,AMOUNT,COLOUR; the game reads no colour from it");
            }

            var goals = slots.Where(s => s.Item2 != TARGET_TYPE.NONE).ToList();
            if (goals.Count == 0)
            {
                problem("has no goal: the first swap would win it");
                return;
            }
            // The loader refuses a negative amount; 0 plays, but the goal is met before the first move.
            foreach (var (slot, type, amount, _) in goals)
                if (amount == 0) problem($"target_{slot} ({type}) asks for 0; a goal needs an amount of at least 1");

            int Need(TARGET_TYPE t) => goals.Where(g => g.Item2 == t).Sum(g => Math.Max(0, g.Item3));
            bool Has(TARGET_TYPE t) => goals.Any(g => g.Item2 == t);

            var onBoard = Census();

            // Cookies: the colour has to come out of the refill (or stand on the board already).
            var drawn = DrawnColours();
            foreach (var (slot, type, amount, colour) in goals.Where(g => g.Item2 == TARGET_TYPE.COOKIE))
            {
                if (colour < 1 || colour > 6) problem($"target_{slot}: a COOKIE goal needs a colour from 1 to 6, it has {colour}");
                else if (!drawn.Contains(colour)) problem($"target_{slot}: COOKIE goal of colour {colour} ({LevelNames.ColorWords[colour]}), which is not an enabled colour with a positive weight");
            }

            // Blockers are only ever placed by the file (marshmallows also by the refill).
            if (Has(TARGET_TYPE.WAFFLE) && onBoard.waffleHits < Need(TARGET_TYPE.WAFFLE))
                problem($"WAFFLE goal of {Need(TARGET_TYPE.WAFFLE)}, but the waffles on floored cells give only {onBoard.waffleHits} hits");
            if (Has(TARGET_TYPE.CAGE) && onBoard.cages < Need(TARGET_TYPE.CAGE))
                problem($"CAGE goal of {Need(TARGET_TYPE.CAGE)}, but only {onBoard.cages} cages stand on floored cells");
            if (Has(TARGET_TYPE.CHOCOLATE) && onBoard.chocolateHits < Need(TARGET_TYPE.CHOCOLATE))
                problem($"CHOCOLATE goal of {Need(TARGET_TYPE.CHOCOLATE)}, but the chocolate on the board gives only {onBoard.chocolateHits} hits");
            if (Has(TARGET_TYPE.ROCK_CANDY) && onBoard.rockCandy < Need(TARGET_TYPE.ROCK_CANDY))
                problem($"ROCK_CANDY goal of {Need(TARGET_TYPE.ROCK_CANDY)}, but only {onBoard.rockCandy} rock candies are on the board");
            // The refill adds marshmallows while the goal still owes more than the board holds
            // (Board.CheckGenerateMarshmallow): a short board is only a fault without a refill.
            if (Has(TARGET_TYPE.MARSHMALLOW) && onBoard.marshmallows < Need(TARGET_TYPE.MARSHMALLOW) && !HasRefillCell())
                problem($"MARSHMALLOW goal of {Need(TARGET_TYPE.MARSHMALLOW)}, but only {onBoard.marshmallows} marshmallows are on the board and no cell is refilled from the top");

            if (Has(TARGET_TYPE.GINGERBREAD)) CheckGingerbread(Need(TARGET_TYPE.GINGERBREAD), onBoard.gingerbread);
            if (Has(TARGET_TYPE.COLLECTIBLE)) CheckCollectibles(goals.Where(g => g.Item2 == TARGET_TYPE.COLLECTIBLE).Select(g => (g.Item1, g.Item3, g.Item4)).ToList(), onBoard.collectibles);
        }

        sealed class Counts
        {
            public int marshmallows, waffleHits, cages, chocolateHits, rockCandy, gingerbread;
            public readonly int[] collectibles = new int[21];
        }

        Counts Census()
        {
            var c = new Counts();
            for (int k = 0; k < w * h; k++)
            {
                if (!Floored(k)) continue;
                var t = l.itemLayerData[k];
                int v = (int)t;
                if (t == ITEM_TYPE.MARSHMALLOW) c.marshmallows++;
                else if (t >= ITEM_TYPE.CHOCOLATE_1_LAYER && t <= ITEM_TYPE.CHOCOLATE_6_LAYER) c.chocolateHits += v - (int)ITEM_TYPE.CHOCOLATE_1_LAYER + 1;
                else if (t >= ITEM_TYPE.ROCK_CANDY_RANDOM && t <= ITEM_TYPE.ROCK_CANDY_6) c.rockCandy++;
                else if (t >= ITEM_TYPE.GINGERBREAD_RANDOM && t <= ITEM_TYPE.GINGERBREAD_6) c.gingerbread++;
                else if (t >= ITEM_TYPE.COLLECTIBLE_1 && t <= ITEM_TYPE.COLLECTIBLE_20) c.collectibles[v - (int)ITEM_TYPE.COLLECTIBLE_1 + 1]++;
                c.waffleHits += (int)l.waffleLayerData[k];
                if (l.cageLayerData[k] == CAGE_TYPE.CAGE_1) c.cages++;
            }
            return c;
        }

        /// <summary>
        /// Whether some column is refilled from the top: going down from the top row through
        /// pass-through cells only, it reaches a floored cell.
        /// </summary>
        bool HasRefillCell()
        {
            for (int j = 0; j < w; j++)
            {
                for (int i = 0; i < h; i++)
                {
                    int k = i * w + j;
                    var tile = l.tileLayerData[k];
                    if (tile == TILE_TYPE.NONE) break;
                    if (tile == TILE_TYPE.PASS_THROUGH) continue;
                    return true;
                }
            }
            return false;
        }

        static bool IsBlocker(ITEM_TYPE t) => t == ITEM_TYPE.MARSHMALLOW
            || t is >= ITEM_TYPE.CHOCOLATE_1_LAYER and <= ITEM_TYPE.CHOCOLATE_6_LAYER
            || t is >= ITEM_TYPE.ROCK_CANDY_RANDOM and <= ITEM_TYPE.ROCK_CANDY_6;

        void CheckGingerbread(int need, int placed)
        {
            var markers = l.gingerbreadMarkers;
            var badMarkers = markers.Where(c => c < 0 || c >= w || !Floored((h - 1) * w + c)).Distinct().ToList();
            foreach (int c in badMarkers)
                problem(c < 0 || c >= w
                    ? $"gingerbread_generate_marker names column {c}; the board has columns 0 to {w - 1}"
                    : $"gingerbread_generate_marker names column {c}, whose bottom cell {Cell((h - 1) * w + c)} has no light or dark floor");
            // A new gingerbread takes over whatever stands in its cell: a fixed blocker or fruit
            // there would be lost to its goal without being counted.
            var swallowed = markers.Where(c => c >= 0 && c < w).Distinct()
                .Select(c => (h - 1) * w + c)
                .Where(k => l.itemLayerData[k] is var t && (IsBlocker(t) || t is >= ITEM_TYPE.COLLECTIBLE_1 and <= ITEM_TYPE.COLLECTIBLE_20))
                .ToList();
            if (swallowed.Count > 0)
                problem($"gingerbread_generate_marker: new gingerbread would take the place of the fixed piece at {Cells(swallowed)} without it counting for a goal");
            // The loader refuses markers with a maximum but no gingerbread colour to draw.
            bool anyGoodMarker = markers.Any(c => !badMarkers.Contains(c));
            bool generates = anyGoodMarker && l.maxGingerbread > 0;
            if (!generates && placed < need)
            {
                string why = placed == 0 ? "no gingerbread is on the board" : $"only {placed} gingerbread stand on the board";
                problem($"GINGERBREAD goal of {need}, but {why} and none can appear " +
                        "(that needs gingerbread_generate_marker, gingerbread colours with weights and gingerbread_max_on_board above 0)");
            }
        }

        void CheckCollectibles(List<(int slot, int amount, int colour)> goals, int[] placed)
        {
            var columnExits = l.collectibleCollectColumnMarkers;
            var nodeExits = l.collectibleCollectNodeMarkers;
            int good = 0;
            foreach (int c in columnExits.Distinct())
            {
                if (c < 0 || c >= w) problem($"collectible_collect_marker names column {c}; the board has columns 0 to {w - 1}");
                else if (!Floored((h - 1) * w + c)) problem($"collectible_collect_marker names column {c}, whose bottom cell {Cell((h - 1) * w + c)} has no light or dark floor");
                else good++;
            }
            foreach (int k in nodeExits.Distinct())
            {
                if (k < 0 || k >= w * h) problem($"collectible_collect_node_marker names cell {k}; the board has cells 0 to {w * h - 1}");
                else if (!Floored(k)) problem($"collectible_collect_node_marker names cell {k} {Cell(k)}, which has no light or dark floor");
                else good++;
            }
            if (good == 0) problem("COLLECTIBLE goal, but no exit (collectible_collect_marker or collectible_collect_node_marker naming a floored cell)");

            foreach (int c in l.collectibleGenerateMarkers.Distinct())
                if (c < 0 || c >= w) problem($"collectible_generate_marker names column {c}; the board has columns 0 to {w - 1}");

            bool generates = l.collectibleMaxOnBoard > 0 && CollectibleSourceExists();
            foreach (var byColour in goals.GroupBy(g => g.colour))
            {
                int colour = byColour.Key;
                int need = byColour.Sum(g => Math.Max(0, g.amount));
                string slots = string.Join(", ", byColour.Select(g => "target_" + g.slot));
                if (colour < 1 || colour > 20)
                {
                    problem($"{slots}: a COLLECTIBLE goal needs a colour from 1 to 20, it has {colour}");
                    continue;
                }
                if (placed[colour] >= need || generates) continue;
                problem($"{slots}: COLLECTIBLE goal of {need} collectible_{colour}, but {placed[colour]} are on the board and none can appear " +
                        (l.collectibleMaxOnBoard > 0 ? "(no top-row cell of the collectible_generate_marker columns has a floor)" : "(collectible_max_on_board is 0)"));
            }
        }

        // New collectibles appear in floored cells of the top row, in the marked columns (all when none is marked).
        bool CollectibleSourceExists()
        {
            var marked = l.collectibleGenerateMarkers;
            for (int j = 0; j < w; j++)
                if ((marked.Count == 0 || marked.Contains(j)) && Floored(j)) return true;
            return false;
        }

        // ------------------------------------------------------------ ready-made lines

        /// <summary>
        /// The colour a piece of this kind matches with, when the file fixes it: cookies,
        /// breakers and gingerbread by their colour; 0 for kinds that never make lines and for
        /// placeholders whose colour is drawn at the start (which the board re-draws to break lines).
        /// </summary>
        internal static int FixedLineColour(ITEM_TYPE t)
        {
            int v = (int)t;
            if (v >= 3 && v <= 26) return (v + 1) / 4;
            if (v >= 48 && v <= 53) return v - 47;
            if (v >= 29 && v <= 34) return v - 28;
            return 0;
        }

        void CheckFixedLines()
        {
            int ColourAt(int i, int j)
            {
                int k = i * w + j;
                return Floored(k) ? FixedLineColour(l.itemLayerData[k]) : 0;
            }
            for (int i = 0; i < h; i++)
                Runs(w, j => ColourAt(i, j), (start, end, colour) =>
                    problem($"a ready-made line of {end - start + 1} fixed {LevelNames.ColorWords[colour]} pieces in row {i}, cells {Cell(i * w + start)} to {Cell(i * w + end)}"));
            for (int j = 0; j < w; j++)
                Runs(h, i => ColourAt(i, j), (start, end, colour) =>
                    problem($"a ready-made line of {end - start + 1} fixed {LevelNames.ColorWords[colour]} pieces in column {j}, cells {Cell(start * w + j)} to {Cell(end * w + j)}"));
        }

        static void Runs(int length, Func<int, int> colourAt, Action<int, int, int> found)
        {
            int start = 0;
            for (int k = 1; k <= length; k++)
            {
                if (k < length && colourAt(k) == colourAt(start)) continue;
                int colour = colourAt(start);
                if (colour > 0 && k - start >= 3) found(start, k - 1, colour);
                start = k;
            }
        }
    }
}
