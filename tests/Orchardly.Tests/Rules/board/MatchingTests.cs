/*
 * Checks how lines of equal colour are found and which special piece a line or crossing earns.
 * `Board` lays out a level from rows of letters, and `Clear` also starts the clearing sequence
 * with `FindMatches`. No frames run after that, so the tests read the `next` and `destroying`
 * marks while the pieces still stand in their starting cells. The last test compares the counting
 * methods with the list-building ones on random boards.
 */
using Orchardly;
using static Orchardly.ITEM_TYPE;

namespace Orchardly.Tests.PlayField;

// Lines found on a laid-out board, and the specials a wave marks when the clearing sequence
// starts (marks and removal marks are set at once, before any wait).
public class MatchingTests
{
    /// <summary>
    /// Derives the floor from the rows, one open cell per letter, so the board takes the size of
    /// the layout.
    /// </summary>
    static Orchardly.Board Board(HeadlessHost host, params string[] rows)
    {
        var floor = rows.Select(r => new string('#', r.Length)).ToArray();
        return Game.PlayLevel(host, new LevelText(floor).Pieces(rows));
    }

    [Fact]
    public void A_line_list_starts_at_its_cell_then_walks_left_then_right()
    {
        using var host = Game.NewHost();
        var board = Board(host, "gbbbbg", "roygpr");
        var line = board.GetNode(0, 2)!.FindMatches(FIND_DIRECTION.NONE, 3)!;
        Assert.Equal(new[] { (0, 2), (0, 1), (0, 3), (0, 4) }, line.Select(p => (p.node.i, p.node.j)));
        // A run shorter than the minimum gives an empty list, not null.
        Assert.Empty(board.GetNode(1, 0)!.FindMatches(FIND_DIRECTION.NONE, 3)!);
        var wave = board.GetMatches(FIND_DIRECTION.NONE, 3);
        Assert.Equal(4, wave.Count); // the line once for each of its cells
    }

    /// <summary>
    /// Cell (1,1) sits in a blue row and a blue column of three. Without a direction the row wins
    /// and the column is left out, giving three pieces and not five; the column line has to be
    /// asked for.
    /// </summary>
    [Fact]
    public void A_cell_gives_its_row_line_before_its_column_line_and_never_both()
    {
        using var host = Game.NewHost();
        var board = Board(host, "gbgo", "bbbr", "gbor");
        var corner = board.GetNode(1, 1)!;
        Assert.Equal(3, corner.FindMatches(FIND_DIRECTION.NONE, 3)!.Count);
        Assert.All(corner.FindMatches(FIND_DIRECTION.NONE, 3)!, p => Assert.Equal(1, p.node.i));
        Assert.All(corner.FindMatches(FIND_DIRECTION.COLUMN, 3)!, p => Assert.Equal(1, p.node.j));
    }

    /// <summary>
    /// The search starts at the green piece in (0,0), with another green at (0,2). The item between
    /// them either completes a line of three or leaves single pieces, which are below the minimum.
    /// </summary>
    [Theory]
    [InlineData("green_gingerbread", 3)]   // gingerbread of the line's colour joins it
    [InlineData("rainbow", 0)]             // a rainbow cuts it
    [InlineData("marshmallow", 0)]
    [InlineData("green_row_breaker", 3)]   // breakers of the colour join
    public void What_joins_a_line_and_what_cuts_it(string middle, int expected)
    {
        using var host = Game.NewHost();
        var level = new LevelText("###", "###").Pieces("gbg", "ryo").Item(0, 1, middle);
        var board = Game.PlayLevel(host, level);
        Assert.Equal(expected, board.GetNode(0, 0)!.FindMatches(FIND_DIRECTION.NONE, 3)!.Count);
    }

    [Fact]
    public void A_piece_being_removed_cuts_a_line()
    {
        using var host = Game.NewHost();
        var board = Board(host, "bbbbb", "rgoyp");
        // Marking the middle of five blue pieces leaves two runs of two, and neither reaches
        // three.
        board.At(0, 2)!.destroying = true;
        Assert.Empty(board.GetMatches(FIND_DIRECTION.NONE, 3));
    }

