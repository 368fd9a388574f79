/*
 * Drives the map's popups, the pause popup's leave question, the player's marker and the splash
 * through a headless host, mostly by pressing objects and reading the scene back. Map saves known
 * progress and opens the map, OpenSettings opens the cog's popup, and Tap presses an object and
 * gives the game time to react. The reset tests compare the save file's bytes before and after,
 * and some start a second host on the same data folder to see what a new run would load. Creating
 * that host changes the current one, so MakeCurrent must follow before the first host is used
 * again.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

/// <summary>
/// The map's settings popup (switches, privacy, reset after a question, quit), the question
/// before a level is left from the pause popup, the player's marker beside the buttons, and the
/// splash in the orchard.
/// </summary>
public class MapSettingsTests
{
    /// <summary>
    /// Two frames let the press be handled, and 0.6 seconds more let a popup come or go before the
    /// caller looks for it by name.
    /// </summary>
    static void Tap(HeadlessHost host, GameObject o)
    {
        host.PressOn(o);
        host.Frames(2);
        host.Advance(0.6f);
    }

    /// <summary>
    /// Saves progress that can't be mistaken for a first start's: 777 coins against 200 and 9 row
    /// breakers against 3. Levels below the opened one get a score of 1000 + n and 1 + n % 3 stars,
    /// so level 3 has 1003 points and 1 star. Everything is saved before the scene loads, because
    /// the map is built from it.
    /// </summary>
    static HeadlessHost Map(int opened = 12)
    {
        var host = Game.NewHost();
        var data = GameData.instance;
        data.SaveOpendedLevel(opened);
        for (int n = 1; n < opened; n++) data.SaveLevelStatistics(n, 1000 + n, 1 + n % 3);
        data.SavePlayerCoin(777);
        data.SaveRowBreaker(9);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        return host;
    }

    /// <summary>
    /// Expects the map to be open already, and fails here rather than in the caller if the cog
    /// opens nothing.
    /// </summary>
    static GameObject OpenSettings(HeadlessHost host)
    {
        Tap(host, GameObject.Find("Canvas")!.FindChild("Settings")!);
        var popup = GameObject.Find("MapSettingsPopup(Clone)");
        Assert.NotNull(popup);
        return popup!;
    }

    [Fact]
    public void The_cog_opens_the_settings_whose_switches_the_maps_own_switches_follow_and_the_back_key_closes_it()
    {
        using var host = Map();
        // Starts from a known state, so that one tap must turn the sound off.
        host.settings.SetInt("sound_on", 1);
        var popup = OpenSettings(host);
        var mapSound = GameObject.Find("Switches")!.FindChild("SoundButton")!;
        // The map and the popup both have a child called Switches, so the popup's is looked up
        // from the popup itself.
        Tap(host, popup.FindChild("Switches")!.FindChild("SoundButton")!);
        Assert.Equal(0, host.settings.GetInt("sound_on"));
        Assert.Equal("Sprites/UI/sound_off", popup.FindChild("Switches")!.FindChild("SoundButton")!.GetComponent<UIImage>()!.sprite);
        Assert.Equal("Sprites/UI/sound_off", mapSound.GetComponent<UIImage>()!.sprite);

        Tap(host, popup.FindChild("Privacy")!);
        Assert.NotNull(GameObject.Find("PrivacyPopup(Clone)"));
        // One back press may close only the top popup: privacy goes first, and the settings stay
        // until the second.
        host.pointer.Back();
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("PrivacyPopup(Clone)"));
        Assert.NotNull(GameObject.Find("MapSettingsPopup(Clone)"));
        host.pointer.Back();
        host.Advance(0.7f);
        Assert.Null(GameObject.Find("MapSettingsPopup(Clone)"));
        Assert.False(host.quitRequested);
    }

    [Fact]
    public void Quit_in_the_settings_asks_first_and_quits_on_yes()
    {
        using var host = Map();
        Tap(host, OpenSettings(host).FindChild("Quit")!);
        var ask = GameObject.Find("QuitPopup(Clone)");
        Assert.NotNull(ask);
        Assert.False(host.quitRequested);
        // No must lead back to the settings rather than to the map, which is why the next lookup
        // finds the settings popup still there.
        Tap(host, ask!.FindChild("No")!);
        Assert.Null(GameObject.Find("QuitPopup(Clone)"));
        Assert.NotNull(GameObject.Find("MapSettingsPopup(Clone)"));
        Assert.False(host.quitRequested);

        Tap(host, GameObject.Find("MapSettingsPopup(Clone)")!.FindChild("Quit")!);
        Tap(host, GameObject.Find("QuitPopup(Clone)")!.FindChild("Yes")!);
        Assert.True(host.quitRequested);
    }

    [Fact]
    public void Reset_asks_first_and_keep_changes_nothing()
    {
        using var host = Map();
        // Taken before any popup opens, so that even a rewrite of the save with other bytes would
        // show as a change.
        var before = File.ReadAllBytes(GameData.instance.SavePath);
        Tap(host, OpenSettings(host).FindChild("Reset")!);
        var ask = GameObject.Find("ResetPopup(Clone)")!;
        Assert.Equal("Reset progress?", ask.FindChild("Title")!.GetComponent<UIText>()!.text);
        Tap(host, ask.FindChild("Keep")!);
        Assert.Null(GameObject.Find("ResetPopup(Clone)"));
        Assert.Equal(12, GameData.instance.GetOpendedLevel());
        Assert.Equal(before, File.ReadAllBytes(GameData.instance.SavePath));
        Assert.Empty(Directory.GetFiles(host.dataPath, "*" + ProgressReset.CopySuffix + "*"));
    }

    [Fact]
    public void Reset_starts_the_game_over_and_keeps_the_old_save_beside_it()
    {
        using var host = Map();
        var data = GameData.instance;
        var before = File.ReadAllBytes(data.SavePath);
        var config = Configure.instance;
        // Lives are lowered so that filling them shows. The music is turned off to check the
        // opposite: a setting that the reset must leave alone.
        config.life = 2;
        host.settings.SetInt("music_on", 0);
        Tap(host, OpenSettings(host).FindChild("Reset")!);
        Tap(host, GameObject.Find("ResetPopup(Clone)")!.FindChild("Reset")!);
        // Gives the map time to load again after the reset. The assertions on the scene below
        // depend on it.
        host.Advance(1.5f);

        // A first start's progress, written; the lives full; the player's settings as they were.
        Assert.Equal(1, data.GetOpendedLevel());
        Assert.Equal(200, data.GetPlayerCoin());
        Assert.Equal(3, data.GetRowBreaker());
        Assert.Equal(0, data.GetLevelStar(3));
        Assert.Empty(data.levelStatistics);
        Assert.Equal(config.maxLife, config.life);
        Assert.Equal(0, host.settings.GetInt("music_on"));
        // Reads the progress from disk as a new run would, which shows that the reset was written
        // and not only made in memory.
        using (var fresh = new HeadlessHost(contentRoot: host.resources.contentRoot, dataPath: host.dataPath))
        {
            OrchardlyGame.Install(fresh);
            Services.Create();
            Assert.Equal(1, GameData.instance.GetOpendedLevel());
        }
        // The second host became the current one when it was created, and static lookups such as
        // GameObject.Find and MapScene.Instance go by the current host.
        host.MakeCurrent();
        // The old save, byte for byte, beside the new one.
        var copies = Directory.GetFiles(host.dataPath, Configure.game_data + ProgressReset.CopySuffix + "*");
        Assert.Single(copies);
        Assert.Equal(before, File.ReadAllBytes(copies[0]));
        // The map again, from the first level, nothing open.
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        // Children of levels are found by level number, so child 1 is level 1's button.
        Assert.Equal(MAP_LEVEL_STATUS.CURRENT, MapScene.Instance!.levels.GetChild(1).GetComponent<UILevel>()!.status);
        Assert.Null(GameObject.Find("MapSettingsPopup(Clone)"));
    }

    [Fact]
    public void When_the_old_save_can_not_be_copied_aside_nothing_is_reset()
    {
        using var host = Map();
        var data = GameData.instance;
        Tap(host, OpenSettings(host).FindChild("Reset")!);
        var ask = GameObject.Find("ResetPopup(Clone)")!;
        // The lock lasts for this one tap only. It is released before the assertions, while the
        // popup, still open, shows what went wrong.
        using (FileModes.HoldLocked(data.SavePath))
            Tap(host, ask.FindChild("Reset")!);
        Assert.Equal(12, data.GetOpendedLevel());
        Assert.Equal(777, data.GetPlayerCoin());
        var message = ask.FindChild("Message")!;
        Assert.True(message.activeSelfFlag);
        Assert.Equal(Texts.Get(Texts.English, UIResetPopup.CopyFailed), message.GetComponent<UIText>()!.text);
        Assert.True(host.log.Contains("progress not reset"));
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        Assert.NotNull(GameObject.Find("ResetPopup(Clone)"));
    }

    // Every name a write can go through in the next seconds leads to a full disk (/dev/full):
    // the copy aside ("cookie.dat.before-reset-TIME", written through its temporary file) or the
    // new save (through the save's temporary file).
    static void FillDiskFor(HeadlessHost host, string step)
    {
        // The links must be in place before the reset is pressed. Each sits at the temporary path
        // that AtomicFile will use for this process, so the write follows the link and fails for
        // want of space, while the save itself is never touched.
        var save = GameData.instance.SavePath;
        if (step == "the new save")
        {
            File.CreateSymbolicLink(AtomicFile.TemporaryPath(save, Environment.ProcessId), "/dev/full");
            return;
        }
        // The copy's name holds the time to the second, and the clock moves on between planting
        // the links and the press. Links from 2 seconds before now to 20 after, 23 in all, cover
        // whichever second is used; the format must match the reset's own.
        for (int s = -2; s <= 20; s++)
        {
            var copy = save + ProgressReset.CopySuffix + host.Now.AddSeconds(s).ToString("yyyy-MM-dd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.CreateSymbolicLink(AtomicFile.TemporaryPath(copy, Environment.ProcessId), "/dev/full");
        }
    }

    /// <summary>
    /// The two cases fail at different steps. When the new save fails, the copy aside has already
    /// been written and must be taken away again.
    /// </summary>
    [Theory]
    [InlineData("the copy aside", UIResetPopup.CopyFailed)]
    [InlineData("the new save", UIResetPopup.SaveFailed)]
    public void A_reset_on_a_full_disk_is_not_made_at_all_and_the_player_is_told(string step, string told)
    {
        // /dev/full is a Linux device, so on other systems the test ends here without checking
        // anything.
        if (!OperatingSystem.IsLinux()) return;
        using var host = Map();
        var data = GameData.instance;
        var before = File.ReadAllBytes(data.SavePath);
        Tap(host, OpenSettings(host).FindChild("Reset")!);
        var ask = GameObject.Find("ResetPopup(Clone)")!;
        // Done only after the popup is open, so that the links' time window starts close to the
        // press.
        FillDiskFor(host, step);
        Tap(host, ask.FindChild("Reset")!);

        // The progress as it was, in the game and on disk, and no copy left, empty or not.
        Assert.Equal(12, data.GetOpendedLevel());
        Assert.Equal(777, data.GetPlayerCoin());
        Assert.Equal(9, data.GetRowBreaker());
        Assert.Equal(1000 + 3, data.GetLevelScore(3));
        Assert.Equal(before, File.ReadAllBytes(data.SavePath));
        // A planted link may match the pattern too, so only plain files, which have no link
        // target, count as copies left behind.
        Assert.DoesNotContain(Directory.GetFiles(host.dataPath, Configure.game_data + ProgressReset.CopySuffix + "*"), f => new FileInfo(f).LinkTarget == null);
        var message = ask.FindChild("Message")!;
        Assert.True(message.activeSelfFlag);
        Assert.Equal(Texts.Get(Texts.English, told), message.GetComponent<UIText>()!.text);
        Assert.True(host.log.Contains("progress not reset"));
        Assert.True(host.log.Contains("No space left on device"));
        // The toast announces a reset that was made, so none may appear here.
        Assert.Null(GameObject.Find(Toast.ObjectName));
        // A new run must load the old progress as well, not just the one still in memory.
        using (var fresh = new HeadlessHost(contentRoot: host.resources.contentRoot, dataPath: host.dataPath))
        {
            OrchardlyGame.Install(fresh);
            Services.Create();
            Assert.Equal(12, GameData.instance.GetOpendedLevel());
        }
        host.MakeCurrent();
    }

    [Fact]
    public void A_reset_made_says_so_and_where_the_old_progress_is_kept()
    {
        using var host = Map();
        Tap(host, OpenSettings(host).FindChild("Reset")!);
        Tap(host, GameObject.Find("ResetPopup(Clone)")!.FindChild("Reset")!);
        // Looked for straight after the tap, while the toast is still up. Assert.Single also
        // returns the one copy, whose file name the toast must contain.
        var copy = Assert.Single(Directory.GetFiles(host.dataPath, Configure.game_data + ProgressReset.CopySuffix + "*"));
        var text = GameObject.Find(Toast.ObjectName)!.GetComponent<Toast>()!.text.text;
        Assert.Contains(Texts.Get(Texts.English, UIResetPopup.Done), text);
        Assert.Contains(Path.GetFileName(copy), text);
    }

    /// <summary>
    /// The last value is 0 when no level may be waiting to open on the map. Otherwise it is the
    /// number LevelLoader must hold after leaving.
    /// </summary>
    [Theory]
    [InlineData("Map", "Leave the level?", "Leave", 0)]
    [InlineData("Replay", "Start again?", "Replay", 5)]
    public void Leaving_a_level_from_the_pause_popup_asks_first_that_a_life_is_lost(string button, string question, string caption, int autoPopup)
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("#####", "#####", "#####").Pieces("bgryo", "ryobg", "gobyr"));
        var config = Configure.instance;
        // Three lives left after this level took one, as the map last stored them.
        config.life = 3;
        host.settings.SetInt(Configure.stringLife, 3);
        GameObject.Find(UISettings.ObjectName)!.GetComponent<UISettings>()!.SettingsClick();
        host.Advance(0.6f);
        var pause = GameObject.Find("SettingsPopup(Clone)")!;
        Tap(host, pause.FindChild(button)!);
        var ask = GameObject.Find("LeavePopup(Clone)")!;
        Assert.Equal(question, ask.FindChild("Title")!.GetComponent<UIText>()!.text);
        Assert.Equal(Texts.Get(Texts.English, UILeavePopup.LoseALife), ask.FindChild("Text")!.GetComponent<UIText>()!.text);
        Assert.Equal(caption, ask.FindChild("Leave")!.FindChild("Text")!.GetComponent<UIText>()!.text);
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);

        // Stay: the question goes, the pause popup stays, still in the level.
        Tap(host, ask.FindChild("Stay")!);
        Assert.Null(GameObject.Find("LeavePopup(Clone)"));
        Assert.NotNull(GameObject.Find("SettingsPopup(Clone)"));
        // As long as the wait after really leaving, so a scene change that was merely delayed
        // would be caught.
        host.Advance(1.5f);
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);

        // Asked again, and left: to the map, and the life is not given back.
        Tap(host, pause.FindChild(button)!);
        Tap(host, GameObject.Find("LeavePopup(Clone)")!.FindChild("Leave")!);
        host.Advance(1.5f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        // Still 3: the life was taken when the level began, so leaving neither gives it back nor
        // takes a second one.
        Assert.Equal(3, config.life);
        if (autoPopup == 0) Assert.Equal(0, config.autoPopup);
        else Assert.Equal(LevelLoader.instance.level, autoPopup);
    }

    [Fact]
    public void The_back_key_on_the_question_keeps_the_player_in_the_level()
    {
        using var host = Game.NewHost();
        Game.PlayLevel(host, new LevelText("#####", "#####", "#####").Pieces("bgryo", "ryobg", "gobyr"));
        GameObject.Find(UISettings.ObjectName)!.GetComponent<UISettings>()!.SettingsClick();
        host.Advance(0.6f);
        Tap(host, GameObject.Find("SettingsPopup(Clone)")!.FindChild("Map")!);
        Assert.NotNull(GameObject.Find("LeavePopup(Clone)"));
        // Back has to count as Stay: it closes the question alone, and the pause popup beneath it
        // remains.
        host.pointer.Back();
        host.Advance(1.5f);
        Assert.Null(GameObject.Find("LeavePopup(Clone)"));
        Assert.NotNull(GameObject.Find("SettingsPopup(Clone)"));
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);
    }

    /// <summary>
    /// Compares the marker's box, for each of the 100 places the player can be, with the buttons of
    /// the 99 other levels. The player's own button is left out, since the marker may stand over
    /// it.
    /// </summary>
    [Fact]
    public void The_players_marker_never_covers_a_level_button_wherever_the_player_is()
    {
        int last = 100;
        // Both boxes hold offsets from their object's position, so adding the position gives the
        // edges on the strip.
        var b = MapSceneBuilder.ButtonBox;
        var m = MapSceneBuilder.MarkerBox;
        var over = 0;
        for (int current = 1; current <= last; current++)
        {
            var at = MapSceneBuilder.LevelPosition(current) + MapSceneBuilder.MarkerOffset(current, last);
            // Counts the places where the marker keeps its plain lift, straight above its own
            // button.
            if (MapSceneBuilder.MarkerOffset(current, last) == new Vector2(0f, UILevel.PersonLift)) over++;
            Assert.True(at.X + m.left >= -Canvas.Width / 2 && at.X + m.right <= Canvas.Width / 2, $"the marker of level {current} is off the strip");
            for (int n = 1; n <= last; n++)
            {
                if (n == current) continue;
                var p = MapSceneBuilder.LevelPosition(n);
                // Two boxes are apart if one lies wholly left, right, below or above the other;
                // touching edges count as apart. Y grows upward here, so top is the larger value.
                bool apart = at.X + m.right <= p.X + b.left || at.X + m.left >= p.X + b.right
                    || at.Y + m.top <= p.Y + b.bottom || at.Y + m.bottom >= p.Y + b.top;
                Assert.True(apart, $"with level {current} to play, the marker covers level {n}'s button");
            }
        }
        // Over its button wherever that is clear, as most of the way it is.
        Assert.InRange(over, 50, 99);
    }

    [Fact]
    public void The_splash_is_the_orchard_and_covers_a_tall_screen()
    {
        using var host = Game.NewHost();
        // Taller than 1280 for the same width. To cover 1700 at the picture's 720 to 1280 shape,
        // it must be at least 956.25 wide and so run over the sides.
        host.SetScreenSize(720, 1700);
        host.scenes.LoadScene(SplashScreen.Name);
        host.Frame();
        var picture = GameObject.Find("Orchard")!.GetComponent<UIImage>()!;
        Assert.Equal(SplashScreen.Picture, picture.sprite);
        Assert.NotNull(host.resources.SpriteFile(SplashScreen.Picture));
        Assert.True(picture.size.Y >= 1700f && picture.size.X >= Canvas.Width);
        Assert.Equal(720f / 1280f, picture.size.X / picture.size.Y, 3);
        Assert.NotNull(GameObject.Find("Person"));
    }
}
