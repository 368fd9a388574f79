using System.Globalization;

namespace Orchardly;

/// <summary>One goal of a level as the screens show it: its slot 1 to 4, kind, amount and colour.</summary>
public readonly record struct ShownGoal(int slot, TARGET_TYPE kind, int amount, int colour);

/// <summary>
/// The goal pieces with their amounts, drawn as the goal panel draws them (the same icons and
/// icon scales), for the popups that tell the player what a level asks or what was missing.
/// </summary>
public static class GoalIcons
{
    /// <summary>The level's goals that have an icon, in slot order. Score goals show on the top bar only.</summary>
    public static List<ShownGoal> Of(LevelLoader level)
    {
        var all = new[]
        {
            new ShownGoal(1, level.target1Type, level.target1Amount, level.target1Color),
            new ShownGoal(2, level.target2Type, level.target2Amount, level.target2Color),
            new ShownGoal(3, level.target3Type, level.target3Amount, level.target3Color),
            new ShownGoal(4, level.target4Type, level.target4Amount, level.target4Color),
        };
        return all.Where(g => (int)g.kind >= 2 && (int)g.kind <= 13).ToList();
    }

    /// <summary>The goals still open on <paramref name="board"/>, each with the amount still to go.</summary>
    public static List<ShownGoal> Missing(Board board, LevelLoader level)
    {
        var left = new[] { board.target1Left, board.target2Left, board.target3Left, board.target4Left };
        return Of(level).Where(g => left[g.slot - 1] > 0).Select(g => g with { amount = left[g.slot - 1] }).ToList();
    }

    /// <summary>The icon's scale for its kind, as the goal panel shows it (waffles and cages are drawn a little smaller).</summary>
    public static float IconScale(TARGET_TYPE kind) => kind is TARGET_TYPE.WAFFLE or TARGET_TYPE.CAGE ? 0.75f : 1f;

    /// <summary>
    /// Lays the goals out centred on <paramref name="parent"/>: in a row when
    /// <paramref name="columns"/> allows, else in rows of that many. Each is an icon of
    /// <paramref name="iconSize"/> with its amount at its lower right, <paramref name="pitch"/> apart.
    /// </summary>
    public static void Build(GameObject parent, IReadOnlyList<ShownGoal> goals, float iconSize, Vector2 pitch, int columns, float fontSize, Tint ink)
    {
        var host = GameHost.Current;
        int rows = (goals.Count + columns - 1) / Math.Max(1, columns);
        for (int row = 0; row < rows; row++)
        {
            int first = row * columns, inRow = Math.Min(columns, goals.Count - first);
            float y = ((rows - 1) / 2f - row) * pitch.Y;
            var slots = new List<GameObject>();
            float left = float.MaxValue, right = float.MinValue;
            for (int column = 0; column < inRow; column++)
            {
                var g = goals[first + column];
                float x = (column - (inRow - 1) / 2f) * pitch.X;
                var slot = UI.Node(parent, "Goal" + (first + column + 1), new Vector2(x, y));
                // The amount sits at the icon's lower right, so the pair is centred a little to the right.
                var icon = UI.Image(slot, "Icon", UITarget.IconSprite(host, g.kind, g.colour), new Vector2(iconSize, iconSize), new Vector2(-iconSize * 0.2f, 0));
                float scale = IconScale(g.kind);
                icon.gameObject.localScale = new Vector3(scale, scale, 1f);
                var amount = UI.Text(slot, "Amount", g.amount.ToString(CultureInfo.InvariantCulture), fontSize, new Vector2(iconSize * 0.5f, -iconSize * 0.28f), ink, iconSize * 0.9f);
                amount.outline = Tint.Rgb(255, 255, 255);
                float half = amount.Layout().width / 2f;
                left = Math.Min(left, x + Math.Min(-iconSize * 0.2f - iconSize * scale / 2f, iconSize * 0.5f - half));
                right = Math.Max(right, x + Math.Max(-iconSize * 0.2f + iconSize * scale / 2f, iconSize * 0.5f + half));
                slots.Add(slot);
            }
            // What shows (the first icon's edge to the last amount's end) is centred, whatever the numbers' widths.
            float shift = -(left + right) / 2f;
            foreach (var slot in slots) slot.localPosition += new Vector3(shift, 0f, 0f);
        }
    }
}
