using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly.ScoreServer.Social;

namespace Orchardly.ScoreServer.Tests;

/// <summary>
/// What the social service promises, on each engine (the classes at the end of the file): the
/// device login and its polling rules, tokens that stand only for their own player, the checks
/// on every input, pictures, the login page's protections, and app events. Each test starts a
/// server of its own on a clock of its own.
/// </summary>
public abstract class SocialServiceContract(IEngine engine)
{
    protected IEngine Engine => engine;

    Task<SocialServer> Start(Dictionary<string, string?>? settings = null)
    {
        Skip.If(engine.Missing != null, engine.Missing);
        return SocialServer.Start(engine, settings);
    }

    // ------------------------------------------------------------------ the device login

    [SkippableFact]
    public async Task A_device_login_gives_codes_the_page_approves_and_one_token_for_the_player()
    {
        await using var s = await Start();
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        var user = start["user_code"]!.GetValue<string>();
        var device = start["device_code"]!.GetValue<string>();
        Assert.Matches("^[BCDFGHJKLMNPQRSTVWXZ]{4}-[BCDFGHJKLMNPQRSTVWXZ]{4}$", user);
        Assert.Equal(43, device.Length);                                    // 256 random bits
        Assert.Equal(600, start["expires_in"]!.GetValue<int>());
        Assert.Equal(5, start["interval"]!.GetValue<int>());
        Assert.Equal("http://localhost/device", start["verification_uri"]!.GetValue<string>());
        Assert.Equal("http://localhost/device?user_code=" + user, start["verification_uri_complete"]!.GetValue<string>());

        s.Clock.Advance(5);
        Assert.Equal("authorization_pending", (await s.Poll(device)).body!["error"]!.GetValue<string>());

        // The page: the code typed in lower case without its dash still counts.
        var token = await s.FormToken();
        var (status, _) = await s.Post(LoginPage.Path, ("form_token", token), ("user_code", user.Replace("-", "").ToLowerInvariant()), ("login", "  " + (await s.LoginOf(ada)).ToUpperInvariant()), ("password", SocialServer.Password), ("action", "signin"));
        Assert.Equal(HttpStatusCode.OK, status);

        s.Clock.Advance(5);
        var (ok, granted) = await s.Poll(device);
        Assert.Equal(HttpStatusCode.OK, ok);
        Assert.Equal("Bearer", granted!["token_type"]!.GetValue<string>());
        Assert.Equal("public_profile user_friends", granted["scope"]!.GetValue<string>());
        Assert.Equal(60 * 24 * 3600, granted["expires_in"]!.GetValue<int>());
        var me = await s.GetJson("graph/me?fields=id,first_name,name", granted["access_token"]!.GetValue<string>());
        Assert.Equal(ada, me["id"]!.GetValue<string>());
        Assert.Equal("Ada", me["first_name"]!.GetValue<string>());

        // The grant gives one token only.
        s.Clock.Advance(5);
        Assert.Equal("invalid_grant", (await s.Poll(device)).body!["error"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task The_login_pages_and_pictures_addresses_never_come_from_the_requests_host_header()
    {
        await using var s = await Start();
        var token = await s.Token(await s.Account("Ada"));
        async Task<JsonObject> Send(HttpRequestMessage request)
        {
            request.Headers.Host = "evil.example";
            request.Headers.Authorization = new("Bearer", token);
            using var answer = await s.Http.SendAsync(request);
            return (JsonObject)JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        }
        var start = await Send(new(HttpMethod.Post, DeviceRoutes.AuthorizationPath.TrimStart('/')) { Content = SocialServer.Form(("client_id", SocialServer.Client)) });
        var me = await Send(new(HttpMethod.Get, "graph/me?fields=picture"));
        foreach (var address in new[] { start["verification_uri"], start["verification_uri_complete"], me["picture"]!["data"]!["url"] })
            Assert.StartsWith("http://localhost/", address!.GetValue<string>());

        // With the setting, its address and nothing else.
        await using var set = await Start(new() { ["Social:PublicAddress"] = "https://scores.orchardly.example/" });
        var page = (await set.StartLogin())["verification_uri"]!.GetValue<string>();
        Assert.Equal("https://scores.orchardly.example/device", page);
    }

    [SkippableFact]
    public async Task Polling_sooner_than_the_interval_earns_slow_down_and_five_seconds_more_each_time()
    {
        await using var s = await Start();
        var device = (await s.StartLogin())["device_code"]!.GetValue<string>();
        // (seconds after the last poll, the answer): the interval grows 5 -> 10 -> 15.
        (double wait, string error)[] steps =
        [
            (4.9, "slow_down"),              // before 5 s: 10 s from now on
            (9.9, "slow_down"),              // before 10 s: 15 s
            (15, "authorization_pending"),
            (14, "slow_down"),
            (20, "authorization_pending"),
        ];
        foreach (var (wait, error) in steps)
        {
            s.Clock.Advance(wait);
            var (status, body) = await s.Poll(device);
            Assert.Equal(HttpStatusCode.BadRequest, status);
            Assert.Equal(error, body!["error"]!.GetValue<string>());
        }
    }

    public static TheoryData<string, string> Endings => new()
    {
        // what happens to the login, the answer to the next poll
        { "expires", "expired_token" },
        { "denied", "access_denied" },
        { "unknown", "invalid_grant" },
        { "other client", "invalid_client" },
    };

    [SkippableTheory]
    [MemberData(nameof(Endings))]
    public async Task A_login_that_expires_is_refused_or_is_not_known_gives_no_token(string what, string error)
    {
        await using var s = await Start(new() { ["Social:ClientIds:0"] = SocialServer.Client, ["Social:ClientIds:1"] = "other-game" });
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        var user = start["user_code"]!.GetValue<string>();
        var device = start["device_code"]!.GetValue<string>();
        string client = SocialServer.Client;
        switch (what)
        {
            case "expires":
                s.Clock.Advance(600);
                // Past its time the page takes the code no more either.
                Assert.Equal(SocialService.WrongCode, (await s.Social.SignInAsync(user, await s.LoginOf(ada), SocialServer.Password, default)).Problem);
                break;
            case "denied":
                Assert.True(await s.Social.DenyAsync(user, default));
                s.Clock.Advance(5);
                break;
            case "unknown":
                device = Secrets.NewSecret();
                s.Clock.Advance(5);
                break;
            case "other client":
                client = "unknown-game";
                s.Clock.Advance(5);
                break;
        }
        var (status, body) = await s.Poll(device, client);
        Assert.Equal(error == "invalid_client" ? HttpStatusCode.Unauthorized : HttpStatusCode.BadRequest, status);
        Assert.Equal(error, body!["error"]!.GetValue<string>());
        Assert.Equal("no-store", (await s.Http.PostAsync(DeviceRoutes.TokenPath.TrimStart('/'), SocialServer.Form(("grant_type", SocialService.DeviceGrantType), ("device_code", device), ("client_id", client)))).Headers.CacheControl!.ToString());
    }

    public static TheoryData<string[], string> BadStarts => new()
    {
        { new[] { "client_id", "nobody" }, "invalid_client" },
        { new[] { "scope", "public_profile" }, "invalid_client" },              // no client id
        { new[] { "client_id", SocialServer.Client, "scope", "read_mailbox" }, "invalid_scope" },
        { new[] { "client_id", SocialServer.Client, "scope", "public_profile'; DROP TABLE social_accounts; --" }, "invalid_scope" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadStarts))]
    public async Task A_device_login_for_an_unknown_client_or_scope_is_refused(string[] fields, string error)
    {
        await using var s = await Start();
        var pairs = new List<(string, string)>();
        for (int i = 0; i < fields.Length; i += 2) pairs.Add((fields[i], fields[i + 1]));
        var (status, body) = await s.Post(DeviceRoutes.AuthorizationPath, pairs.ToArray());
        Assert.True(status is HttpStatusCode.BadRequest or HttpStatusCode.Unauthorized);
        Assert.Equal(error, body!["error"]!.GetValue<string>());
        Assert.Single(await DatabaseLook.Rows(s.Server.Database, "SELECT count(*) FROM social_accounts"));
    }

    [SkippableFact]
    public async Task Codes_and_tokens_are_kept_only_as_their_hashes()
    {
        await using var s = await Start();
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        var token = await s.Token(ada);
        string Sha(string x) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(x)));
        var grants = await DatabaseLook.Rows(s.Server.Database, "SELECT device_hash, user_hash FROM social_device_grants");
        var tokens = await DatabaseLook.Rows(s.Server.Database, "SELECT token_hash, user_id FROM social_tokens");
        var everything = string.Join("\n", grants.Concat(tokens).SelectMany(r => r).Select(v => v?.ToString()));
        Assert.DoesNotContain(token, everything);
        Assert.DoesNotContain(start["device_code"]!.GetValue<string>(), everything);
        Assert.DoesNotContain(start["user_code"]!.GetValue<string>().Replace("-", ""), everything);
        Assert.Contains(grants, r => (string)r[0]! == Sha(start["device_code"]!.GetValue<string>()) && (string)r[1]! == Sha(start["user_code"]!.GetValue<string>().Replace("-", "")));
        Assert.Equal([Sha(token), ada], tokens.Single().Select(v => (string)v!));
        Assert.DoesNotContain(token, s.Server.Host.Logs.All);
    }

