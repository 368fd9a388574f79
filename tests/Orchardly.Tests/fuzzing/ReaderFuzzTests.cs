/*
 * Feeds mutated files to the readers of levels, saves and settings and requires each to either
 * load an input soundly or refuse it in its own orderly way. Each test builds a corpus from real
 * files, gives it to a Mutator, and loops over FuzzRun.Inputs inputs, noting problems in a
 * Findings instead of stopping at the first. After the loop it asserts that nothing was found and
 * that both outcomes occurred, since a run with only one would prove little. Saves and settings
 * that load are also written and read back.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Orchardly;
using Xunit.Abstractions;

namespace Orchardly.Tests.Fuzzing;

/// <summary>
/// How many mutated inputs each reader gets, and from which seed. The suite's own run is short;
/// ORCHARDLY_FUZZ_INPUTS=100000 makes the long one (see the README), ORCHARDLY_FUZZ_SEED another
/// sequence of inputs. The runs are bounded by these counts (and inputs by twice the largest real
/// input), never by the clock.
/// </summary>
static class FuzzRun
{
    public const int DefaultInputs = 3000;
    public const ulong DefaultSeed = 20261223;

    /// <summary>
    /// NumberStyles.None takes plain digits only, so a sign, a space, a value too large for int, or
    /// a missing variable gives the default. Zero does too, as a run without inputs would test
    /// nothing.
    /// </summary>
    public static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("ORCHARDLY_FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultInputs;

    /// <summary>
    /// Zero is accepted here, since it is as usable a seed as another.
    /// </summary>
    public static ulong Seed => ulong.TryParse(Environment.GetEnvironmentVariable("ORCHARDLY_FUZZ_SEED"), NumberStyles.None, CultureInfo.InvariantCulture, out ulong s) ? s : DefaultSeed;

    /// <summary>
    /// Throws when the folder is missing, so that the level test fails instead of running on
    /// nothing.
    /// </summary>
    public static string Content => Resources.LocateContent() ?? throw new InvalidOperationException("no content folder");
}

/// <summary>What went wrong on which input, kept so that one run shows every failure, replayable by seed and number.</summary>
sealed class Findings
{
    readonly List<string> found = new();
    /// <summary>
    /// Goes on counting after the list is full, and counts findings: one input that breaks two
    /// rules adds two.
    /// </summary>
    public int Count { get; private set; }

    public void Add(int index, string how, byte[] input, string what)
    {
        Count++;
        // Keeps the report readable when a fault hits thousands of inputs. With 57 findings, the
        // report gives 57 as the count and says that it shows the first 20.
        if (found.Count >= 20) return;
        var shown = Encoding.UTF8.GetString(input);
        if (shown.Length > 300) shown = shown[..300] + "…";
        // Line breaks are shown as \n so that each input stays on one line of the report.
        found.Add($"input {index} ({how}): {what}\n    {shown.Replace("\n", "\\n")}");
    }

    public string Report(string reader) => $"{reader}: {Count} failing input(s), seed {FuzzRun.Seed}{(Count > found.Count ? $", the first {found.Count}" : "")}:\n" + string.Join("\n", found);
}

public class LevelReaderFuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Mutated_level_documents_load_or_fail_with_a_level_error()
    {
        // Sorted because the file system's order is not guaranteed, and the mutator picks by
        // index: another order would give other inputs for the same seed.
        var files = Directory.GetFiles(Path.Combine(FuzzRun.Content, "Levels"), "*.json").OrderBy(f => f, StringComparer.Ordinal).ToList();
        var corpus = files.Select(File.ReadAllBytes).ToList();
        // Some in the layout newer Tiled versions save (tiles and properties as arrays), which the loader also reads.
        corpus.AddRange(files.Where((_, k) => k % 10 == 0).Select(f => Encoding.UTF8.GetBytes(NewerLayout(File.ReadAllText(f)))));
        var mutator = new Mutator(FuzzRun.Seed, corpus);
        var findings = new Findings();
        int inputs = FuzzRun.Inputs, loaded = 0, refused = 0;
        var clock = Stopwatch.StartNew();

        HeadlessHost? host = null;
        try
        {
            for (int k = 0; k < inputs; k++)
            {
                // A fresh loader now and then: the first level a loader reads fixes its tileset numbering.
                if (k % 250 == 0)
                {
                    host?.Dispose();
                    // A loader carries state from one input to the next, so replaying a failure
                    // means starting at its host: input 612 ran on the host made at 500, with the
                    // loads from 500 to 611 before it. The mutator must still have produced all
                    // the inputs before it.
                    host = new HeadlessHost(FuzzRun.Seed + (ulong)k);
                    OrchardlyGame.Install(host);
                    Services.Create();
                }
                var input = mutator.Next(out var how);
                // Registered under the name that belongs to level 5, which the loader is told to
                // load below. The loader receives decoded text, so invalid UTF-8 arrives as
                // replacement characters.
                host!.resources.AddText("Levels/5", Encoding.UTF8.GetString(input));
                // Fetched anew for each input, because the host and its services are rebuilt every
                // 250 inputs.
                var loader = LevelLoader.instance;
                loader.level = 5;
                try
                {
                    loader.LoadLevel(false);
                    loaded++;
                    // Loading without an exception is not enough; the record must also hold what a
                    // board needs.
                    if (Broken(loader) is string broken) findings.Add(k, how, input, "loaded, but " + broken);
                }
                catch (LevelFormatException e)
                {
                    refused++;
                    // A refusal counts as orderly only if it tells which level and which key were
                    // at fault.
                    if (e.Level != 5 || !e.Message.StartsWith("Level 5: \"", StringComparison.Ordinal))
                        findings.Add(k, how, input, "a level error that does not name the level and key: " + e.Message);
                }
                catch (Exception e)
                {
                    // Any other exception is a finding, and the loop goes on to the next input.
                    findings.Add(k, how, input, e.GetType().Name + ": " + e.Message);
                }
            }
        }
        finally { host?.Dispose(); }

        output.WriteLine($"level documents: {inputs} inputs from {files.Count} shipped levels ({corpus.Count - files.Count} also in the newer layout), seed {FuzzRun.Seed}: " +
                         $"{loaded} loaded, {refused} refused with a level error, {findings.Count} failing, {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.True(findings.Count == 0, findings.Report("level documents"));
        // A run in which nothing loads, or nothing is refused, has not tried the reader.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded and {refused} refused: the mutations do not reach both outcomes");
    }

    /// <summary>
    /// Rewrites {"3":{"image":"a.png"}} as [{"id":3,"image":"a.png"}], and properties {"moves":20}
    /// as [{"name":"moves","type":"string","value":20}]. Only the first tileset is converted.
    /// Values are cloned because a JsonNode can have only one parent.
    /// </summary>
    static string NewerLayout(string text)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        var tiles = new System.Text.Json.Nodes.JsonArray();
        foreach (var (id, value) in doc["tilesets"]![0]!["tiles"]!.AsObject())
            tiles.Add(new System.Text.Json.Nodes.JsonObject { ["id"] = int.Parse(id, CultureInfo.InvariantCulture), ["image"] = value!["image"]!.DeepClone() });
        doc["tilesets"]![0]!["tiles"] = tiles;
        var props = new System.Text.Json.Nodes.JsonArray();
        foreach (var (name, value) in doc["properties"]!.AsObject())
            props.Add(new System.Text.Json.Nodes.JsonObject { ["name"] = name, ["type"] = "string", ["value"] = value?.DeepClone() });
        doc["properties"] = props;
        return doc.ToJsonString();
    }

    /// <summary>What a loaded record breaks of the rules a board is built on; null when sound.</summary>
    static string? Broken(LevelLoader l)
    {
        // Multiplied as long, since damaged sizes can overflow int: 65536 by 65536 would come out
        // as 0 and match empty layers.
        long cells = (long)l.column * l.row;
        if (l.column < 1 || l.row < 1) return $"the board is {l.column} × {l.row}";
        if (l.tileLayerData.Count != cells || l.waffleLayerData.Count != cells || l.itemLayerData.Count != cells || l.cageLayerData.Count != cells)
            return "a layer is not width × height long";
        if (l.moves < 1) return $"{l.moves} moves";
        // Strictly rising and above zero, so two equal star scores are refused as well.
        if (!(0 < l.score1Star && l.score1Star < l.score2Star && l.score2Star < l.score3Star)) return "star scores out of order";
        if (l.target1Amount < 0 && l.target1Type != TARGET_TYPE.NONE) return "a negative goal";
        try
        {
            // Sizes alone do not show whether the loader has anything to draw from, so a few draws
            // are tried. Gingerbread is drawn only when the level has markers and allows some.
            for (int k = 0; k < 8; k++) l.RandomCookie();
            if (l.gingerbreadMarkers.Count > 0 && l.maxGingerbread > 0) l.RandomGingerbread();
        }
        catch (InvalidOperationException e) { return "a draw fails: " + e.Message; }
        return null;
    }
}

public class SaveReaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>A save file as a player's run leaves it: thirty levels played, coins and boosters used.</summary>
    static byte[] RealSave()
    {
        // The folder has to outlive the read at the end, while the opened game is disposed before
        // it.
        using var folder = new Orchardly.Tests.Progress.DataFolder();
        using (Orchardly.Tests.Progress.Saves.Open(folder))
        {
            var d = GameData.instance;
            // The stars run through 1 to 3: level 1 gets score 937 and 2 stars, level 30 gets
            // score 2010 and 1 star.
            for (int level = 1; level <= 30; level++) d.SaveLevelStatistics(level, 900 + 37 * level, 1 + level % 3);
            d.SaveOpendedLevel(31);
            d.SavePlayerCoin(1234);
            d.SaveSingleBreaker(2);
            d.SaveBeginRainbow(1);
        }
        return File.ReadAllBytes(folder.Cookie);
    }

    /// <summary>The MS-NRBF string record around bytes that may not be valid UTF-8, as a damaged writer could leave them.</summary>
    static byte[] Wrap(byte[] text)
    {
        var body = new List<byte> { 0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 0x06, 1, 0, 0, 0 };
        uint n = (uint)text.Length;
        // The length in bytes, seven bits at a time with the lowest first; a set high bit says
        // that more follow. A length of 300 is written as 0xAC 0x02. It must match the text
        // exactly, or the damage would lie in the wrapping and not in the JSON.
        while (n >= 0x80) { body.Add((byte)(n | 0x80)); n >>= 7; }
        body.Add((byte)n);
        body.AddRange(text);
        body.Add(0x0B);
        return body.ToArray();
    }

    [Fact]
    public void Mutated_save_files_load_or_are_set_aside_and_what_loads_saves_again()
    {
        var real = RealSave();
        var files = new List<byte[]> { real, SaveFile.Encode(Orchardly.Tests.Progress.Saves.Example) };
        var texts = files.Select(f => Encoding.UTF8.GetBytes(SaveFile.Decode(f))).ToList();
        // The JSON inside, mutated and wrapped soundly, reaches the JSON reader; the whole file,
        // mutated, reaches the MS-NRBF decoder.
        var inner = new Mutator(FuzzRun.Seed, texts);
        // A different seed, so that the two mutators do not make the same sequence of choices.
        var outer = new Mutator(FuzzRun.Seed ^ 0x5A5A5A5A, files);
        var findings = new Findings();
        int inputs = FuzzRun.Inputs, loaded = 0, setAside = 0;
        var clock = Stopwatch.StartNew();

        using var folder = new Orchardly.Tests.Progress.DataFolder();
        using var host = Orchardly.Tests.Progress.Saves.Open(folder);
        var data = GameData.instance;
        int maxLevel = Configure.instance.maxLevel;
        for (int k = 0; k < inputs; k++)
        {
            string how;
            // The mutators take turns, even numbers inner and odd numbers outer, so input 7 is the
            // fourth that outer made.
            var input = k % 2 == 0 ? Wrap(inner.Next(out how)) : outer.Next(out how);
            // Also removes the copy set aside for an earlier input, as the check below expects
            // exactly one.
            foreach (var f in Directory.GetFiles(folder.path)) File.Delete(f);
            File.WriteAllBytes(folder.Cookie, input);
            // One GameData serves the whole run, so without this a file that loads only in part
            // would seem to hold the previous input's values.
            Reset(data, host);
            // Read after Reset, which clears the log; only errors from this input count against
            // it.
            int errorsBefore = Errors(host);
            try
            {
                var json = data.LoadGameData();
                // Null is the reader's refusal. The file must then be gone from its place, kept
                // byte for byte under a damaged name, and mentioned in the log as an error.
                if (json == null)
                {
                    setAside++;
                    var kept = Directory.GetFiles(folder.path, "cookie.dat.damaged*");
                    if (File.Exists(folder.Cookie)) findings.Add(k, how, input, "refused but left in place");
                    else if (kept.Length != 1 || !File.ReadAllBytes(kept[0]).AsSpan().SequenceEqual(input)) findings.Add(k, how, input, "refused but not kept aside as it was");
                    if (Errors(host) == errorsBefore) findings.Add(k, how, input, "refused without a word in the log");
                    continue;
                }
                loaded++;
                var values = Orchardly.Tests.Progress.Saves.Values(data);
                if (data.openedLevel < 1 || data.openedLevel > maxLevel) findings.Add(k, how, input, $"opened level {data.openedLevel}");
                if (values.Where((_, i) => i != 1).Any(v => v < 0 || v > GameData.MaxCount)) findings.Add(k, how, input, "a count out of range: " + string.Join(",", values));
                // Stops at the first bad level, so one file does not fill the findings with a line
                // for each level.
                for (int level = 1; level <= maxLevel; level++)
                    if (data.GetLevelStar(level) is < 0 or > 3 || data.GetLevelScore(level) < 0) { findings.Add(k, how, input, $"level {level} out of range"); break; }

                // What loaded saves again, and reads back the same.
                data.SaveGameData(data.PrepareGameData());
                if (Errors(host) != errorsBefore) findings.Add(k, how, input, "loaded, then the save failed: " + host.log.Lines.Last().text);
                // Taken before Reset, which wipes the values it is made from.
                var written = data.PrepareGameData();
                Reset(data, host);
                // The order matters: the load on the left fills data again, and only then can its
                // values be compared with those of the first load.
                if (data.LoadGameData() != written || !Orchardly.Tests.Progress.Saves.Values(data).SequenceEqual(values))
                    findings.Add(k, how, input, "loaded, saved, and read back differently");
            }
            catch (Exception e)
            {
                findings.Add(k, how, input, e.GetType().Name + ": " + e.Message);
            }
        }

        output.WriteLine($"save files: {inputs} inputs from a real save and the two-level example, seed {FuzzRun.Seed}: " +
                         $"{loaded} loaded, {setAside} set aside as damaged, {findings.Count} failing, {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.True(findings.Count == 0, findings.Report("save files"));
        Assert.True(loaded > 0 && setAside > 0, $"{loaded} loaded and {setAside} set aside: the mutations do not reach both outcomes");
    }

    static int Errors(HeadlessHost host) => host.log.Lines.Count(l => l.channel == LogChannel.Error);

    /// <summary>
    /// Puts back by hand what a load can change. A new saved value has to be added here too, or it
    /// would leak from one input into the next. The opened level goes to 1, the lowest the test
    /// accepts.
    /// </summary>
    static void Reset(GameData d, HeadlessHost host)
    {
        d.playerCoin = d.singleBreaker = d.rowBreaker = d.columnBreaker = d.rainbowBreaker = d.ovenBreaker = 0;
        d.beginFiveMoves = d.beginRainbow = d.beginBombBreaker = 0;
        d.openedLevel = 1;
        d.levelStatistics.Clear();
        host.log.Clear();
    }
}

public class SettingsReaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>A settings file as the game leaves it: sound switches, advert counters, the life state.</summary>
    static byte[] RealSettings()
    {
        using var folder = new Orchardly.Tests.Platform.ConfigFolder();
        var settings = new Settings(folder.File);
        // The file is read only after this host is disposed, while the folder stays until the
        // method returns.
        using (var host = new HeadlessHost(5, null, settings, folder.path))
        {
            OrchardlyGame.Install(host);
            Services.Create();
            settings.SetInt("adscounter", 2);
            settings.SetInt("watchAdsDisabled", 0);
            settings.SetInt("first_time_fb_login", 1);
            Configure.instance.LoadLifeInfo(); // the life state is stored only once it was read
            Configure.instance.life = 3;
            Configure.instance.timer = 1234.5f;
            Configure.instance.SaveLifeInfo();
        }
        return File.ReadAllBytes(folder.File);
    }

    [Fact]
    public void Mutated_settings_files_load_or_are_set_aside_and_nothing_throws()
    {
        var real = RealSettings();
        // Makes sure the life state reached the file; otherwise the mutations would never touch
        // those keys.
        Assert.Contains("string_exit_date_time", Encoding.UTF8.GetString(real));
        // With a single input in the corpus, a splice joins the file to a part of itself.
        var mutator = new Mutator(FuzzRun.Seed, new[] { real });
        var findings = new Findings();
        int inputs = FuzzRun.Inputs, loaded = 0, setAside = 0;
        var clock = Stopwatch.StartNew();

        using var folder = new Orchardly.Tests.Platform.ConfigFolder();
        for (int k = 0; k < inputs; k++)
        {
            var input = mutator.Next(out var how);
            foreach (var f in Directory.GetFiles(folder.path)) File.Delete(f);
            File.WriteAllBytes(folder.File, input);
            try
            {
                var settings = new Settings(folder.File);
                // The constructor reads the file, so a report at this point means that it was
                // refused. The file must then have moved to the damaged name with its bytes
                // unchanged.
                if (settings.DamageReport != null)
                {
                    setAside++;
                    if (File.Exists(folder.File)) findings.Add(k, how, input, "refused but left in place: " + settings.DamageReport);
                    else if (!File.ReadAllBytes(folder.Damaged).AsSpan().SequenceEqual(input)) findings.Add(k, how, input, "refused but not kept aside as it was");
                    continue;
                }
                loaded++;
                // As the game quits: the life state stored, the file written; it must read back whole.
                float timer = settings.GetFloat("string_timer");
                // Writes back what was read, or 5 when the key gives nothing, so that the save
                // below has the life state to store.
                settings.SetInt("string_life", settings.GetInt("string_life", 5));
                settings.SetFloat("string_timer", timer);
                settings.Save();
                // The same property also reports a failed save. It was null after loading, so a
                // report now comes from the save.
                if (settings.DamageReport != null) findings.Add(k, how, input, "loaded, then the save failed: " + settings.DamageReport);
                var again = new Settings(folder.File);
                // Compared exactly, so the stored form has to give back the same float. A timer
                // that read as NaN would be reported too, since NaN differs from itself.
                if (again.DamageReport != null || again.GetFloat("string_timer") != timer)
                    findings.Add(k, how, input, "loaded, saved, and read back differently: " + again.DamageReport);
            }
            catch (Exception e)
            {
                findings.Add(k, how, input, e.GetType().Name + ": " + e.Message);
            }
        }

        output.WriteLine($"settings files: {inputs} inputs from a real settings file, seed {FuzzRun.Seed}: " +
                         $"{loaded} loaded, {setAside} set aside as damaged, {findings.Count} failing, {clock.Elapsed.TotalSeconds:0.00} s");
        Assert.True(findings.Count == 0, findings.Report("settings files"));
        Assert.True(loaded > 0 && setAside > 0, $"{loaded} loaded and {setAside} set aside: the mutations do not reach both outcomes");
    }
}
