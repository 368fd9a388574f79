using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// Every popup of the game, opened with the longest texts it can get (every level's goal text,
/// seven-figure coins and scores, three-figure stocks), on a tall and a short screen: no label
/// may need more room than its box and the picture under it give.
/// </summary>
public class PopupTextTests
{
    static readonly string[] MapFolders = { "Prefabs/Map/", "Prefabs/Popups/" };
    const string PlayFolder = "Prefabs/PlayScene/Popups/";

    /// <summary>
    /// The same prefixes pick the templates the tests below open, so a popup for which this is
    /// false would go unchecked. The last test relies on that.
    /// </summary>
    static bool IsPopupPath(string path) => path.StartsWith(PlayFolder, StringComparison.Ordinal) || MapFolders.Any(f => path.StartsWith(f, StringComparison.Ordinal));

    // The player as far on as the game goes, rich, and stocked up.
    static void LongestNumbers(HeadlessHost host)
    {
        // Must run before the scene is loaded, so that labels filled from the saved data are built
        // with these values.
        var data = GameData.instance;
        data.SavePlayerCoin(9_999_999);
        data.SaveOpendedLevel(Configure.instance.maxLevel);
        data.SaveSingleBreaker(999); data.SaveRowBreaker(999); data.SaveColumnBreaker(999);
        data.SaveRainbowBreaker(999); data.SaveOvenBreaker(999);
        data.SaveBeginFiveMoves(999); data.SaveBeginRainbow(999); data.SaveBeginBombBreaker(999);
        // Stops one short of the last level, which is open but has no result yet.
        for (int n = 1; n < Configure.instance.maxLevel; n++) data.SaveLevelStatistics(n, 9_999_999, 3);
    }

    // Room for the texts, and in Russian no text left in English.
    static List<string> Checked(GameObject root, string context)
    {
        var problems = LabelCheck.Problems(root, context);
        if (Texts.Current == "ru") problems.AddRange(LabelCheck.LatinLeftovers(root, context));
        return problems;
    }

    /// <summary>Opens a popup as the game does, lets it grow to full size, checks it and closes it.</summary>
    static List<string> Check(HeadlessHost host, string template, string context)
    {
        var holder = new GameObject("Opener " + template);
        var opener = holder.AddComponent<PopupOpener>();
        opener.popupTemplate = template;
        opener.OpenPopup();
        var root = GameObject.Find(PopupOpener.InstanceName(template));
        // Without this a popup that failed to open could not be told from one whose texts fit.
        Assert.True(root != null, $"{template} did not open");
        // Labels are measured at full size, and a popup starts at scale zero, so it has to finish
        // growing first.
        host.Advance(0.6f);
        var problems = Checked(root!, context);
        root!.GetComponent<Popup>()!.Close();
        // Outlasts the half second a popup takes to go. The lookup above is by name, so a leftover
        // could be found in place of the next popup opened from the same template.
        host.Advance(0.6f);
        GameObject.Destroy(holder);
        return problems;
    }

    /// <summary>
    /// Language, screen size and saved numbers are all set before the scene loads, so the map is
    /// built with them. The caller disposes the host.
    /// </summary>
    static HeadlessHost OnMap(int width, int height, string language)
    {
        var host = Game.NewHost();
        Texts.UseForThisRun(host, language);
        host.SetScreenSize(width, height);
        LongestNumbers(host);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return host;
    }

    static (HeadlessHost, Board) InPlay(int width, int height, string language)
    {
        var host = Game.NewHost();
        Texts.UseForThisRun(host, language);
        host.SetScreenSize(width, height);
        LongestNumbers(host);
        Configure.instance.showHint = false;
        // A level number of three figures, to give labels that show it their full width.
        OrchardlyGame.Play(host, 999);
        host.Frame();
        var board = Board.Find()!;
        // Waits for the goals popup that the level opens by itself to go, so that a later Check
        // does not find that one by name, and for the board to come to rest before its values are
        // overwritten below.
        host.RunUntil(() => GameObject.Find("TargetPopup(Clone)") == null && board.state == GAME_STATE.WAITING_USER_SWAP, 10f);
        board.score = 9_999_999;
        board.star = 3;
        // A lost level far from its goals.
        board.target1Left = board.target2Left = board.target3Left = board.target4Left = 9_999;
        return (host, board);
    }

