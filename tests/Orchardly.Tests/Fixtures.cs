using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests;

/// <summary>
/// Writes small level documents in the Tiled layout the loader reads. Floors are drawn as rows
/// of characters: '#' a floored cell (light and dark in a checker), 'p' pass-through, '.' no floor.
/// Pieces, waffles and cages are given by cell; every other floored cell holds "random_item".
/// </summary>
public sealed class LevelText
{
    // The shipped tileset: every level name, numbered from 0.
    public static readonly string[] TileNames = BuildTileNames();

    static string[] BuildTileNames()
    {
        var names = new List<string> { "none_tile", "pass_through_tile", "light_tile", "dark_tile", "waffle_1", "waffle_2", "waffle_3", "cage_1" };
        foreach (var n in LevelNames.Items) if (n != null) names.Add(n);
        return names.ToArray();
    }

    public static int Gid(string name) => Array.IndexOf(TileNames, name) + 1;

    readonly string[] floor;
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

    public int Width => floor[0].Length;
    public int Height => floor.Length;

    public LevelText Item(int i, int j, string? name) { items[(i, j)] = name; return this; }
    public LevelText Waffle(int i, int j, string name) { waffles[(i, j)] = name; return this; }
    public LevelText Caged(int i, int j) { cages.Add((i, j)); return this; }
    public LevelText Prop(string key, JsonNode? value) { properties[key] = value; return this; }
    public LevelText Without(string key) { properties.Remove(key); return this; }

    public JsonObject Document()
    {
        var tile = new JsonArray(); var waffle = new JsonArray(); var item = new JsonArray(); var cage = new JsonArray();
        for (int i = 0; i < Height; i++)
            for (int j = 0; j < Width; j++)
            {
                char c = floor[i][j];
                tile.Add(c switch { '.' => Gid("none_tile"), 'p' => Gid("pass_through_tile"), _ => Gid((i + j) % 2 == 0 ? "light_tile" : "dark_tile") });
                waffle.Add(waffles.TryGetValue((i, j), out var w) ? Gid(w) : 0);
                var name = items.TryGetValue((i, j), out var n) ? n : "random_item";
                item.Add(name == null ? 0 : Gid(name));
                cage.Add(cages.Contains((i, j)) ? Gid("cage_1") : 0);
            }
        var tiles = new JsonObject();
        for (int k = 0; k < TileNames.Length; k++)
            tiles[k.ToString()] = new JsonObject { ["image"] = "../Tiles/" + TileNames[k] + ".png" };
        JsonObject Layer(string name, JsonArray data) => new() { ["name"] = name, ["type"] = "tilelayer", ["data"] = data };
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

/// <summary>A headless game with the play field's templates installed and the services created.</summary>
public static class Game
{
    public static HeadlessHost NewHost(ulong seed = 7)
    {
        var host = new HeadlessHost(seed);
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    /// <summary>
    /// Fills rows from strings of colour letters: b g o p r y for the six cookies, '.' for no
    /// piece, '?' for a random cookie; other pieces by name through <see cref="LevelText.Item"/>.
    /// </summary>
    public static LevelText Pieces(this LevelText level, params string[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
            for (int j = 0; j < rows[i].Length; j++)
            {
                string? name = rows[i][j] switch
                {
                    'b' => "blue", 'g' => "green", 'o' => "orange", 'p' => "purple", 'r' => "red", 'y' => "yellow",
                    '.' => null, '?' => "random_item", _ => throw new ArgumentException($"unknown piece letter '{rows[i][j]}'"),
                };
                level.Item(i, j, name);
            }
        return level;
    }

    /// <summary>Drags the piece at (i, j) one cell over, as a pointer would, on the next frames.</summary>
    public static void Drag(HeadlessHost host, Orchardly.Board board, int i, int j, SWAP_DIRECTION direction)
    {
        var from = board.NodeLocalPosition(i, j);
        var step = direction switch
        {
            SWAP_DIRECTION.TOP => new Vector3(0, 0.6f, 0),
            SWAP_DIRECTION.BOTTOM => new Vector3(0, -0.6f, 0),
            SWAP_DIRECTION.LEFT => new Vector3(-0.6f, 0, 0),
            _ => new Vector3(0.6f, 0, 0),
        };
        host.PressAt(from);
        host.MoveTo(from + step);
        host.ReleaseAt(from + step);
    }

    /// <summary>Runs until the board takes input again (or nothing is left to wake).</summary>
    public static void Settle(HeadlessHost host, Orchardly.Board board, float timeout = 60f)
    {
        host.Frames(3);
        host.RunUntil(() => !board.lockSwap && board.matching == 0 && board.destroyingItems == 0 && board.droppingItems == 0 && board.flyingItems == 0, timeout);
    }

    /// <summary>The piece in cell (i, j), or null.</summary>
    public static Item? At(this Orchardly.Board board, int i, int j) => board.GetNode(i, j)?.item;

    /// <summary>Cells whose pieces are being removed, as "i,j" texts in grid order.</summary>
    public static List<string> Destroying(this Orchardly.Board board)
        => board.nodes.Where(n => n.item != null && n.item.destroying).Select(n => $"{n.i},{n.j}").ToList();

    /// <summary>Turns effects on, as the first run of the game does.</summary>
    public static RecordingAudio SoundOn(HeadlessHost host)
    {
        host.settings.SetInt("sound_on", 1);
        return (RecordingAudio)host.audio;
    }

    /// <summary>Opens the play scene on an inline level and runs the first frame, which lays out the board.</summary>
    /// <remarks>
    /// Hints are off unless asked for: small fixtures often have no move, and the dead-board
    /// recovery would then take over the board.
    /// </remarks>
    public static Board PlayLevel(HeadlessHost host, LevelText level, int number = 5, bool hints = false)
    {
        Configure.instance.showHint = hints;
        host.resources.AddText("Levels/" + number, level.ToString());
        OrchardlyGame.Play(host, number);
        host.Frame();
        var board = Board.Find() ?? throw new InvalidOperationException("no board in the play scene");
        // The goals popup opens the level; play starts when it has gone.
        host.RunUntil(() => board.state != GAME_STATE.OPENING_POPUP && GameObject.Find("TargetPopup(Clone)") == null, 10f);
        return board;
    }
}
