/*
 * Presses the map scene's popups and link buttons on a headless host, then checks what the run
 * left behind: opened addresses, log lines, coins, shared files and toast text. Each test opens
 * its own map with Map() before it reads Config, MapScene or AdsSettings, which are reached
 * through static instances. Buttons come from the Links object through MapButton or from an open
 * popup through Part, and WaitOpen runs first so that a popup has grown enough to take presses.
 */
using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.Online;

/// <summary>The rate-me and reward popups, the store links, share and the privacy notice, pressed as a player would.</summary>
public class LinksTests
{
    /// <summary>
    /// Looks the button up afresh on each call, so a map must be loaded already. Without a Links
    /// object this ends in a null reference, not in a failed assertion.
    /// </summary>
    static GameObject MapButton(string name) => GameObject.Find("Links")!.FindChild(name)!;

    [Fact]
    public void Rate_me_opens_the_web_store_page_of_this_build_and_closes()
    {
        using var host = Map();
        MapScene.Instance!.RateMePopup();
        WaitOpen(host, "RateMePopup(Clone)");
        Tap(host, Part("RateMePopup(Clone)", "Rate"));
        var config = Config.instance!;
        // Comparing the whole list catches a second address opened by the same press as well as a
        // wrong one.
        Assert.Equal(new[] { config.webStorePage }, host.openedAddresses);
        // Only the form of these two links is checked; the address opened is compared with
        // webStorePage.
        Assert.StartsWith("https://", config.rateMeLink);
        Assert.StartsWith("market://details?id=", config.rateMeLinkAndroid);
        Assert.True(host.log.Contains("Blipblip: rate me"));
        host.Advance(0.6f);
        Assert.Null(GameObject.Find("RateMePopup(Clone)"));
    }

    [Fact]
    public void More_games_opens_the_publishers_page_in_the_web_store()
    {
        using var host = Map();
        Tap(host, MapButton("MoreGames"));
        Assert.Single(host.openedAddresses);
        Assert.StartsWith("https://", host.openedAddresses[0]);
        Assert.Contains("pub:Orchardly+Games", host.openedAddresses[0]);
        // The market link is read from the config and never pressed here; the button must have
        // opened an https address.
        Assert.StartsWith("market://search?q=pub:Orchardly+Games", Config.instance!.moreGamesLinkAndroid);
    }

    [Fact]
    public void The_gift_popup_plays_a_video_for_30_coins_and_closes()
    {
        using var host = Map(coins: 7);
        // Must follow Map(), because it replaces the networks inside AdsSettings.instance. Only
        // the primary one is then made ready, so the video can come from nowhere else.
        var (primary, _) = ScriptAds();
        primary.rewardedReady = true;
        MapScene.Instance!.StartCoroutine(MapScene.Instance.RewardPopup());
        WaitOpen(host, "RewardPopup(Clone)");
        // The second press lands 0.03 s after the first release, while the scripted advert is
        // still pending, and must not count as another video.
        DoubleTap(host, Part("RewardPopup(Clone)", "Watch"));
        Assert.Equal(1, primary.videos);
        Assert.Equal("reward", AdsSettings.instance!.selectedAdType);
        primary.End(ShowResult.Finished);
        // The coins are paid through the result callback that End calls: 7 + 30 = 37.
        Assert.Equal(37, GameData.instance.GetPlayerCoin());
        host.Advance(0.6f);
        Assert.Null(GameObject.Find("RewardPopup(Clone)"));
    }

    [Fact]
    public void The_gift_popup_says_so_when_no_video_can_be_shown()
    {
        using var host = Map(coins: 7);
        // Scripted networks start with rewardedReady false, so both refuse to show a video and the
        // popup has to fall back to its message.
        ScriptAds();
        MapScene.Instance!.StartCoroutine(MapScene.Instance.RewardPopup());
        WaitOpen(host, "RewardPopup(Clone)");
        Tap(host, Part("RewardPopup(Clone)", "Watch"));
        var popup = GameObject.Find("RewardPopup(Clone)")!.GetComponent<RewardPopup>()!;
        Assert.True(popup.message!.gameObject.activeSelfFlag);
        Assert.Equal(Texts.Get(Texts.English, RewardPopup.NoVideo), popup.message.text);
        // No video means no payment, so the 7 coins the map was opened with are untouched.
        Assert.Equal(7, GameData.instance.GetPlayerCoin());
    }