    // Every language on a tall and a short screen.
    public static IEnumerable<object[]> Screens =>
        from l in Texts.Languages from h in new[] { 1280, 1600 } select new object[] { 720, h, l.code };

    /// <summary>
    /// One row for each language and no screen size: the tests that use it walk through all the
    /// levels, and do so at 720 by 1280 only.
    /// </summary>
    public static IEnumerable<object[]> Languages => Texts.Languages.Select(l => new object[] { l.code });

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_map_popup_fits_its_texts(int width, int height, string language)
    {
        using var host = OnMap(width, height, language);
        // Chosen by folder and not from a list, so a template added there is checked without a
        // change here. Sorting keeps the report in a steady order.
        var paths = host.resources.TemplatePaths.Where(p => MapFolders.Any(f => p.StartsWith(f, StringComparison.Ordinal))).OrderBy(p => p).ToList();
        // Guards against an empty or wrong selection, which would pass without checking anything.
        Assert.Contains(MapSceneBuilder.LevelPopup, paths);
        // Problems are gathered and asserted once at the end, so a single run names every label
        // that does not fit.
        var problems = new List<string>();
        foreach (var path in paths) problems.AddRange(Check(host, path, path));
        // The map's own strip and buttons.
        problems.AddRange(Checked(GameObject.Find("Canvas")!, "map"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_level_popup_fits_every_levels_goal_text(string language)
    {
        using var host = OnMap(720, 1280, language);
        var loader = LevelLoader.instance;
        var problems = new List<string>();
        for (int n = 1; n <= Configure.instance.maxLevel; n++)
        {
            // The level is loaded before the popup is opened, because the popup takes its goal
            // text from the loader's current level. Each round opens a new instance.
            loader.level = n;
            loader.LoadLevel(false);
            problems.AddRange(Check(host, MapSceneBuilder.LevelPopup, "level popup of level " + n));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_play_popup_fits_its_texts(int width, int height, string language)
    {
        var (host, _) = InPlay(width, height, language);
        // A deconstructed tuple cannot be declared with using, so the host gets this second name
        // just to be disposed when the test ends.
        using var _ = host;
        var paths = host.resources.TemplatePaths.Where(p => p.StartsWith(PlayFolder, StringComparison.Ordinal)).OrderBy(p => p).ToList();
        Assert.Contains(PopupTemplates.WinPopup, paths);
        var problems = new List<string>();
        foreach (var path in paths) problems.AddRange(Check(host, path, path));
        var canvas = GameObject.Find("Canvas")!;
        // These labels show the seven-figure score and the 9,999 left of each goal that InPlay put
        // on the board.
        problems.AddRange(Checked(canvas.FindChild("TopBar")!, "top bar"));
        problems.AddRange(Checked(canvas.FindChild("GoalPanel")!, "goal panel"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_goals_popup_at_the_start_fits_every_levels_goal_text(string language)
    {
        var (host, _) = InPlay(720, 1280, language);
        using var _ = host;
        var loader = LevelLoader.instance;
        var problems = new List<string>();
        for (int n = 1; n <= Configure.instance.maxLevel; n++)
        {
            // Same order as for the level popup: load the level, then open the popup that reads
            // it.
            loader.level = n;
            loader.LoadLevel(false);
            problems.AddRange(Check(host, PopupTemplates.TargetPopup, "goals popup of level " + n));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // Shows one advert, checks it as it opens and once its close button or countdown is up, and ends it.
    static List<string> CheckAdvert(HeadlessHost host, DrawnAdNetwork network, AdKind kind, string context)
    {
        // Stays null until the network reports the end of the advert, which the last assertion
        // depends on.
        ShowResult? result = null;
        Assert.True(network.Show(kind, r => result = r), context + " did not show");
        host.Frame();
        var panel = network.panel!;
        var problems = Checked(panel.gameObject, context + " as it opens");
        // Goes just past the network's own delay, so the labels that appear only then are measured
        // too.
        host.Advance(network.closeDelay + 0.2f);
        problems.AddRange(Checked(panel.gameObject, context + " later"));
        // An interstitial is ended by its close button and a rewarded clip by its skip button.
        // Either way the callback must have come within the half second that follows.
        if (kind == AdKind.Interstitial) panel.CloseButtonClick(); else panel.SkipButtonClick();
        host.Advance(0.5f);
        Assert.NotNull(result);
        return problems;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_advert_page_fits_its_texts(int width, int height, string language)
    {
        using var host = OnMap(width, height, language);
        var house = new HouseAdNetwork(host);
        // With no caching time an advert is ready one frame after Cache is called.
        var partner = new PartnerAdNetwork(host) { cacheSeconds = 0 };
        var problems = new List<string>();
        // The map's page names one level at the end of the map, else a stretch of ten.
        foreach (var opened in new[] { 88, Configure.instance.maxLevel })
        {
            GameData.instance.SaveOpendedLevel(opened);
            // The page number only labels the problems. It is not passed on: the network chooses
            // what each Show brings, and three in a row are checked.
            for (int page = 0; page < 3; page++) problems.AddRange(CheckAdvert(host, house, AdKind.Interstitial, $"house page {page} at level {opened}"));
        }
        problems.AddRange(CheckAdvert(host, house, AdKind.RewardedVideo, "house clip"));
        foreach (var kind in new[] { AdKind.Interstitial, AdKind.RewardedVideo })
        {
            // The partner needs an advert of this kind cached before Show can succeed, unlike the
            // house network above.
            partner.Cache(kind);
            host.Frame();
            problems.AddRange(CheckAdvert(host, partner, kind, "partner " + kind));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_login_popup_fits_a_long_code_address_and_wait(int width, int height, string language)
    {
        using var host = OnMap(width, height, language);
        // The expiry is counted from the host's clock at the moment of the call, so a negative
        // number of seconds gives a login that has already run out.
        DeviceLogin Login(double seconds) => new()
        {
            deviceCode = "device", userCode = "WMWM-WMWM", verificationUri = "https://friends.orchardly.example.com/login/device",
            expiresAt = host.clock.time + seconds,
        };
        // 3599 seconds is 59:59, the longest wait below an hour. After the 0.6 seconds that follow
        // 3598.4 are left, and the label still reads 59:59, so part seconds are rounded up.
        UIDeviceLoginPopup.Open(Login(3599));
        host.Advance(0.6f);
        var root = GameObject.Find(PopupOpener.InstanceName(UIDeviceLoginPopup.Template))!;
        var status = root.FindChild("Status")!.GetComponent<UIText>()!;
        Assert.Contains("59:59", status.text);
        var problems = Checked(root, "login popup, waiting");
        // Opened again while the popup is still up. The label found earlier then shows the new
        // state, so the same popup is used again and one frame is enough.
        UIDeviceLoginPopup.Open(Login(-1));
        host.Frame();
        Assert.Equal(Texts.Get("login.expired"), status.text);
        problems.AddRange(Checked(root, "login popup, expired"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_popup_template_is_checked_by_one_of_the_two_scenes()
    {
        using var host = Game.NewHost();
        var popups = new List<string>();
        // Loops over a copy of the paths, since templates are instantiated on the way.
        foreach (var path in host.resources.TemplatePaths.ToList())
        {
            if (path == Transition.OverlayTemplate) continue;
            var o = host.resources.Instantiate(path);
            // What counts is the Popup component on the template's root, not its path, so a popup
            // put in some other folder is still found here.
            if (o.GetComponent<Popup>() != null) popups.Add(path);
            GameObject.Destroy(o);
        }
        host.Frame();
        // Assert.All passes on an empty list, so this makes sure there was something to check.
        Assert.NotEmpty(popups);
        Assert.All(popups, p => Assert.True(IsPopupPath(p), $"{p} is a popup outside the folders the text checks open"));
    }
}
