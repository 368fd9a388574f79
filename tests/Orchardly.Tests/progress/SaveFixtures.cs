using System.Formats.Nrbf;
using System.Text;
using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests.Progress;

/// <summary>A data folder of the test's own, so that several hosts in turn can share one save file.</summary>
sealed class DataFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("orchardly-save").FullName;
    public string Cookie => Path.Combine(path, "cookie.dat");
    public string Damaged => Cookie + ".damaged";
    public void Dispose() { try { Directory.Delete(path, recursive: true); } catch (IOException) { } }
}

static class Saves
{
    /// <summary>A run of the game on <paramref name="folder"/>: host, templates and services, so the store has loaded.</summary>
    public static HeadlessHost Open(DataFolder folder, Settings? settings = null)
    {
        var host = new HeadlessHost(7, null, settings, folder.path);
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    /// <summary>The text inside a save file, read with the NRBF decoder directly.</summary>
    public static string FileText(string path)
    {
        using var s = File.OpenRead(path);
        return ((PrimitiveTypeRecord<string>)NrbfDecoder.Decode(s)).Value;
    }

    public static JsonObject FileJson(string path) => JsonNode.Parse(FileText(path))!.AsObject();

    public static void Plant(DataFolder folder, string json) => File.WriteAllBytes(folder.Cookie, SaveFile.Encode(json));

    /// <summary>What a store holds right after a first start.</summary>
    public static GameData FreshStart()
    {
        var d = new GameData();
        Tuning.Apply(d);
        d.openedLevel = 1;
        return d;
    }

    public static int[] Values(GameData d) => new[]
    {
        d.playerCoin, d.openedLevel, d.singleBreaker, d.rowBreaker, d.columnBreaker, d.rainbowBreaker,
        d.ovenBreaker, d.beginFiveMoves, d.beginRainbow, d.beginBombBreaker,
    };

    public static IEnumerable<LogLine> SaveErrors(HeadlessHost host)
        => host.log.Lines.Where(l => l.channel == LogChannel.Error && l.text.Contains("cookie.dat", StringComparison.Ordinal));

    // The two-level example: 120 coins, level 3 open, one single breaker, levels 1 and 2 played.
    public const string Example =
        "{\"player_coin\":120,\"opened_level\":3,\"single_breaker\":1,\"row_breaker\":0,\"column_breaker\":0," +
        "\"rainbow_breaker\":0,\"oven_breaker\":0,\"begin_five_moves\":0,\"begin_rainbow\":0,\"begin_bomb_breaker\":0," +
        "\"level_statistics\":[{\"level_number\":1,\"level_score\":940,\"level_star\":3},{\"level_number\":2,\"level_score\":610,\"level_star\":1}]}";
}
