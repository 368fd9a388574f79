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
    bool dirty = true;
    // Where the writes go, in the order made; shared with the work that writes them.
    readonly ReplayFile target = new();

    sealed class ReplayFile
    {
        public volatile string? path;
        public bool pruned;
    }

    // The board at rest before the latest move, or at the level's end, kept in numbers until written.
    // The cells are copied again only once the board has moved since (a pick and its swap share one rest).
    readonly BoardCells cells = new();
    bool restTaken, movedSinceRest;
    int restAfter, restScore, restStars, restMovesLeft;
    long restFrame;
    string restResult = "playing";
    readonly int[] restTargets = new int[4];

    sealed class NoFiles { }

    /// <summary>
    /// The replay files of the host's data folder, oldest first: listed at the first write, then
    /// kept up to date with what this host writes, so a level's end does not list the folder.
    /// Used only by the background work, one piece at a time.
    /// </summary>
    sealed class Listing
    {
        List<(DateTime written, string name)>? files;

        public void Written(string folder, string file, DateTime nowUtc)
        {
            if (files == null)
            {
                // Temporary files another game left behind long ago go at the same time: they
                // are not this host's, whose writes are all finished or under way in order.
                ReplayLeftovers.RemoveStaleWrites(folder, nowUtc);
                files = new DirectoryInfo(folder).GetFiles("level-*.json").Select(f => (f.LastWriteTimeUtc, f.FullName)).ToList();
                files.Sort((a, b) => a.written != b.written ? a.written.CompareTo(b.written) : string.CompareOrdinal(a.name, b.name));
            }
            else if (files.Count == 0 || files[^1].name != file)
            {
                files.RemoveAll(f => f.name == file);
                files.Add((File.GetLastWriteTimeUtc(file), file));
            }
            if (files.Count <= Kept) return;
            int extra = files.Count - Kept;
            for (int k = 0; k < extra; k++)
            {
                try { File.Delete(files[k].name); } catch (IOException) { }
            }
            files.RemoveRange(0, extra);
        }
    }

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
    public string? FilePath => target.path;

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
        // Room for a pick and a swap a move, the begin boosters and a few more, made now rather than grown in play.
        replay.moves.Capacity = 2 * loader.moves + 16;
        cells.Reserve(loader.row * loader.column);
        // The digest of the document read at the level's load, when the replay will be written.
        if (host.Singleton<NoFiles>() == null) replay.levelDigest = Replay.Digest(loader.document ?? host.resources.LoadText("Levels/" + loader.level.ToString(CultureInfo.InvariantCulture)));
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

    /// <summary>
    /// Writes the recording if anything changed since the last write. The game's thread only
    /// takes a copy of it; the file is made, named, written and the folder pruned by the host's
    /// background work, in order, so a later write never lands under an earlier one. A failure
    /// is logged, never shown.
    /// </summary>
    public void Write()
    {
        if (!dirty || host.Singleton<NoFiles>() != null) return;
        dirty = false;
        var copy = Recording.Copy();
        var folder = Path.Combine(host.dataPath, Folder);
        var stem = target.path == null ? string.Create(CultureInfo.InvariantCulture, $"level-{replay.level}-{host.Now:yyyyMMdd-HHmmss}") : null;
        var to = target;
        var listing = host.Singleton<Listing>();
        if (listing == null) host.SetSingleton(listing = new Listing());
        var nowUtc = host.Now.ToUniversalTime();
        host.background.Post(() => WriteFile(copy, folder, stem, to, listing, nowUtc));
    }

    /// <summary>The recording written again although nothing changed (the bench times the level's end with it).</summary>
    public void WriteAgain()
    {
        dirty = true;
        Write();
    }

    static string? WriteFile(Replay copy, string folder, string? stem, ReplayFile to, Listing listing, DateTime nowUtc)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var file = to.path ?? NewFileName(folder, stem!);
            // Replaced whole, never half written; not forced to the disk as the save file is:
            // a replay is worth less than the time a sync takes at every level's end.
            var temp = file + ".tmp";
            File.WriteAllText(temp, copy.ToJson());
            File.Move(temp, file, overwrite: true);
            to.path = file;
            // Once a level: the oldest files beyond the kept number go when its file first appears
            // (and, at a host's first, any temporary file another game left behind long ago).
            if (!to.pruned) listing.Written(folder, file, nowUtc);
            to.pruned = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the replay could not be written: " + e.Message;
        }
    }

    static string NewFileName(string folder, string stem)
    {
        var name = Path.Combine(folder, stem + ".json");
        for (int k = 2; File.Exists(name); k++) name = Path.Combine(folder, stem + "-" + k.ToString(CultureInfo.InvariantCulture) + ".json");
        return name;
    }
}