    static Orchardly.Board Clear(HeadlessHost host, params string[] rows)
    {
        var board = Board(host, rows);
        board.FindMatches();
        return board;
    }

    [Fact]
    public void Three_in_a_row_earn_nothing()
    {
        using var host = Game.NewHost();
        var board = Clear(host, "obbbg", "rgoyp");
        Assert.Equal(new[] { "0,1", "0,2", "0,3" }, board.Destroying());
        Assert.All(board.nodes, n => Assert.Equal(NONE, n.item!.next));
    }

    /// <summary>
    /// The breaker's direction is across the line that made it. It is marked on the first piece of
    /// the run: (0,1) for the row, and the top cell (0,1) for the column.
    /// </summary>
    [Fact]
    public void Four_in_a_row_leave_a_column_breaker_leftmost_and_four_in_a_column_a_row_breaker_on_top()
    {
        using var host = Game.NewHost();
        var board = Clear(host, "obbbbg", "rgoyrp");
        Assert.Equal(COOKIE_1_COLUMN_BREAKER, board.At(0, 1)!.next);

        using var host2 = Game.NewHost();
        board = Clear(host2, "or", "gr", "yr", "or", "gy");
        Assert.Equal(COOKIE_5_ROW_BREAKER, board.At(0, 1)!.next);
        Assert.Equal(NONE, board.At(1, 1)!.next);
    }

    /// <summary>
    /// The position counts from the start of the run, not from the board's edge: the run in
    /// `ybbbbbg` starts at column 1, so its third piece is column 3. The final assertion makes sure
    /// a run of six earns no second special.
    /// </summary>
    [Theory]
    [InlineData("ybbbbbg", 3)]   // five: the third from the left
    [InlineData("bbbbbbg", 2)]   // six: the third from the left too
    public void Five_or_more_in_a_row_leave_a_rainbow_at_the_third_piece(string row, int rainbowColumn)
    {
        using var host = Game.NewHost();
        var board = Clear(host, row, "rgoyrpo");
        Assert.Equal(COOKIE_RAINBOW, board.At(0, rainbowColumn)!.next);
        Assert.Single(board.nodes, n => n.item!.next != NONE);
    }

    [Fact]
    public void Five_in_a_column_leave_a_rainbow_on_top()
    {
        using var host = Game.NewHost();
        var board = Clear(host, "ro", "go", "go", "go", "go", "go", "ry");
        // Unlike a row, where the third piece is marked, a column marks its top piece; the green
        // run covers rows 1 to 5. The orange run beside it in column 1 is not asserted.
        Assert.Equal(COOKIE_RAINBOW, board.At(1, 0)!.next);
    }

    /// <summary>
    /// The column covers rows 1 to 3 and the row covers columns 1 to 3, meeting at (3,1). The
    /// shared corner is removed once, so 3 + 3 - 1 = 5 pieces are marked.
    /// </summary>
    [Fact]
    public void An_L_gives_a_bomb_at_the_corner()
    {
        using var host = Game.NewHost();
        var board = Clear(host, "yroy", "ybgy", "rbgo", "obbb", "rgoy");
        Assert.Equal(COOKIE_1_BOMB_BREAKER, board.At(3, 1)!.next);
        Assert.Equal(5, board.Destroying().Count);
    }

    /// <summary>
    /// In both layouts the special lands where bar and stem cross, at (1,2). The T has its stem
    /// running down from the bar, while the plus has one blue above it and one below.
    /// </summary>
    [Fact]
    public void A_T_gives_an_X_breaker_and_a_plus_too()
    {
        using var host = Game.NewHost();
        // Bar on top in row 1, stem down column 2.
        var board = Clear(host, "yroyr", "obbbg", "rgbyo", "oybgy", "rgoyr");
        Assert.Equal(COOKIE_1_X_BREAKER, board.At(1, 2)!.next);

        using var host2 = Game.NewHost();
        board = Clear(host2, "yrbyr", "obbbg", "rgbyo", "oygry");
        Assert.Equal(COOKIE_1_X_BREAKER, board.At(1, 2)!.next);
    }

