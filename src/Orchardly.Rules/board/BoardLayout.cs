namespace Orchardly;

/// <summary>The sizes and draw order of a piece on the board, which the pieces' templates share.</summary>
public static class BoardLayout
{
    public const float PieceSize = 0.86f;
    public const float CellSize = 0.96f;
    public const int PieceOrder = 0;
}
