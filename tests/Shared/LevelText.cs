/*
 * Builds small level documents for tests. A constructor call fixes the floor rows, and chained
 * calls then record pieces, waffles, cages and properties, each returning the same instance.
 * Nothing is checked against the floor until Document walks it cell by cell, merges in what was
 * recorded and turns tile names into numbers through Gid. ToString gives the same document as JSON
 * text.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests;

/// <summary>
/// Writes small level documents in the Tiled layout the loader reads. Floors are drawn as rows
/// of characters: '#' a floored cell (light and dark in a checker), 'p' pass-through, '.' no
/// floor. Pieces are given as rows of colour letters (b g o p r y, '?' a random cookie, '.' no
/// piece) or by name per cell; every floored cell not given holds "random_item".
/// </summary>
public sealed class LevelText
{
    // The shipped tileset: every level name, numbered from 0.
    public static readonly string[] TileNames = BuildTileNames();

    static string[] BuildTileNames()
    {
        var names = new List<string> { "none_tile", "pass_through_tile", "light_tile", "dark_tile", "waffle_1", "waffle_2", "waffle_3", "cage_1" };
        // Null entries are skipped and the names after them close up, so a position here can
        // differ from the index in LevelNames.Items.
        foreach (var n in LevelNames.Items) if (n != null) names.Add(n);
        return names.ToArray();
    }

    /// <summary>
    /// Numbers start at 1 because 0 marks an empty cell in a layer: "light_tile" at index 2 gives
    /// 3. An unknown name throws, so a typo fails in the test that made it.
    /// </summary>
    public static int Gid(string name)
    {
        int k = Array.IndexOf(TileNames, name);
        if (k < 0) throw new ArgumentException($"no tile named \"{name}\"");
        return k + 1;
    }

    readonly string[] floor;
    /// <summary>
    /// A null value means "no piece here" and is written as 0; a missing key leaves the cell to its
    /// floor's default.
    /// </summary>
    public readonly Dictionary<(int i, int j), string?> items = new();
    public readonly Dictionary<(int i, int j), string> waffles = new();
    public readonly HashSet<(int i, int j)> cages = new();
    public readonly JsonObject properties = new()
    {
        ["cookies"] = "1,1,1,1,1,1",
        ["cookies_weight"] = "10,10,10,10,10,10",
        ["moves"] = 20,
        ["target_1"] = "1,1000",
        ["target_2"] = "",
        ["target_3"] = "",
        ["target_4"] = "",
        ["score_1_star"] = 100,
        ["score_2_star"] = 200,
        ["score_3_star"] = 300,
        ["cake"] = 1,
        ["target_text"] = "Reach the score",
    };

    public LevelText(params string[] floor) => this.floor = floor;

    /// <summary>
    /// Taken from the first row alone, so a shorter later row makes Document throw and a longer one
    /// is cut off.
    /// </summary>
    public int Width => floor[0].Length;
    public int Height => floor.Length;

    public LevelText Item(int i, int j, string? name) { items[(i, j)] = name; return this; }
    public LevelText Waffle(int i, int j, string name) { waffles[(i, j)] = name; return this; }
    public LevelText Caged(int i, int j) { cages.Add((i, j)); return this; }
    public LevelText Prop(string key, JsonNode? value) { properties[key] = value; return this; }
    public LevelText Without(string key) { properties.Remove(key); return this; }

    /// <summary>
    /// Rows start at cell (0, 0) and overwrite pieces set earlier; cells beyond them keep what they
    /// had.
    /// </summary>
    public LevelText Pieces(params string[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
            for (int j = 0; j < rows[i].Length; j++)
                Item(i, j, rows[i][j] switch
                {
                    'b' => "blue", 'g' => "green", 'o' => "orange", 'p' => "purple", 'r' => "red", 'y' => "yellow",
                    '.' => null, '?' => "random_item",
                    var c => throw new ArgumentException($"unknown piece letter '{c}'"),
                });
        return this;
    }

    public JsonObject Document()
    {
        var tile = new JsonArray(); var waffle = new JsonArray(); var item = new JsonArray(); var cage = new JsonArray();
        // Row by row, so cell (i, j) lands at i * Width + j: with width 5, (2, 3) is entry 13.
        for (int i = 0; i < Height; i++)
            for (int j = 0; j < Width; j++)
            {
                char c = floor[i][j];
                tile.Add(c switch { '.' => Gid("none_tile"), 'p' => Gid("pass_through_tile"), _ => Gid((i + j) % 2 == 0 ? "light_tile" : "dark_tile") });
                waffle.Add(waffles.TryGetValue((i, j), out var w) ? Gid(w) : 0);
                // A recorded null wins over the default, and only '#' has a default piece.
                var name = items.TryGetValue((i, j), out var n) ? n : c == '#' ? "random_item" : null;
                item.Add(name == null ? 0 : Gid(name));
                cage.Add(cages.Contains((i, j)) ? Gid("cage_1") : 0);
            }
        var tiles = new JsonObject();
        // Keys count from 0 and firstgid adds 1, matching Gid: key "2" is number 3.
        for (int k = 0; k < TileNames.Length; k++)
            tiles[k.ToString(CultureInfo.InvariantCulture)] = new JsonObject { ["image"] = "../Tiles/" + TileNames[k] + ".png" };
        JsonObject Layer(string name, JsonArray data) => new() { ["name"] = name, ["type"] = "tilelayer", ["data"] = data };
        // Properties are cloned because a JSON node can have only one parent; without it a second
        // call would throw.
        return new JsonObject
        {
            ["width"] = Width,
            ["height"] = Height,
            ["layers"] = new JsonArray(Layer("tile_layer", tile), Layer("waffle_layer", waffle), Layer("item_layer", item), Layer("cage_layer", cage)),
            ["tilesets"] = new JsonArray(new JsonObject { ["firstgid"] = 1, ["tiles"] = tiles }),
            ["properties"] = properties.DeepClone(),
        };
    }

    public override string ToString() => Document().ToJsonString();
}
