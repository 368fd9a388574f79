using Orchardly;

namespace Orchardly.Tests.Progress;

/// <summary>
/// The stored life state: nothing is written that was never read, and the time spent in a
/// level counts for the next life however the level is left.
/// </summary>
public class LifeStoreTests
{
    const float R = 1800f; // the game's recovery time of one life

    static HeadlessHost NewHost(Settings settings, TimeSpan? wallClock = null)
    {
        var host = new HeadlessHost(7, settings: settings);
        if (wallClock != null) host.wallClockOffset = wallClock.Value;
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    static void Store(HeadlessHost host, int life, float timer, DateTime moment)
    {
        host.settings.SetInt("string_life", life);
        host.settings.SetFloat("string_timer", timer);
        host.settings.SetString("string_exit_date_time", Configure.DateText(moment));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_from_the_splash_screen_keeps_the_stored_lives(bool quit)
    {
        var settings = new Settings(null);
        using var host = NewHost(settings);
        var stored = host.Now - TimeSpan.FromMinutes(7);
        Store(host, 3, 640f, stored);
        host.scenes.LoadScene(SplashScreen.Name);
        host.Frame();
        host.Advance(2f);

        if (quit) host.SendApplicationQuit();
        else host.SendApplicationPause(true);

        Assert.Equal(3, settings.GetInt("string_life"));
        Assert.Equal(640f, settings.GetFloat("string_timer"));
        Assert.Equal(Configure.DateText(stored), settings.GetString("string_exit_date_time"));
    }

    public enum Leave { ToTheMap, Quit, BackgroundThenKilled }

    [Theory]
    // Four lives, the next due in 100 s, twenty minutes in a level: one life came during it.
    [InlineData(4, 100f, 20, Leave.ToTheMap, 4, R - (1200f - 100f))]
    [InlineData(4, 100f, 20, Leave.Quit, 4, R - (1200f - 100f))]
    [InlineData(4, 100f, 20, Leave.BackgroundThenKilled, 4, R - (1200f - 100f))]
    // All five: the level's life starts the countdown; ten minutes of it pass in the level.
    [InlineData(5, 0f, 10, Leave.ToTheMap, 4, R - 600f)]
    [InlineData(5, 0f, 10, Leave.Quit, 4, R - 600f)]
    [InlineData(5, 0f, 31, Leave.Quit, 5, 0f)]
    public void Time_spent_in_a_level_counts_for_the_next_life(int life, float timer, int minutes, Leave leave, int lifeAfter, float timerAfter)
    {
        var settings = new Settings(null);
        var host = NewHost(settings);
        try
        {
            Store(host, life, timer, host.Now);
            GameData.instance.SaveOpendedLevel(5);
            host.resources.AddText("Levels/3", new LevelText("####", "####").Pieces("bgry", "rybg").Prop("moves", 30).ToString());
            host.scenes.LoadScene(MapSceneBuilder.Name);
            host.Frame();
            GameObject.Find("Level 3")!.GetComponent<UILevel>()!.LevelClick();
            host.Advance(0.6f);
            GameObject.Find("LevelPopup(Clone)")!.GetComponent<UILevelPopup>()!.PlayButtonClick();
            host.Advance(1.5f);
            Assert.Equal(PlayScene.Name, host.scenes.activeScene);
            Assert.Equal(life - 1, Configure.instance.life);

            host.Away(TimeSpan.FromMinutes(minutes));
            if (leave == Leave.ToTheMap)
            {
                Transition.LoadLevel(MapSceneBuilder.Name, 1f, Tint.Black);
                host.Advance(1.5f);
            }
            else
            {
                if (leave == Leave.Quit) host.SendApplicationQuit();
                else host.SendApplicationPause(true);
                var until = host.Now - host.wallClockStart;
                host.Dispose();
                host = NewHost(settings, until);
                host.scenes.LoadScene(MapSceneBuilder.Name);
                host.Frames(2);
            }

            Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
            Assert.Equal(lifeAfter, Configure.instance.life);
            Assert.InRange(Configure.instance.timer, timerAfter - 8f, timerAfter + 1f); // less the few seconds of fades and start-up
        }
        finally { host.Dispose(); }
    }
}
