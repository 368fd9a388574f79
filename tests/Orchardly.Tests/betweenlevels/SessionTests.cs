using Orchardly;
using static Orchardly.Tests.Economy;

namespace Orchardly.Tests.BetweenLevels;

/// <summary>
/// A new player's first evening, scripted on the virtual clock: a fresh save, the shipped levels 1
/// to 12 with their tutorials, a loss replayed, a loss left for the map, the shop's free clip and
/// a refill of lives. What shows between the levels is recorded, and its order is checked.
/// </summary>
public class SessionTests
{
    readonly HeadlessHost host;
    readonly ScreenRecorder record;

    public SessionTests()
    {
        host = Game.NewHost(seed: 5);
        record = ScreenRecorder.Attach();
    }

    bool Open(string popup) => Popup.IsOpen(popup + "(Clone)");

    void Press(GameObject button)
    {
        host.PressOn(button);
        host.Advance(0.3f);
    }

    // Runs until `done`, dealing on the way with what needs a tap and is no part of the script.
    void Until(Func<bool> done, string what, float seconds = 60f)
    {
        double end = host.clock.time + seconds;
        while (!done())
        {
            if (host.clock.time > end) throw new TimeoutException($"{what}: not reached; seen {string.Join(", ", record.seen)}; scene {host.scenes.activeScene}, on top {Popup.Topmost()?.name}");
            if (GameObject.Find(AdPanel.ObjectName) is { } ad && ad.FindChild("Close") is { activeInHierarchy: true } close) Press(close);
            else host.Advance(0.1f);
        }
    }

    void AtTheMap() => Until(() => host.scenes.activeScene == MapSceneBuilder.Name && !Transition.InProgress, "the map");

    void LevelPopupOf(int level)
    {
        Until(() => GameObject.Find("LevelPopup(Clone)")?.GetComponent<UILevelPopup>()?.shownLevel == level && !Transition.InProgress, "level " + level + "'s popup");
        host.Advance(0.6f);
    }

    // Plays the level on show: the tutorial's taught swaps, its buttons, then hinted moves. A
    // planned loss plays with one move left, so the moves run out.
    string PlayOut(bool loseOnPurpose)
    {
        Until(() => Board.Find() is { } b && b.state == GAME_STATE.WAITING_USER_SWAP && !Transition.InProgress, "the board");
        var board = Board.Find()!;
        if (loseOnPurpose) board.moveLeft = 1;
        int width = LevelLoader.instance.column;
        double end = host.clock.time + 600;
        while (host.clock.time < end)
        {
            if (Open("WinPopup")) return "won";
            if (Open("LosePopup")) return "lost";
            var step = Help.Active?.current is { activeInHierarchy: true } shown ? shown : null;
            bool ready = board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap && board.matching == 0 && board.moveLeft >= 1;
            if (step != null && (step.FindPath("Speech/Skip") ?? step.FindPath("Speech/Next")) is { activeInHierarchy: true } button)
            {
                Press(button);
                continue;
            }
            if (ready && step?.GetComponent<HelpSpotlight>()?.swap is var (from, to))
            {
                var dir = to - from == 1 ? SWAP_DIRECTION.RIGHT : to - from == -1 ? SWAP_DIRECTION.LEFT : to > from ? SWAP_DIRECTION.BOTTOM : SWAP_DIRECTION.TOP;
                Game.Drag(host, board, from / width, from % width, dir);
                host.Advance(0.3f);
                continue;
            }
            if (ready && Help.Active?.help != true && SwapScript.FindMove(board) is var (r, c, d))
            {
                Game.Drag(host, board, r, c, d);
                host.Advance(0.3f);
                continue;
            }
            host.Advance(0.1f);
        }
        throw new TimeoutException($"level {LevelLoader.instance.level} did not end; seen {string.Join(", ", record.seen)}");
    }

    void PlayFromPopup(int level, bool loseOnPurpose, Action onLoss)
    {
        LevelPopupOf(level);
        Press(Part("LevelPopup(Clone)", "Play"));
        if (loseOnPurpose)
        {
            Assert.Equal("lost", PlayOut(loseOnPurpose: true));
            WaitOpen(host, "LosePopup(Clone)");
            onLoss();
            return;
        }
        PlayUntilWon();
    }

    void PlayUntilWon()
    {
        while (PlayOut(loseOnPurpose: false) != "won")
        {
            // Lost by the script's moves: try again, as a player would.
            int level = LevelLoader.instance.level;
            var lost = Board.Find();
            WaitOpen(host, "LosePopup(Clone)");
            Press(Part("LosePopup(Clone)", "Replay"));
            Until(() => (Board.Find() is { } b && b != lost) || host.scenes.activeScene == MapSceneBuilder.Name, "the replay");
            if (host.scenes.activeScene != MapSceneBuilder.Name) continue;
            // Out of lives: the level's popup on the map, whose play button offers the refill.
            LevelPopupOf(level);
            Press(Part("LevelPopup(Clone)", "Play"));
            WaitOpen(host, "LifePopup(Clone)");
            Press(Part("LifePopup(Clone)", "Refill"));
            Until(() => GameObject.Find("LifePopup(Clone)") == null, "the lives popup gone", 3f);
            Press(Part("LevelPopup(Clone)", "Play"));
        }
        // The button shows once the stars have come (the popup hides it as it opens).
        WaitOpen(host, "WinPopup(Clone)");
        Until(() => Part("WinPopup(Clone)", "Continue").activeInHierarchy, "the win popup's button");
        Press(Part("WinPopup(Clone)", "Continue"));
        AtTheMap();
    }

