/*
 * Runs a SocialGame against scripted web answers, advances its clock and then checks the recorded
 * requests, the log, the popups and the login file. Tests of the login itself script the device
 * and token endpoints through Game and start from the leaderboard button or a direct call. Tests
 * of what follows a login use LoggedIn, which writes a valid login file first, so that the game
 * comes up logged in without polling. Tests of the kept file share a temporary folder between the
 * writer of the file and the game that reads it, and delete it at the end.
 */
using System.Text.Json.Nodes;
using Orchardly;
using static Orchardly.Tests.Online.ScriptedWeb;

namespace Orchardly.Tests.Online;

/// <summary>
/// The game's side of the device login, against a scripted service, on the headless host's
/// virtual clock: the code and page shown, the polling at the interval (and slower after a
/// slow_down), the code's expiry, a refusal, a cancel; the login kept in a file only the user
/// reads, used again next run and only for its own service; the token sent to the service's
/// own addresses only.
/// </summary>
public class DeviceLoginTests
{
    /// <summary>
    /// Distinctive texts, so that a search of the log for either one finds a leak and nothing else.
    /// </summary>
    const string Device = "device-code-of-the-test";
    const string Token = "token-of-the-test";

    /// <summary>
    /// The doubled dollar sign makes double braces the interpolation, so the single braces stay
    /// plain JSON. By default the code lives 60 s and is polled every 5 s.
    /// </summary>
    static Answer Start(int expires = 60, int interval = 5) => Answer.Json(
        $$"""{"device_code":"{{Device}}","user_code":"BCDF-GHJK","verification_uri":"http://social.test/device","verification_uri_complete":"http://social.test/device?user_code=BCDF-GHJK","expires_in":{{expires}},"interval":{{interval}}}""");

    /// <summary>
    /// A pending login is also reported as an error with status 400, so the client has to read the
    /// body to tell waiting from failure.
    /// </summary>
    static Answer Error(string error) => Answer.Json($$"""{"error":"{{error}}"}""", 400);
    static readonly Answer Granted = Answer.Json($$"""{"access_token":"{{Token}}","token_type":"Bearer","expires_in":3600,"scope":"public_profile user_friends"}""");

    /// <summary>
    /// Token polls get the given answers in order. The player query gives an id only to a request
    /// that carries Token and 401 otherwise, so a UserId of 1001 shows that the granted token was
    /// really sent.
    /// </summary>
    static SocialGame Game(Answer start, params Answer[] polls) => new(g => g.web
        .On("POST", "/graph/oauth/device", start)
        .OnInTurn("POST", "/graph/oauth/token", polls)
        .On("GET", "/graph/me", s => s.bearer == Token ? Answer.Json("""{"id":"1001"}""") : Answer.Json("""{"error":{"message":"no token"}}""", 401))
        .On("POST", "/graph/oauth/revoke", Answer.Text("")));

    /// <summary>
    /// The leaderboard with the login button belongs to a level, so one is opened and given half a
    /// second before the instance is read.
    /// </summary>
    static FBLeaderboardUI Board(SocialGame g)
    {
        g.OpenLevel(3);
        g.host.Advance(0.5f);
        return FBLeaderboardUI.instance!;
    }

