using System.Globalization;

namespace Orchardly;

/// <summary>
/// How a played-back level compares with its recording: the level as it stood when the
/// recording's end came round, what differs from the recorded end, and the first move that
/// could not be played on its own frame (from there on the playback has left the recording).
/// </summary>
public sealed record ReplayCheck(ReplayEnd actual, ReplayEnd recorded, IReadOnlyList<string> differences, string? late)
{
    public bool Matches => differences.Count == 0 && late == null;

    public string Summary() => Matches
        ? "the board and score match the recording"
        : "the playback differs from the recording: " + string.Join("; ", late == null ? differences : differences.Prepend(late));
}

/// <summary>
/// Plays a recorded level back on the board's object: each move is played on its own frame,
/// through the same entry points the pointer and the keys use, and the level is compared with
/// the recording's end when that comes round. The player's own input plays no part.
/// </summary>
public sealed class ReplayPlayer : Behaviour
{
    public Replay replay = null!;
    Board board = null!;
    long startFrame;
    int next;
    string? late;
    readonly List<string> problems = new();

    /// <summary>The comparison with the recording, once its end has come round.</summary>
    public ReplayCheck? check { get; private set; }

    /// <summary>Moves played so far.</summary>
    public int Played => next;

    /// <summary>Moves that named a cell with no piece to take, or that the board could not take.</summary>
    public IReadOnlyList<string> Problems => problems;

    /// <summary>Every move has been played and the recording's end compared.</summary>
    public bool Finished => next >= replay.moves.Count && (replay.end == null || check != null);

    public long Frame => host.clock.frameCount - startFrame;

    public static ReplayPlayer? Find() => Board.Find()?.GetComponent<ReplayPlayer>();

    sealed record Pending(Replay replay);

    /// <summary>
    /// Sets the game up as the recording began (how far the map was open, stocks, coins, begin
    /// boosters, hints) and opens its level for playing back. Meant for a host of its own with a
    /// scratch data folder: the stocks and progress it writes are the recording's, not the
    /// player's. A level this game does not have, or a move outside its board, is a
    /// <see cref="ReplayFormatException"/>; a level document that does not load, a
    /// <see cref="LevelFormatException"/>.
    /// </summary>
    public static void Begin(GameHost host, Replay replay)
    {
        host.MakeCurrent();
        Services.Create();
        // The level is named by its number only: the replay never says where a file is.
        var path = "Levels/" + replay.level.ToString(CultureInfo.InvariantCulture);
        if (host.resources.LoadText(path) == null)
            throw new ReplayFormatException($"the replay is of level {replay.level}, which this game does not have");
        var loader = LevelLoader.instance;
        loader.level = replay.level;
        loader.LoadLevel(false);
        for (int k = 0; k < replay.moves.Count; k++)
        {
            var m = replay.moves[k];
            if (m.HasCell && (m.row >= loader.row || m.column >= loader.column))
                throw new ReplayFormatException($"move {k} ({m}) is outside level {replay.level}'s board of {loader.row} rows and {loader.column} columns");
        }

        var data = GameData.instance;
        data.SaveOpendedLevel(Math.Max(1, replay.opened));
        data.SavePlayerCoin(replay.coins);
        data.SaveSingleBreaker(replay.boosters[0]);
        data.SaveRowBreaker(replay.boosters[1]);
        data.SaveColumnBreaker(replay.boosters[2]);
        data.SaveRainbowBreaker(replay.boosters[3]);
        data.SaveOvenBreaker(replay.boosters[4]);
        // The begin boosters come out of stock when the board lays them out.
        if (replay.beginFiveMoves) data.SaveBeginFiveMoves(Math.Max(1, data.GetBeginFiveMoves()));
        if (replay.beginRainbow) data.SaveBeginRainbow(Math.Max(1, data.GetBeginRainbow()));
        if (replay.beginBombBreaker) data.SaveBeginBombBreaker(Math.Max(1, data.GetBeginBombBreaker()));
        var config = Configure.instance;
        config.beginFiveMoves = replay.beginFiveMoves;
        config.beginRainbow = replay.beginRainbow;
        config.beginBombBreaker = replay.beginBombBreaker;
        config.showHint = replay.hints;
        config.autoPopup = 0;

        host.SetSingleton(new Pending(replay));
        host.scenes.LoadScene(PlayScene.Name);
    }

    /// <summary>The play scene's board gets a player when a playback was asked for, otherwise a recorder.</summary>
    public static void Attach(GameObject boardObject)
    {
        var host = boardObject.host;
        if (host.Singleton<Pending>() is { } pending)
        {
            host.SetSingleton<Pending>(null);
            var player = new ReplayPlayer { replay = pending.replay };
            boardObject.AddComponent(player);
        }
        else boardObject.AddComponent<ReplayRecorder>();
    }

    // Added right after the board: the random numbers are put back as they were when the
    // recording's board was laid out.
    protected internal override void Awake()
    {
        board = GetComponent<Board>()!;
        startFrame = host.clock.frameCount;
        host.random.State = replay.seed;
    }

