namespace Orchardly;

/// <summary>What both hosts call to put the game into a fresh host.</summary>
public static class OrchardlyGame
{
    public static void Install(GameHost host)
    {
        host.MakeCurrent();
        host.resources.UseTemplates(templates.Value);
        host.scenes.Register(SplashScreen.Name, SplashScreen.Build);
        host.scenes.Register(MapSceneBuilder.Name, MapSceneBuilder.Build);
        host.scenes.Register(PlayScene.Name, PlayScene.Build);
        ColourPalette.Apply(host);
    }

    // The game's templates, registered once for every host: they are factories that build in
    // whichever host is current and keep nothing of their own.
    static readonly Lazy<TemplateBook> templates = new(() => TemplateBook.Record(RegisterTemplates));

    /// <summary>Registers every template of the game (what <see cref="Install"/> gives a host, through one shared book).</summary>
    public static void RegisterTemplates(Resources resources)
    {
        Templates.Register(resources);
        PopupTemplates.Register(resources);
        MapSceneBuilder.RegisterPopups(resources);
        ShopTemplates.Register(resources);
        SettingsTemplates.Register(resources);
        HelpTemplates.Register(resources);
        SocialTemplates.Register(resources);
    }

    /// <summary>
    /// Opens the play scene on <paramref name="level"/>, or on the test level when null (the
    /// board's own start-up rule). A broken level document throws <see cref="LevelFormatException"/>
    /// before the scene changes.
    /// </summary>
    public static void Play(GameHost host, int? level)
    {
        host.MakeCurrent();
        Services.Create();
        if (level != null)
        {
            var loader = LevelLoader.instance;
            loader.level = level.Value;
            loader.LoadLevel(false);
        }
        host.scenes.LoadScene(PlayScene.Name);
    }

    /// <summary>Opens a scene by name (Splash, Map or Play).</summary>
    public static void Open(GameHost host, string scene)
    {
        host.MakeCurrent();
        Services.Create();
        host.scenes.LoadScene(scene);
    }
}