    /// <summary>
    /// Lists the seconds between the device request and the first poll, then between successive
    /// polls, by pairing the times with themselves shifted by one. Requests at 0, 5, 10 and 20 s
    /// give 5, 5 and 10. Rounding to a tenth hides small differences from frame steps, and Single
    /// fails if the device code was asked for more than once.
    /// </summary>
    static List<double> PollGaps(SocialGame g)
    {
        var times = new[] { g.web.To("/graph/oauth/device").Single().time }.Concat(g.web.To("/graph/oauth/token").Select(s => s.time)).ToList();
        return times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 1)).ToList();
    }

    [Fact]
    public async Task The_login_button_shows_the_code_opens_the_page_polls_at_the_interval_and_slows_down_when_told()
    {
        using var g = Game(Start(), Error("authorization_pending"), Error("slow_down"), Error("authorization_pending"), Granted);
        var board = Board(g);
        Assert.True(board.loginButton.activeSelfFlag);
        // Inside this class the plain name Game means the method above, so the helper class needs
        // its full name.
        global::Orchardly.Tests.Game.Tap(g.host, board.loginButton.FindChild("LoginButton")!);
        await g.Until(() => GameObject.Find("DeviceLoginPopup(Clone)") != null);

        // The popup shows the code and the page; the page opens with the code in it.
        var popup = GameObject.Find("DeviceLoginPopup(Clone)")!.GetComponent<UIDeviceLoginPopup>()!;
        Assert.Equal("BCDF-GHJK", popup.codeText.text);
        Assert.Equal("http://social.test/device", popup.addressText.text);
        // The address opened is the complete one with the code filled in, while the popup shows
        // the short one for typing by hand.
        Assert.Equal(["http://social.test/device?user_code=BCDF-GHJK"], g.host.openedAddresses);
        Assert.False(board.loginButton.activeSelfFlag);
        Assert.True(board.loadingText.activeSelfFlag);
        var asked = g.web.To("/graph/oauth/device").Single();
        // The body is form encoded, which turns the space between the two scopes into a plus sign.
        Assert.Equal("client_id=orchardly-desktop&scope=public_profile+user_friends", asked.body);

        await g.Until(() => g.graph!.IsLoggedIn, 60);
        // 5 s, 5 s (slow_down: 10 s from now on), 10 s, 10 s.
        Assert.Equal([5, 5, 10, 10], PollGaps(g));
        Assert.All(g.web.To("/graph/oauth/token"), p => Assert.Equal($"grant_type=urn%3Aietf%3Aparams%3Aoauth%3Agrant-type%3Adevice_code&device_code={Device}&client_id=orchardly-desktop", p.body));
        Assert.Equal("1001", g.graph!.UserId);
        // The login service registered with the host must report the same player as the graph
        // object.
        Assert.Equal("1001", g.host.Singleton<ISocialLogin>()!.UserId);
        g.host.Advance(0.6f);
        Assert.Null(GameObject.Find("DeviceLoginPopup(Clone)"));
        // Logged in: the board asks for the player and the friends.
        await g.Until(() => g.web.To("/graph/me/friends").Count == 1);
        Assert.Equal(Token, g.web.To("/graph/me/friends").Single().bearer);
        // No token was ever written to the log.
        Assert.DoesNotContain(g.host.log.Lines, l => l.text.Contains(Token) || l.text.Contains(Device));
    }

    [Fact]
    public async Task The_code_expires_on_the_clock_the_polling_stops_and_the_login_button_comes_back()
    {
        // With 12 s to live and 5 s between polls there is room for polls at 5 s and 10 s; the
        // next would fall at 15 s, after the expiry.
        using var g = Game(Start(expires: 12, interval: 5), Error("authorization_pending"));
        var board = Board(g);
        FBController.LoginButtonClick();
        // Stops at 11 s, when the code is still valid and the popup must still be open.
        await g.Run(11);
        Assert.Equal(2, g.web.To("/graph/oauth/token").Count);   // at 5 s and 10 s
        Assert.NotNull(GameObject.Find("DeviceLoginPopup(Clone)"));
        // Takes the clock to about 12.2 s, just past the expiry. The further minute shows that no
        // late poll follows.
        await g.Run(1.2);
        await g.Run(60);
        Assert.Equal(2, g.web.To("/graph/oauth/token").Count);
        Assert.False(g.graph!.IsLoggedIn);
        Assert.True(g.host.log.Contains(DeviceLogin.Expired));
        Assert.Null(GameObject.Find("DeviceLoginPopup(Clone)"));
        Assert.True(board.loginButton.activeSelfFlag);
        Assert.False(board.loadingText.activeSelfFlag);
        Assert.False(File.Exists(g.loginFile));
    }

    /// <summary>
    /// Error codes from the service paired with the text expected in the log. The first two have
    /// wording of their own; invalid_grant is logged by its code.
    /// </summary>
    public static TheoryData<string, string> Endings => new()
    {
        { "access_denied", "the login was not allowed" },
        { "expired_token", DeviceLogin.Expired },
        { "invalid_grant", "the login failed: invalid_grant" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public async Task A_refusal_or_an_error_from_the_service_ends_the_login_at_once(string error, string logged)
    {
        using var g = Game(Start(), Error("authorization_pending"), Error(error));
        var board = Board(g);
        FBController.LoginButtonClick();
        // 40 s is within the code's 60 s, so the polling stops because of the error at the second
        // poll and not because the code ran out.
        await g.Run(40);
        Assert.Equal(2, g.web.To("/graph/oauth/token").Count);
        Assert.False(g.graph!.IsLoggedIn);
        Assert.True(g.host.log.Contains(logged));
        Assert.True(board.loginButton.activeSelfFlag);
    }

    [Fact]
    public async Task Cancel_ends_the_login_and_nothing_more_is_asked()
    {
        using var g = Game(Start(), Error("authorization_pending"));
        Board(g);
        LoginResult? result = null;
        // Calls the login directly instead of tapping the button, so that the test can hold on to
        // the result given to the callback.
        g.graph!.LogInWithReadPermissions(FBLogin.readPermissions, r => result = r);
        // Long enough for the first poll at 5 s, so the cancel arrives in the middle of a running
        // login.
        await g.Run(6);
        var cancel = GameObject.Find("DeviceLoginPopup(Clone)")!.FindChild("Cancel")!;
        global::Orchardly.Tests.Game.Tap(g.host, cancel);
        await g.Run(1);
        Assert.True(result!.Cancelled);
        int polls = g.web.To("/graph/oauth/token").Count;
        // At 5 s apart several more polls would fit in here, and the code has not yet expired, so
        // an unchanged count is due to the cancel.
        await g.Run(30);
        Assert.Equal(polls, g.web.To("/graph/oauth/token").Count);
        Assert.Null(GameObject.Find("DeviceLoginPopup(Clone)"));
    }

    [Fact]
    public async Task No_answer_from_the_service_makes_the_polls_come_less_often()
    {
        using var g = Game(Start(expires: 120), Answer.Json("{}", 503), Answer.Json("{}", 503), Granted);
        Board(g);
        g.graph!.LogInWithReadPermissions(FBLogin.readPermissions, _ => { });
        await g.Until(() => g.graph!.IsLoggedIn, 60);
        // The wait doubles after each 503, which puts the polls at 5, 15 and 35 s after the device
        // request.
        Assert.Equal([5, 10, 20], PollGaps(g));
    }

    /// <summary>
    /// Each row spoils one thing in the device answer and names the complaint expected in the log.
    /// The last three differ from the service in host, in scheme and in port, so a login page must
    /// match in all three to count as the same site. The row with an array is valid JSON but not an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("""{"device_code":"d","user_code":"BCDF-GHJK","verification_uri":"javascript:alert(1)","expires_in":60}""", "no http or https login page")]
    [InlineData("""{"device_code":"d","user_code":"<b>x</b>","verification_uri":"http://social.test/device","expires_in":60}""", "no user code that can be shown")]
    [InlineData("""{"device_code":"d","user_code":"BCDF","verification_uri":"http://social.test/device","expires_in":0}""", "no expiry")]
    [InlineData("""{"device_code":"d","user_code":"BCDF","verification_uri":"http://social.test/device","expires_in":60,"interval":0}""", "no polling interval")]
    [InlineData("""[1,2]""", "no device code")]
    [InlineData("""{"device_code":"d","user_code":"BCDF","verification_uri":"http://evil.test/device","expires_in":60}""", "a login page on another site")]
    [InlineData("""{"device_code":"d","user_code":"BCDF","verification_uri":"https://social.test/device","verification_uri_complete":"https://social.test/device?user_code=BCDF","expires_in":60}""", "a login page on another site")]
    [InlineData("""{"device_code":"d","user_code":"BCDF","verification_uri":"http://social.test:8443/device","expires_in":60}""", "a login page on another site")]
    public async Task A_device_answer_that_cannot_be_used_starts_no_login_and_opens_nothing(string answer, string problem)
    {
        using var g = Game(Answer.Json(answer));
        var board = Board(g);
        FBController.LoginButtonClick();
        // Time for several polls at the usual interval, had a login been started.
        await g.Run(20);
        Assert.Empty(g.host.openedAddresses);
        Assert.Empty(g.web.To("/graph/oauth/token"));
        Assert.True(g.host.log.Contains(problem));
        Assert.True(board.loginButton.activeSelfFlag);
    }

    // ------------------------------------------------------------------ the kept login

    [Fact]
    public async Task The_login_is_kept_in_a_file_only_the_user_may_read_and_used_on_the_next_run()
    {
        // One configuration folder serves two games in turn, so the file is the only thing that
        // carries the login from the first to the second.
        var folder = Directory.CreateTempSubdirectory("orchardly-social-kept-").FullName;
        try
        {
            using (var g = new SocialGame(configFolder: folder, before: s => s.web
                       .On("POST", "/graph/oauth/device", Start()).On("POST", "/graph/oauth/token", Granted).On("GET", "/graph/me", Answer.Json("""{"id":"1001"}"""))))
            {
                g.graph!.LogInWithReadPermissions(FBLogin.readPermissions, _ => { });
                await g.Until(() => g.graph!.IsLoggedIn, 30);
                var file = g.loginFile;
                // Unix file modes do not exist on Windows, where asking for them throws.
                if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
                var kept = JsonNode.Parse(File.ReadAllText(file))!;
                // The service's address is stored beside the token, which lets a later run refuse
                // a login made with another service.
                Assert.Equal(SocialGame.Graph, kept["graph"]!.GetValue<string>());
                Assert.Equal(Token, kept["token"]!.GetValue<string>());
                // No temporary file may stay behind, since it could hold a copy of the token.
                Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
            }
            using (var next = new SocialGame(configFolder: folder))
            {
                // Logged in as soon as the game is built, before the clock moves and without any
                // scripted login answers.
                Assert.True(next.graph!.IsLoggedIn);
                Assert.Equal("1001", next.graph.UserId);
                // The run starts with an activation event, sent with the kept token.
                await next.Run(0.5);
                Assert.Equal(Token, next.web.To("/graph/me/app_events").Single().bearer);
                Assert.Contains("event=fb_mobile_activate_app", next.web.To("/graph/me/app_events").Single().body);
            }
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Besides a foreign service and a past expiry, the rows hold a user id with a space, text that
    /// is not JSON, missing fields, a repeated property name and an expiry made of half a surrogate
    /// pair, which is a legal JSON escape but no valid text. The damaged ones must end in a log
    /// line, not in an exception out of the game's start.
    /// </summary>
    public static TheoryData<string, string> KeptFiles => new()
    {
        // what the file holds, what the game says of it
        { $$"""{"graph":"http://elsewhere.test/graph","userId":"1001","token":"{{Token}}","expires":"2099-01-01T00:00:00Z","permissions":["public_profile"]}""", "for another social network" },
        { $$"""{"graph":"{{SocialGame.Graph}}","userId":"1001","token":"{{Token}}","expires":"2020-01-01T00:00:00Z","permissions":["public_profile"]}""", "has expired" },
        { $$"""{"graph":"{{SocialGame.Graph}}","userId":"10 01","token":"{{Token}}","expires":"2099-01-01T00:00:00Z","permissions":[]}""", "could not be read" },
        { "not json at all", "could not be read" },
        { """{"graph":"x"}""", "could not be read" },
        { $$"""{"graph":"{{SocialGame.Graph}}","graph":"{{SocialGame.Graph}}","userId":"1001","token":"{{Token}}","expires":"2099-01-01T00:00:00Z","permissions":[]}""", "could not be read" },
        { $$"""{"graph":"{{SocialGame.Graph}}","userId":"1001","token":"{{Token}}","expires":"\ud800","permissions":[]}""", "could not be read" },
    };

    [Theory]
    [MemberData(nameof(KeptFiles))]
    public void A_kept_login_for_another_service_expired_or_damaged_is_not_used(string content, string said)
    {
        var folder = Directory.CreateTempSubdirectory("orchardly-social-kept-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, SocialSettings.LoginFileName), content);
            // Declared inside the try block, so the game is disposed before the finally block
            // deletes its folder.
            using var g = new SocialGame(configFolder: folder);
            Assert.False(g.graph!.IsLoggedIn);
            Assert.True(g.host.log.Contains(said));
            Assert.Empty(g.web.seen);       // nothing was sent anywhere with it
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void A_kept_login_that_others_could_read_is_closed_to_them()
    {
        // On Windows the test passes without checking anything, as there are no mode bits to set.
        if (OperatingSystem.IsWindows()) return;
        var folder = Directory.CreateTempSubdirectory("orchardly-social-kept-").FullName;
        try
        {
            var file = Path.Combine(folder, SocialSettings.LoginFileName);
            File.WriteAllText(file, $$"""{"graph":"{{SocialGame.Graph}}","userId":"1001","token":"{{Token}}","expires":"2099-01-01T00:00:00Z","permissions":["public_profile","user_friends"]}""");
            // Owner read and write plus read for group and others, the mode 0644 that a file often
            // gets by default.
            File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            using var g = new SocialGame(configFolder: folder);
            // The login is still used; the file is narrowed to 0600 and the log tells of it, so
            // the player need not log in again.
            Assert.True(g.graph!.IsLoggedIn);
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.True(g.host.log.Contains("could be read by others"));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    // ------------------------------------------------------------------ where the token goes

    static SocialGame LoggedIn(Action<ScriptedWeb>? routes = null)
    {
        // The file has to be there before the game is built, because the kept login is taken up
        // during its start. The far expiry keeps it valid whatever the real date.
        var folder = Directory.CreateTempSubdirectory("orchardly-social-kept-").FullName;
        File.WriteAllText(Path.Combine(folder, SocialSettings.LoginFileName),
            $$"""{"graph":"{{SocialGame.Graph}}","userId":"1001","token":"{{Token}}","expires":"2099-01-01T00:00:00Z","permissions":["public_profile","user_friends"]}""");
        return new SocialGame(configFolder: folder, before: g => routes?.Invoke(g.web));
    }

    [Fact]
    public async Task The_token_goes_with_graph_queries_and_pictures_of_the_service_and_never_elsewhere()
    {
        var png = TestPng.Of(200, 40, 40);
        // The same picture path is asked for on two hosts below, so the host alone decides whether
        // the token goes along.
        using var g = LoggedIn(w => w
            .On("GET", "/graph/me/picture", Answer.Picture(png))
            .On("GET", "/pictures/ada.png", Answer.Picture(png)));
        await g.Run(0.5);
        Texture? ours = null;
        GraphUtil.LoadImgFromURL("http://social.test/pictures/ada.png", t => ours = t);
        GraphUtil.LoadImgFromURL("http://cdn.elsewhere.test/pictures/ada.png", _ => { });
        FBGraph.GetPlayerPicture();
        await g.Run(0.5);
        Assert.NotNull(ours);
        Assert.Equal(Token, g.web.seen.Single(s => s.url == "http://social.test/pictures/ada.png").bearer);
        // Single also proves that the request to the other host was made; it only carries no
        // token.
        Assert.Null(g.web.seen.Single(s => s.url.StartsWith("http://cdn.elsewhere.test/")).bearer);
        Assert.Equal(Token, g.web.To("/graph/me/picture").Single().bearer);
        Assert.Equal("?g&width=128&height=128", g.web.To("/graph/me/picture").Single().query);
        // The texture's path leads back to the downloaded bytes, which must be stored unchanged.
        Assert.Equal(png, g.host.resources.PictureBytes(FBController.playerTexture!.path));
        // The helper objects that load pictures must be gone once their downloads end.
        Assert.Null(GameObject.Find("ImageLoader"));
    }

    [Theory]
    [InlineData("GIF89a not a picture")]
    [InlineData("<html>a page</html>")]
    public async Task A_picture_answer_that_is_not_a_PNG_or_JPEG_gives_no_picture(string bytes)
    {
        // The answer claims to be a PNG in its content type, so it can be refused only by looking
        // at the bytes themselves.
        using var g = LoggedIn(w => w.On("GET", "/graph/22/picture", new Answer(200, "image/png", System.Text.Encoding.UTF8.GetBytes(bytes))));
        FBGraph.GetFriendPicture("22");
        await g.Run(0.5);
        Assert.Null(FBController.friendTexture);
        Assert.True(g.host.log.Contains("not a PNG or JPEG", LogChannel.Error));
    }

    [Fact]
    public async Task A_token_the_service_no_longer_takes_ends_the_login_and_its_file()
    {
        using var g = LoggedIn(w => w.On("GET", "/graph/me", Answer.Json("""{"error":{"message":"Invalid token","code":190}}""", 401)));
        // By its own expiry the kept login is still good, so the game believes it until the
        // service answers 401.
        Assert.True(g.graph!.IsLoggedIn);
        FBGraph.GetPlayerInfo();
        await g.Run(0.5);
        Assert.False(g.graph.IsLoggedIn);
        // The file goes too, or the next run would start with the same refused token.
        Assert.False(File.Exists(g.loginFile));
        Assert.True(g.host.log.Contains("Invalid token", LogChannel.Error));
    }

    [Fact]
    public async Task Log_out_from_the_maps_settings_removes_the_kept_login_and_revokes_the_token()
    {
        using var g = LoggedIn(w => w.On("POST", "/graph/oauth/revoke", Answer.Text("")));
        // Set by hand so that the check for an empty name at the end can show that logging out
        // clears it.
        FBController.playerName = "Ada";
        var opener = new GameObject("SettingsOpener").AddComponent<PopupOpener>();
        opener.popupTemplate = SettingsTemplates.MapSettingsPopup;
        opener.OpenPopup();
        // Lets the popup finish opening before its button is tapped.
        g.host.Advance(0.6f);
        var popup = GameObject.Find("MapSettingsPopup(Clone)")!;
        var logout = popup.FindChild("Logout")!;
        Assert.True(logout.activeSelfFlag);
        global::Orchardly.Tests.Game.Tap(g.host, logout);
        // The revoke request goes out over the web, so the clock has to run before it can be found
        // among the recorded ones.
        await g.Run(0.5);
        Assert.False(g.graph!.IsLoggedIn);
        Assert.False(File.Exists(g.loginFile));
        Assert.Equal("token=" + Token, g.web.To("/graph/oauth/revoke").Single().body);
        // The popup is still open and this is the object found before the tap: the button is
        // hidden in place and the logged-out part shown.
        Assert.False(logout.activeSelfFlag);
        Assert.True(popup.FindChild("LoggedOut")!.activeSelfFlag);
        Assert.Equal("", FBController.playerName);
    }

    [Fact]
    public void Logged_out_the_maps_settings_offer_no_log_out()
    {
        using var g = new SocialGame();
        var opener = new GameObject("SettingsOpener").AddComponent<PopupOpener>();
        opener.popupTemplate = SettingsTemplates.MapSettingsPopup;
        opener.OpenPopup();
        g.host.Advance(0.6f);
        // FindChild still finds the button, so it exists in the popup and is only inactive.
        Assert.False(GameObject.Find("MapSettingsPopup(Clone)")!.FindChild("Logout")!.activeSelfFlag);
    }
}
