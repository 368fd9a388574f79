/*
 * Drives one run from the splash through the map into play by pointer presses, advancing the clock
 * after each press so that the popup or scene change it sets off can finish before the next check.
 */
using Orchardly;

namespace Orchardly.Tests.Screens;

public class SceneFlowTests
{
    [Fact]
    public void The_splash_leads_to_the_map_a_level_opens_its_popup_and_play_spends_a_life()
    {
        using var host = Game.NewHost();
        OrchardlyGame.Open(host, SplashScreen.Name);
        host.Frame();
        Vector2 Screen(GameObject o) => host.ScreenPointOf(o);
        host.pointer.Press(Screen(GameObject.Find("Start")!));
        host.Advance(1.3f);
        Assert.Equal(MapSceneBuilder.Name, host.scenes.activeScene);
        host.Frame();
        // Read after the map has loaded and before Play is pressed, so the later comparison
        // measures only what starting the level costs.
        int lives = Configure.instance.life;

        host.pointer.Press(Screen(GameObject.Find("Level 2")!)); // locked
        host.Advance(0.3f);
        Assert.Null(GameObject.Find("LevelPopup(Clone)"));

        host.pointer.Press(Screen(GameObject.Find("Level 1")!));
        host.Advance(0.6f);
        Assert.NotNull(GameObject.Find("LevelPopup(Clone)"));
        Assert.Equal(1, LevelLoader.instance.level);

        host.pointer.Press(Screen(GameObject.Find("LevelPopup(Clone)")!.FindChild("Play")!));
        host.Advance(1.3f);
        Assert.Equal(PlayScene.Name, host.scenes.activeScene);
        Assert.Equal(lives - 1, Configure.instance.life);
        Assert.NotNull(Orchardly.Board.Find());
    }
}
