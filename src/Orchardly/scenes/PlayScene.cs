namespace Orchardly;

/// <summary>The play scene: the board of the chosen level and the canvas over it.</summary>
public static class PlayScene
{
    public const string Name = "Play";

    static readonly Tint Ink = Tint.Rgb(96, 52, 84);
    static readonly Tint Cream = Tint.Rgb(255, 250, 240);

    public static void Build()
    {
        Services.Create();
        var host = GameHost.Current;
        host.camera.position = Vector3.Zero;
        host.camera.orthographicSize = 8.6f;
        host.camera.background = (58, 40, 84);

        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        var top = BuildTopBar(canvas);

        var boardObject = new GameObject(Board.ObjectName);
        var board = boardObject.AddComponent<Board>();
        board.UITop = top;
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
        UI.Text(bar, "MovesCaption", "Moves", 17, new Vector2(266, 34), Ink, 140);
        top.movesText = UI.Text(bar, "MovesText", "", 44, new Vector2(266, 6), Ink, 140);

        const float barWidth = 400f, barLeft = -230f, barY = -46f;
        UI.Image(bar, "ProgressBack", "Sprites/UI/progress_back", new Vector2(barWidth, 26), new Vector2(barLeft + barWidth / 2, barY));
        top.progess = UI.Image(bar, "Progress", "Sprites/UI/progress_fill", new Vector2(barWidth, 26), new Vector2(barLeft + barWidth / 2, barY));
        UIImage Mark(string name, float share) => UI.Image(bar, name, "Sprites/UI/star_grey", new Vector2(40, 40), new Vector2(barLeft + barWidth * share - (share >= 1f ? 12 : 0), barY + 2));
        top.progressStar1 = Mark("ProgressStar1", top.progress1);
        top.progressStar2 = Mark("ProgressStar2", top.progress2);
        top.progressStar3 = Mark("ProgressStar3", top.progress3);
        return top;
    }
}
