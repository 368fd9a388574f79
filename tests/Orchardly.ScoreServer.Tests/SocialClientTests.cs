/*
 * Runs the game without a display against a real Kestrel score server and checks the social login
 * from button click to friends board. The test first fills the server's store with accounts,
 * friendships, pictures and scores, then installs the game on a headless host pointed at that
 * server. Two clocks are in play: host frames move the game, while the manual clock moves the
 * server's login rules. The local Until function ties them together by letting web requests settle
 * between frames.
 */
using Orchardly.ScoreServer.Social;
using Orchardly.ScoreServer.Storage;

namespace Orchardly.ScoreServer.Tests;

/// <summary>The game's social login and friends board against the real server on Kestrel (SQLite), headless.</summary>
public class SocialClientTests
{
    [Fact]
    public async Task The_game_logs_in_by_its_code_and_the_level_popup_shows_the_player_and_the_best_two_friends()
    {
        await using var s = await SocialServer.Start(new SqliteEngine(), kestrel: true);
        string ada = await s.Account("Ada"), ben = await s.Account("Ben"), cleo = await s.Account("Cleo"), dev = await s.Account("Dev"), eve = await s.Account("Eve");
        foreach (var f in new[] { ben, cleo, dev }) await s.Store.AddFriendshipAsync(ada, f, default);
        // Eve is Dev's friend but not Ada's, so her 5000, the highest score, must stay off Ada's
        // board.
        await s.Store.AddFriendshipAsync(eve, dev, default);
        var pictures = new Dictionary<string, byte[]>();
        foreach (var (id, shade) in new[] { (ada, 10), (ben, 60), (cleo, 110), (dev, 160) })
        {
            // A null result means the picture was accepted. Each account gets its own shade, so a
            // picture shown in the wrong row fails the comparison below.
            Assert.Null(await s.Social.SetPictureAsync(id, TestPictures.Png(32, (byte)shade), default));
            // The copy the server made of it is what friends' games get.
            pictures[id] = (await s.Store.GetPictureAsync(id, default))!.Bytes;
        }
        // Ada and her friends rank 900, 800, 700, 500; with three rows, Dev's 500 drops out.
        foreach (var (id, score) in new[] { (ada, 800), (ben, 900), (cleo, 700), (dev, 500), (eve, 5000) }) await s.Server.Post(id, 1, score, 2);

        var config = Directory.CreateTempSubdirectory("orchardly-social-client-").FullName;
        var host = new HeadlessHost(seed: 3);
        HttpWebRequests? web = null;
        try
        {
            OrchardlyGame.Install(host);
            // Address ends in "/", so "graph" and "device?user_code=" can be appended directly.
            var address = s.Server.Host.Address;
            host.SetSingleton(new ScoreServerSettings(address.ToString(), ServerHost.Secret, TimeSpan.FromSeconds(10)));
            host.SetSingleton(new SocialSettings(address + "graph", null, TimeSpan.FromSeconds(10), Path.Combine(config, SocialSettings.LoginFileName)));
            web = HttpWebRequests.Install(host, TimeSpan.FromSeconds(10));
            Services.Create();
            host.scenes.LoadScene(MapSceneBuilder.Name);
            host.Frame();
            async Task Until(Func<bool> done)
            {
                // The condition is tested before each frame, so one that already holds costs none;
                // at 60 frames a second, 3000 frames are 50 s.
                for (int frame = 0; ; frame++)
                {
                    await web!.WhenSettled();
                    // The await may resume on another thread, so the host is made current again
                    // before the condition reads game objects.
                    host.MakeCurrent();
                    if (done()) return;
                    Assert.True(frame < 3000, "not within 50 s of game time");
                    host.Frame();
                }
            }
            host.Advance(0.3f);
            GameObject.Find("Level 1")!.GetComponent<UILevel>()!.LevelClick();
            host.Frame();
            host.Advance(0.5f);
            FBController.LoginButtonClick();
            await Until(() => GameObject.Find("DeviceLoginPopup(Clone)") != null);
            var code = GameObject.Find("DeviceLoginPopup(Clone)")!.GetComponent<UIDeviceLoginPopup>()!.codeText.text;
            Assert.Equal([address + "device?user_code=" + code], host.openedAddresses);

            // The player signs in on the page; the server's clock is at the game's first poll.
            Assert.Null((await s.Social.SignInAsync(code, await s.LoginOf(ada), SocialServer.Password, default)).Problem);
            // Frames do not move this clock; without the step, no time would pass for the server
            // between polls.
            s.Clock.Advance(5);
            var board = FBLeaderboardUI.instance!;
            await Until(() => board.fbTopPlayerUI.Count(r => r.gameObject.activeSelfFlag) == 3 && host.settings.HasKey(FBLeaderboardUI.FirstLoginKey));

            string Row(FBTopPlayerUI r) => $"{r.playerNameText.text} {r.scoreText.text}";
            Assert.Equal(["1. Ben 900", "2. Ada 800", "3. Cleo 700"], board.fbTopPlayerUI.Select(Row));
            var shown = board.fbTopPlayerUI.Select(r => host.resources.PictureBytes(r.profileImage.sprite!)).ToList();
            Assert.Equal([pictures[ben], pictures[ada], pictures[cleo]], shown);
            Assert.False(board.loadingText.activeSelfFlag);
            Assert.Equal(ada, host.Singleton<ISocialLogin>()!.UserId);
            Assert.True(File.Exists(Path.Combine(config, SocialSettings.LoginFileName)));
            // The launch and nothing else: the events the game sent are the player's own.
            Assert.Empty(await s.Store.EventsAsync(eve, 10, default));
        }
        finally
        {
            // A failure can land here after any await, or before web is set, hence the null check.
            // The folder holds the login file, so it goes last.
            host.MakeCurrent();
            host.Dispose();
            web?.Dispose();
            Directory.Delete(config, recursive: true);
        }
    }
}
