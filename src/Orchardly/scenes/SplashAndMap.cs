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
        transition.scene = MapScene.Name;
        var splash = start.AddComponent<SplashScene>();
        start.GetComponent<AnimatedButton>()!.onClick[0] = splash.TouchStartClick;
    }
}

/// <summary>
/// The map scene, for now a page of level buttons: the opened levels can be started; the map
/// with its path, popups and lives comes later. It carries the level the board hands over
/// (<see cref="Configure.autoPopup"/>) by marking that level's button.
/// </summary>
public static class MapScene
{
    public const string Name = "Map";
    const int Columns = 5, PageSize = 30;

    public static void Build()
    {
        Services.Create();
        var host = GameHost.Current;
        host.camera.background = (58, 40, 84);
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        var map = new GameObject("MapScene");
        var data = GameData.instance;
        var config = Configure.instance;
        int opened = Math.Clamp(data.GetOpendedLevel(), 1, config.maxLevel);

        var top = UI.Node(canvas, "Top", Vector2.Zero);
        var anchor = top.AddComponent<CanvasAnchor>();
        anchor.edge = 1f;
        anchor.offset = -90f;
        UI.Text(top, "Title", "Choose a level", 48, new Vector2(0, 10), Tint.Rgb(255, 226, 150), 700).outline = Tint.Rgb(130, 50, 100);
        UI.Text(top, "Coins", "Coins: " + data.GetPlayerCoin(), 28, new Vector2(0, -44), Tint.Rgb(255, 235, 245), 700);

        int last = Math.Max(opened, config.autoPopup > 0 ? Math.Min(config.autoPopup, config.maxLevel) : 0);
        int first = Math.Max(1, last - PageSize + 1);
        for (int n = first; n <= Math.Min(config.maxLevel, first + PageSize - 1); n++)
        {
            int index = n - first;
            var at = new Vector2((index % Columns - (Columns - 1) / 2f) * 130f, 380f - index / Columns * 140f);
            int level = n;
            bool open = n <= opened;
            var button = PopupTemplates.Button(canvas, "Level " + n, "Sprites/UI/booster_plate",
                new Vector2(110, 110), at, n.ToString(), 40, () => { if (open) Play(level); });
            if (open) button.FindChild("Text")!.GetComponent<UIText>()!.color = PopupTemplates.Ink;
            else
            {
                // A level not opened yet: dimmed and deaf to presses.
                button.GetComponent<AnimatedButton>()!.interactable = false;
                button.FindChild("Image")!.GetComponent<UIImage>()!.color = new Tint(0.55f, 0.5f, 0.6f, 0.7f);
                button.FindChild("Text")!.GetComponent<UIText>()!.color = new Tint(1f, 1f, 1f, 0.5f);
            }
            int stars = data.GetLevelStar(n);
            for (int s = 0; s < 3; s++)
                UI.Image(button, "Star" + s, s < stars ? "Sprites/UI/star_gold" : "Sprites/UI/star_grey", new Vector2(30, 30), new Vector2((s - 1) * 30, -58));
            if (n == config.autoPopup)
                Tween.PunchScale(button, new Vector3(0.25f, 0.25f, 0), 1.2f);
        }
        config.autoPopup = 0;
    }

    /// <summary>Loads the chosen level and changes to the play scene through the fade.</summary>
    public static void Play(int level)
    {
        var loader = LevelLoader.instance;
        loader.level = level;
        loader.LoadLevel(false);
        Transition.LoadLevel(PlayScene.Name, 1f, Tint.Black);
    }
}
