using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Orchardly;

/// <summary>
/// The score server's client: posts a result, reads the player's own result and reads the
/// friends' results, each a plain GET signed with the secret shared with the server. The own
/// result is reconciled both ways: a better server result goes into the saved progress, a
/// better saved result is posted. Each request is a timed sequence of this long-lived object
/// (so leaving a scene does not cut it off) and writes <see cref="myScore"/>,
/// <see cref="myStar"/> or <see cref="friendScores"/> only when its own answer arrives, on the
/// game's thread. With no server in the settings nothing is sent.
/// </summary>
public sealed class WWWServer : Behaviour
{
    public const string AddScorePath = "Tartvale/addscore.php?";
    public const string HighscorePath = "Tartvale/getscore.php?";
    public const string AddDailyPath = "Tartvale/adddaily.php?", GetDailyPath = "Tartvale/getdaily.php?";

    /// <summary>The server takes at most this many ids in one read.</summary>
    public const int MaxIdsPerRead = 200;

    const int MaxStar = 3;

    public static WWWServer? instance => GameHost.CurrentOrNull?.Singleton<WWWServer>();

    public string secretKey = "";
    public string addScoreURL = "";
    public string highscoreURL = "";
    public string addDailyURL = "", getDailyURL = "";
    public int myScore;
    public int myStar;
    /// <summary>The results of the last friends answer: (user id, score).</summary>
    public List<KeyValuePair<ulong, ulong>> friendScores = new();

    IWebRequests? web;
    TimeSpan timeout;

    /// <summary>True when a server is set: requests are sent.</summary>
    public bool connected => addScoreURL.Length > 0;

    protected internal override void Awake()
    {
        if (!host.KeepFirst(this)) return;
        var settings = host.Singleton<ScoreServerSettings>() ?? ScoreServerSettings.None;
        if (settings.problem != null)
        {
            DebugLog.LogError("Score server: " + settings.problem + "; nothing is sent");
            return;
        }
        if (!settings.IsSet) return;
        secretKey = settings.secret;
        addScoreURL = settings.address + AddScorePath;
        highscoreURL = settings.address + HighscorePath;
        addDailyURL = settings.address + AddDailyPath;
        getDailyURL = settings.address + GetDailyPath;
        timeout = settings.timeout;
    }

    // The web service is made on the first request, so a game that never asks opens no connection.
    IWebRequests Web => web ??= host.Singleton<IWebRequests>() ?? HttpWebRequests.Install(host, timeout);

