namespace Orchardly;

/// <summary>
/// The long-lived services every scene creates when it starts. The first of each is kept for
/// the whole run; the copies made when a scene is entered again remove themselves.
/// </summary>
public static class Services
{
    public static void Create()
    {
        var configure = new GameObject("Configure").AddComponent<Configure>();
        if (Configure.instance == configure) Tuning.Apply(configure);
        // Before the progress: the levels made past the map count towards the last level there is.
        new GameObject("LevelMaker").AddComponent<LevelMaker>();
        new GameObject("LevelLoader").AddComponent<LevelLoader>();
        new GameObject("AudioManager").AddComponent<AudioManager>();
        new GameObject("InitialPlayerPrefs").AddComponent<InitialPlayerPrefs>();
        new GameObject("GameData").AddComponent<GameData>();
        new GameObject("AdsSettings").AddComponent<AdsSettings>();
        new GameObject("Config").AddComponent<Config>();
        new GameObject("BackKey").AddComponent<BackKey>();
        new GameObject("WWWServer").AddComponent<WWWServer>();
        new GameObject("FB").AddComponent<GraphSocialNetwork>();
        new GameObject("KeyboardFocus").AddComponent<KeyboardFocus>();
    }
}
