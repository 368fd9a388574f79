namespace Orchardly;

/// <summary>
/// The board's gate over the swaps of a tutorial step, read from the steps' one table
/// (<see cref="HelpTemplates.Designs"/>): a step that teaches a swap allows only that exchange,
/// from either of its two cells; every other step allows every swap.
/// </summary>
public static class TutorialGate
{
    // (level, step) → the taught swap's two cells, from the play steps' names ("…/Level3Step2").
    static readonly Dictionary<(int level, int step), (int from, int to)> taught = Taught();

    static Dictionary<(int level, int step), (int from, int to)> Taught()
    {
        var steps = new Dictionary<(int, int), (int, int)>();
        foreach (var (path, design) in HelpTemplates.Designs)
        {
            if (design.Swap is not { } swap) continue;
            var m = System.Text.RegularExpressions.Regex.Match(path, @"/Level(\d+)Step(\d+)$");
            if (m.Success) steps[(int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value))] = swap;
        }
        return steps;
    }

    /// <summary>False when the step forbids swapping the piece of <paramref name="cell"/> with the one of <paramref name="partner"/>.</summary>
    public static bool Allows(int level, int step, int cell, int partner)
        => !taught.TryGetValue((level, step), out var swap) || (cell, partner) == swap || (partner, cell) == swap;

    /// <summary>The swaps a step allows on a board <paramref name="width"/> cells wide, as (cell, direction), or null when it allows every swap.</summary>
    public static IReadOnlyList<(int cell, SWAP_DIRECTION dir)>? TutorialSwaps(int level, int step, int width)
    {
        if (!taught.TryGetValue((level, step), out var swap)) return null;
        SWAP_DIRECTION Way(int from, int to) => (to - from) switch
        {
            1 => SWAP_DIRECTION.RIGHT,
            -1 => SWAP_DIRECTION.LEFT,
            var d when d == width => SWAP_DIRECTION.BOTTOM,
            var d when d == -width => SWAP_DIRECTION.TOP,
            _ => SWAP_DIRECTION.NONE,
        };
        return new[] { (swap.from, Way(swap.from, swap.to)), (swap.to, Way(swap.to, swap.from)) };
    }
}
