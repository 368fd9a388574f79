namespace Orchardly;

/// <summary>
/// The tutorial overlays, registered under their catalogue paths. Each dims the screen but for
/// a window round what it is about, points there with a bobbing arrow or shows the swap with a
/// dragging hand, and says in a speech panel what to do and what it makes. Steps that explain
/// (no swap to make) hold the board until their button is pressed; the last step of a tutorial
/// of several steps always has a button that ends it.
/// </summary>
public static class HelpTemplates
{
    /// <summary>Draw order of the overlays in play: over the board and its bars, under the popups.</summary>
    public const int PlayOrder = 5;
    /// <summary>On the map the step points into the level popup, so it draws above it.</summary>
    public const int MapOrder = 30;

    public const string Hand = "Sprites/Help/hand", Arrow = "Sprites/Help/arrow", Speech = "Sprites/Help/speech",
        SpeechTall = "Sprites/Help/speech_tall", CutoutCorner = "Sprites/Help/cutout_corner", CutoutRim = "Sprites/Help/cutout_rim",
        Guide = "Sprites/Map/person";

    public const float SpeechWidth = 580f, SpeechShort = 200f, SpeechTallHeight = 250f, SpeechX = 55f;
    public static readonly Vector2 NextAt = new(SpeechX + 170f, -68f), SkipAt = new(SpeechX - 30f, -68f), DoneAt = new(SpeechX + 160f, -68f);
    public static readonly Vector2 NextSize = new(190f, 76f), SkipSize = new(150f, 64f), DoneSize = new(210f, 76f);

    /// <summary>What one overlay shows; <c>Text</c> is the key of its words in the texts.</summary>
    public sealed record Design(string Text)
    {
        /// <summary>The window in the dim, and what the arrow points at.</summary>
        public Func<CanvasArea?>? Focus { get; init; }
        /// <summary>The taught swap, from one cell onto the other: the hand shows it and the window frames both cells.</summary>
        public (int from, int to)? Swap { get; init; }
        /// <summary>The other cells of the line the taught swap makes, framed with it so that the line shows.</summary>
        public int[] Line { get; init; } = Array.Empty<int>();
        /// <summary>Points the arrows point down at, instead of the focus.</summary>
        public Func<IReadOnlyList<Vector2>>? PointAt { get; init; }
        public int Arrows { get; init; }
        /// <summary>Holds the whole screen: nothing reaches the board until a button is pressed.</summary>
        public bool Modal { get; init; }
        /// <summary>The text key of the next button's caption (levels 1 and 13), or null.</summary>
        public string? Next { get; init; }
        /// <summary>The text key of the caption of the button that ends the tutorial, or null.</summary>
        public string? Skip { get; init; }
        public Func<bool>? CloseWhen { get; init; }
        /// <summary>The button the step asks the player to press: the keyboard focus goes there.</summary>
        public Func<Pressable?>? PressHere { get; init; }
        /// <summary>What the speech panel must leave readable (the level popup's goal), or null.</summary>
        public Func<CanvasArea?>? KeepClear { get; init; }
    }

    static readonly Func<Item, bool> AnyCookie = p => p.IsCookie() && p.Movable();