    protected internal override void Start()
    {
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return;
        var label = UI.Text(canvas, "ReplayLabel", Texts.Format("replay.label", replay.level), 26, Vector2.Zero, Tint.Rgb(255, 250, 240), 700);
        label.outline = new Tint(0.25f, 0.1f, 0.2f, 0.8f);
        var anchor = label.gameObject.AddComponent<CanvasAnchor>();
        anchor.edge = -1f;
        anchor.offset = 22f;
    }

    protected internal override void Update()
    {
        long frame = Frame;
        while (true)
        {
            if (check == null && replay.end is { } end && next == end.afterMoves && frame >= end.frame)
            {
                // On its own frame the level stands where the recording ended; a playback that
                // has fallen behind is compared once its board is at rest.
                if (frame > end.frame && !board.Quiet) return;
                Compare(end, frame);
            }
            if (next >= replay.moves.Count) return;
            var m = replay.moves[next];
            if (m.frame > frame) return;
            if (check == null && replay.end is { } e && next == e.afterMoves) return;
            if (!Takes(m)) return;
            if (m.frame < frame) late ??= $"move {next} ({m}) could only be played on frame {frame}";
            if (!Play(m)) problems.Add($"move {next} ({m}) found nothing to play on");
            next++;
        }
    }

    bool Takes(ReplayMove m) => m.kind switch
    {
        ReplayMoveKind.Keep => Popup.IsOpen(PopupOpener.InstanceName(PopupTemplates.LosePopup)),
        ReplayMoveKind.Booster => board.WaitingForPlayer,
        ReplayMoveKind.TutorialNext or ReplayMoveKind.TutorialSkip => true,
        // The same gate as a touch or a key.
        _ => board.WaitingForPlayer && board.moveLeft >= 1 && !Configure.instance.touchIsSwallowed,
    };

    bool Play(ReplayMove m)
    {
        var piece = m.HasCell ? board.GetNode(m.row, m.column)?.item : null;
        switch (m.kind)
        {
            case ReplayMoveKind.Pick:
                if (piece == null || !piece.Movable()) return false;
                board.PickPiece(piece, piece.gameObject.position);
                return true;
            case ReplayMoveKind.Swap:
                if (piece == null) return false;
                board.SwapPiece(piece, m.direction);
                return true;
            case ReplayMoveKind.Touch:
                if (piece == null) return false;
                board.TouchWithBooster(piece);
                return true;
            case ReplayMoveKind.Booster:
                return PressBooster(m.booster);
            case ReplayMoveKind.TutorialNext:
            case ReplayMoveKind.TutorialSkip:
                return PressTutorial(m.kind == ReplayMoveKind.TutorialNext);
            default:
                return Keep();
        }
    }

    // A booster bought in the middle of the level is in stock here too.
    bool PressBooster(BOOSTER_TYPE b)
    {
        var bar = Booster.instance;
        if (bar == null) return false;
        if (Booster.Stock(b) <= 0)
        {
            var data = GameData.instance;
            switch (b)
            {
                case BOOSTER_TYPE.SINGLE_BREAKER: data.SaveSingleBreaker(1); break;
                case BOOSTER_TYPE.ROW_BREAKER: data.SaveRowBreaker(1); break;
                case BOOSTER_TYPE.COLUMN_BREAKER: data.SaveColumnBreaker(1); break;
                case BOOSTER_TYPE.RAINBOW_BREAKER: data.SaveRainbowBreaker(1); break;
                default: data.SaveOvenBreaker(1); break;
            }
        }
        switch (b)
        {
            case BOOSTER_TYPE.SINGLE_BREAKER: bar.SingleBoosterClick(); break;
            case BOOSTER_TYPE.ROW_BREAKER: bar.RowBoosterClick(); break;
            case BOOSTER_TYPE.COLUMN_BREAKER: bar.ColumnBoosterClick(); break;
            case BOOSTER_TYPE.RAINBOW_BREAKER: bar.RainbowBoosterClick(); break;
            default: bar.OvenBoosterClick(); break;
        }
        return true;
    }

    // The button of the tutorial step on show, as it was pressed.
    static bool PressTutorial(bool next)
    {
        var step = Help.Active?.current;
        var overlay = step != null && step.activeInHierarchy ? step.GetComponent<HelpPopup>() : null;
        if (overlay == null) return false;
        if (next) overlay.NextButtonUp();
        else overlay.SkipButtonUp();
        return true;
    }

    // Coins bought in the middle of the level are in the purse here too.
    static bool Keep()
    {
        var popup = GameObject.Find(PopupOpener.InstanceName(PopupTemplates.LosePopup))?.GetComponent<UILosePopup>();
        if (popup == null) return false;
        var data = GameData.instance;
        int cost = Configure.instance.keepPlayingCost;
        if (data.GetPlayerCoin() < cost) data.SavePlayerCoin(cost);
        popup.KeepButtonClick();
        return true;
    }

    void Compare(ReplayEnd recorded, long frame)
    {
        var actual = ReplayEnd.Of(board, next, frame);
        var differences = actual.Differences(recorded);
        differences.AddRange(problems);
        check = new ReplayCheck(actual, recorded, differences, late);
        DebugLog.Log($"replay of level {replay.level}: {check.Summary()}");
    }
}
