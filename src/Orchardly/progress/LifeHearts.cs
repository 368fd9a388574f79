namespace Orchardly;

/// <summary>
/// A row of hearts, one for each life the player can have: full for the lives there are now,
/// hollow for those still to come back. Follows the count while it shows.
/// </summary>
public sealed class LifeHearts : Behaviour
{
    public const string Full = "Sprites/UI/heart", Empty = "Sprites/UI/heart_empty";
    public readonly List<UIImage> hearts = new();
    /// <summary>Shown only while every life is there, or null.</summary>
    public GameObject? whenFull;
    float size, pitch;

    public static LifeHearts Build(GameObject parent, float size, float pitch)
    {
        var row = UI.Node(parent, "Hearts", Vector2.Zero);
        var ui = row.AddComponent<LifeHearts>();
        (ui.size, ui.pitch) = (size, pitch);
        ui.Refresh();
        return ui;
    }

    protected internal override void Update() => Refresh();

    public void Refresh()
    {
        var config = Configure.instance;
        int most = Math.Max(1, config.maxLife);
        while (hearts.Count < most) hearts.Add(UI.Image(gameObject, "Heart" + (hearts.Count + 1), Empty, new Vector2(size, size), Vector2.Zero));
        for (int k = 0; k < hearts.Count; k++)
        {
            var heart = hearts[k];
            heart.gameObject.SetActive(k < most);
            heart.gameObject.localPosition = new Vector3((k - (most - 1) / 2f) * pitch, 0f, 0f);
            heart.sprite = k < config.life ? Full : Empty;
        }
        bool full = config.life >= config.maxLife;
        if (whenFull != null && whenFull.activeSelfFlag != full) whenFull.SetActive(full);
    }
}
