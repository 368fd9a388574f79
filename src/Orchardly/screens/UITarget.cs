using System.Globalization;

namespace Orchardly;

/// <summary>
/// The goal panel: up to four goal icons, each with the amount still to collect or a tick once
/// done. The amounts it shows fall when collected copies land, so they run behind the board's
/// own counts while flights are in the air.
/// </summary>
public sealed class UITarget : Behaviour
{
    public UIImage target1 = null!, target2 = null!, target3 = null!, target4 = null!;
    public UIText target1Amount = null!, target2Amount = null!, target3Amount = null!, target4Amount = null!;
    public UIImage target1Tick = null!, target2Tick = null!, target3Tick = null!, target4Tick = null!;

    /// <summary>Canvas distance between the centres of two shown slots.</summary>
    public float slotSpacing = 140f;

    /// <summary>The panel's picture, sized to the goals shown; its width with one goal.</summary>
    public UIImage? panel;
    public float oneGoalWidth = 210f;

    (UIImage icon, UIText amount, UIImage tick) Slot(int k) => k switch
    {
        1 => (target1, target1Amount, target1Tick),
        2 => (target2, target2Amount, target2Tick),
        3 => (target3, target3Amount, target3Tick),
        _ => (target4, target4Amount, target4Tick),
    };

    protected internal override void Start()
    {
        var level = LevelLoader.instance;
        var shown = new List<GameObject>();
        for (int k = 1; k <= 4; k++)
        {
            var (icon, amount, tick) = Slot(k);
            var (kind, amountValue, colour) = k switch
            {
                1 => ((int)level.target1Type, level.target1Amount, level.target1Color),
                2 => ((int)level.target2Type, level.target2Amount, level.target2Color),
                3 => ((int)level.target3Type, level.target3Amount, level.target3Color),
                _ => ((int)level.target4Type, level.target4Amount, level.target4Color),
            };
            var slot = icon.gameObject.parent!;
            // Score goals show on the top bar only.
            if (kind < 2 || kind > 13)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            amount.gameObject.SetActive(true);
            tick.gameObject.SetActive(false);
            SetIcon(icon, (TARGET_TYPE)kind, colour);
            amount.text = amountValue.ToString(CultureInfo.InvariantCulture);
            shown.Add(slot);
        }
        // The shown slots sit centred in the panel.
        for (int n = 0; n < shown.Count; n++)
        {
            var p = shown[n].localPosition;
            shown[n].localPosition = new Vector3((n - (shown.Count - 1) / 2f) * slotSpacing, p.Y, p.Z);
        }
        // A panel as wide as its goals, not a wide box round a single icon.
        if (panel != null) panel.size = new Vector2(oneGoalWidth + Math.Max(0, shown.Count - 1) * slotSpacing, panel.size.Y);
    }

    /// <summary>The picture of a goal's icon, or null when its kind or colour names none.</summary>
    public static string? IconSprite(GameHost host, TARGET_TYPE kind, int colour)
    {
        string? template = kind switch
        {
            TARGET_TYPE.COOKIE when colour >= 1 && colour <= 6 => Configure.CookieOfColour(colour),
            TARGET_TYPE.MARSHMALLOW => Configure.Marshmallow(),
            TARGET_TYPE.WAFFLE => Configure.Waffle1(),
            TARGET_TYPE.COLLECTIBLE when colour >= 1 && colour <= 20 => Configure.ItemTemplate((ITEM_TYPE)(colour + 53)),
            TARGET_TYPE.COLUMN_ROW_BREAKER => Configure.ColumnRowBreaker(),
            TARGET_TYPE.BOMB_BREAKER => Configure.GenericBombBreaker(),
            TARGET_TYPE.X_BREAKER => Configure.GenericXBreaker(),
            TARGET_TYPE.CAGE => Configure.Cage1(),
            TARGET_TYPE.RAINBOW => Configure.CookieRainbow(),
            TARGET_TYPE.GINGERBREAD => Configure.GingerbreadGeneric(),
            TARGET_TYPE.CHOCOLATE => Configure.Chocolate1(),
            TARGET_TYPE.ROCK_CANDY => Configure.RockCandyGeneric(),
            _ => null,
        };
        return template == null ? null : host.resources.TemplateSprite(template);
    }

    void SetIcon(UIImage icon, TARGET_TYPE kind, int colour)
    {
        string? template = null;
        Vector3? scale = null;
        switch (kind)
        {
            case TARGET_TYPE.COOKIE:
                if (colour >= 1 && colour <= 6) template = Configure.CookieOfColour(colour);
                scale = Vector3.One; break;
            case TARGET_TYPE.MARSHMALLOW: template = Configure.Marshmallow(); scale = Vector3.One; break;
            case TARGET_TYPE.WAFFLE: template = Configure.Waffle1(); scale = new Vector3(0.75f, 0.75f, 0f); break;
            case TARGET_TYPE.COLLECTIBLE:
                if (colour >= 1 && colour <= 20) template = Configure.ItemTemplate((ITEM_TYPE)(colour + 53));
                scale = Vector3.One; break;
            case TARGET_TYPE.COLUMN_ROW_BREAKER: template = Configure.ColumnRowBreaker(); break;
            case TARGET_TYPE.BOMB_BREAKER: template = Configure.GenericBombBreaker(); break;
            case TARGET_TYPE.X_BREAKER: template = Configure.GenericXBreaker(); break;
            case TARGET_TYPE.CAGE: template = Configure.Cage1(); scale = new Vector3(0.75f, 0.75f, 0f); break;
            case TARGET_TYPE.RAINBOW: template = Configure.CookieRainbow(); break;
            case TARGET_TYPE.GINGERBREAD: template = Configure.GingerbreadGeneric(); break;
            case TARGET_TYPE.CHOCOLATE: template = Configure.Chocolate1(); break;
            case TARGET_TYPE.ROCK_CANDY: template = Configure.RockCandyGeneric(); break;
        }
        if (template != null) icon.sprite = host.resources.TemplateSprite(template) ?? icon.sprite;
        if (scale != null) icon.gameObject.localScale = scale.Value;
    }

    /// <summary>One item of goal <paramref name="target"/> has landed: the amount shown drops, down to a tick.</summary>
    public void UpdateTargetAmount(int target)
    {
        if (target < 1 || target > 4) return;
        var (_, amount, tick) = Slot(target);
        int left = int.TryParse(amount.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        left--;
        amount.text = left.ToString(CultureInfo.InvariantCulture);
        if (left <= 0)
        {
            amount.gameObject.SetActive(false);
            tick.gameObject.SetActive(true);
        }
    }
}
