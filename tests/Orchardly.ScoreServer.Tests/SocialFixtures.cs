using System.Data.Common;
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Orchardly.ScoreServer.Social;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Tests;

/// <summary>A clock the tests move by hand: the social service's expiry and polling rules run on it.</summary>
public sealed class ManualClock : TimeProvider
{
    public DateTimeOffset now = new(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(double seconds) => now = now.AddSeconds(seconds);
}

/// <summary>A server with the social service on a clock of the test's, and what its tests do with it.</summary>
public sealed class SocialServer : IAsyncDisposable
{
    public const string Client = "orchardly-desktop";
    public const string Password = "orchard-pass-123";
    /// <summary>The scope of a login that may also write on the player's behalf (pictures, app events).</summary>
    public const string Publishing = "public_profile user_friends publish_actions";

    public required RunningServer Server { get; init; }
    public required ManualClock Clock { get; init; }
    public HttpClient Http => Server.Client;
    public SocialService Social => Server.Host.Services.GetRequiredService<SocialService>();
    public ISocialStore Store => Social.Store;

    /// <param name="database">Another instance's database, to run a second server on the same data.</param>
    public static async Task<SocialServer> Start(IEngine engine, Dictionary<string, string?>? settings = null, bool kestrel = false, TestDatabase? database = null)
    {
        var clock = new ManualClock();
        var all = new Dictionary<string, string?>
        {
            // The fewest rounds the settings take, so the tests make accounts quickly; one test checks the default.
            ["Social:PasswordIterations"] = "100000",
            ["Social:LoginPermitLimit"] = "0",
        };
        foreach (var kv in settings ?? new()) all[kv.Key] = kv.Value;
        var server = await RunningServer.Start(engine, all, kestrel, database, services: s => s.AddSingleton<TimeProvider>(clock));
        return new SocialServer { Server = server, Clock = clock };
    }

    public ValueTask DisposeAsync() => Server.DisposeAsync();

    /// <summary>A new account with the test password; returns its id.</summary>
    public async Task<string> Account(string first, string? login = null)
    {
        login ??= first.ToLowerInvariant() + "-" + Ids.New();
        var account = new Account(Secrets.NewAccountId(), login, first, first + " Orchard");
        Assert.True(await Social.CreateAsync(account, Password, CancellationToken.None));
        return (await Store.FindLoginAsync(login, CancellationToken.None))!.Account.Id;
    }

    public async Task<string> LoginOf(string id) => (await Store.GetAccountAsync(id, CancellationToken.None))!.Login;

    public static FormUrlEncodedContent Form(params (string key, string value)[] fields) => new(fields.Select(f => new KeyValuePair<string, string>(f.key, f.value)));

    public async Task<(HttpStatusCode status, JsonObject? body)> Post(string path, params (string, string)[] fields)
    {
        using var answer = await Http.PostAsync(path.TrimStart('/'), Form(fields));
        var text = await answer.Content.ReadAsStringAsync();
        return (answer.StatusCode, text.Length > 0 && text[0] == '{' ? JsonNode.Parse(text) as JsonObject : null);
    }

    /// <summary>A new device login as the game asks for one.</summary>
    public async Task<JsonObject> StartLogin(string scope = "public_profile user_friends")
    {
        var (status, body) = await Post(DeviceRoutes.AuthorizationPath, ("client_id", Client), ("scope", scope));
        Assert.Equal(HttpStatusCode.OK, status);
        return body!;
    }

    public Task<(HttpStatusCode status, JsonObject? body)> Poll(string deviceCode, string client = Client)
        => Post(DeviceRoutes.TokenPath, ("grant_type", SocialService.DeviceGrantType), ("device_code", deviceCode), ("client_id", client));

    /// <summary>A login for the account, as far as the token (the page's sign-in done through the service).</summary>
    public async Task<string> Token(string accountId, string scope = "public_profile user_friends")
    {
        var start = await StartLogin(scope);
        var outcome = await Social.SignInAsync(start["user_code"]!.GetValue<string>(), await LoginOf(accountId), Password, CancellationToken.None);
        Assert.Null(outcome.Problem);
        Clock.Advance(start["interval"]!.GetValue<int>());
        var (status, body) = await Poll(start["device_code"]!.GetValue<string>());
        Assert.Equal(HttpStatusCode.OK, status);
        return body!["access_token"]!.GetValue<string>();
    }

