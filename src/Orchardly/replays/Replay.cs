using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orchardly;

public enum ReplayMoveKind { Pick, Swap, Booster, Touch, Keep, TutorialNext, TutorialSkip }

/// <summary>
/// One thing the player did that the board took, on the frame of the level it happened on
/// (frame 1 is the level's first frame; the game steps 1/60 s a frame).
/// </summary>
public readonly record struct ReplayMove(ReplayMoveKind kind, long frame, int row, int column, SWAP_DIRECTION direction, BOOSTER_TYPE booster)
{
    public static ReplayMove Pick(int row, int column) => new(ReplayMoveKind.Pick, 0, row, column, SWAP_DIRECTION.NONE, BOOSTER_TYPE.NONE);
    public static ReplayMove Swap(int row, int column, SWAP_DIRECTION direction) => new(ReplayMoveKind.Swap, 0, row, column, direction, BOOSTER_TYPE.NONE);
    public static ReplayMove Touch(int row, int column) => new(ReplayMoveKind.Touch, 0, row, column, SWAP_DIRECTION.NONE, BOOSTER_TYPE.NONE);
    public static ReplayMove Booster(BOOSTER_TYPE booster) => new(ReplayMoveKind.Booster, 0, -1, -1, SWAP_DIRECTION.NONE, booster);
    public static ReplayMove Keep() => new(ReplayMoveKind.Keep, 0, -1, -1, SWAP_DIRECTION.NONE, BOOSTER_TYPE.NONE);
    /// <summary>The next button of the tutorial step on show.</summary>
    public static ReplayMove TutorialNext() => new(ReplayMoveKind.TutorialNext, 0, -1, -1, SWAP_DIRECTION.NONE, BOOSTER_TYPE.NONE);
    /// <summary>The button that ends the tutorial ("Skip", "Play on", "Got it").</summary>
    public static ReplayMove TutorialSkip() => new(ReplayMoveKind.TutorialSkip, 0, -1, -1, SWAP_DIRECTION.NONE, BOOSTER_TYPE.NONE);

    public bool HasCell => kind is ReplayMoveKind.Pick or ReplayMoveKind.Swap or ReplayMoveKind.Touch;

    public override string ToString() => kind switch
    {
        ReplayMoveKind.Swap => $"frame {frame}: swap ({row}, {column}) {Replay.DirectionName(direction)}",
        ReplayMoveKind.Booster => $"frame {frame}: {Replay.BoosterName(booster)} booster",
        ReplayMoveKind.Keep => $"frame {frame}: five more moves",
        ReplayMoveKind.TutorialNext => $"frame {frame}: the tutorial's next step",
        ReplayMoveKind.TutorialSkip => $"frame {frame}: the tutorial ended",
        _ => $"frame {frame}: {kind.ToString().ToLowerInvariant()} ({row}, {column})",
    };
}

/// <summary>
/// Where the level stood at the end of the recording: after <see cref="afterMoves"/> moves, on
/// <see cref="frame"/>. A recording that stopped in the middle of a turn keeps the still board
/// from before that turn's move, so that the comparison is always of a board at rest.
/// </summary>
public sealed record ReplayEnd(int afterMoves, long frame, string result, int score, int stars, int movesLeft, int[] targetsLeft, string[] board)
{
    /// <summary>The level as it stands now.</summary>
    public static ReplayEnd Of(Board board, int afterMoves, long frame)
    {
        string result = ResultOf(board);
        return new ReplayEnd(afterMoves, frame, result, board.score, result == "won" ? board.star : 0, board.moveLeft,
            new[] { board.target1Left, board.target2Left, board.target3Left, board.target4Left }, Replay.Describe(board));
    }

    /// <summary>"won" or "lost" while the win or lose popup is up (they open only once the board has left play), else "playing".</summary>
    public static string ResultOf(Board board)
    {
        if (board.state != GAME_STATE.OPENING_POPUP) return "playing";
        return Popup.IsOpen(PopupOpener.InstanceName(PopupTemplates.WinPopup)) ? "won" : Popup.IsOpen(PopupOpener.InstanceName(PopupTemplates.LosePopup)) ? "lost" : "playing";
    }

