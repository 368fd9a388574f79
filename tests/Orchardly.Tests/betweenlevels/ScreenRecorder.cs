using Orchardly;

namespace Orchardly.Tests.BetweenLevels;

/// <summary>
/// Notes what the player is shown between levels, frame by frame: the result, reward and
/// offer popups, the level popup with its level, adverts and the scenes.
/// </summary>
sealed class ScreenRecorder : Behaviour
{
    public readonly List<string> seen = new();
    readonly HashSet<GameObject> known = new();
    bool advert;
    string scene = "";
    Board? board;

    static readonly string[] Watched =
        { "WinPopup", "LosePopup", "RewardPopup", "RateMePopup", "LevelPopup", "LifePopup", "ShopPopupMap", "ShopPopupPlay" };

    public static ScreenRecorder Attach()
    {
        var o = new GameObject("ScreenRecorder");
        GameObject.DontDestroyOnLoad(o);
        return o.AddComponent<ScreenRecorder>();
    }

    protected internal override void Update()
    {
        var active = host.scenes.activeScene;
        var playing = active == PlayScene.Name ? Board.Find() : null;
        if (active != scene || playing != board)
        {
            scene = active;
            board = playing;
            seen.Add(active == PlayScene.Name ? "Play " + LevelLoader.instance.level : active);
        }
        var canvas = GameObject.Find("Canvas");
        if (canvas != null)
            foreach (var child in canvas.Children)
            {
                if (!child.name.EndsWith("(Clone)") || child.GetComponent<Popup>() == null || !known.Add(child)) continue;
                var name = child.name[..^"(Clone)".Length];
                if (!Watched.Contains(name)) continue;
                seen.Add(name == "LevelPopup" ? "LevelPopup " + child.GetComponent<UILevelPopup>()!.shownLevel : name);
            }
        bool on = AdsSettings.instance?.adOnScreen == true;
        // An advert between levels, or a clip the player asked for in the shop or the gift.
        if (on && !advert) seen.Add(GameObject.Find(AdPanel.ObjectName)?.GetComponent<AdPanel>()?.kind == AdKind.RewardedVideo ? "Clip" : "Advert");
        advert = on;
    }
}
