namespace Orchardly;

/// <summary>The splash scene: the game's name and a start button that leads to the map.</summary>
public static class SplashScreen
{
    public const string Name = "Splash";

    public static void Build()
    {
        Services.Create();
        var host = GameHost.Current;
        host.camera.background = (58, 40, 84);
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        UI.Image(canvas, "Cake", "Cakes/cake_10_4", new Vector2(360, 360), new Vector2(0, 90));
        var title = UI.Text(canvas, "Title", "Orchardly", 96, new Vector2(0, 420), Tint.Rgb(255, 226, 150), 700);
        title.outline = Tint.Rgb(130, 50, 100);
        UI.Text(canvas, "Tagline", "A sweet match-three", 32, new Vector2(0, 330), Tint.Rgb(255, 235, 245), 700);
        var start = PopupTemplates.Button(canvas, "Start", "Sprites/UI/button", new Vector2(360, 120), new Vector2(0, -200), "Play", 48, () => { });
        var transition = start.AddComponent<SceneTransition>();
        transition.scene = MapSceneBuilder.Name;
        var splash = start.AddComponent<SplashScene>();
        start.GetComponent<AnimatedButton>()!.onClick[0] = splash.TouchStartClick;
    }
}