    /// <summary>What differs from <paramref name="recorded"/>, one short line each; empty when they agree.</summary>
    public List<string> Differences(ReplayEnd recorded)
    {
        var out_ = new List<string>();
        if (result != recorded.result) out_.Add($"the level is {result}, the recording {recorded.result}");
        if (score != recorded.score) out_.Add($"score {score}, recorded {recorded.score}");
        if (stars != recorded.stars) out_.Add($"{stars} stars, recorded {recorded.stars}");
        if (movesLeft != recorded.movesLeft) out_.Add($"{movesLeft} moves left, recorded {recorded.movesLeft}");
        if (!targetsLeft.SequenceEqual(recorded.targetsLeft))
            out_.Add($"goals left {string.Join(",", targetsLeft)}, recorded {string.Join(",", recorded.targetsLeft)}");
        for (int i = 0; i < Math.Max(board.Length, recorded.board.Length); i++)
        {
            string mine = i < board.Length ? board[i] : "(none)", theirs = i < recorded.board.Length ? recorded.board[i] : "(none)";
            if (mine == theirs) continue;
            out_.Add($"board row {i} is \"{mine}\", recorded \"{theirs}\"");
            break;
        }
        return out_;
    }
}

/// <summary>
/// The cells of a board in numbers (piece kind, waffle and cage per cell, in cell order): cheap
/// to take at every move, and written out as text only when a replay is saved or compared.
/// </summary>
public sealed class BoardCells
{
    int rows;
    int[] items = Array.Empty<int>(), waffles = Array.Empty<int>(), cages = Array.Empty<int>();

    /// <summary>Room for a board of <paramref name="n"/> cells, made before the first move needs it.</summary>
    public void Reserve(int n)
    {
        if (items.Length != n) { items = new int[n]; waffles = new int[n]; cages = new int[n]; }
    }

    public void Take(Board board)
    {
        int n = board.nodes.Count;
        Reserve(n);
        rows = 0;
        for (int k = 0; k < n; k++)
        {
            var node = board.nodes[k];
            rows = Math.Max(rows, node.i + 1);
            items[k] = node.item != null && node.item.alive ? (int)node.item.type : -1;
            waffles[k] = node.waffle != null && node.waffle.alive ? (int)node.waffle.type : 0;
            cages[k] = node.cage != null && node.cage.alive ? (int)node.cage.type : 0;
        }
    }

    public string[] Describe()
    {
        var lines = new string[rows];
        if (rows == 0) return lines;
        int columns = items.Length / rows;
        // Room for a row as it is usually written (a piece with a waffle or a cage takes more).
        var sb = new StringBuilder(columns * 4);
        for (int i = 0; i < rows; i++)
        {
            sb.Clear();
            for (int j = 0; j < columns; j++)
            {
                int k = i * columns + j;
                if (j > 0) sb.Append(' ');
                // Numbers go straight into the builder: the board is described at every level's end.
                if (items[k] < 0) sb.Append('.');
                else sb.Append(CultureInfo.InvariantCulture, $"{items[k]}");
                if (waffles[k] != 0) sb.Append(CultureInfo.InvariantCulture, $"w{waffles[k]}");
                if (cages[k] != 0) sb.Append(CultureInfo.InvariantCulture, $"c{cages[k]}");
            }
            lines[i] = sb.ToString();
        }
        return lines;
    }
}

/// <summary>A replay file that can not be read; the message is one line that says what is wrong.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// A level as it was played: the level and a digest of its document, the random numbers'
/// state when it began, what the player brought in (begin boosters, stocks, coins, how far the
/// map was open), every move the board took with its frame, and where the level stood at the
/// end. With the game's fixed 1/60 s frames this is enough to play the level again exactly.
/// </summary>
public sealed class Replay
{
    public const int Format = 1;
    /// <summary>Replay files larger than this are refused before they are read.</summary>
    public const long MaxBytes = 1 << 20;
    public const int MaxMoves = 100_000;
    /// <summary>A day of play at 60 frames a second: later frames can only be a damaged file.</summary>
    public const long MaxFrame = 60L * 60 * 60 * 24;
    const int MaxCell = 99, MaxLevel = 9999, MaxStock = 1_000_000_000;

    public int level;
    public string levelDigest = "";
    public (uint, uint, uint, uint) seed = (1, 0, 0, 0);
    public int opened = 1;
    public bool hints = true;
    public bool beginFiveMoves, beginRainbow, beginBombBreaker;
    public int coins;
    /// <summary>Stocks of the in-play boosters when the level began, in <see cref="InPlay"/> order.</summary>
    public int[] boosters = new int[5];
    public string recorded = "";
    public readonly List<ReplayMove> moves = new();
    public ReplayEnd? end;

