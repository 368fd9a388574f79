/*
 * Builds the play scene from code: camera, music and backdrop first, then the canvas with its
 * bars, then the board and what hangs on it. OrchardlyGame registers Build under Name, and it runs
 * when that scene is loaded, with the level already chosen in LevelLoader. The order matters: the
 * tutorial holder precedes the board, the outlet must be on the board before the screens are
 * assigned, and BoardFraming comes last because it needs the finished bars. The helpers each build
 * one part and return the component or object that Build wires to the others.
 */
namespace Orchardly;

/// <summary>The play scene: the board of the chosen level and the canvas over it.</summary>
public static class PlayScene
{
    public const string Name = "Play";
    public const string BackdropSprite = "Sprites/Backgrounds/play";

    static readonly Tint Ink = Tint.Rgb(96, 52, 84);
    static readonly Tint Cream = Tint.Rgb(255, 250, 240);

    public static void Build()
    {
        // OrchardlyGame.Play and Open make this call too before loading a scene, so it runs again
        // here; it stays ahead of the first use of LevelLoader.
        Services.Create();
        var host = GameHost.Current;
        // Settled before the board exists, so the daily level has begun by the time the board is
        // built.
        if (DailyLevel.IsDaily(LevelLoader.instance.level)) DailyLevel.Begin(host);
        host.camera.position = Vector3.Zero;
        // The same figure as BoardFraming.StandardSize. It is only the starting view: once the
        // board has nodes, BoardFraming sets its own size and position.
        host.camera.orthographicSize = 8.6f;
        host.camera.background = (58, 40, 84);

        new GameObject(BackgroundMusic.ObjectName).AddComponent(new BackgroundMusic { clip = BackgroundMusic.PlayTheme });
        // The orchard at dusk behind everything, stretched to the view.
        var backdrop = new GameObject("Background") { sortingLayer = SortingLayers.Default, sortingOrder = -100 };
        var picture = backdrop.AddComponent<SpriteRenderer>();
        picture.sprite = BackdropSprite;
        float viewHeight = 2f * host.camera.orthographicSize;
        // Sized to a 720×1280 view: 2 × 8.6 = 17.2 units high and 17.2 × 720 / 1280 = 9.675 wide.
        // BoardFraming later divides the real view by this size to get the backdrop's scale.
        picture.size = new Vector2(viewHeight * Canvas.Width / 1280f, viewHeight);
        backdrop.AddComponent<ScaleToScreenSize>();
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        // The tutorial holder, first in the scene so that it has its say before the board starts.
        UI.Node(canvas, Help.ObjectName, Vector2.Zero).AddComponent<Help>();
        // Both bars are built before the board, which is handed references to them below.
        var top = BuildTopBar(canvas);
        var goals = BuildGoalPanel(canvas);

        var boardObject = new GameObject(Board.ObjectName);
        var board = boardObject.AddComponent<Board>();
        // Must come before the assignments below: UITop, UITarget and the popup properties cast
        // board.outlet to PlayOutlet and store their values there, so they would fail without it.
        board.outlet = new PlayOutlet(board);
        // Before the board's first frame: the replay takes the random state the grid is drawn from.
        ReplayPlayer.Attach(boardObject);
        boardObject.AddComponent<BoardCursor>();
        board.UITop = top;
        board.UITarget = goals;
        // The board gets the very icon objects that the goal panel uses for its four slots.
        board.target1 = goals.target1.gameObject;
        board.target2 = goals.target2.gameObject;
        board.target3 = goals.target3.gameObject;
        board.target4 = goals.target4.gameObject;
        // Every opener is a separate component on the board's object. PlayOutlet closes popups by
        // template name, so these templates must stay in step with its ClosePopup.
        board.noMatchesPopup = Opener(boardObject, Templates.NoMatchesPopup);
        board.targetPopup = Opener(boardObject, PopupTemplates.TargetPopup);
        board.completedPopup = Opener(boardObject, PopupTemplates.CompletedPopup);
        board.winPopup = Opener(boardObject, PopupTemplates.WinPopup);
        board.losePopup = Opener(boardObject, PopupTemplates.LosePopup);
        board.plus5MovesPopup = Opener(boardObject, PopupTemplates.Plus5MovesPopup);
        board.amazingPopup = Opener(boardObject, PopupTemplates.AmazingPopup);
        board.excellentPopup = Opener(boardObject, PopupTemplates.ExcellentPopup);
        board.greatPopup = Opener(boardObject, PopupTemplates.GreatPopup);
        // Built after the board, because the boosters and their guide both hold a reference to it.
        var bar = BuildBoosterBar(canvas, board);
        BuildSettingsButton(top.gameObject, board);
        var framing = boardObject.AddComponent<BoardFraming>();
        // Framing does nothing until the board has nodes, so it can be wired before the grid is
        // drawn.
        framing.board = board;
        framing.boosterBar = bar;
        // Found by the name BuildBoosterBar gives the pill. Framing measures the pill's position
        // and size without asking whether it is showing, so the board does not shift when a
        // booster is armed.
        framing.barTop = bar.FindChild("BoosterGuide")!.GetComponent<UIImage>();
        framing.goalPanel = goals.panel;
        framing.backdrop = picture;
    }