    [Fact]
    public void Share_saves_a_picture_in_the_pictures_folder_copies_the_text_with_the_store_page_and_says_where_it_went()
    {
        using var host = Map();
        Tap(host, MapButton("Share"));
        // Asking for the share object after the press still finds the press's screenshot, so the
        // same host gives back the object the button used.
        var share = (RecordingShare)Sharing.For(host);
        var picture = Assert.Single(share.screenshots);
        Assert.Equal(share.picturesFolder, Path.GetDirectoryName(picture));
        Assert.EndsWith(".png", picture);
        Assert.Equal("Hey, Let's Play Orchardly.\nDownload it " + Config.instance!.webStorePage, share.clipboard);
        var toast = GameObject.Find(Toast.ObjectName)!.GetComponent<Toast>()!;
        Assert.Contains(Path.GetFileName(picture), toast.text.text);
        Assert.Contains("clipboard", toast.text.text);
        // Seven seconds of game time are enough for the toast to remove itself.
        host.Advance(7f);
        Assert.Null(GameObject.Find(Toast.ObjectName));
    }

    [Fact]
    public void Share_without_a_clipboard_tool_says_what_is_missing_and_still_saves_the_picture()
    {
        using var host = Map();
        var share = (RecordingShare)Sharing.For(host);
        // Has to be set before the press, which is when the copy is tried. The picture must be
        // saved whatever the clipboard says.
        share.clipboardFailure = "Could not copy the text: install xclip or xsel";
        Tap(host, MapButton("Share"));
        Assert.Single(share.screenshots);
        var text = GameObject.Find(Toast.ObjectName)!.GetComponent<Toast>()!.text.text;
        Assert.Contains("install xclip or xsel", text);
        Assert.Contains("Picture saved to", text);
    }

    [Fact]
    public void A_clipboard_that_answers_late_holds_no_frame_and_its_answer_is_told_when_it_comes()
    {
        using var host = Map();
        var share = (RecordingShare)Sharing.For(host);
        // A task left unfinished plays a slow clipboard tool. It must be in place before the
        // press, and the test decides when it completes.
        share.clipboardAnswer = new TaskCompletionSource<string?>();
        Tap(host, MapButton("Share"));
        Assert.Single(share.screenshots);
        host.Advance(2f); // the game plays on meanwhile
        // The picture is already saved, yet no toast appears: picture and clipboard are reported
        // together once the clipboard has answered.
        Assert.Null(GameObject.Find(Toast.ObjectName));
        share.clipboardAnswer.SetResult("Could not copy the share text: xclip did not answer");
        // The answer arrives between frames, so one frame has to run before the toast can show it.
        host.Frame();
        var text = GameObject.Find(Toast.ObjectName)!.GetComponent<Toast>()!.text.text;
        Assert.Contains("Picture saved to", text);
        Assert.Contains("xclip did not answer", text);
    }

    /// <summary>
    /// Null stands for a successful copy. A failure that starts with CopyFailed has that English
    /// lead-in replaced by the translated one, leaving "xclip did not answer" after it; a failure
    /// without it is put whole behind the translated lead-in.
    /// </summary>
    [Theory]
    [InlineData(null, "Снимок сохранён в", "Текст со ссылкой на магазин скопирован в буфер обмена")]
    [InlineData(Sharing.CopyFailed + "xclip did not answer", "Снимок сохранён в", "Не удалось скопировать текст: xclip did not answer")]
    [InlineData("the clipboard is locked", "Снимок сохранён в", "Не удалось скопировать текст: the clipboard is locked")]
    public void Share_speaks_the_players_language_and_keeps_the_clipboards_own_words(string? clipboard, string saved, string copied)
    {
        using var host = Map();
        Texts.UseForThisRun(host, "ru");
        var share = (RecordingShare)Sharing.For(host);
        share.clipboardFailure = clipboard;
        Tap(host, MapButton("Share"));
        // The toast has three lines: the lead-in, the picture's path and the clipboard's outcome.
        // The path is compared by file name only.
        var lines = GameObject.Find(Toast.ObjectName)!.GetComponent<Toast>()!.text.text.Split('\n');
        Assert.Equal(new[] { saved, Path.GetFileName(Assert.Single(share.screenshots)), copied }, new[] { lines[0], Path.GetFileName(lines[1]), lines[2] });
        // What goes to friends is in the player's language too, with the store page.
        if (clipboard == null) Assert.Equal("Привет! Давай сыграем в Orchardly.\nСкачать: " + Config.instance!.webStorePage, share.clipboard);
    }

    [Fact]
    public void The_privacy_notice_opens_the_policy_and_done_closes_it()
    {
        using var host = Map();
        Tap(host, MapButton("Privacy"));
        WaitOpen(host, "PrivacyPopup(Clone)");
        Tap(host, Part("PrivacyPopup(Clone)", "Open"));
        Assert.Equal(new[] { Config.instance!.privacyPolicy }, host.openedAddresses);
        Assert.StartsWith("https://", Config.instance.privacyPolicy);
        Tap(host, Part("PrivacyPopup(Clone)", "Done"));
        host.Advance(0.6f);
        Assert.Null(GameObject.Find("PrivacyPopup(Clone)"));
    }
}