    /// <summary>
    /// The same bar and stem as in the T above, moved up so that the bar lies in row 0; the joint
    /// at (0,2) now earns a bomb instead of an X breaker.
    /// </summary>
    [Fact]
    public void A_T_whose_bar_lies_in_the_top_row_gives_a_bomb()
    {
        using var host = Game.NewHost();
        var board = Clear(host, "obbbg", "rgbyo", "oybgy", "rgoyr");
        Assert.Equal(COOKIE_1_BOMB_BREAKER, board.At(0, 2)!.next);
    }

    /// <summary>
    /// Blue in row 0 and green in row 2 share no cell, so they are judged as two plain threes
    /// although six pieces go together.
    /// </summary>
    [Fact]
    public void Two_separate_lines_in_one_wave_earn_nothing()
    {
        using var host = Game.NewHost();
        var board = Clear(host, "bbbyr", "yrogp", "ogggy");
        Assert.Equal(6, board.Destroying().Count);
        Assert.All(board.nodes, n => Assert.Equal(NONE, n.item!.next));
    }

    [Fact]
    public void In_place_conversions_take_the_kind_and_its_picture()
    {
        using var host = Game.NewHost();
        var board = Board(host, "bgo", "ryp");
        var blue = board.At(0, 0)!;
        blue.ChangeToBombBreaker();
        Assert.Equal(COOKIE_1_BOMB_BREAKER, blue.type);
        Assert.Equal("Sprites/Cookies/blue_bomb_breaker", blue.GetComponent<SpriteRenderer>()!.sprite);
        blue.ChangeToXBreaker(); // not a plain cookie any more: unchanged
        Assert.Equal(COOKIE_1_BOMB_BREAKER, blue.type);

        var green = board.At(0, 1)!;
        green.ChangeToRainbow();
        Assert.Equal((COOKIE_RAINBOW, 0), (green.type, green.color));

        var kinds = new HashSet<ITEM_TYPE>();
        // The list is fixed before the loop because converting a piece changes its type, which the
        // filter reads. The bomb and the rainbow made above are no longer plain cookies and are
        // left out. Either breaker direction is accepted.
        foreach (var n in board.nodes.Where(n => n.item!.IsCookie()).ToList()) { n.item!.ChangeToColRowBreaker(); kinds.Add(n.item.type); }
        Assert.All(kinds, k => Assert.True(new Item().IsColumnBreaker(k) || new Item().IsRowBreaker(k)));
    }

    [Fact]
    public void A_line_counted_without_building_it_is_as_long_as_the_line_list_on_boards_full_of_lines()
    {
        using var host = Game.NewHost();
        var board = Game.PlayLevel(host, new LevelText("######", "######", "######", "######", "######", "######"));
        var random = new Random(11);
        for (int round = 0; round < 40; round++)
        {
            // Three colours make lines everywhere; some pieces are on their way out and join none.
            foreach (var node in board.nodes)
            {
                var p = node.item!;
                p.color = 1 + random.Next(3);
                // Brings sprite and type in line with the colour just set by hand, so the two ways
                // of measuring see a consistent piece.
                p.ChangeSpriteAndType(p.color);
                p.destroying = random.Next(8) == 0;
            }
            foreach (var node in board.nodes)
                foreach (var direction in new[] { FIND_DIRECTION.NONE, FIND_DIRECTION.ROW, FIND_DIRECTION.COLUMN })
                    for (int matches = 2; matches <= 5; matches++)
                        Assert.Equal(node.FindMatches(direction, matches)?.Count ?? 0, node.LineLength(direction, matches));
            // `HasMatches` must agree with whether the full list is empty, also in rounds where
            // the removal marks cut the lines.
            Assert.Equal(board.GetMatches(FIND_DIRECTION.NONE, 3).Count > 0, board.HasMatches(FIND_DIRECTION.NONE, 3));
        }
        foreach (var node in board.nodes) node.item!.destroying = false;
    }
}
