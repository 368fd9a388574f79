namespace Orchardly;

/// <summary>What both hosts call to put the game into a fresh host.</summary>
public static class OrchardlyGame
{
    public static void Install(GameHost host)
    {
        host.MakeCurrent();
        Templates.Register(host.resources);
        PopupTemplates.Register(host.resources);
        MapSceneBuilder.RegisterPopups(host.resources);
        ShopTemplates.Register(host.resources);
        SettingsTemplates.Register(host.resources);
        HelpTemplates.Register(host.resources);
        SocialTemplates.Register(host.resources);
        host.scenes.Register(SplashScreen.Name, SplashScreen.Build);
        host.scenes.Register(MapSceneBuilder.Name, MapSceneBuilder.Build);
        host.scenes.Register(PlayScene.Name, PlayScene.Build);
        ColourPalette.Apply(host);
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