    static bool LevelPopupGone()
    {
        var popup = GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup))?.GetComponent<Popup>();
        return popup == null || popup.animatorState == "Close";
    }

    /// <summary>Every overlay by its catalogue path.</summary>
    public static readonly IReadOnlyDictionary<string, Design> Designs = new Dictionary<string, Design>
    {
        // Level 1: the goal, the first match, the moves.
        [Configure.Level1Step1()] = new("help.level1.1")
            { Focus = HelpFocus.GoalPanel, Arrows = 1, Modal = true, Next = "help.next", Skip = "help.skip" },
        [Configure.Level1Step2()] = new("help.level1.2") { Swap = (5, 14), Line = new[] { 12, 13 } },
        [Configure.Level1Step3()] = new("help.level1.3")
            { Focus = HelpFocus.Moves, Arrows = 1, Modal = true, Skip = "pause.resume" },

        // Level 2: a line down a column, then along a row.
        [Configure.Level2Step1()] = new("help.level2.1") { Swap = (10, 17), Line = new[] { 24, 31 } },
        [Configure.Level2Step2()] = new("help.level2.2") { Swap = (19, 26), Line = new[] { 25, 27 } },
        [Configure.Level2Step3()] = new("help.level2.3")
            { Focus = HelpFocus.GoalPanel, Arrows = 1, Modal = true, Skip = "pause.resume" },

        // Level 3: four in a row makes a striped breaker, and lining it up fires it; twice.
        [Configure.Level3Step1()] = new("help.level3.1") { Swap = (14, 22), Line = new[] { 20, 21, 23 } },
        [Configure.Level3Step2()] = new("help.level3.2") { Swap = (46, 38), Line = new[] { 22, 30 } },
        [Configure.Level3Step3()] = new("help.level3.3") { Swap = (18, 26), Line = new[] { 24, 25, 27 } },
        [Configure.Level3Step4()] = new("help.level3.4") { Swap = (26, 34), Line = new[] { 33, 35 } },
        [Configure.Level3Step5()] = new("help.level3.5")
            { Focus = HelpFocus.GoalPanel, Arrows = 1, Modal = true, Skip = "pause.resume" },

        // Level 4: lines meeting in an L make a bomb; twice.
        [Configure.Level4Step1()] = new("help.level4.1") { Swap = (36, 37), Line = new[] { 21, 29, 38, 39 } },
        [Configure.Level4Step2()] = new("help.level4.2") { Swap = (52, 53), Line = new[] { 54, 55, 61, 69 } },
        [Configure.Level4Step3()] = new("help.level4.3")
            { Focus = () => HelpFocus.Pieces(p => p.IsBombBreaker(p.type)) ?? HelpFocus.GoalPanel(), Arrows = 1, Modal = true, Skip = "pause.resume" },

        // Level 5: five in a line makes a rainbow.
        [Configure.Level5Step1()] = new("help.level5.1") { Swap = (42, 43), Line = new[] { 27, 35, 51, 59 } },
        [Configure.Level5Step2()] = new("help.level5.2")
            { Focus = () => HelpFocus.Pieces(p => p.type == ITEM_TYPE.COOKIE_RAINBOW) ?? HelpFocus.GoalPanel(), Arrows = 1, Modal = true, Skip = "pause.resume" },

        // Level 6: two breakers swapped together.
        [Configure.Level6Step1()] = new("help.level6.1") { Swap = (45, 46) },

        // The boosters: press the button, then use it on the board.
        [Configure.Level7Step1()] = BoosterButton("SingleBooster", "help.level7.1"),
        [Configure.Level7Step2()] = BoosterUse("help.level7.2"),
        [Configure.Level12Step1()] = BoosterButton("RowBooster", "help.level12.1"),
        [Configure.Level12Step2()] = BoosterUse("help.level12.2"),
        [Configure.Level15Step1()] = BoosterButton("ColumnBooster", "help.level15.1"),
        [Configure.Level15Step2()] = BoosterUse("help.level15.2"),
        [Configure.Level18Step1()] = BoosterButton("RainbowBooster", "help.level18.1"),
        [Configure.Level18Step2()] = BoosterUse("help.level18.2"),
        [Configure.Level25Step1()] = BoosterButton("OvenBooster", "help.level25.1"),
        [Configure.Level25Step2()] = BoosterUse("help.level25.2", arrows: 2),

        // The blockers, each on its first level.
        [Configure.Level9Step1()] = Blocker(() => HelpFocus.Where(n => n.waffle != null), "help.level9.1"),
        [Configure.Level13Step1()] = new("help.level13.1")
            { Focus = () => HelpFocus.Pieces(p => p.IsMarshmallow()), Modal = true, Next = "help.next", Skip = "help.skip" },
        [Configure.Level13Step2()] = new("help.level13.2")
            { Focus = HelpFocus.GoalPanel, Arrows = 1, Modal = true, Skip = "help.gotIt" },
        [Configure.Level16Step1()] = Blocker(() => HelpFocus.Pieces(p => p.IsChocolate()), "help.level16.1"),
        [Configure.Level31Step1()] = Blocker(() => HelpFocus.Where(n => n.cage != null), "help.level31.1"),
        [Configure.Level61Step1()] = Blocker(() => HelpFocus.Pieces(p => p.IsRockCandy()), "help.level61.1"),
        [Configure.Level76Step1()] = Blocker(() => HelpFocus.Pieces(p => p.IsGingerbread()), "help.level76.1"),

        // The map: a begin booster of the level popup.
        [Configure.Level10BeginStep1()] = BeginBooster(1, "help.level10.begin"),
        [Configure.Level20BeginStep1()] = BeginBooster(2, "help.level20.begin"),
        [Configure.Level23BeginStep1()] = BeginBooster(3, "help.level23.begin"),
    };

    static Design BoosterButton(string button, string text) =>
        new(text) { Focus = () => HelpFocus.Button(button), Arrows = 1, Skip = "help.skip", PressHere = () => GameObject.Find(button)?.GetComponent<AnimatedButton>() };

    static Design BoosterUse(string text, int arrows = 1) =>
        new(text) { Focus = HelpFocus.BoardArea, Arrows = arrows, PointAt = () => HelpFocus.PiecesNearMiddle(AnyCookie, arrows) };

    static Design Blocker(Func<CanvasArea?> where, string text) => new(text) { Focus = where, Skip = "help.ok" };

    static Design BeginBooster(int slot, string text) =>
        new(text)
        {
            Focus = () => HelpFocus.BeginBooster(slot), Arrows = 1, CloseWhen = LevelPopupGone,
            PressHere = () => GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup))?.FindChild("Booster" + slot)?.GetComponent<AnimatedButton>(),
            KeepClear = () => HelpFocus.Of(GameObject.Find(PopupOpener.InstanceName(MapSceneBuilder.LevelPopup))?.FindChild("GoalCard")),
        };

    public static void Register(Resources resources)
    {
        foreach (var (path, design) in Designs)
        {
            var d = design;
            var name = path[(path.LastIndexOf('/') + 1)..];
            resources.RegisterTemplate(path, () => Build(name, d));
        }
    }

    static readonly Tint Ink = PopupTemplates.Ink;

    /// <summary>Builds one overlay. Later parts draw on top and take presses first, so the mask comes first and the buttons last.</summary>
    public static GameObject Build(string name, Design d)
    {
        var root = new GameObject(name) { sortingLayer = SortingLayers.UI, sortingOrder = PlayOrder };
        var popup = root.AddComponent<HelpPopup>();
        popup.modal = d.Modal;
        if (d.Modal)
        {
            var mask = UI.Node(root, "Mask", Vector2.Zero).AddComponent<HelpButton>();
            mask.size = new Vector2(Canvas.Width, Canvas.Width * 6f);
            mask.squash = false;
            mask.focusable = false;
            mask.down = popup.MaskDown;
            mask.up = popup.MaskUp;
        }

        var spot = root.AddComponent<HelpSpotlight>();
        if (d.Swap is { } swap)
        {
            var cells = d.Line.Append(swap.from).Append(swap.to).ToArray();
            spot.focus = () => HelpFocus.Cells(cells);
        }
        else spot.focus = d.Focus;
        spot.swap = d.Swap;
        spot.pointAt = d.PointAt;
        spot.closeWhen = d.CloseWhen;
        spot.pressHere = d.PressHere;
        spot.keepClear = d.KeepClear;
        for (int k = 0; k < 4; k++) spot.dim[k] = UI.Image(root, "Dim", null, Vector2.One, Vector2.Zero);
        for (int k = 0; k < 4; k++) spot.corners[k] = UI.Image(root, "Corner", CutoutCorner, Vector2.One, Vector2.Zero);
        for (int k = 0; k < 4; k++) spot.rimCorners[k] = UI.Image(root, "RimCorner", CutoutRim, Vector2.One, Vector2.Zero);
        for (int k = 0; k < 4; k++) spot.rimEdges[k] = UI.Image(root, "RimEdge", null, Vector2.One, Vector2.Zero);

        for (int k = 0; k < d.Arrows; k++)
            spot.arrows.Add(UI.Image(root, "Arrow", Arrow, new Vector2(72f, HelpSpotlight.ArrowLength), Vector2.Zero).gameObject);
        popup.arrow = spot.arrows.Count > 0 ? spot.arrows[0] : null;

        if (d.Swap != null)
        {
            var hand = UI.Image(root, "Hand", Hand, new Vector2(96f, 116f), Vector2.Zero);
            hand.gameObject.AddComponent<HandDrag>().tipToCentre = new Vector2(26f, -46f);
            spot.hand = hand.gameObject;
        }

        bool buttons = d.Next != null || d.Skip != null;
        float height = buttons ? SpeechTallHeight : SpeechShort;
        var speech = UI.Node(root, "Speech", Vector2.Zero);
        UI.Image(speech, "Bubble", buttons ? SpeechTall : Speech, new Vector2(SpeechWidth, height), new Vector2(SpeechX, 0f));
        UI.Image(speech, "Guide", Guide, new Vector2(104f, 130f), new Vector2(SpeechX - SpeechWidth / 2f - 44f, -height / 2f + 70f));
        var text = UI.Text(speech, "Text", Texts.Get(d.Text), 27f, new Vector2(SpeechX + 8f, buttons ? 36f : 0f), Ink, SpeechWidth - 60f);
        text.align = TextAlign.Center;
        if (d.Next != null)
        {
            if (d.Skip != null) HelpButtonNode(speech, "Skip", "Sprites/UI/button_pink", SkipSize, SkipAt, Texts.Get(d.Skip), 26f, popup.SkipButtonDown, popup.SkipButtonUp);
            // The keys start on "Next": Enter goes on with the tutorial, never skips it by chance.
            HelpButtonNode(speech, "Next", "Sprites/UI/button", NextSize, NextAt, Texts.Get(d.Next), 32f, popup.NextButtonDown, popup.NextButtonUp).AddComponent<FocusStart>();
        }
        else if (d.Skip != null)
            HelpButtonNode(speech, "Skip", "Sprites/UI/button", DoneSize, DoneAt, Texts.Get(d.Skip), 32f, popup.SkipButtonDown, popup.SkipButtonUp);
        spot.speech = speech;
        spot.speechHeight = height;
        return root;
    }

    static GameObject HelpButtonNode(GameObject parent, string name, string sprite, Vector2 size, Vector2 at, string caption, float fontSize, Action down, Action up)
    {
        var node = UI.Node(parent, name, at);
        var button = node.AddComponent<HelpButton>();
        button.size = size;
        button.down = down;
        button.up = up;
        UI.Image(node, "Image", sprite, size, Vector2.Zero);
        var label = UI.Text(node, "Text", caption, fontSize, new Vector2(0f, 3f), PopupTemplates.Cream, size.X);
        label.outline = new Tint(0.25f, 0.1f, 0.2f, 0.6f);
        return node;
    }
}
