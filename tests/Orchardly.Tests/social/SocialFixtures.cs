/*
 * Gives the social tests a web that answers from a script, a headless game wired to it and small
 * PNG pictures. SocialGame installs ScriptedWeb as the handler beneath the game's web requests,
 * registers settings and services, and then loads the map. Tests add routes with On, let game time
 * pass with Run or Until, and read what was asked through To. Both loops wait for open requests
 * before each frame, so results depend on game time and not on the speed of the machine. TestPng
 * writes its pictures chunk by chunk, without an image library.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using Orchardly;

namespace Orchardly.Tests.Online;

/// <summary>
/// A scripted web for the social tests: every request the game makes is noted (with the game time
/// it was made at) and answered by the first route whose method and path match.
/// </summary>
public sealed class ScriptedWeb : HttpMessageHandler
{
    /// <summary>
    /// bearer is the parameter of the Authorization header, whatever its scheme, or null without
    /// that header. A request without content has an empty body.
    /// </summary>
    public sealed record Seen(double time, string method, string url, string? bearer, string body)
    {
        public string path => new Uri(url).AbsolutePath;
        public string query => new Uri(url).Query;
    }

    public readonly record struct Answer(int status, string type, byte[] body)
    {
        public static Answer Json(string json, int status = 200) => new(status, "application/json", Encoding.UTF8.GetBytes(json));
        public static Answer Text(string text) => new(200, "text/plain", Encoding.UTF8.GetBytes(text));
        public static Answer Picture(byte[] png) => new(200, "image/png", png);
    }

    readonly Func<double> clock;
    readonly List<(string method, string path, Func<Seen, Answer> answer)> routes = new();
    /// <summary>
    /// Guarded by a lock on the list itself, because requests may be noted on other threads than
    /// the test's.
    /// </summary>
    public readonly List<Seen> seen = new();

    public ScriptedWeb(Func<double> clock) => this.clock = clock;

    public ScriptedWeb On(string method, string path, Func<Seen, Answer> answer)
    {
        // New routes go to the front and the first match wins, so a test can override a route that
        // was set earlier.
        routes.Insert(0, (method, path, answer));
        return this;
    }

    public ScriptedWeb On(string method, string path, Answer answer) => On(method, path, _ => answer);

    /// <summary>Answers in turn, the last one again once they run out.</summary>
    public ScriptedWeb OnInTurn(string method, string path, params Answer[] answers)
    {
        // The counter belongs to this one route. With two answers the indexes run 0, 1, 1, 1; at
        // least one answer must be given, or the index would be -1.
        int next = 0;
        return On(method, path, _ => answers[Math.Min(next++, answers.Length - 1)]);
    }

    /// <summary>
    /// Returns a copy made under the lock, so requests that come later don't change a list a test
    /// is going through.
    /// </summary>
    public List<Seen> To(string path) { lock (seen) return seen.Where(s => s.path == path).ToList(); }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        // Read before the first await, so it is the time of sending even if reading the body takes
        // longer.
        var time = clock();
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel);
        var s = new Seen(time, request.Method.Method, request.RequestUri!.ToString(), request.Headers.Authorization?.Parameter, body);
        // Noted before a route is looked for, so requests that nothing answers can be checked too.
        lock (seen) seen.Add(s);
        // Without a match this is the default tuple, whose answer is null; the next line turns
        // that into a 404 with a JSON error.
        var route = routes.FirstOrDefault(r => r.method == s.method && r.path == s.path);
        var answer = route.answer == null ? Answer.Json("{\"error\":{\"message\":\"no such path\"}}", 404) : route.answer(s);
        var content = new ByteArrayContent(answer.body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(answer.type);
        return new HttpResponseMessage((HttpStatusCode)answer.status) { Content = content };
    }
}

/// <summary>A headless game on the map with a social network and a score server that are scripted.</summary>
public sealed class SocialGame : IDisposable
{
    public const string Graph = "http://social.test/graph";
    public const string ScoreAddress = "http://scores.test/";
    public const string Secret = "Tart-Vale-Secret-20!";

    public readonly HeadlessHost host;
    public readonly ScriptedWeb web;
    public readonly HttpWebRequests requests;
    public readonly string configFolder;
    /// <summary>
    /// True only if the folder was made here. A folder passed in is left in place on Dispose, so a
    /// later game can find the same login file.
    /// </summary>
    readonly bool ownsFolder;

    public SocialGame(Action<SocialGame>? before = null, string? configFolder = null, ISocialNetwork? network = null, bool socialSet = true, int opened = 12)
    {
        host = new HeadlessHost(seed: 5);
        OrchardlyGame.Install(host);
        ownsFolder = configFolder == null;
        this.configFolder = configFolder ?? Directory.CreateTempSubdirectory("orchardly-social-").FullName;
        web = new ScriptedWeb(() => host.clock.time);
        requests = HttpWebRequests.Install(host, TimeSpan.FromSeconds(10), web);
        // Settings and network are registered before Services.Create, so they are there when the
        // services are made.
        host.SetSingleton(new ScoreServerSettings(ScoreAddress, Secret, TimeSpan.FromSeconds(10)));
        if (socialSet) host.SetSingleton(new SocialSettings(Graph, null, TimeSpan.FromSeconds(10), Path.Combine(this.configFolder, SocialSettings.LoginFileName)));
        if (network != null)
        {
            // The type is inferred from the parameter, so the object is registered as
            // ISocialNetwork and not as its own class. The next line registers the same object for
            // the login, so both share one state.
            host.SetSingleton(network);
            host.SetSingleton<ISocialLogin>(network);
        }
        // The caller gets this object half built: web, requests and settings are ready, services
        // and map are not. That is the moment to add routes.
        before?.Invoke(this);
        Services.Create();
        // Saved before the map is loaded, so the map is built with these levels open.
        GameData.instance.SaveOpendedLevel(opened);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        host.Advance(0.2f);
    }

    /// <summary>
    /// Null if a test gave its own kind of network or if there is none.
    /// </summary>
    public GraphSocialNetwork? graph => host.Singleton<ISocialNetwork>() as GraphSocialNetwork;
    public string loginFile => Path.Combine(configFolder, SocialSettings.LoginFileName);

    /// <summary>Runs frames for this much game time, handing each answer over as it comes.</summary>
    public async Task Run(double seconds)
    {
        double end = host.clock.time + seconds;
        while (true)
        {
            // Open requests are waited for in real time while the game clock stands still, so a
            // slow machine doesn't shift an answer to a later frame. The host is made current
            // again after the await, as other code may have run meanwhile.
            await requests.WhenSettled();
            host.MakeCurrent();
            // The small margin absorbs rounding in the summed frame times, which could otherwise
            // add a tiny extra frame. The check comes after the wait, so requests of the last
            // frame are settled as well.
            if (host.clock.time >= end - 1e-9) break;
            // The last frame is cut to the time that is left, so the run ends at the requested
            // time and not up to a frame later.
            host.Frame((float)Math.Min(HeadlessHost.FrameTime, end - host.clock.time));
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (failing past <paramref name="limit"/> seconds of game time).</summary>
    public async Task Until(Func<bool> done, double limit = 30)
    {
        double end = host.clock.time + limit;
        while (true)
        {
            await requests.WhenSettled();
            host.MakeCurrent();
            // Tested before any frame runs, so a condition that already holds takes no game time.
            if (done()) return;
            Assert.True(host.clock.time < end, "not within " + limit + " s of game time");
            host.Frame();
        }
    }

    /// <summary>Opens a level's popup from the map, as a tap on its button does.</summary>
    public UILevelPopup OpenLevel(int level)
    {
        host.MakeCurrent();
        GameObject.Find("Level " + level)!.GetComponent<UILevel>()!.LevelClick();
        host.Frame();
        return GameObject.Find("LevelPopup(Clone)")!.GetComponent<UILevelPopup>()!;
    }

    public void Dispose()
    {
        // The host goes first, as the current one, then the requests it used, and the folder last.
        // A folder that can't be deleted because of an IOException is left behind without failing
        // the test.
        host.MakeCurrent();
        host.Dispose();
        requests.Dispose();
        if (ownsFolder) try { Directory.Delete(configFolder, recursive: true); } catch (IOException) { }
    }

    /// <summary>A score server answer: "id_score_star" for each id asked that has a score for the level.</summary>
    public void Scores(Dictionary<string, int> byId)
        => web.On("GET", "/Tartvale/getscore.php", s =>
        {
            // Ids without a score are skipped, the order asked is kept, and the level is not
            // looked at. With scores for 11 (900) and 1001 (800), fb_ids=11_22_1001 gives
            // "11_900_1 1001_800_1".
            var q = System.Web.HttpUtility.ParseQueryString(new Uri(s.url).Query);
            var entries = q["fb_ids"]!.Split('_').Where(byId.ContainsKey).Select(id => $"{id}_{byId[id]}_1");
            return ScriptedWeb.Answer.Text(string.Join(" ", entries));
        });
}

/// <summary>Small PNG pictures, each of its own colour (so each has its own bytes).</summary>
public static class TestPng
{
    public static byte[] Of(byte r, byte g, byte b, int side = 4)
    {
        // Each row takes one filter byte and three bytes a pixel: for side 4 that is 4 * (1 + 12)
        // = 52 bytes.
        var raw = new byte[side * (1 + side * 3)];
        for (int y = 0, at = 0; y < side; y++)
        {
            // Filter type 0 means the row's bytes are stored as they are.
            raw[at++] = 0;
            for (int x = 0; x < side; x++) { raw[at++] = r; raw[at++] = g; raw[at++] = b; }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        // Bit depth 8 and colour type 2, which is plain RGB. The bytes left at zero stand for the
        // standard compression and filtering, and no interlacing.
        header[8] = 8; header[9] = 2;
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            // The ZLibStream must be disposed before ToArray, since only then are its last bytes
            // and checksum written; leaveOpen keeps the memory stream usable.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// An RGB PNG of the given header size around <paramref name="rawBytes"/> zero bytes of pixel
    /// data (packed as they come, however many that is), interlaced or not.
    /// </summary>
    public static byte[] Declaring(int width, int height, long rawBytes, bool interlaced = false)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // The size in the header is not checked against rawBytes, so a picture can declare more or
        // less than it holds. Byte 12 marks interlacing.
        header[8] = 8; header[9] = 2; header[12] = (byte)(interlaced ? 1 : 0);
        Chunk(png, "IHDR", header);
        using (var packed = new MemoryStream())
        {
            using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var zeros = new byte[1 << 20];
                // Writes in pieces of 1 MiB, so even a very large amount never sits unpacked in
                // memory. For 1.5 MiB it writes 1,048,576 and then 524,288 bytes; for 0 it writes
                // nothing.
                for (long left = rawBytes; left > 0; left -= zeros.Length) z.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
            }
            Chunk(png, "IDAT", packed.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and checksum, numbers in big-endian order. The length counts the
    /// data alone, while the checksum covers type and data. An empty IEND chunk is thus 12 bytes
    /// long with length 0.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var four = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(four, Crc(typed));
        s.Write(four);
    }

    static uint Crc(byte[] data)
    {
        // The CRC-32 that PNG prescribes, worked out bit by bit: it starts with all bits set, and
        // all are flipped at the end.
        uint crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
