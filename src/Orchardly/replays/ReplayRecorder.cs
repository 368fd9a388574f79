using System.Globalization;

namespace Orchardly;

/// <summary>
/// Records the level being played, on the board's object: what it began with, every move the
/// board takes and where it ended. The file is written into "replays" in the user's data folder
/// when the win or lose popup opens, when the level is left and when the game closes; the newest
/// <see cref="Kept"/> files are kept.
/// </summary>
public sealed class ReplayRecorder : Behaviour
{
    public const string Folder = "replays";
    public const int Kept = 100;

    Board board = null!;
    readonly Replay replay = new();
    long startFrame;
    bool dirty = true, pruned;
    string? file;

    // The board at rest before the latest move, or at the level's end, kept in numbers until written.
    // The cells are copied again only once the board has moved since (a pick and its swap share one rest).
    readonly BoardCells cells = new();
    bool restTaken, movedSinceRest;
    int restAfter, restScore, restStars, restMovesLeft;
    long restFrame;
    string restResult = "playing";
    readonly int[] restTargets = new int[4];

    sealed class NoFiles { }

    /// <summary>Levels played on this host are recorded but never written (the playing bot's thousands of games).</summary>
    public static void WriteNoFiles(GameHost host) => host.SetSingleton(new NoFiles());

    /// <summary>The recording so far, its end the latest board at rest.</summary>
    public Replay Recording
    {
        get
        {
            if (restTaken)
                replay.end = new ReplayEnd(restAfter, restFrame, restResult, restScore, restStars, restMovesLeft, (int[])restTargets.Clone(), cells.Describe());
            return replay;
        }
    }

    /// <summary>The file written last, or null before the first write.</summary>
    public string? FilePath => file;

    /// <summary>The level's frame now: 1 on its first frame.</summary>
    public long Frame => host.clock.frameCount - startFrame;

    /// <summary>The board took a move: noted on the recorder of its level, if it has one.</summary>
    public static void Note(Board board, ReplayMove move) => board.GetComponent<ReplayRecorder>()?.Add(move);

    // Added right after the board, before its first frame lays the grid out, so that the random
    // state taken here is the one the grid is drawn from.
    protected internal override void Awake()
    {
        board = GetComponent<Board>()!;
        startFrame = host.clock.frameCount;
        var loader = LevelLoader.instance;
        var config = Configure.instance;
        var data = host.Singleton<GameData>();
        replay.level = loader.level;
        replay.seed = host.random.State;
        replay.hints = config.showHint;
        replay.beginFiveMoves = config.beginFiveMoves;
        replay.beginRainbow = config.beginRainbow;
        replay.beginBombBreaker = config.beginBombBreaker;
        replay.recorded = host.Now.ToString("s", CultureInfo.InvariantCulture);
        if (data != null)
        {
            replay.opened = data.GetOpendedLevel();
            replay.coins = data.GetPlayerCoin();
            for (int k = 0; k < Replay.InPlay.Length; k++) replay.boosters[k] = Booster.Stock(Replay.InPlay[k]);
        }
    }

    void Add(ReplayMove move)
    {
        // The board takes a move only when it is at rest: that is the board to compare with.
        TakeRest(ReplayEnd.ResultOf(board));
        replay.moves.Add(move with { frame = Frame });
        dirty = true;
    }

    void TakeRest(string result)
    {
        if (!restTaken || movedSinceRest) cells.Take(board);
        movedSinceRest = false;
        restTaken = true;
        restAfter = replay.moves.Count;
        restFrame = Frame;
        restResult = result;
        restScore = board.score;
        restStars = result == "won" ? board.star : 0;
        restMovesLeft = board.moveLeft;
        restTargets[0] = board.target1Left;
        restTargets[1] = board.target2Left;
        restTargets[2] = board.target3Left;
        restTargets[3] = board.target4Left;
    }

    protected internal override void Update()
    {
        if (!board.WaitingForPlayer) movedSinceRest = true;
        // The win or lose popup: the level has ended (the lose popup's five more moves may go on with it).
        if (restTaken && restResult != "playing" && restAfter == replay.moves.Count) return;
        string result = ReplayEnd.ResultOf(board);
        if (result == "playing") return;
        TakeRest(result);
        dirty = true;
        Write();
    }

    protected internal override void OnApplicationPause(bool paused)
    {
        if (paused) Finish();
    }

    protected internal override void OnApplicationQuit() => Finish();

    protected internal override void OnDestroy() => Finish();

    void Finish()
    {
        // Left at rest (the pause popup, the map): that is the end; left mid-turn, the board
        // from before the turn's move stays the end.
        if (board.alive && board.Quiet && (!restTaken || restAfter != replay.moves.Count))
        {
            TakeRest(ReplayEnd.ResultOf(board));
            dirty = true;
        }
        Write();
    }

    /// <summary>Writes the recording if anything changed since the last write. A failure is logged, never shown.</summary>
    public void Write()
    {
        if (!dirty || host.Singleton<NoFiles>() != null) return;
        // The level's digest is worked out once, for the file: most levels played are never written twice.
        if (replay.levelDigest.Length == 0)
            replay.levelDigest = Replay.Digest(host.resources.LoadText("Levels/" + replay.level.ToString(CultureInfo.InvariantCulture)));
        try
        {
            var folder = Path.Combine(host.dataPath, Folder);
            Directory.CreateDirectory(folder);
            file ??= NewFileName(folder);
            var text = Recording.ToJson();
            // Replaced whole, never half written; not forced to the disk as the save file is:
            // a replay is worth less than the time a sync takes at every level's end.
            var temp = file + ".tmp";
            File.WriteAllText(temp, text);
            File.Move(temp, file, overwrite: true);
            dirty = false;
            // Once a level: the folder is looked through when its file first appears.
            if (!pruned) { Prune(folder); ReplayLeftovers.RemoveStaleWrites(folder, host.Now.ToUniversalTime()); }
            pruned = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DebugLog.LogWarning("the replay could not be written: " + e.Message);
        }
    }

    string NewFileName(string folder)
    {
        var stem = string.Create(CultureInfo.InvariantCulture, $"level-{replay.level}-{host.Now:yyyyMMdd-HHmmss}");
        var name = Path.Combine(folder, stem + ".json");
        for (int k = 2; File.Exists(name); k++) name = Path.Combine(folder, stem + "-" + k.ToString(CultureInfo.InvariantCulture) + ".json");
        return name;
    }

    static void Prune(string folder)
    {
        var files = new DirectoryInfo(folder).GetFiles("level-*.json");
        if (files.Length <= Kept) return;
        foreach (var old in files.OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).Skip(Kept))
        {
            try { old.Delete(); } catch (IOException) { }
        }
    }
}