    /// <summary>A copy that later moves do not change, for writing while the level goes on.</summary>
    public Replay Copy()
    {
        var copy = new Replay
        {
            level = level, levelDigest = levelDigest, seed = seed, opened = opened, hints = hints,
            beginFiveMoves = beginFiveMoves, beginRainbow = beginRainbow, beginBombBreaker = beginBombBreaker,
            coins = coins, boosters = (int[])boosters.Clone(), recorded = recorded, end = end,
        };
        copy.moves.AddRange(moves);
        return copy;
    }

    public static readonly BOOSTER_TYPE[] InPlay =
        { BOOSTER_TYPE.SINGLE_BREAKER, BOOSTER_TYPE.ROW_BREAKER, BOOSTER_TYPE.COLUMN_BREAKER, BOOSTER_TYPE.RAINBOW_BREAKER, BOOSTER_TYPE.OVEN_BREAKER };
    static readonly string[] BoosterNames = { "single", "row", "column", "rainbow", "oven" };

    public static string BoosterName(BOOSTER_TYPE b) => Array.IndexOf(InPlay, b) is int k and >= 0 ? BoosterNames[k] : b.ToString().ToLowerInvariant();

    /// <summary>How a move's kind is written in the file.</summary>
    public static string KindName(ReplayMoveKind kind) => kind switch
    {
        ReplayMoveKind.TutorialNext => "tutorial_next",
        ReplayMoveKind.TutorialSkip => "tutorial_skip",
        _ => kind.ToString().ToLowerInvariant(),
    };

    public static string DirectionName(SWAP_DIRECTION d) => d switch
    {
        SWAP_DIRECTION.TOP => "up", SWAP_DIRECTION.BOTTOM => "down", SWAP_DIRECTION.LEFT => "left", SWAP_DIRECTION.RIGHT => "right", _ => "none",
    };