    /// <summary>
    /// Adds a new component on each call, so one object can carry openers for several templates.
    /// </summary>
    static PopupOpener Opener(GameObject on, string template)
    {
        var opener = on.AddComponent<PopupOpener>();
        opener.popupTemplate = template;
        return opener;
    }

    static void BuildSettingsButton(GameObject bar, Board board)
    {
        // A child of the top bar, so it moves with the bar when the anchor places it.
        var holder = UI.Node(bar, UISettings.ObjectName, new Vector2(150, 52));
        var settings = holder.AddComponent<UISettings>();
        settings.board = board;
        settings.settingsPopup = Opener(holder, PopupTemplates.SettingsPopup);
        // The caption must not be empty: PopupTemplates.Button creates the \"Text\" child only
        // when there is one, and the next line looks it up.
        var button = PopupTemplates.Button(holder, "SettingsButton", "Sprites/UI/booster_plate", new Vector2(64, 64), Vector2.Zero, "II", 28, settings.SettingsClick);
        // The shared button draws its caption in cream; here it is recoloured to the ink of the
        // bar's other texts.
        button.FindChild("Text")!.GetComponent<UIText>()!.color = Ink;
        settings.button = button.GetComponent<AnimatedButton>();
    }

    /// <summary>Where the armed booster's line sits, above the middle of the booster bar.</summary>
    public const float GuideAboveBar = 112f;

