namespace Orchardly;

/// <summary>
/// The map's button for the daily level, under the top strip at the left (the settings sit at
/// the right): "Daily" with the time left until the next day's level, or that it is still being
/// made. A tap opens the daily level's popup, with the day's board in it.
/// </summary>
public sealed class DailyButton : Behaviour
{
    public const string ObjectName = "Daily";

    public UIText label = null!;
    public PopupOpener levelPopup = null!;
    string shown = "";

    /// <summary>Builds the button on the map's canvas; hidden until the player has opened <see cref="DailyLevel.OpensAt"/>.</summary>
    public static DailyButton Build(GameObject canvas, PopupOpener levelPopup)
    {
        DailyButton? daily = null;
        var button = PopupTemplates.Button(canvas, ObjectName, "Sprites/UI/button_pink", new Vector2(132f, 78f),
            new Vector2(-(MapSceneBuilder.PathSwing + 44f + 46f) + 12f, 0f), "", 0, () => daily?.Click());
        var anchor = button.AddComponent<CanvasAnchor>();
        anchor.edge = 1f;
        anchor.offset = -176f;
        UI.Text(button, "Title", Texts.Get("daily.button"), 26, new Vector2(0f, 14f), PopupTemplates.Cream, 128f).outline = new Tint(0.25f, 0.1f, 0.2f, 0.6f);
        daily = button.AddComponent<DailyButton>();
        daily.label = UI.Text(button, "Left", "", 20, new Vector2(0f, -14f), PopupTemplates.Cream, 128f);
        daily.levelPopup = levelPopup;
        button.SetActive(GameData.instance.GetOpendedLevel() >= DailyLevel.OpensAt);
        return daily;
    }

    static bool Ready(GameHost host) => LevelMaker.instance?.dailyDay == DailyLevel.Today(host);

    protected internal override void Update()
    {
        var text = Ready(host) ? DailyLevel.LeftText(DailyLevel.Left(host)) : Texts.Get("daily.baking");
        if (text != shown) label.text = shown = text;
    }

    void Click()
    {
        AudioManager.Find()?.ButtonClickAudio();
        if (!Ready(host) || GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup)) != null) return;
        var loader = LevelLoader.instance;
        loader.level = DailyLevel.Number;
        loader.LoadLevel(false);
        levelPopup.OpenPopup();
    }
}