    [SkippableFact]
    public async Task A_token_stops_working_when_it_expires_or_is_revoked()
    {
        await using var s = await Start(new() { ["Social:TokenDays"] = "2" });
        var ada = await s.Account("Ada");
        var first = await s.Token(ada);
        var second = await s.Token(ada);
        Assert.Equal(HttpStatusCode.OK, (await s.Get("graph/me", first)).status);

        var (revoked, _) = await s.Post(DeviceRoutes.RevokePath, ("token", first));
        Assert.Equal(HttpStatusCode.OK, revoked);
        var (status, body, answer) = await s.Get("graph/me", first);
        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal(190, JsonNode.Parse(body)!["error"]!["code"]!.GetValue<int>());
        Assert.Contains("invalid_token", answer.Headers.WwwAuthenticate.ToString());

        s.Clock.Advance(2 * 24 * 3600 - 60);
        Assert.Equal(HttpStatusCode.OK, (await s.Get("graph/me", second)).status);
        s.Clock.Advance(61);
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Get("graph/me", second)).status);
    }

    // ------------------------------------------------------------------ the token's own player only

    [SkippableFact]
    public async Task A_token_reads_its_own_players_friends_and_never_another_players()
    {
        await using var s = await Start();
        string ada = await s.Account("Ada"), ben = await s.Account("Ben"), cleo = await s.Account("Cleo"), eve = await s.Account("Eve");
        await s.Store.AddFriendshipAsync(ada, ben, default);
        await s.Store.AddFriendshipAsync(cleo, ada, default);
        await s.Store.AddFriendshipAsync(ben, eve, default);
        var adaToken = await s.Token(ada);
        var benToken = await s.Token(ben);

        var friends = await s.GetJson("graph/me/friends?fields=id,first_name,name,picture.width(128).height(128)&limit=100", adaToken);
        Assert.Equal(new[] { ben, cleo }.Order(), friends["data"]!.AsArray().Select(f => f!["id"]!.GetValue<string>()).Order());
        Assert.Equal(2, friends["summary"]!["total_count"]!.GetValue<int>());
        Assert.Equal("http://localhost/graph/" + ben + "/picture?width=128&height=128",
            friends["data"]!.AsArray().Single(f => f!["id"]!.GetValue<string>() == ben)!["picture"]!["data"]!["url"]!.GetValue<string>());
        // Friendships go both ways: Ben sees Ada and Eve.
        Assert.Equal(new[] { ada, eve }.Order(), (await s.GetJson("graph/me/friends", benToken))["data"]!.AsArray().Select(f => f!["id"]!.GetValue<string>()).Order());

        // Another player's friends, profile or picture: never with Ada's token.
        foreach (var path in new[] { $"graph/{ben}/friends", $"graph/{eve}/friends", $"graph/{ben}", $"graph/{eve}" })
            Assert.Equal(HttpStatusCode.Forbidden, (await s.Get(path, adaToken)).status);
        Assert.Equal(HttpStatusCode.NotFound, (await s.Get($"graph/{eve}/picture?g&width=128&height=128", adaToken)).status);
        Assert.Equal(HttpStatusCode.OK, (await s.Get($"graph/{ben}/picture?g&width=128&height=128", adaToken)).status);
        Assert.Equal(HttpStatusCode.OK, (await s.Get($"graph/{ada}/friends", adaToken)).status);     // her own id is "me"
        // And nothing at all without a token, or with one in the address.
        Assert.Equal(HttpStatusCode.Unauthorized, (await s.Get("graph/me/friends", null)).status);
        var (inQuery, said, _) = await s.Get("graph/me/friends?access_token=" + adaToken, null);
        Assert.Equal(HttpStatusCode.BadRequest, inQuery);
        Assert.Contains("Authorization header", said);
    }

    [SkippableFact]
    public async Task The_friends_list_comes_in_pages_of_at_most_100_with_a_cursor_to_the_next()
    {
        await using var s = await Start();
        var ada = await s.Account("Ada");
        var ids = new List<string>();
        for (int k = 0; k < 5; k++)
        {
            var f = Secrets.NewAccountId();
            Assert.True(await s.Store.CreateAccountAsync(new Storage.Account(f, "friend-" + Ids.New(), "F" + k, "Friend " + k), "x", 0, default));
            await s.Store.AddFriendshipAsync(ada, f, default);
            ids.Add(f);
        }
        var token = await s.Token(ada);
        var seen = new List<string>();
        var page = await s.GetJson("graph/me/friends?fields=id&limit=2", token);
        while (true)
        {
            seen.AddRange(page["data"]!.AsArray().Select(f => f!["id"]!.GetValue<string>()));
            var next = page["paging"]?["next"]?.GetValue<string>();
            if (next == null) break;
            page = await s.GetJson(new Uri(next).PathAndQuery, token);
        }
        Assert.Equal(ids.Order(), seen);
        Assert.Empty((await s.GetJson("graph/me/friends", await s.Token(await s.Account("Zed"))))["data"]!.AsArray());
    }

    public static TheoryData<string, int> BadQueries => new()
    {
        // the query, the status it earns
        { "graph/me?fields=id,password_hash", 400 },
        { "graph/me?fields=id,name.width(5)", 400 },
        { "graph/me?fields=picture.width(0)", 400 },
        { "graph/me?fields=picture.width(99999)", 400 },
        { "graph/me?fields=picture.type(huge)", 400 },
        { "graph/me?fields=" + "id,".PadRight(400, 'x'), 400 },
        { "graph/me?fields=id&fields=name", 400 },
        { "graph/me?fields=id&debug=all", 400 },
        { "graph/me/friends?limit=0", 400 },
        { "graph/me/friends?limit=101", 400 },
        { "graph/me/friends?limit=-1", 400 },
        { "graph/me/friends?after=not-a-cursor!", 400 },
        { "graph/me/friends?after=JyBPUiAxPTEgLS0", 400 },                 // "' OR 1=1 --" as a cursor
        { "graph/me/picture?width=abc", 400 },
        { "graph/me/picture?redirect=maybe", 400 },
        { "graph/me/picture?type=../../etc", 400 },
        { "graph/1' OR '1'='1/picture", 404 },
        { "graph/me/app_events?limit=1000", 400 },
    };

    [SkippableTheory]
    [MemberData(nameof(BadQueries))]
    public async Task Every_query_field_is_checked_and_a_bad_one_gets_a_graph_error(string query, int status)
    {
        await using var s = await Start();
        var token = await s.Token(await s.Account("Ada"));
        var (got, body, _) = await s.Get(query, token);
        Assert.Equal(status, (int)got);
        Assert.NotNull(JsonNode.Parse(body)!["error"]!["message"]);
        Assert.DoesNotContain("password", body.Replace("password_hash", ""));
    }

    [SkippableFact]
    public async Task Friends_need_the_user_friends_permission()
    {
        await using var s = await Start();
        var token = await s.Token(await s.Account("Ada"), scope: "public_profile");
        Assert.Equal(HttpStatusCode.Forbidden, (await s.Get("graph/me/friends", token)).status);
        Assert.Equal(HttpStatusCode.OK, (await s.Get("graph/me", token)).status);
    }

    public static TheoryData<string, string, int> Permissions => new()
    {
        // the login's scope, the request, the answer
        { "public_profile", "upload", 403 },
        // App events stay with the player's own record: the game's read login sends them.
        { "public_profile", "event", 200 },
        { "public_profile user_friends", "upload", 403 },
        { "public_profile user_friends", "event", 200 },
        { "public_profile publish_actions", "upload", 200 },
        { "public_profile publish_actions", "event", 200 },
        // Without user_friends a friend's picture and a stranger's answer alike.
        { "public_profile", "friend's picture", 404 },
        { "public_profile", "stranger's picture", 404 },
        { "public_profile user_friends", "friend's picture", 200 },
        { "public_profile user_friends", "stranger's picture", 404 },
        { "public_profile", "own picture", 200 },
    };

    [SkippableTheory]
    [MemberData(nameof(Permissions))]
    public async Task Each_request_needs_the_permission_it_uses_and_pictures_for_friends_need_publish_actions(string scope, string what, int status)
    {
        await using var s = await Start();
        string ada = await s.Account("Ada"), ben = await s.Account("Ben"), zed = await s.Account("Zed");
        await s.Store.AddFriendshipAsync(ada, ben, default);
        var token = await s.Token(ada, scope);
        HttpRequestMessage request = what switch
        {
            "upload" => new(HttpMethod.Post, "graph/me/picture") { Content = new ByteArrayContent(TestPictures.Png(32)) { Headers = { ContentType = new("image/png") } } },
            "event" => new(HttpMethod.Post, "graph/me/app_events") { Content = SocialServer.Form(("event", "game_played")) },
            "friend's picture" => new(HttpMethod.Get, $"graph/{ben}/picture"),
            "stranger's picture" => new(HttpMethod.Get, $"graph/{zed}/picture"),
            _ => new(HttpMethod.Get, "graph/me/picture"),
        };
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await s.Http.SendAsync(request);
        Assert.Equal(status, (int)answer.StatusCode);
        if (what == "upload") Assert.Equal(status == 200, await s.Store.HasPictureAsync(ada, default));
        if (what == "event") Assert.Equal(status == 200 ? 1 : 0, (await s.Store.EventsAsync(ada, 10, default)).Count);
    }

    // ------------------------------------------------------------------ pictures

    public static TheoryData<string, byte[], string, int> Uploads => new()
    {
        // what it is, the bytes, the type sent, the answer
        { "a small PNG", TestPictures.Png(64), "image/png", 200 },
        { "a small JPEG", TestPictures.RealJpeg(128, 96), "image/jpeg", 200 },
        { "a JPEG header with no picture after it", TestPictures.Jpeg(128, 96), "image/jpeg", 400 },
        { "a JPEG whose second frame claims 60000 x 60000 pixels", TestPictures.JpegWithSecondFrame(60000, 60000), "image/jpeg", 400 },
        // Decoded as far as its 1000 x 1000 pixels go, no further: a small copy of those is kept.
        { "a PNG of 99 KB inflating to 100 MB", TestPictures.PngBomb(), "image/png", 200 },
        { "a GIF", "GIF89a\x01\x00\x01\x00"u8.ToArray(), "image/png", 400 },
        { "text sent as a PNG", "<script>alert(1)</script>"u8.ToArray(), "image/png", 400 },
        { "a PNG claiming 5000 x 5000 pixels", TestPictures.PngClaiming(5000, 5000), "image/png", 400 },
        { "a JPEG claiming 60000 x 10 pixels", TestPictures.Jpeg(60000, 10), "image/jpeg", 400 },
        { "a PNG cut short", TestPictures.Png(64)[..20], "image/png", 400 },
        { "a PNG sent as text", TestPictures.Png(64), "text/plain", 400 },
        { "a PNG past 256 KB", [.. TestPictures.Png(64), .. new byte[300 * 1024]], "image/png", 413 },
    };

    [SkippableTheory]
    [MemberData(nameof(Uploads))]
    public async Task Only_small_PNG_and_JPEG_pictures_told_by_their_bytes_are_taken(string what, byte[] bytes, string type, int status)
    {
        await using var s = await Start();
        var ada = await s.Account("Ada");
        var token = await s.Token(ada, SocialServer.Publishing);
        using var request = new HttpRequestMessage(HttpMethod.Post, "graph/me/picture") { Content = new ByteArrayContent(bytes) };
        request.Content.Headers.ContentType = new(type);
        request.Headers.Authorization = new("Bearer", token);
        using var answer = await s.Http.SendAsync(request);
        Assert.True(status == (int)answer.StatusCode, what + ": " + answer.StatusCode);
        var (_, _, got) = await s.Get("graph/me/picture?g&width=128&height=128", token);
        var served = await got.Content.ReadAsByteArrayAsync();
        if (status == 200)
        {
            // A copy made here is served, never the bytes sent; a PNG keeps every pixel.
            Assert.NotEqual(bytes, served);
            Assert.True(served.Length < 64 * 1024, what + ": a copy of " + served.Length + " bytes");
            var (sent, kept) = (TestPictures.Decode(bytes), TestPictures.Decode(served));
            Assert.Equal((sent.width, sent.height), (kept.width, kept.height));
            if (type == "image/png") Assert.Equal(sent.pixels, kept.pixels);
            Assert.Equal(type, got.Content.Headers.ContentType!.MediaType);
            Assert.False((await s.GetJson("graph/me?fields=picture", token))["picture"]!["data"]!["is_silhouette"]!.GetValue<bool>());
        }
        else
        {
            // Nothing was stored: the silhouette is served.
            Assert.Equal(Pictures.Silhouette, served);
            Assert.True((await s.GetJson("graph/me/picture?redirect=false", token))["data"]!["is_silhouette"]!.GetValue<bool>());
        }
        Assert.Equal("nosniff", got.Headers.GetValues("X-Content-Type-Options").Single());
    }

    // ------------------------------------------------------------------ the login page

    [SkippableFact]
    public async Task A_form_without_its_antiforgery_token_or_with_another_browsers_is_refused_and_approves_nothing()
    {
        await using var s = await Start();
        var ada = await s.Account("Ada");
        var start = await s.StartLogin();
        var user = start["user_code"]!.GetValue<string>();
        var login = await s.LoginOf(ada);

        // A form posted from elsewhere carries no token of this page.
        var (none, _) = await s.Post(LoginPage.Path, ("user_code", user), ("login", login), ("password", SocialServer.Password), ("action", "signin"));
        Assert.Equal(HttpStatusCode.BadRequest, none);
        // A token from another browser (another cookie) does not count either.
        var stolen = await s.FormToken();
        using var other = s.Server.Host.CreateClient();
        using var answer = await other.PostAsync("device", SocialServer.Form(("form_token", stolen), ("user_code", user), ("login", login), ("password", SocialServer.Password), ("action", "signin")));
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);

        s.Clock.Advance(5);
        Assert.Equal("authorization_pending", (await s.Poll(start["device_code"]!.GetValue<string>())).body!["error"]!.GetValue<string>());
        // The page's own form still works.
        Assert.Equal(HttpStatusCode.OK, (await s.Post(LoginPage.Path, ("form_token", await s.FormToken()), ("user_code", user), ("login", login), ("password", SocialServer.Password), ("action", "signin"))).status);
    }

    [SkippableFact]
    public async Task Wrong_passwords_lock_the_account_for_a_while_and_say_nothing_of_which_names_exist()
    {
        await using var s = await Start(new() { ["Social:LockoutFailures"] = "3", ["Social:LockoutMinutes"] = "15" });
        var ada = await s.Account("Ada");
        var login = await s.LoginOf(ada);
        var user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        Assert.Equal(SocialService.WrongPassword, (await s.Social.SignInAsync(user, "nobody-" + Ids.New(), SocialServer.Password, default)).Problem);
        for (int k = 0; k < 3; k++) Assert.Equal(SocialService.WrongPassword, (await s.Social.SignInAsync(user, login, "wrong-password-" + k, default)).Problem);
        // Locked: even the right password waits.
        Assert.Equal(SocialService.Locked, (await s.Social.SignInAsync(user, login, SocialServer.Password, default)).Problem);
        // The lock outlasts a code: a new login is started, as the game would.
        s.Clock.Advance(15 * 60 - 60);
        user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        Assert.Equal(SocialService.Locked, (await s.Social.SignInAsync(user, login, SocialServer.Password, default)).Problem);
        s.Clock.Advance(61);
        Assert.Null((await s.Social.SignInAsync(user, login, SocialServer.Password, default)).Problem);
    }

    static readonly System.Net.IPAddress Stranger = System.Net.IPAddress.Parse("2001:db8:7:7::66"), Owner = System.Net.IPAddress.Parse("198.51.100.4");

    [SkippableFact]
    public async Task Wrong_passwords_sent_all_at_once_are_each_counted_before_the_check()
    {
        await using var s = await Start(new() { ["Social:LockoutFailures"] = "5" });
        var login = await s.LoginOf(await s.Account("Ada"));
        var user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 20).Select(k => Task.Run(() => s.Social.SignInAsync(user, login, "wrong-password-" + k, Stranger, default))));
        Assert.Equal(5, outcomes.Count(o => o.Problem == SocialService.WrongPassword));
        Assert.Equal(15, outcomes.Count(o => o.Problem == SocialService.Locked));
    }

    [SkippableFact]
    public async Task A_strangers_wrong_passwords_lock_the_strangers_address_and_never_the_owner_elsewhere()
    {
        await using var s = await Start(new() { ["Social:LockoutFailures"] = "5", ["Social:LockoutAddressFailures"] = "10" });
        string ada = await s.Account("Ada"), ben = await s.Account("Ben");
        string adaLogin = await s.LoginOf(ada), benLogin = await s.LoginOf(ben);
        var user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        // Anyone may start a device login, so anyone may try Ada's name: five, then no more from there.
        for (int k = 0; k < 5; k++) Assert.Equal(SocialService.WrongPassword, (await s.Social.SignInAsync(user, adaLogin, "guess-" + k, Stranger, default)).Problem);
        Assert.Equal(SocialService.Locked, (await s.Social.SignInAsync(user, adaLogin, "guess-5", Stranger, default)).Problem);
        // Nor from another host of the same /64.
        Assert.Equal(SocialService.Locked, (await s.Social.SignInAsync(user, adaLogin, SocialServer.Password, System.Net.IPAddress.Parse("2001:db8:7:7:1234::1"), default)).Problem);
        // A name that does not exist locks alike, so a lock tells no name.
        var nobody = "nobody-" + Ids.New();
        for (int k = 0; k < 2; k++) Assert.Equal(SocialService.WrongPassword, (await s.Social.SignInAsync(user, nobody, "guess", Stranger, default)).Problem);
        // Ten tries from the address (refused ones too), whatever the names: the address waits, even for Ben's right password.
        Assert.Equal(SocialService.WrongPassword, (await s.Social.SignInAsync(user, benLogin, "guess", Stranger, default)).Problem);
        Assert.Equal(SocialService.Locked, (await s.Social.SignInAsync(user, benLogin, SocialServer.Password, Stranger, default)).Problem);

        // The owner, from home, signs in at once.
        Assert.Null((await s.Social.SignInAsync(user, adaLogin, SocialServer.Password, Owner, default)).Problem);
        Assert.Contains(s.Server.Host.Logs.Lines, l => l.Contains("A wrong password for player " + ada + " from " + Stranger));
    }

    [SkippableFact]
    public async Task A_right_password_forgets_its_names_wrong_ones_but_not_the_addresses_others()
    {
        await using var s = await Start(new() { ["Social:LockoutFailures"] = "3", ["Social:LockoutAddressFailures"] = "4" });
        string ada = await s.LoginOf(await s.Account("Ada")), ben = await s.LoginOf(await s.Account("Ben"));
        async Task<string?> Try(string login, string password)
            => (await s.Social.SignInAsync((await s.StartLogin())["user_code"]!.GetValue<string>(), login, password, Owner, default)).Problem;
        // Two wrong, then right: Ada's count starts again, so two more wrong ones are still checked.
        Assert.Equal(SocialService.WrongPassword, await Try(ada, "typo-1"));
        Assert.Equal(SocialService.WrongPassword, await Try(ada, "typo-2"));
        Assert.Null(await Try(ada, SocialServer.Password));
        Assert.Equal(SocialService.WrongPassword, await Try(ben, "typo-3"));
        // The address has four wrong ones now; a sign-in of one's own does not wipe them.
        Assert.Equal(SocialService.WrongPassword, await Try(ada, "typo-4"));
        Assert.Equal(SocialService.Locked, await Try(ada, SocialServer.Password));
        // Past the lock's time (15 minutes) everything starts afresh.
        s.Clock.Advance(15 * 60);
        Assert.Null(await Try(ben, SocialServer.Password));
    }

    [SkippableFact]
    public async Task The_login_pages_form_posts_are_rate_limited_per_address()
    {
        await using var s = await Start(new() { ["Social:LoginPermitLimit"] = "3", ["Social:LoginWindowSeconds"] = "600" });
        var user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        var statuses = new List<HttpStatusCode>();
        for (int k = 0; k < 5; k++)
            statuses.Add((await s.Post(LoginPage.Path, ("form_token", await s.FormToken()), ("user_code", user), ("login", "ada"), ("password", "guess-number-" + k), ("action", "signin"))).status);
        Assert.Equal([HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        // The page itself still shows.
        Assert.Equal(HttpStatusCode.OK, (await s.Get(LoginPage.Path, null)).status);
    }

    [SkippableFact]
    public async Task A_new_account_from_the_page_gets_its_picture_and_the_waiting_login()
    {
        await using var s = await Start();
        var start = await s.StartLogin();
        var user = start["user_code"]!.GetValue<string>();
        var picture = TestPictures.Png(96, 200);
        var login = "zoe-" + Ids.New();
        var token = await s.FormToken(LoginPage.CreatePath);
        using var form = new MultipartFormDataContent
        {
            { new StringContent(token), "form_token" },
            { new StringContent(user), "user_code" },
            { new StringContent(login), "login" },
            { new StringContent("Zoë <b>"), "first_name" },
            { new StringContent("Zoë Quince"), "name" },
            { new StringContent(SocialServer.Password), "password" },
            { new StringContent(SocialServer.Password), "password_again" },
            { new ByteArrayContent(picture) { Headers = { ContentType = new("image/png") } }, "picture", "me.png" },
        };
        using var answer = await s.Http.PostAsync("device/create", form);
        var html = await answer.Content.ReadAsStringAsync();
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Contains("&lt;b&gt;!", html);                            // what the player typed is shown as text
        Assert.DoesNotContain("<b>", html);
        s.Clock.Advance(5);
        var granted = (await s.Poll(start["device_code"]!.GetValue<string>())).body!["access_token"]!.GetValue<string>();
        var me = await s.GetJson("graph/me?fields=id,first_name,name", granted);
        Assert.Equal("Zoë <b>", me["first_name"]!.GetValue<string>());
        var (_, _, got) = await s.Get("graph/me/picture", granted);
        // The copy made here, with every pixel of the one sent.
        Assert.Equal(TestPictures.Decode(picture).pixels, TestPictures.Decode(await got.Content.ReadAsByteArrayAsync()).pixels);
        // The password is kept as a salted PBKDF2 hash only.
        var stored = (string)(await DatabaseLook.Rows(s.Server.Database, $"SELECT password_hash FROM social_accounts WHERE login = '{login}'")).Single()[0]!;
        Assert.StartsWith("pbkdf2-sha256$100000$", stored);
        Assert.DoesNotContain(SocialServer.Password, stored);
        Assert.True(Passwords.Verify(SocialServer.Password, stored));
    }

    public static TheoryData<string, string, string, string, string> BadAccounts => new()
    {
        // login, first name, password, again, the problem
        { "ab", "Ann", "long-enough-1", "long-enough-1", "login name" },
        { "ann' OR '1'='1", "Ann", "long-enough-1", "long-enough-1", "login name" },
        { "ann-{id}", "", "long-enough-1", "long-enough-1", "first name" },
        { "ann-{id}", "A\u202Eevil", "long-enough-1", "long-enough-1", "first name" },
        { "ann-{id}", "Ann", "short", "short", "at least 10" },
        { "ann-{id}", "Ann", "long-enough-1", "long-enough-2", "differ" },
        { "taken", "Ann", "long-enough-1", "long-enough-1", "taken" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadAccounts))]
    public async Task A_new_account_with_a_bad_field_is_refused_with_the_reason_and_nothing_is_made(string login, string first, string password, string again, string problem)
    {
        await using var s = await Start();
        var taken = await s.LoginOf(await s.Account("Taken"));
        login = login == "taken" ? taken : login.Replace("{id}", Ids.New());
        var user = (await s.StartLogin())["user_code"]!.GetValue<string>();
        using var form = new MultipartFormDataContent
        {
            { new StringContent(await s.FormToken(LoginPage.CreatePath)), "form_token" },
            { new StringContent(user), "user_code" },
            { new StringContent(login), "login" },
            { new StringContent(first), "first_name" },
            { new StringContent(password), "password" },
            { new StringContent(again), "password_again" },
        };
        using var answer = await s.Http.PostAsync("device/create", form);
        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(problem, await answer.Content.ReadAsStringAsync());
        Assert.Single(await DatabaseLook.Rows(s.Server.Database, "SELECT id FROM social_accounts"));
        Assert.NotNull(await s.Social.WaitingLoginAsync(user, default));
    }

    [SkippableFact]
    public async Task The_page_shows_what_it_was_given_as_text_and_may_not_be_framed()
    {
        await using var s = await Start();
        var (status, body, answer) = await s.Get("device?user_code=%22%3E%3Cscript%3Ealert(1)%3C/script%3E", null);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.DoesNotContain("<script>", body);
        Assert.Equal("DENY", answer.Headers.GetValues("X-Frame-Options").Single());
        Assert.Contains("frame-ancestors 'none'", answer.Headers.GetValues("Content-Security-Policy").Single());
        using var refused = await s.Http.PostAsync("device", SocialServer.Form(("form_token", await s.FormToken()), ("user_code", "BCDF-GHJK"), ("login", "<img src=x>"), ("password", "x"), ("action", "signin")));
        Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        var html = await refused.Content.ReadAsStringAsync();
        Assert.Contains("value=\"&lt;img src=x&gt;\"", html);
        Assert.DoesNotContain("<img", html);
    }

    [SkippableFact]
    public async Task The_page_shows_which_game_asks_and_for_what_before_any_sign_in()
    {
        await using var s = await Start();
        var code = (await s.StartLogin("public_profile user_friends"))["user_code"]!.GetValue<string>();
        static void Asks(string html, params string[] scopes)
        {
            // The request comes before the form that lets the game in.
            int request = html.IndexOf("id=\"request\"", StringComparison.Ordinal);
            Assert.True(request > 0 && request < html.IndexOf("id=\"password\"", StringComparison.Ordinal), html);
            Assert.Contains("Orchardly for the desktop", html);
            Assert.Contains("(orchardly-desktop)", html);
            Assert.Equal(scopes, System.Text.RegularExpressions.Regex.Matches(html, "data-scope=\"([a-z_]+)\"").Select(m => m.Groups[1].Value));
        }
        // The game's address holds the code: the request at once.
        Asks((await s.Get("device?user_code=" + code, null)).body, "public_profile", "user_friends");
        Asks((await s.Get("device/create?user_code=" + code, null)).body, "public_profile", "user_friends");
        // Without it the page asks for the code alone, then shows its request.
        var (_, plain, _) = await s.Get("device", null);
        Assert.DoesNotContain("id=\"password\"", plain);
        Assert.DoesNotContain("id=\"signin\"", plain);
        using var next = await s.Http.PostAsync("device", SocialServer.Form(("form_token", await s.FormToken()), ("user_code", code.ToLowerInvariant()), ("action", "next")));
        Asks(await next.Content.ReadAsStringAsync(), "public_profile", "user_friends");
        // A login that may publish says so too.
        var publishing = (await s.StartLogin(SocialServer.Publishing))["user_code"]!.GetValue<string>();
        Asks((await s.Get("device?user_code=" + publishing, null)).body, "public_profile", "user_friends", "publish_actions");
        // A code that is not waiting shows no request.
        var (status, wrong, _) = await s.Get("device?user_code=BCDF-GHJK", null);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(System.Net.WebUtility.HtmlEncode(SocialService.WrongCode).Replace("&#39;", "&#x27;"), wrong);
        Assert.DoesNotContain("id=\"request\"", wrong);
    }

    // ------------------------------------------------------------------ app events

    [SkippableFact]
    public async Task App_events_are_kept_with_their_name_value_parameters_and_time_for_their_own_player()
    {
        await using var s = await Start();
        string ada = await s.Account("Ada"), ben = await s.Account("Ben");
        var token = await s.Token(ada, SocialServer.Publishing);
        async Task<HttpStatusCode> Send(params (string, string)[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "graph/me/app_events") { Content = SocialServer.Form(fields) };
            request.Headers.Authorization = new("Bearer", token);
            return (await s.Http.SendAsync(request)).StatusCode;
        }
        var firstAt = s.Clock.now;
        Assert.Equal(HttpStatusCode.OK, await Send(("event", "game_played"), ("parameters", "{\"score\":4500}")));
        s.Clock.Advance(90);
        Assert.Equal(HttpStatusCode.OK, await Send(("event", "fb_mobile_spent_credits"), ("value", "25"), ("parameters", "{\"fb_content_id\":\"it's a \\\"booster\\\"\"}")));
        foreach (var bad in new[] { "no name", "bad name", "bad value", "nested", "too many" })
        {
            var fields = bad switch
            {
                "no name" => new[] { ("value", "1") },
                "bad name" => new[] { ("event", "drop table") },
                "bad value" => new[] { ("event", "x"), ("value", "NaN") },
                "nested" => new[] { ("event", "x"), ("parameters", "{\"a\":{\"b\":1}}") },
                _ => new[] { ("event", "x"), ("parameters", "{" + string.Join(",", Enumerable.Range(0, 11).Select(i => $"\"k{i}\":1")) + "}") },
            };
            Assert.Equal(HttpStatusCode.BadRequest, await Send(fields));
        }
        var events = (await s.GetJson("graph/me/app_events", token))["data"]!.AsArray();
        Assert.Equal(2, events.Count);
        Assert.Equal("fb_mobile_spent_credits", events[0]!["event"]!.GetValue<string>());
        Assert.Equal(25, events[0]!["value"]!.GetValue<double>());
        Assert.Equal("it's a \"booster\"", events[0]!["parameters"]!["fb_content_id"]!.GetValue<string>());
        Assert.Equal(firstAt.AddSeconds(90).ToString("yyyy-MM-ddTHH:mm:ss.fffZ"), events[0]!["time"]!.GetValue<string>());
        Assert.Equal(4500, events[1]!["parameters"]!["score"]!.GetValue<double>());
        Assert.Equal(firstAt.ToString("yyyy-MM-ddTHH:mm:ss.fffZ"), events[1]!["time"]!.GetValue<string>());
        Assert.Empty((await s.GetJson("graph/me/app_events", await s.Token(ben)))["data"]!.AsArray());
    }
}

/// <summary>
/// An abstract class is not run by itself; this one inherits every test above and runs it on
/// SQLite.
/// </summary>
public sealed class SqliteSocialServiceTests() : SocialServiceContract(new SqliteEngine());

/// <summary>
/// The same tests on Postgres. The category lets a run pick them or leave them out, and Start skips
/// them when the engine says it is missing.
/// </summary>
[Trait("Category", "Postgres")]
public sealed class PostgresSocialServiceTests() : SocialServiceContract(new PostgresEngine());
