namespace Orchardly;

/// <summary>
/// While an in-play booster is armed: a line above the booster bar says what to do next, and
/// every piece the booster can take wears a mark that pulses, so the player sees at once that
/// the next tap goes to the booster and where it may go. Under reduced motion the marks shine
/// steadily.
/// </summary>
public sealed class BoosterGuide : Behaviour
{
    /// <summary>The key of the guide's first line for the boosters that take one piece.</summary>
    public const string TapText = "guide.tap";
    public const string MarkSprite = "Sprites/Effects/booster_target";

    public Board board = null!;
    /// <summary>The label's holder, shown only while a booster is armed.</summary>
    public GameObject panel = null!;
    public UIText title = null!, detail = null!;

    readonly List<SpriteRenderer> marks = new();
    int shownMarks;
    double armedAt;
    BOOSTER_TYPE shownBooster = BOOSTER_TYPE.NONE;
    Item? shownFirst;

    /// <summary>The pieces the armed booster would take now, marked on the board.</summary>
    public int MarkedCount => shownMarks;

    protected internal override void Start() => panel.SetActive(false);

    /// <summary>What the player is asked to do with booster <paramref name="b"/>, the oven's first piece chosen or not.</summary>
    public static (string title, string detail) Words(BOOSTER_TYPE b, bool firstChosen)
    {
        var (title, detail) = b switch
        {
            BOOSTER_TYPE.SINGLE_BREAKER => (TapText, "guide.single"),
            BOOSTER_TYPE.ROW_BREAKER => (TapText, "guide.row"),
            BOOSTER_TYPE.COLUMN_BREAKER => (TapText, "guide.column"),
            BOOSTER_TYPE.RAINBOW_BREAKER => (TapText, "guide.rainbow"),
            BOOSTER_TYPE.OVEN_BREAKER when firstChosen => ("guide.tapAnother", "guide.ovenSecond"),
            BOOSTER_TYPE.OVEN_BREAKER => (TapText, "guide.oven"),
            _ => ("", ""),
        };
        return title.Length == 0 ? ("", "") : (Texts.Get(title), Texts.Get(detail));
    }

    /// <summary>Whether the armed booster <paramref name="b"/> can take <paramref name="piece"/>.</summary>
    public static bool CanTake(BOOSTER_TYPE b, Item piece) => b switch
    {
        BOOSTER_TYPE.RAINBOW_BREAKER => piece.Destroyable() && piece.IsCookie(),
        BOOSTER_TYPE.OVEN_BREAKER => piece.Movable(),
        BOOSTER_TYPE.NONE => false,
        _ => piece.Destroyable(),
    };

    protected internal override void Update()
    {
        var b = board.booster;
        // Only while the board waits for the tap: once the booster is at work the marks go.
        bool armed = b != BOOSTER_TYPE.NONE && !board.lockSwap && board.state == GAME_STATE.WAITING_USER_SWAP;
        if (!armed)
        {
            if (panel.activeSelfFlag) panel.SetActive(false);
            HideMarks(0);
            shownBooster = BOOSTER_TYPE.NONE;
            return;
        }
        if (b != shownBooster || board.ovenTouchItem != shownFirst || !panel.activeSelfFlag)
        {
            if (shownBooster == BOOSTER_TYPE.NONE) armedAt = host.clock.time;
            shownBooster = b;
            shownFirst = board.ovenTouchItem;
            (title.text, detail.text) = Words(b, shownFirst != null);
            panel.SetActive(true);
        }
        PlaceMarks(b);
    }

    void PlaceMarks(BOOSTER_TYPE b)
    {
        // A soft pulse, the same for every mark.
        float pulse = Motion.reduced ? 0.9f : 0.75f + 0.25f * MathF.Cos((float)(host.clock.time - armedAt) * MathF.PI * 1.6f);
        int n = 0;
        foreach (var node in board.nodes)
        {
            var piece = node.item;
            if (piece == null || piece.destroying || !CanTake(b, piece) || piece == board.ovenTouchItem) continue;
            var mark = Mark(n++);
            mark.gameObject.localPosition = node.gameObject.localPosition + board.NodeLocalPosition(node.i, node.j);
            mark.color = Tint.White.WithAlpha(pulse);
        }
        HideMarks(n);
    }

    SpriteRenderer Mark(int k)
    {
        if (k < marks.Count)
        {
            if (!marks[k].gameObject.activeSelfFlag) marks[k].gameObject.SetActive(true);
            return marks[k];
        }
        // Over the floor and under the pieces, so the mark frames the piece without hiding it.
        var o = new GameObject("BoosterMark") { sortingLayer = SortingLayers.Tiles, sortingOrder = 50 };
        o.SetParent(board.gameObject, keepWorldPosition: false);
        var sprite = o.AddComponent<SpriteRenderer>();
        sprite.sprite = MarkSprite;
        sprite.size = new Vector2(board.NodeSize(), board.NodeSize());
        marks.Add(sprite);
        return sprite;
    }

    void HideMarks(int from)
    {
        for (int k = from; k < marks.Count; k++)
            if (marks[k].gameObject.activeSelfFlag) marks[k].gameObject.SetActive(false);
        shownMarks = from;
    }
}