    static GameObject BuildBoosterBar(GameObject canvas, Board board)
    {
        var bar = UI.Node(canvas, "BoosterBar", Vector2.Zero);
        var anchor = bar.AddComponent<CanvasAnchor>();
        // Edge -1 with a positive offset puts this bar up from the bottom; the upper bars use edge
        // 1 with a negative offset, since y points up.
        anchor.edge = -1f;
        anchor.offset = 96f;
        var booster = bar.AddComponent<Booster>();
        booster.board = board;
        (GameObject, GameObject, UIText) Button(string name, string icon, float x, Action click)
        {
            // Has to be a direct child of the bar: BoardFraming decides whether the bar is shown
            // by looking for an active direct child with an AnimatedButton.
            var button = UI.Node(bar, name, new Vector2(x, 0));
            var animated = button.AddComponent<AnimatedButton>();
            // The buttons stand 132 apart, so a size of 116 leaves 16 units between neighbours.
            animated.size = new Vector2(116, 116);
            animated.onClick.Add(click);
            UI.Image(button, "Plate", "Sprites/UI/booster_plate", new Vector2(112, 112), Vector2.Zero);
            UI.Image(button, "Icon", icon, new Vector2(84, 84), Vector2.Zero);
            var active = UI.Image(button, "Active", "Sprites/UI/booster_active", new Vector2(128, 128), Vector2.Zero).gameObject;
            UI.Image(button, "Badge", "Sprites/UI/count_badge", new Vector2(40, 40), new Vector2(38, -38));
            // Only a placeholder count, centred on the badge; the label is returned so that
            // Booster can hold it.
            var amount = UI.Text(button, "Amount", "0", 20, new Vector2(38, -38), Cream, 40);
            return (button, active, amount);
        }
        (booster.singleBooster, booster.singleActive, booster.singleAmount) = Button("SingleBooster", "Sprites/UI/booster_single", -264, booster.SingleBoosterClick);
        (booster.rowBooster, booster.rowActive, booster.rowAmount) = Button("RowBooster", "Sprites/UI/booster_row", -132, booster.RowBoosterClick);
        (booster.columnBooster, booster.columnActive, booster.columnAmount) = Button("ColumnBooster", "Sprites/UI/booster_column", 0, booster.ColumnBoosterClick);
        (booster.rainbowBooster, booster.rainbowActive, booster.rainbowAmount) = Button("RainbowBooster", "Sprites/UI/booster_rainbow", 132, booster.RainbowBoosterClick);
        (booster.ovenBooster, booster.ovenActive, booster.ovenAmount) = Button("OvenBooster", "Sprites/UI/booster_oven", 264, booster.OvenBoosterClick);
        // What an armed booster wants, just above the bar.
        var guide = bar.AddComponent<BoosterGuide>();
        guide.board = board;
        // Reaches from 74 to 150 above the bar's middle (112 ± 38). The active ring on a button
        // ends at 64, so 10 units stay clear, and the 150 is the edge the board's room is measured
        // from.
        var pill = UI.Image(bar, "BoosterGuide", null, new Vector2(520, 76), new Vector2(0, GuideAboveBar));
        pill.color = Tint.Rgb(255, 250, 240).WithAlpha(0.94f);
        // Half the height of 76, which makes the ends fully round.
        pill.cornerRadius = 38;
        guide.panel = pill.gameObject;
        // Both lines are children of the pill, so they move and hide along with it.
        guide.title = UI.Text(pill.gameObject, "Title", "", 30, new Vector2(0, 13), Ink, 480);
        guide.detail = UI.Text(pill.gameObject, "Detail", "", 20, new Vector2(0, -20), Tint.Rgb(150, 90, 120), 480);
        // With an empty stock a button opens its booster's purchase popup.
        booster.singleBoosterPopup = ShopTemplates.PurchaseOpener(bar, BOOSTER_TYPE.SINGLE_BREAKER);
        booster.rowBoosterPopup = ShopTemplates.PurchaseOpener(bar, BOOSTER_TYPE.ROW_BREAKER);
        booster.columnBoosterPopup = ShopTemplates.PurchaseOpener(bar, BOOSTER_TYPE.COLUMN_BREAKER);
        booster.rainbowBoosterPopup = ShopTemplates.PurchaseOpener(bar, BOOSTER_TYPE.RAINBOW_BREAKER);
        booster.ovenBoosterPopup = ShopTemplates.PurchaseOpener(bar, BOOSTER_TYPE.OVEN_BREAKER);
        return bar;
    }

