/*
 * Checks the engine's services: seeded random numbers, the settings store, camera conversion and
 * point queries, pointer and back-key input, and the draw list. The random and settings tests use
 * no host; the others create a HeadlessHost before they make objects or send input. Input is
 * queued on host.pointer and is seen as frames are run, so those tests queue first, step frames
 * and then compare what was recorded. The settings tests work in a temporary directory that is
 * deleted even when an assertion fails.
 */
namespace Orchardly.Tests.Platform;

public class ServicesTests
{
    [Fact]
    public void Random_ranges_are_half_open_uniform_and_repeatable_by_seed()
    {
        var r = new GameRandom(42);
        var counts = new int[3];
        // With 30000 draws over three values each count should be near 10000, and the band allows
        // 500 either way. A draw of 3 would index past the array and throw, so the loop also
        // checks that the upper bound is left out.
        for (int k = 0; k < 30000; k++) counts[r.Range(0, 3)]++;
        Assert.All(counts, c => Assert.InRange(c, 9500, 10500));
        // An empty range (5, 5) and a reversed one (5, 4) both give back the lower bound instead
        // of throwing.
        Assert.Equal(5, r.Range(5, 5));
        Assert.Equal(5, r.Range(5, 4));

        var x = new GameRandom(9);
        var y = new GameRandom(9);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => x.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => y.Range(0, 1000)));
        Assert.NotEqual(new GameRandom(1).Range(0, 1 << 30), new GameRandom(2).Range(0, 1 << 30));
    }

    [Fact]
    public void Settings_round_trip_through_their_file_by_type()
    {
        var dir = Directory.CreateTempSubdirectory("orchardly-settings").FullName;
        try
        {
            var file = Path.Combine(dir, "settings.json");
            var s = new Settings(file);
            s.SetInt("sound_on", 1);
            s.SetFloat("string_timer", 12.5f);
            s.SetString("string_exit_date_time", "2026-12-23 04:00:00");
            // The same key is written as an int and then as a string; the later write must drop
            // the int, which the reload below shows by falling back to the default 7.
            s.SetInt("music_on", 0);
            s.SetString("music_on", "now a text");
            s.Save();
            Assert.Empty(Directory.GetFiles(dir, "*.tmp"));

            var t = new Settings(file);
            Assert.Equal(1, t.GetInt("sound_on"));
            Assert.Equal(12.5f, t.GetFloat("string_timer"));
            Assert.Equal("2026-12-23 04:00:00", t.GetString("string_exit_date_time"));
            Assert.Equal("now a text", t.GetString("music_on"));
            Assert.Equal(7, t.GetInt("music_on", 7)); // a key holds one type
            Assert.False(t.HasKey("adscounter"));
            Assert.Equal(3, t.GetInt("adscounter", 3));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_damaged_settings_file_is_moved_aside_and_defaults_are_used()
    {
        var dir = Directory.CreateTempSubdirectory("orchardly-settings").FullName;
        try
        {
            var file = Path.Combine(dir, "settings.json");
            // The JSON stops where a value should follow, so the file can not be parsed at all.
            File.WriteAllText(file, "{\"int\": {\"sound_on\": ");
            var s = new Settings(file);
            Assert.False(s.HasKey("sound_on"));
            Assert.NotNull(s.DamageReport);
            Assert.True(File.Exists(file + ".damaged"));
            s.SetInt("sound_on", 0);
            s.Save();
            // The stored 0 differs from the default 1, so getting 0 proves that the value came
            // from the newly written file.
            Assert.Equal(0, new Settings(file).GetInt("sound_on", 1));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Screen_and_world_convert_both_ways_and_the_point_query_finds_the_piece()
    {
        using var host = new HeadlessHost();
        host.camera.orthographicSize = 8f; // 720 × 1280: 80 pixels per unit
        var centre = host.camera.ScreenToWorldPoint(new Vector2(360, 640));
        Assert.Equal(Vector3.Zero, centre);
        // Screen y runs down and world y up. At 80 pixels per unit the 720 × 1280 screen is 9 × 16
        // units, so pixel (0, 0) lies at (-4.5, 8).
        var topLeft = host.camera.ScreenToWorldPoint(new Vector2(0, 0));
        Assert.Equal(-4.5f, topLeft.X, 4);
        Assert.Equal(8f, topLeft.Y, 4);
        var p = new Vector3(1.25f, -3.5f, 0);
        Assert.Equal(p, host.camera.ScreenToWorldPoint(host.camera.WorldToScreenPoint(p)));

        // The boxes touch: a covers x from -0.48 to 0.48 and b from 0.48 to 1.44. The query at x
        // 0.4 therefore hits a, and the one at 0.6 hits b.
        var a = new GameObject("a") { localPosition = new Vector3(0, 0, 0) };
        a.AddComponent<BoxCollider2D>().size = new Vector2(0.96f, 0.96f);
        var b = new GameObject("b") { localPosition = new Vector3(0.96f, 0, 0) };
        b.AddComponent<BoxCollider2D>().size = new Vector2(0.96f, 0.96f);
        Assert.Same(a, Physics2D.OverlapPoint(new Vector3(0.4f, 0.4f, 0)));
        Assert.Same(b, Physics2D.OverlapPoint(new Vector3(0.6f, -0.3f, 0)));
        Assert.Null(Physics2D.OverlapPoint(new Vector3(3, 3, 0)));
        // Switching the object off must take its collider out of the query, so the point that
        // found b now finds nothing.
        b.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector3(0.6f, -0.3f, 0)));
    }

    [Fact]
    public void The_pointer_takes_one_press_or_release_per_frame_and_the_moves_after_it_wait()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var probe = new GameObject("probe").AddComponent<PointerProbe>();
        probe.seen = seen;
        host.pointer.Press(new Vector2(10, 10));
        host.pointer.MoveTo(new Vector2(50, 10));
        host.pointer.Release(new Vector2(60, 10));
        host.pointer.Press(new Vector2(70, 10));
        host.pointer.MoveTo(new Vector2(80, 10));
        // Frame 1 takes the press at 10, frame 2 the move to 50 together with the release at 60,
        // frame 3 the press at 70 and frame 4 the move to 80.
        host.Frames(4);
        // The move after the first press is seen with the release in the next frame (the
        // release's own place), and the second press gets a frame of its own.
        Assert.Equal(new[] { "down@10", "up@60", "down@70", "move@80" }, seen);
    }

    [Fact]
    public void Each_press_of_the_back_key_reaches_the_game_once_even_two_in_one_frame()
    {
        using var host = new HeadlessHost();
        host.pointer.Back();
        host.pointer.Back();
        var seen = new List<bool>();
        for (int f = 0; f < 4; f++)
        {
            host.Frame();
            seen.Add(host.pointer.backPressedThisFrame);
        }
        Assert.Equal(new[] { true, true, false, false }, seen);
    }

    /// <summary>
    /// Records at most one entry per frame. A press or release wins over a move, and lastX is
    /// updated in each case, so the place of a press is not reported again as a move in the next
    /// frame.
    /// </summary>
    sealed class PointerProbe : Behaviour
    {
        public List<string> seen = null!;
        float lastX = -1;
        protected internal override void Update()
        {
            var x = Input.mousePosition.X;
            if (Input.GetMouseButtonDown(0)) seen.Add($"down@{x}");
            else if (Input.GetMouseButtonUp(0)) seen.Add($"up@{x}");
            else if (x != lastX) seen.Add($"move@{x}");
            lastX = x;
        }
    }

    [Fact]
    public void The_draw_list_sorts_by_layer_then_order_and_puts_on_top_ui_over_the_canvas()
    {
        using var host = new HeadlessHost();
        GameObject Sprite(string name, string layer, int order)
        {
            var o = new GameObject(name) { sortingLayer = layer, sortingOrder = order };
            o.AddComponent<SpriteRenderer>().sprite = name;
            return o;
        }
        // The sprites are created out of drawing order, with the star first although it must be
        // drawn last, so a list that merely kept creation order would fail.
        Sprite("flying star", SortingLayers.OnTopUI, 0);
        Sprite("dragged piece", SortingLayers.Items, 1);
        Sprite("piece", SortingLayers.Items, 0);
        Sprite("floor", SortingLayers.Tiles, 0);
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        var panel = new GameObject("panel") { sortingLayer = SortingLayers.UI };
        panel.SetParent(canvas, false);
        panel.AddComponent<UIImage>().sprite = "panel";
        // Its order 9 would put it above the dragged piece if it were drawn; being inactive, it
        // must be missing from the list.
        var hidden = Sprite("hidden", SortingLayers.Items, 9);
        hidden.SetActive(false);

        var list = new DrawList();
        list.Build(host);
        Assert.Equal(new[] { "floor", "piece", "dragged piece", "panel", "flying star" }, list.commands.Select(c => c.sprite));
    }
}