    [Fact]
    public void A_fresh_save_through_levels_1_to_12_shows_each_thing_between_levels_in_its_place()
    {
        using var _ = host;
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        host.Advance(1f);
        Assert.True(GameObject.Find("Level 1")!.FindChild(UILevel.StartHere)!.activeSelfFlag);
        Press(GameObject.Find("Level 1")!);

        for (int level = 1; level <= 12; level++)
        {
            if (level == 4)
            {
                // A loss, replayed at once: the same level again, nothing in between.
                PlayFromPopup(level, loseOnPurpose: true, onLoss: () => Press(Part("LosePopup(Clone)", "Replay")));
                PlayUntilWon();
            }
            else if (level == 8)
            {
                // A loss left for the map: the gift once; then the shop's clip, and a refill.
                PlayFromPopup(level, loseOnPurpose: true, onLoss: () => Press(Part("LosePopup(Clone)", "Exit")));
                AtTheMap();
                // The one extra of this visit: the advert when its turn has come, else the gift.
                Until(() => Open("RewardPopup") || (record.seen[^1] == "Advert" && !AdsSettings.instance!.adOnScreen), "the extra after a loss");
                host.Advance(0.5f);
                if (Open("RewardPopup")) Press(Part("RewardPopup(Clone)", "Close"));
                host.Advance(1f);
                Assert.Null(GameObject.Find("LevelPopup(Clone)"));
                Assert.Null(GameObject.Find("RewardPopup(Clone)"));

                int coins = GameData.instance.GetPlayerCoin();
                Press(GameObject.Find("TopStrip")!.FindChild("Coins")!);
                WaitOpen(host, "ShopPopupMap(Clone)");
                Press(Part("ShopPopupMap(Clone)", "FreeCoins"));
                Until(() => AdsSettings.instance!.adOnScreen, "the clip");
                Until(() => !AdsSettings.instance!.adOnScreen, "the clip's end", 30f);
                Assert.Equal(coins + Prices.ShopClip.amount, GameData.instance.GetPlayerCoin());
                host.Advance(0.5f);
                Press(Part("ShopPopupMap(Clone)", "Close"));
                host.Advance(0.6f);

                var config = Configure.instance;
                Assert.True(config.life < config.maxLife);
                Press(GameObject.Find(Life.ObjectName)!.FindChild("Heart")!);
                WaitOpen(host, "LifePopup(Clone)");
                Press(Part("LifePopup(Clone)", "Refill"));
                Assert.Equal(config.maxLife, config.life);
                Until(() => GameObject.Find("LifePopup(Clone)") == null, "the lives popup gone", 3f);
                Press(GameObject.Find("Level 8")!);
                PlayFromPopup(level, loseOnPurpose: false, onLoss: () => { });
            }
            else PlayFromPopup(level, loseOnPurpose: false, onLoss: () => { });

            // Rate us after a fifth level won, unless an advert was this visit's extra: declined
            // the first time, rated the next.
            if (level is 5 or 10)
            {
                Until(() => Open("RateMePopup") || Open("LevelPopup"), "the rate-us question or the next level after level " + level);
                if (Open("RateMePopup"))
                {
                    host.Advance(0.5f);
                    Press(Part("RateMePopup(Clone)", record.seen.Count(x => x == "RateMePopup") == 1 ? "Close" : "Rate"));
                    host.Advance(0.6f);
                }
                else Assert.Equal("Advert", record.seen[^2]);
            }
        }
        LevelPopupOf(13);

        var seen = record.seen;
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "orchardly-session-order.txt"), string.Join("\n", seen) + "\n");
        // The result first; after it, on the map, at most one extra, then the next level's popup.
        var extras = new HashSet<string> { "Advert", "RateMePopup", "RewardPopup" };
        for (int k = 0; k < seen.Count; k++)
        {
            if (seen[k] is not ("WinPopup" or "LosePopup")) continue;
            var after = seen.Skip(k + 1).TakeWhile(s => s is not ("WinPopup" or "LosePopup") && !s.StartsWith("Play ")).ToList();
            Assert.True(after.Count(extras.Contains) <= 1, $"more than one extra after a result: {string.Join(", ", after)}");
            if (seen[k] == "WinPopup")
            {
                int levelPopup = after.FindIndex(s => s.StartsWith("LevelPopup "));
                Assert.True(levelPopup >= 0, $"no level popup after a win: {string.Join(", ", after)}");
                Assert.All(after.Skip(levelPopup + 1), s => Assert.DoesNotContain(s, extras));
            }
        }
        Assert.True(seen.Count(s => s == "RewardPopup") <= 1);
        Assert.InRange(seen.Count(s => s == "RateMePopup"), 1, 2);
        // The loss replayed went straight back into level 4, the due advert at most between.
        int first = seen.IndexOf("Play 4");
        var between = seen.Skip(first + 1).TakeWhile(x => x != "Play 4").ToList();
        Assert.True(between.SequenceEqual(new[] { "LosePopup" }) || between.SequenceEqual(new[] { "LosePopup", "Advert" }), string.Join(", ", between));
        Assert.Contains("Advert", seen);
    }
}