    /// <summary>A short digest of a level document: a replay names the level, and this tells whether it is still the same level.</summary>
    public static string Digest(string? levelText)
    {
        if (levelText == null) return "";
        // Worked out at every level's start: the document's bytes go through a borrowed buffer.
        var bytes = System.Buffers.ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(levelText.Length));
        try
        {
            int n = Encoding.UTF8.GetBytes(levelText, bytes);
            Span<byte> hash = stackalloc byte[32];
            SHA256.HashData(bytes.AsSpan(0, n), hash);
            return Convert.ToHexString(hash[..8]).ToLowerInvariant();
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(bytes); }
    }

    /// <summary>
    /// The board, one text per row: each cell's piece kind as its number ("." for none), with
    /// "w" and the layer for a waffle under it and "c" and the kind for a cage over it.
    /// </summary>
    public static string[] Describe(Board board)
    {
        var cells = new BoardCells();
        cells.Take(board);
        return cells.Describe();
    }

    // ------------------------------------------------------------------ writing

    public string ToJson()
    {
        var begin = new JsonArray();
        if (beginFiveMoves) begin.Add("five_moves");
        if (beginRainbow) begin.Add("rainbow");
        if (beginBombBreaker) begin.Add("bomb");
        var stocks = new JsonObject();
        for (int k = 0; k < InPlay.Length; k++) stocks[BoosterNames[k]] = boosters[k];
        // Each move a compact JSON array, written straight out: its names are plain words, its
        // numbers whole, and a level's end writes them all.
        var list = new StringBuilder(moves.Count * 24);
        for (int i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            if (i > 0) list.Append(",\n");
            list.Append(CultureInfo.InvariantCulture, $"    [{m.frame},\"{KindName(m.kind)}\"");
            if (m.HasCell) list.Append(CultureInfo.InvariantCulture, $",{m.row},{m.column}");
            if (m.kind == ReplayMoveKind.Swap) list.Append(",\"").Append(DirectionName(m.direction)).Append('"');
            if (m.kind == ReplayMoveKind.Booster) list.Append(",\"").Append(BoosterName(m.booster)).Append('"');
            list.Append(']');
        }
        var fields = new List<(string key, string json)>
        {
            ("game", JsonValue.Create("Orchardly").ToJsonString()),
            ("format", Format.ToString(CultureInfo.InvariantCulture)),
            ("level", level.ToString(CultureInfo.InvariantCulture)),
            ("levelDigest", JsonValue.Create(levelDigest).ToJsonString()),
            ("seed", JsonValue.Create(SeedText(seed)).ToJsonString()),
            ("opened", opened.ToString(CultureInfo.InvariantCulture)),
            ("hints", hints ? "true" : "false"),
            ("begin", begin.ToJsonString()),
            ("coins", coins.ToString(CultureInfo.InvariantCulture)),
            ("boosters", stocks.ToJsonString()),
            ("recorded", JsonValue.Create(recorded).ToJsonString()),
            // One move a line keeps the file small and still easy to read in a bug report.
            ("moves", moves.Count == 0 ? "[]" : "[\n" + list + "\n  ]"),
        };
        if (end != null)
        {
            var targets = new JsonArray();
            foreach (var t in end.targetsLeft) targets.Add(t);
            var endFields = new List<string>
            {
                "\"afterMoves\": " + end.afterMoves.ToString(CultureInfo.InvariantCulture),
                "\"frame\": " + end.frame.ToString(CultureInfo.InvariantCulture),
                "\"result\": " + JsonValue.Create(end.result).ToJsonString(),
                "\"score\": " + end.score.ToString(CultureInfo.InvariantCulture),
                "\"stars\": " + end.stars.ToString(CultureInfo.InvariantCulture),
                "\"movesLeft\": " + end.movesLeft.ToString(CultureInfo.InvariantCulture),
                "\"targetsLeft\": " + targets.ToJsonString(),
                "\"board\": [\n" + string.Join(",\n", end.board.Select(r => "      " + JsonValue.Create(r).ToJsonString())) + "\n    ]",
            };
            fields.Add(("end", "{\n    " + string.Join(",\n    ", endFields) + "\n  }"));
        }
        var sb = new StringBuilder("{\n");
        for (int k = 0; k < fields.Count; k++)
            sb.Append("  \"").Append(fields[k].key).Append("\": ").Append(fields[k].json).Append(k + 1 < fields.Count ? ",\n" : "\n");
        return sb.Append("}\n").ToString();
    }

    static string SeedText((uint a, uint b, uint c, uint d) s)
        => string.Create(CultureInfo.InvariantCulture, $"{s.a:x8}{s.b:x8}{s.c:x8}{s.d:x8}");

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a replay file; anything unexpected is a <see cref="ReplayFormatException"/> naming the file.</summary>
    public static Replay Load(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            text = BoundedFile.ReadAllText(path, (int)MaxBytes);
        }
        catch (FileNotFoundException) { throw new ReplayFormatException($"{name}: no such file"); }
        catch (DirectoryNotFoundException) { throw new ReplayFormatException($"{name}: no such file"); }
        catch (FileRefusedException e) { throw new ReplayFormatException($"{name}: not a replay ({e.Message})", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFormatException($"{name}: can not be read ({OneLine(e.Message)})", e);
        }
        return Parse(text, name);
    }

    /// <summary>Reads a replay from its text; <paramref name="source"/> names it in error messages.</summary>
    public static Replay Parse(string text, string source = "replay")
    {
        if (text.Length > MaxBytes) throw new ReplayFormatException($"{source}: too large for a replay");
        JsonObject root;
        try
        {
            // A key given twice or a lone surrogate is refused here, not left to fail when it is looked up.
            root = Json.Parse(text, maxDepth: 8) as JsonObject
                   ?? throw new ReplayFormatException($"{source}: not a replay (the text is not a JSON object)");
        }
        catch (JsonException e)
        {
            throw new ReplayFormatException($"{source}: not a replay (broken JSON: {OneLine(e.Message)})", e);
        }
        var r = new Reader(source);
        if (r.Text(root, "game") != "Orchardly") throw r.Fail("game", "is not \"Orchardly\"");
        int format = r.Int(root, "format", 1, 1_000_000);
        if (format != Format) throw r.Fail("format", $"is {format}; this game reads replays of format {Format}");
        var replay = new Replay
        {
            level = r.Int(root, "level", 1, MaxLevel),
            levelDigest = r.Text(root, "levelDigest", optional: true) ?? "",
            seed = r.Seed(root, "seed"),
            opened = r.Int(root, "opened", 0, MaxLevel),
            hints = r.Bool(root, "hints", fallback: true),
            coins = r.Int(root, "coins", 0, MaxStock, fallback: 0),
            recorded = r.Text(root, "recorded", optional: true) ?? "",
        };
        if (replay.levelDigest.Length > 64) throw r.Fail("levelDigest", "is too long");
        if (replay.recorded.Length > 64) throw r.Fail("recorded", "is too long");

        if (root["begin"] is JsonNode beginNode)
        {
            if (beginNode is not JsonArray begin) throw r.Fail("begin", "must be a list");
            foreach (var b in begin)
            {
                switch (r.TextOf(b, "begin"))
                {
                    case "five_moves": replay.beginFiveMoves = true; break;
                    case "rainbow": replay.beginRainbow = true; break;
                    case "bomb": replay.beginBombBreaker = true; break;
                    case var other: throw r.Fail("begin", $"names \"{Clip(other)}\"; the begin boosters are five_moves, rainbow and bomb");
                }
            }
        }
        if (root["boosters"] is JsonNode stocksNode)
        {
            if (stocksNode is not JsonObject stocks) throw r.Fail("boosters", "must be an object");
            foreach (var (key, _) in stocks)
                if (Array.IndexOf(BoosterNames, key) < 0) throw r.Fail("boosters", $"names \"{Clip(key)}\"; the boosters are {string.Join(", ", BoosterNames)}");
            for (int k = 0; k < BoosterNames.Length; k++) replay.boosters[k] = r.Int(stocks, BoosterNames[k], 0, MaxStock, fallback: 0, where: "boosters.");
        }

        if (root["moves"] is not JsonArray moves) throw r.Fail("moves", "must be a list");
        if (moves.Count > MaxMoves) throw r.Fail("moves", $"holds {moves.Count} entries; a replay holds at most {MaxMoves}");
        long previous = 0;
        for (int k = 0; k < moves.Count; k++)
        {
            var move = r.Move(moves[k], k);
            if (move.frame < previous) throw r.Fail($"moves[{k}]", $"frame {move.frame} comes before the frame of the move above it ({previous})");
            previous = move.frame;
            replay.moves.Add(move);
        }

        if (root["end"] is JsonNode endNode)
        {
            if (endNode is not JsonObject e) throw r.Fail("end", "must be an object");
            int after = r.Int(e, "afterMoves", 0, replay.moves.Count, where: "end.");
            long frame = r.Long(e, "frame", 0, MaxFrame, "end.");
            var result = r.Text(e, "result", where: "end.");
            if (result is not ("won" or "lost" or "playing")) throw r.Fail("end.result", $"is \"{Clip(result)}\"; it is won, lost or playing");
            int score = r.Int(e, "score", 0, int.MaxValue, where: "end.");
            int stars = r.Int(e, "stars", 0, 3, where: "end.");
            int left = r.Int(e, "movesLeft", 0, 100_000, where: "end.");
            if (e["targetsLeft"] is not JsonArray targets || targets.Count != 4) throw r.Fail("end.targetsLeft", "must be a list of four numbers");
            var goals = new int[4];
            for (int t = 0; t < 4; t++) goals[t] = r.IntOf(targets[t], "end.targetsLeft", -1_000_000, 1_000_000);
            if (e["board"] is not JsonArray rows || rows.Count > MaxCell + 1) throw r.Fail("end.board", "must be a list of at most 100 rows");
            var board = new string[rows.Count];
            for (int i = 0; i < rows.Count; i++)
            {
                board[i] = r.TextOf(rows[i], "end.board");
                if (board[i].Length > 2000) throw r.Fail("end.board", $"row {i} is too long");
            }
            replay.end = new ReplayEnd(after, frame, result, score, stars, left, goals, board);
        }
        return replay;
    }

    static string OneLine(string s) => s.Replace('\r', ' ').Replace('\n', ' ');

    static string Clip(string? s) => s == null ? "" : OneLine(s.Length > 40 ? s[..40] + "…" : s);

    /// <summary>The checks of one file's fields, with messages that name the field.</summary>
    sealed class Reader
    {
        readonly string source;
        public Reader(string source) => this.source = source;

        public ReplayFormatException Fail(string field, string what) => new($"{source}: \"{field}\" {what}");

        public string? Text(JsonObject o, string key, bool optional = false, string where = "")
        {
            var node = o[key];
            if (node == null)
            {
                if (optional) return null;
                throw Fail(where + key, "is missing");
            }
            return TextOf(node, where + key);
        }

        public string TextOf(JsonNode? node, string field)
        {
            if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String) return v.GetValue<string>();
            throw Fail(field, "must be a text");
        }

        public bool Bool(JsonObject o, string key, bool fallback)
        {
            var node = o[key];
            if (node == null) return fallback;
            if (node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False) return v.GetValue<bool>();
            throw Fail(key, "must be true or false");
        }

        public int Int(JsonObject o, string key, int min, int max, int? fallback = null, string where = "")
        {
            var node = o[key];
            if (node == null)
            {
                if (fallback is int f) return f;
                throw Fail(where + key, "is missing");
            }
            return IntOf(node, where + key, min, max);
        }

        public int IntOf(JsonNode? node, string field, int min, int max) => (int)LongOf(node, field, min, max);

        public long Long(JsonObject o, string key, long min, long max, string where = "")
            => o[key] is JsonNode node ? LongOf(node, where + key, min, max) : throw Fail(where + key, "is missing");

        public long LongOf(JsonNode? node, string field, long min, long max)
        {
            if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue<long>(out long n))
                throw Fail(field, "must be a whole number");
            if (n < min || n > max) throw Fail(field, $"is {n}; it must be from {min} to {max}");
            return n;
        }

        public (uint, uint, uint, uint) Seed(JsonObject o, string key)
        {
            var text = Text(o, key)!;
            if (text.Length != 32 || !text.All(Uri.IsHexDigit)) throw Fail(key, "must be 32 hexadecimal digits");
            uint Word(int k) => uint.Parse(text.AsSpan(k * 8, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            var s = (Word(0), Word(1), Word(2), Word(3));
            if ((s.Item1 | s.Item2 | s.Item3 | s.Item4) == 0) throw Fail(key, "can not be all zeros");
            return s;
        }

        public ReplayMove Move(JsonNode? node, int k)
        {
            string field = $"moves[{k}]";
            if (node is not JsonArray a || a.Count < 2) throw Fail(field, "must be a list: frame, what, and its cell, direction or booster");
            long frame = LongOf(a[0], field + "[0]", 0, MaxFrame);
            var what = TextOf(a[1], field + "[1]");
            int Want(int count)
            {
                if (a.Count != count) throw Fail(field, $"a {what} has {count} entries, not {a.Count}");
                return count;
            }
            (int, int) Cell() => (IntOf(a[2], field + "[2]", 0, MaxCell), IntOf(a[3], field + "[3]", 0, MaxCell));
            switch (what)
            {
                case "pick":
                {
                    Want(4);
                    var (row, column) = Cell();
                    return ReplayMove.Pick(row, column) with { frame = frame };
                }
                case "touch":
                {
                    Want(4);
                    var (row, column) = Cell();
                    return ReplayMove.Touch(row, column) with { frame = frame };
                }
                case "swap":
                {
                    Want(5);
                    var (row, column) = Cell();
                    var direction = TextOf(a[4], field + "[4]") switch
                    {
                        "up" => SWAP_DIRECTION.TOP,
                        "down" => SWAP_DIRECTION.BOTTOM,
                        "left" => SWAP_DIRECTION.LEFT,
                        "right" => SWAP_DIRECTION.RIGHT,
                        var d => throw Fail(field + "[4]", $"is \"{Clip(d)}\"; a swap goes up, down, left or right"),
                    };
                    return ReplayMove.Swap(row, column, direction) with { frame = frame };
                }
                case "booster":
                {
                    Want(3);
                    var name = TextOf(a[2], field + "[2]");
                    int b = Array.IndexOf(BoosterNames, name);
                    if (b < 0) throw Fail(field + "[2]", $"is \"{Clip(name)}\"; the boosters are {string.Join(", ", BoosterNames)}");
                    return ReplayMove.Booster(InPlay[b]) with { frame = frame };
                }
                case "keep":
                    Want(2);
                    return ReplayMove.Keep() with { frame = frame };
                case "tutorial_next":
                    Want(2);
                    return ReplayMove.TutorialNext() with { frame = frame };
                case "tutorial_skip":
                    Want(2);
                    return ReplayMove.TutorialSkip() with { frame = frame };
                default:
                    throw Fail(field + "[1]", $"is \"{Clip(what)}\"; a move is pick, swap, touch, booster, keep, tutorial_next or tutorial_skip");
            }
        }
    }
}
