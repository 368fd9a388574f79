/*
 * Holds the design of one level as grids and rule fields and turns it into the JSON tile map that
 * the game loads. The constructor fixes the size and copies the floor from rows of text; layout
 * code then fills the public grids, lists and rules directly. Text and WriteTo both go through
 * Document, which reads the fields as they stand at that moment, so moves or stars set later show
 * only in text made afterwards. LevelGenerator compares such texts to tell whether a layout
 * changed, so the same fields must keep giving the same text.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>One level being designed: its floor, its pieces, waffles and cages, and its rules.</summary>
public sealed class Level
{
    /// <summary>
    /// Names the file in WriteTo but is not written into the document itself.
    /// </summary>
    public readonly int number;
    /// <summary>
    /// The grids are indexed [row, column], with i below height and j below width; row height - 1
    /// is the bottom.
    /// </summary>
    public readonly int width, height;
    public readonly char[,] floor;      // '#' floor, 'p' pass-through, '.' none
    public readonly string?[,] items;   // null: a random cookie
    public readonly int[,] waffles;     // layers 0..3
    public readonly bool[,] cages;
    public readonly bool[,] empty;      // a floored cell that starts with no piece
    public readonly bool[,] reserved;   // a cell no blocker may take
    public int moves = 20;
    /// <summary>
    /// Read by Document only while colourSet is null; at most 6, the number of colour flags
    /// written.
    /// </summary>
    public int colours = 5;
    public int[]? colourSet;            // the colour numbers in play, when not simply the first `colours`
    /// <summary>
    /// Document writes the first four only; colour 0 stands for a goal without a colour.
    /// </summary>
    public readonly List<(TARGET_TYPE kind, int amount, int colour)> goals = new();
    public int[] stars = { 1000, 2000, 3000 };
    public int cake = 1;
    public string text = "";
    public readonly List<int> collectExitColumns = new(), collectExitCells = new(), collectGenerateColumns = new(), gingerbreadMarkers = new();
    public int collectibleMax, gingerbreadMax;
    /// <summary>
    /// While this is empty, Document leaves out every gingerbread property, whatever the maximum
    /// and the markers say.
    /// </summary>
    public int[] gingerbreadColours = Array.Empty<int>();
    public int marshmallowMore;
    public int[]? weights;

    /// <summary>
    /// The first row sets the width: a longer row is cut to it, a shorter one throws, and so does a
    /// shape without rows.
    /// </summary>
    public Level(int number, string[] shape)
    {
        this.number = number;
        height = shape.Length;
        width = shape[0].Length;
        floor = new char[height, width];
        items = new string?[height, width];
        waffles = new int[height, width];
        cages = new bool[height, width];
        empty = new bool[height, width];
        reserved = new bool[height, width];
        for (int i = 0; i < height; i++)
            for (int j = 0; j < width; j++) floor[i, j] = shape[i][j];
    }

    /// <summary>
    /// The bounds are tested before the floor is read, so cells off the board give false instead of
    /// throwing; LineWays leans on this at the edges. Pass-through cells give false too.
    /// </summary>
    public bool Floored(int i, int j) => i >= 0 && j >= 0 && i < height && j < width && floor[i, j] == '#';

    /// <summary>
    /// How many lines of three over floored cells could pass through (i, j), across and down: 6
    /// in open board, 4 on an edge, 2 in a corner, fewer where holes cut the row or the column.
    /// A cell few lines reach is cleared rarely, so the last blocker or waffle there costs many moves.
    /// </summary>
    public int LineWays(int i, int j)
    {
        if (!Floored(i, j)) return 0;
        int ways = 0;
        // s is where a line of three starts relative to the cell, so the three values cover each
        // line that contains it. In a corner at (0, 0) only s = 0 stays on the board, giving one
        // line across and one down, 2 in all.
        for (int s = -2; s <= 0; s++)
        {
            if (Floored(i, j + s) && Floored(i, j + s + 1) && Floored(i, j + s + 2)) ways++;
            if (Floored(i + s, j) && Floored(i + s + 1, j) && Floored(i + s + 2, j)) ways++;
        }
        return ways;
    }

    /// <summary>
    /// Goes row by row and lazily: the floor is read as the caller advances.
    /// </summary>
    public IEnumerable<(int i, int j)> Cells()
    {
        for (int i = 0; i < height; i++)
            for (int j = 0; j < width; j++)
                if (floor[i, j] == '#') yield return (i, j);
    }

    static string List(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the level as "N.json" into a Levels folder, in the layout the shipped files keep.</summary>
    public void WriteTo(string levelsFolder)
        => File.WriteAllText(Path.Combine(levelsFolder, number + ".json"), Text());

    /// <summary>The level document as its file holds it.</summary>
    public string Text() => Document().ToJsonString(Indented) + "\n";

    public JsonObject Document()
    {
        // Built anew on each call, because a JSON node can have only one parent.
        var tile = new JsonArray(); var waffle = new JsonArray(); var item = new JsonArray(); var cage = new JsonArray();
        for (int i = 0; i < height; i++)
            for (int j = 0; j < width; j++)
            {
                // The four layers are filled in step, row by row, so cell (i, j) lands at index i
                // * width + j in each: (2, 3) on a board 9 wide is 21.
                char f = floor[i, j];
                tile.Add(f switch { '.' => Tileset.Gid("none_tile"), 'p' => Tileset.Gid("pass_through_tile"), _ => Tileset.Gid((i + j) % 2 == 0 ? "light_tile" : "dark_tile") });
                waffle.Add(waffles[i, j] > 0 ? Tileset.Gid("waffle_" + waffles[i, j]) : 0);
                // A piece set on a cell that is marked empty or is not '#' is dropped here, while
                // waffles and cages are written whatever the floor is.
                item.Add(f != '#' || empty[i, j] ? 0 : Tileset.Gid(items[i, j] ?? "random_item"));
                cage.Add(cages[i, j] ? Tileset.Gid("cage_1") : 0);
            }
        JsonObject Layer(string name, JsonArray data) => new()
        {
            ["name"] = name, ["type"] = "tilelayer", ["width"] = width, ["height"] = height,
            ["x"] = 0, ["y"] = 0, ["opacity"] = 1, ["visible"] = true, ["data"] = data,
        };

        // Colour numbers start at 1 and flags at 0: colours = 5 gives 1,1,1,1,1,0, and a colourSet
        // of 1, 3 and 6 gives 1,0,1,0,0,1. A number outside 1 to 6 throws.
        var flags = new int[6];
        if (colourSet != null) foreach (var c in colourSet) flags[c - 1] = 1;
        else for (int c = 0; c < colours; c++) flags[c] = 1;
        // Property values are strings throughout, numbers and lists included.
        var props = new JsonObject
        {
            ["cookies"] = List(flags),
            ["cookies_weight"] = List(weights ?? new[] { 10, 10, 10, 10, 10, 10 }),
            ["moves"] = moves.ToString(CultureInfo.InvariantCulture),
        };
        // All four slots are written, the unused ones as empty strings.
        for (int slot = 1; slot <= 4; slot++)
        {
            if (slot <= goals.Count)
            {
                var (kind, amount, colour) = goals[slot - 1];
                // The enum's numeric value goes into the file, so renumbering TARGET_TYPE would
                // change what written levels ask for. An amount of 22 in colour 3 ends in ",22,3";
                // with colour 0 it ends in ",22".
                props["target_" + slot] = colour > 0 ? $"{(int)kind},{amount},{colour}" : $"{(int)kind},{amount}";
            }
            else props["target_" + slot] = "";
        }
        props["score_1_star"] = stars[0].ToString(CultureInfo.InvariantCulture);
        props["score_2_star"] = stars[1].ToString(CultureInfo.InvariantCulture);
        props["score_3_star"] = stars[2].ToString(CultureInfo.InvariantCulture);
        props["cake"] = cake.ToString(CultureInfo.InvariantCulture);
        props["target_text"] = text;
        // From here on a property is written only when its feature is in use; an empty list or a
        // zero leaves the key out.
        if (collectExitColumns.Count > 0) props["collectible_collect_marker"] = List(collectExitColumns);
        if (collectExitCells.Count > 0) props["collectible_collect_node_marker"] = List(collectExitCells);
        if (collectGenerateColumns.Count > 0) props["collectible_generate_marker"] = List(collectGenerateColumns);
        if (collectibleMax > 0) props["collectible_max_on_board"] = collectibleMax.ToString(CultureInfo.InvariantCulture);
        if (gingerbreadColours.Length > 0)
        {
            var g = new int[6];
            foreach (var c in gingerbreadColours) g[c - 1] = 1;
            props["gingerbread"] = List(g);
            props["gingerbread_weight"] = List(new[] { 1, 1, 1, 1, 1, 1 });
            props["gingerbread_max_on_board"] = gingerbreadMax.ToString(CultureInfo.InvariantCulture);
            props["gingerbread_generate_marker"] = List(gingerbreadMarkers);
        }
        if (marshmallowMore > 0) props["marshmallow_more_than_target"] = marshmallowMore.ToString(CultureInfo.InvariantCulture);

        return new JsonObject
        {
            ["width"] = width, ["height"] = height, ["tilewidth"] = 96, ["tileheight"] = 96,
            ["orientation"] = "orthogonal", ["renderorder"] = "right-down", ["type"] = "map",
            ["version"] = 1, ["tiledversion"] = "1.0.3", ["nextobjectid"] = 1,
            ["layers"] = new JsonArray(Layer("tile_layer", tile), Layer("waffle_layer", waffle), Layer("item_layer", item), Layer("cage_layer", cage)),
            ["tilesets"] = new JsonArray(Tileset.Json()),
            ["properties"] = props,
        };
    }
}
