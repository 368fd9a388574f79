namespace Orchardly;

/// <summary>The tutorial's steps.</summary>
public static class TutorialSteps
{
    // The swaps the first tutorial steps allow: level → step → (cell, direction) pairs naming the
    // same exchange from either of its pieces.
    static readonly Dictionary<(int level, int step), (int cell, SWAP_DIRECTION dir)[]> tutorialSwaps = new()
    {
        [(1, 2)] = new[] { (5, SWAP_DIRECTION.BOTTOM), (14, SWAP_DIRECTION.TOP) },
        [(2, 1)] = new[] { (10, SWAP_DIRECTION.BOTTOM), (17, SWAP_DIRECTION.TOP) },
        [(2, 2)] = new[] { (19, SWAP_DIRECTION.BOTTOM), (26, SWAP_DIRECTION.TOP) },
        [(3, 1)] = new[] { (14, SWAP_DIRECTION.BOTTOM), (22, SWAP_DIRECTION.TOP) },
        [(3, 2)] = new[] { (38, SWAP_DIRECTION.BOTTOM), (46, SWAP_DIRECTION.TOP) },
        [(3, 3)] = new[] { (18, SWAP_DIRECTION.BOTTOM), (26, SWAP_DIRECTION.TOP) },
        [(3, 4)] = new[] { (26, SWAP_DIRECTION.BOTTOM), (34, SWAP_DIRECTION.TOP) },
        [(4, 1)] = new[] { (36, SWAP_DIRECTION.RIGHT), (37, SWAP_DIRECTION.LEFT) },
        [(4, 2)] = new[] { (52, SWAP_DIRECTION.RIGHT), (53, SWAP_DIRECTION.LEFT) },
        [(5, 1)] = new[] { (42, SWAP_DIRECTION.RIGHT), (43, SWAP_DIRECTION.LEFT) },
        [(6, 1)] = new[] { (45, SWAP_DIRECTION.RIGHT), (46, SWAP_DIRECTION.LEFT) },
    };

    /// <summary>The swaps a tutorial step allows, or null when it allows every swap.</summary>
    public static IReadOnlyList<(int cell, SWAP_DIRECTION dir)>? TutorialSwaps(int level, int step)
        => tutorialSwaps.TryGetValue((level, step), out var allowed) ? allowed : null;

    /// <summary>False when the step forbids swapping the piece of that cell that way.</summary>
    public static bool Allows(int level, int step, int cell, SWAP_DIRECTION direction)
    {
        if (!tutorialSwaps.TryGetValue((level, step), out var allowed)) return true;
        foreach (var (c, d) in allowed)
            if (c == cell && d == direction) return true;
        return false;
    }
}
