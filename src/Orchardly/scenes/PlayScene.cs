namespace Orchardly;

/// <summary>The play scene: the board of the chosen level and the canvas over it.</summary>
public static class PlayScene
{
    public const string Name = "Play";

    public static void Build()
    {
        Services.Create();
        var host = GameHost.Current;
        host.camera.position = Vector3.Zero;
        host.camera.orthographicSize = 8.6f;
        host.camera.background = (58, 40, 84);

        var board = new GameObject(Board.ObjectName);
        board.AddComponent<Board>();

        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
    }
}