    public async Task<(HttpStatusCode status, string body, HttpResponseMessage answer)> Get(string path, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path.TrimStart('/'));
        if (token != null) request.Headers.Authorization = new("Bearer", token);
        var answer = await Http.SendAsync(request);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync(), answer);
    }

    public async Task<JsonObject> GetJson(string path, string? token)
    {
        var (status, body, _) = await Get(path, token);
        Assert.True(status == HttpStatusCode.OK, $"{path}: {status} {body}");
        return (JsonObject)JsonNode.Parse(body)!;
    }

    /// <summary>The login page's form with its antiforgery field, as a browser gets it (the client keeps the cookie).</summary>
    public async Task<string> FormToken(string page = LoginPage.Path)
    {
        var html = await Http.GetStringAsync(page.TrimStart('/'));
        return Regex.Match(html, "name=\"form_token\" value=\"([^\"]+)\"").Groups[1].Value;
    }
}

/// <summary>Small pictures made here: a PNG of a given size (its header only matters to the checks), a JPEG header.</summary>
public static class TestPictures
{
    public static byte[] Png(int side = 8, byte shade = 120) => Pictures.Draw(side, (x, y) => (shade, (byte)(x * 8), (byte)(y * 8)));

    /// <summary>A PNG whose header claims the size given (the rest is the small picture's).</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var b = Png();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>A real JPEG of the size given, encoded by SkiaSharp, with a comment as a camera might leave one.</summary>
    public static byte[] RealJpeg(int width, int height)
    {
        using var bitmap = new SkiaSharp.SKBitmap(width, height);
        bitmap.Erase(new SkiaSharp.SKColor(200, 80, 40));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        var jpeg = image.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90).ToArray();
        var comment = "taken in the orchard"u8.ToArray();
        return [.. jpeg[..2], 0xFF, 0xFE, 0, (byte)(comment.Length + 2), .. comment, .. jpeg[2..]];
    }

    /// <summary>A real JPEG whose data is followed by a second frame header claiming the size given.</summary>
    public static byte[] JpegWithSecondFrame(int width, int height)
    {
        var first = RealJpeg(16, 16);
        byte[] frame = [0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1];
        return [.. first[..^2], .. frame, 0xFF, 0xD9];
    }

    /// <summary>
    /// A 99 KB PNG of 1000 x 1000 grey pixels whose one data chunk inflates to 100 MB: the
    /// header is within every limit, the data is not.
    /// </summary>
    public static byte[] PngBomb()
    {
        using var packed = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 100; i++) z.Write(zeros);
        }
        using var png = new MemoryStream();
        png.Write(Png(1).AsSpan(0, 8));
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, 1000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 1000);
        header[8] = 8; // 8-bit grey
        Pictures.Chunk(png, "IHDR"u8, header);
        Pictures.Chunk(png, "IDAT"u8, packed.ToArray());
        Pictures.Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    /// <summary>A picture's size and pixels, decoded.</summary>
    public static (int width, int height, SkiaSharp.SKColor[] pixels) Decode(byte[] bytes)
    {
        using var bitmap = SkiaSharp.SKBitmap.Decode(bytes);
        Assert.NotNull(bitmap);
        return (bitmap.Width, bitmap.Height, bitmap.Pixels);
    }

    /// <summary>The start of a baseline JPEG: SOI, an APP0 segment, then a frame header of the size given.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var b = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        b.AddRange("JFIF\0"u8.ToArray());
        b.AddRange(new byte[] { 1, 1, 0, 0, 1, 0, 1, 0, 0 });
        b.AddRange(new byte[] { 0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 3, 1, 0x22, 0, 2, 0x11, 1, 3, 0x11, 1 });
        b.AddRange(new byte[] { 0xFF, 0xD9 });
        return b.ToArray();
    }
}

/// <summary>Reads the test database directly, to see what the server stored.</summary>
public static class DatabaseLook
{
    public static async Task<List<object?[]>> Rows(TestDatabase db, string sql)
    {
        await using DbConnection c = db.Settings.TryGetValue("ConnectionStrings:Postgres", out var pg) && pg != null
            ? new Npgsql.NpgsqlConnection(pg)
            : new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(db.Settings["ScoreServer:DataFolder"]!, StorageSetup.SqliteFileName) + ";Pooling=False");
        await c.OpenAsync();
        await using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        var rows = new List<object?[]>();
        await using var r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync())
        {
            var row = new object?[r.FieldCount];
            for (int i = 0; i < row.Length; i++) row[i] = r.IsDBNull(i) ? null : r.GetValue(i);
            rows.Add(row);
        }
        return rows;
    }
}
