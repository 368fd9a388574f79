namespace Orchardly;

/// <summary>
/// The splash scene: the start of the map's orchard under an open sky, the game's name in the
/// sky, the player's apple on the trail of crumbs where the walk begins, and a start button that
/// leads to the map.
/// </summary>
public static class SplashScreen
{
    public const string Name = "Splash";
    public const string Picture = "Sprites/Backgrounds/splash";

    public static void Build()
    {
        Services.Create();
        var host = GameHost.Current;
        // The sky's colour, should the picture ever fall short of the screen.
        host.camera.background = (190, 214, 255);
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        var picture = UI.Image(canvas, "Orchard", Picture, new Vector2(Canvas.Width, 1280f), Vector2.Zero);
        picture.gameObject.AddComponent<CoverCanvas>();
        var title = UI.Text(canvas, "Title", Texts.Get("game.title"), 96, new Vector2(0, 440), Tint.Rgb(255, 226, 150), 700);
        title.outline = Tint.Rgb(130, 50, 100);
        UI.Text(canvas, "Tagline", Texts.Get("splash.tagline"), 32, new Vector2(0, 350), PopupTemplates.Ink, 700);
        var marker = UI.Image(canvas, "Person", "Sprites/Map/person", new Vector2(96f, 120f), new Vector2(0, -20)).gameObject;
        marker.AddComponent<Bob>();
        var start = PopupTemplates.Button(canvas, "Start", "Sprites/UI/button", new Vector2(360, 120), new Vector2(0, -250), Texts.Get("common.play"), 48, () => { });
        var transition = start.AddComponent<SceneTransition>();
        transition.scene = MapSceneBuilder.Name;
        var splash = start.AddComponent<SplashScene>();
        start.GetComponent<AnimatedButton>()!.onClick[0] = splash.TouchStartClick;
    }
}

/// <summary>Keeps a canvas picture covering the whole screen, whatever its shape: scaled up evenly, cut at the sides.</summary>
public sealed class CoverCanvas : Behaviour
{
    Vector2 shape;

    protected internal override void Awake()
    {
        var image = GetComponent<UIImage>();
        shape = image?.size ?? new Vector2(Canvas.Width, Canvas.Width);
        Fit();
    }

    protected internal override void Update() => Fit();

    void Fit()
    {
        var image = GetComponent<UIImage>();
        if (image == null) return;
        float height = Canvas.Width * host.screenHeight / host.screenWidth;
        float scale = Math.Max(Canvas.Width / shape.X, height / shape.Y);
        image.size = shape * scale;
    }
}