    static UITarget BuildGoalPanel(GameObject canvas)
    {
        var panel = UI.Node(canvas, "GoalPanel", Vector2.Zero);
        var anchor = panel.AddComponent<CanvasAnchor>();
        anchor.edge = 1f;
        // The top bar's middle is at -120, 162 higher. Half of its 178 plus half of this panel's
        // 118 is 148, so 14 units remain between them; changing either height or offset changes
        // that gap.
        anchor.offset = -282f;
        var picture = UI.Image(panel, "Panel", "Sprites/UI/panel", new Vector2(600, 118), Vector2.Zero);
        var goals = panel.AddComponent<UITarget>();
        // BoardFraming takes the bottom of this picture as the upper limit of the board's room.
        goals.panel = picture;
        (UIImage, UIText, UIImage) Slot(int k)
        {
            // Slots 1 to 4 land at -1.5, -0.5, 0.5 and 1.5 times the spacing, which centres the
            // row on the panel.
            var slot = UI.Node(panel, "Target" + k, new Vector2((k - 2.5f) * goals.slotSpacing, 0));
            // Starts without a picture, since the level's goals are not known to this builder.
            var icon = UI.Image(slot, "Icon", null, new Vector2(72, 72), new Vector2(-18, 0));
            var amount = UI.Text(slot, "Amount", "", 34, new Vector2(40, -18), Ink, 80);
            amount.outline = Tint.Rgb(255, 255, 255);
            // Lies almost on the amount's spot, 4 units to its left.
            var tick = UI.Image(slot, "Tick", "Sprites/UI/tick", new Vector2(44, 44), new Vector2(36, -18));
            return (icon, amount, tick);
        }
        (goals.target1, goals.target1Amount, goals.target1Tick) = Slot(1);
        (goals.target2, goals.target2Amount, goals.target2Tick) = Slot(2);
        (goals.target3, goals.target3Amount, goals.target3Tick) = Slot(3);
        (goals.target4, goals.target4Amount, goals.target4Tick) = Slot(4);
        return goals;
    }

    static UITop BuildTopBar(GameObject canvas)
    {
        var bar = UI.Node(canvas, "TopBar", Vector2.Zero);
        var anchor = bar.AddComponent<CanvasAnchor>();
        anchor.edge = 1f;
        anchor.offset = -120f;

        UI.Image(bar, "Panel", "Sprites/UI/top_panel", new Vector2(712, 178), Vector2.Zero);
        var top = bar.AddComponent<UITop>();
        top.cake = UI.Image(bar, "Cake", null, new Vector2(132, 132), new Vector2(-268, 8));
        top.levelText = UI.Text(bar, "LevelText", "", 26, new Vector2(-30, 52), Ink, 300);
        top.scoreText = UI.Text(bar, "ScoreText", "0", 46, new Vector2(-30, 10), Ink, 300);

        UI.Image(bar, "MovesBadge", "Sprites/UI/moves_badge", new Vector2(124, 124), new Vector2(266, 8));
        // Looked up once, while the scene is being built; nothing here keeps a reference to change
        // it later.
        UI.Text(bar, "MovesCaption", Texts.Get("play.moves"), 17, new Vector2(266, 34), Ink, 140);
        // PlayOutlet.MovesCounter also converts this label's position to world units, so moving
        // the label moves that point.
        top.movesText = UI.Text(bar, "MovesText", "", 44, new Vector2(266, 6), Ink, 140);

        const float barWidth = 400f, barLeft = -230f, barY = -46f;
        // Images are placed by their middle: a left end of -230 and a width of 400 give a middle
        // of -30 and a right end of 170.
        UI.Image(bar, "ProgressBack", "Sprites/UI/progress_back", new Vector2(barWidth, 26), new Vector2(barLeft + barWidth / 2, barY));
        top.progess = UI.Image(bar, "Progress", "Sprites/UI/progress_fill", new Vector2(barWidth, 26), new Vector2(barLeft + barWidth / 2, barY));
        // A share of 0.5 puts the star at -230 + 200 = -30. A share of 1 would put it at 170, so
        // it is pulled back by 12 to 158, and its right edge, at 178, stays clear of the moves
        // badge, which begins at 204.
        UIImage Mark(string name, float share) => UI.Image(bar, name, "Sprites/UI/star_grey", new Vector2(40, 40), new Vector2(barLeft + barWidth * share - (share >= 1f ? 12 : 0), barY + 2));
        // The shares come from UITop itself, so the marks stand where its own thresholds are.
        top.progressStar1 = Mark("ProgressStar1", top.progress1);
        top.progressStar2 = Mark("ProgressStar2", top.progress2);
        top.progressStar3 = Mark("ProgressStar3", top.progress3);
        return top;
    }
}