    /// <summary>Begins a post on this object, where it survives the scene that asked for it.</summary>
    public Sequence BeginPostScoreStar(string fbID, int level, int score, int star) => StartCoroutine(PostScoreStar(fbID, level, score, star));

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lowercase hex digits.</summary>
    public static string Md5Sum(string strToEncrypt)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(strToEncrypt))).PadLeft(32, '0');

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public IEnumerator PostScoreStar(string fbID, int level, int score, int star)
    {
        if (!connected || string.IsNullOrEmpty(fbID)) yield break;
        // The stars are not signed.
        string hash = Md5Sum(fbID + Num(level) + Num(score) + secretKey);
        var post = Web.Get(addScoreURL + "fb_id=" + Uri.EscapeDataString(fbID) + "&level=" + Num(level) + "&score=" + Num(score) + "&star=" + Num(star) + "&hash=" + hash);
        yield return new WaitUntil(() => post.isDone);
        if (post.error != null) DebugLog.Log("There was an error posting the high score: " + post.error);
    }

    /// <summary>Posts the day's counted score of the daily level: signed over the id, the day (yyyymmdd) and the score.</summary>
    public Sequence BeginPostDaily(string fbID, string day, int score) => StartCoroutine(PostDaily(fbID, day, score));

    IEnumerator PostDaily(string fbID, string day, int score)
    {
        if (!connected || string.IsNullOrEmpty(fbID)) yield break;
        string hash = Md5Sum(fbID + day + Num(score) + secretKey);
        var post = Web.Get(addDailyURL + "fb_id=" + Uri.EscapeDataString(fbID) + "&day=" + day + "&score=" + Num(score) + "&hash=" + hash);
        yield return new WaitUntil(() => post.isDone);
        if (post.error != null) DebugLog.Log("There was an error posting the daily score: " + post.error);
    }

    // The daily level's reads go to the day's board: "id_score" entries, the same shape as a level's.
    string ReadURL(string ids, int level)
    {
        if (!DailyLevel.IsDaily(level))
            return highscoreURL + "fb_ids=" + Uri.EscapeDataString(ids) + "&level=" + Num(level) + "&hash=" + Md5Sum(Num(level) + secretKey);
        string day = DailyLevel.DayText(DailyLevel.Today(host));
        return getDailyURL + "fb_ids=" + Uri.EscapeDataString(ids) + "&day=" + day + "&hash=" + Md5Sum(day + secretKey);
    }

    /// <summary>The player's score on today's board (0 without one); the saved progress is not touched.</summary>
    IEnumerator GetMyDaily(string fbID)
    {
        myScore = 0;
        if (!connected || string.IsNullOrEmpty(fbID)) yield break;
        var get = Web.Get(ReadURL(fbID, DailyLevel.Number));
        yield return new WaitUntil(() => get.isDone);
        if (get.error != null) { DebugLog.Log("There was an error getting my daily score: " + get.error); yield break; }
        var fields = get.text!.Trim().Split('_');
        if (fields.Length >= 2 && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out int score)) myScore = score;
    }

    public IEnumerator GetMyScoreStar(string fbID, int level)
    {
        if (DailyLevel.IsDaily(level))
        {
            yield return GetMyDaily(fbID);
            yield break;
        }
        var data = GameData.instance;
        if (!connected || string.IsNullOrEmpty(fbID))
        {
            myScore = data.GetLevelScore(level);
            yield break;
        }
        var get = Web.Get(ReadURL(fbID, level));
        yield return new WaitUntil(() => get.isDone);

        // The saved result as it is now, when the answer has come.
        int savedScore = data.GetLevelScore(level);
        if (get.error != null)
        {
            DebugLog.Log("There was an error getting my high score: " + get.error);
            myScore = savedScore;
            yield break;
        }
        var body = get.text!.Trim();
        if (body.Length == 0)
        {
            myScore = savedScore;
            // The server learns results made before the login.
            if (savedScore > 0) BeginPostScoreStar(fbID, level, savedScore, data.GetLevelStar(level));
            yield break;
        }
        if (!ReadOwn(body, out int serverScore, out int serverStar))
        {
            // Nothing of a broken answer reaches the saved progress.
            DebugLog.LogWarning("The score server's answer for my high score could not be read; the saved score stands");
            myScore = savedScore;
            yield break;
        }
        myScore = serverScore;
        myStar = serverStar;
        if (savedScore < serverScore)
        {
            data.SaveLevelStatistics(level, serverScore, serverStar);
        }
        else if (serverScore < savedScore)
        {
            BeginPostScoreStar(fbID, level, savedScore, data.GetLevelStar(level));
            myScore = savedScore;
        }
    }

    /// <summary>"id_score_stars": field 1 is the score, field 2 the stars (0 to 3); the id is not read.</summary>
    static bool ReadOwn(string body, out int score, out int star)
    {
        star = 0;
        score = 0;
        var fields = body.Split('_');
        return fields.Length >= 3
            && int.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out score)
            && int.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out star)
            && star <= MaxStar;
    }

    public IEnumerator GetFriendScoresStars(List<string> fbIDs, int level)
    {
        if (!connected || fbIDs.Count == 0) yield break;
        // A friend listed twice is asked for once; the server takes a bounded number of ids.
        var ids = fbIDs.Where(id => !string.IsNullOrEmpty(id)).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count > MaxIdsPerRead)
        {
            DebugLog.LogWarning($"Only the first {MaxIdsPerRead} of {ids.Count} friends are asked for their high scores");
            ids.RemoveRange(MaxIdsPerRead, ids.Count - MaxIdsPerRead);
        }
        if (ids.Count == 0) yield break;
        var get = Web.Get(ReadURL(string.Join("_", ids), level));
        yield return new WaitUntil(() => get.isDone);

        // Whatever comes back, the pairs of an earlier level's answer are gone.
        var pairs = new List<KeyValuePair<ulong, ulong>>();
        if (get.error != null)
        {
            DebugLog.Log("There was an error getting friend high scores: " + get.error);
        }
        else
        {
            foreach (var entry in get.text!.Trim().Split(' '))
            {
                if (entry.Length == 0) continue;
                var fields = entry.Split('_');
                if (fields[0].Length == 0) continue;
                if (fields.Length < 2
                    || !ulong.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    || !ulong.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score))
                {
                    DebugLog.LogWarning("The score server's answer for friend high scores could not be read past an entry");
                    break;
                }
                pairs.Add(new KeyValuePair<ulong, ulong>(id, score));
            }
        }
        friendScores = pairs;
    }
}
