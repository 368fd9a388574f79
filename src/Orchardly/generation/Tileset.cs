using System.Text.Json.Nodes;

namespace Orchardly;

/// <summary>
/// The one tileset every level shares: floors, waffles, the cage and every piece, numbered
/// from 0 in this order. The pictures live under content/Tiles so the levels open in Tiled.
/// The numbering must never change: the game keeps the first level's numbering for a run.
/// </summary>
public static class Tileset
{
    public static readonly (string name, string folder)[] Tiles = Build();

    static (string, string)[] Build()
    {
        var list = new List<(string, string)>
        {
            ("none_tile", "Floor"), ("pass_through_tile", "Floor"), ("light_tile", "Floor"), ("dark_tile", "Floor"),
            ("waffle_1", "Waffles"), ("waffle_2", "Waffles"), ("waffle_3", "Waffles"), ("cage_1", "Cages"),
        };
        foreach (var n in LevelNames.Items) if (n != null) list.Add((n, "Items"));
        return list.ToArray();
    }

    static readonly Dictionary<string, int> gids = Tiles.Select((t, k) => (t.name, k)).ToDictionary(x => x.name, x => x.k + 1);

    /// <summary>The tile id a layer stores for a name (the first id is 1).</summary>
    public static int Gid(string name) => gids.TryGetValue(name, out var g) ? g : throw new ArgumentException($"no tile named {name}");

    public static JsonObject Json()
    {
        var tiles = new JsonObject();
        for (int k = 0; k < Tiles.Length; k++)
            tiles[k.ToString()] = new JsonObject
            {
                ["image"] = $"../Tiles/{Tiles[k].folder}/{Tiles[k].name}.png",
                ["imagewidth"] = 96,
                ["imageheight"] = 96,
            };
        return new JsonObject
        {
            ["firstgid"] = 1, ["name"] = "orchardly", ["tilewidth"] = 96, ["tileheight"] = 96,
            ["tilecount"] = Tiles.Length, ["columns"] = 0, ["margin"] = 0, ["spacing"] = 0, ["tiles"] = tiles,
        };
    }
}
