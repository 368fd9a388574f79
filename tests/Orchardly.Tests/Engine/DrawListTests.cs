using Orchardly;

namespace Orchardly.Tests.Platform;

/// <summary>
/// The draw list kept from frame to frame: whatever moved, came, went or changed its layer, it
/// must hold exactly what a list built from nothing holds, in the same order.
/// </summary>
public class DrawListTests
{
    // The host's own list follows the changes; a new list is built whole from the scene, in the
    // drawing step of every frame (the end of a frame may change the scene again after it).
    static List<string> CompareEachFrame(HeadlessHost host)
    {
        var faults = new List<string>();
        var whole = new DrawList();
        host.drawStep = () =>
        {
            host.drawList.Build(host);
            whole.Build(host);
            if (faults.Count == 0 && Difference(host.drawList, whole) is string fault) faults.Add($"frame {host.clock.frameCount}: {fault}");
        };
        return faults;
    }

    static string? Difference(DrawList kept, DrawList whole)
    {
        var k = kept.commands;
        var w = whole.commands;
        if (k.Count != w.Count)
            return $"{k.Count} commands kept, {w.Count} built whole; missing {string.Join(", ", w.Where(c => !k.Contains(c)).Select(Describe))}; extra {string.Join(", ", k.Where(c => !w.Contains(c)).Select(Describe))}";
        for (int i = 0; i < w.Count; i++)
            if (!w[i].Equals(k[i])) return $"command {i} is {Describe(k[i])}, built whole {Describe(w[i])}";
        if (!whole.Masks.ToHashSet().SetEquals(kept.Masks)) return "the masks differ";
        return null;
    }

    static string Describe(DrawCommand c) => $"{c.kind} {c.sprite ?? c.text} at {c.center} size {c.size} tint {c.tint}";

    [Theory]
    [InlineData(999, 11UL)]
    [InlineData(30, 5UL)]
    [InlineData(61, 8UL)]
    public void A_played_level_draws_every_frame_what_a_list_built_whole_draws(int level, ulong seed)
    {
        using var host = Game.NewHost(seed);
        var faults = CompareEachFrame(host);
        Configure.instance.showHint = true;
        OrchardlyGame.Play(host, level);
        host.Frame();
        var board = Board.Find()!;
        Help.Active?.Dismiss();
        int frames = 0, turns = 0;
        int wholeBefore = host.drawList.WholeBuilds;
        // Frame by frame through the opening, a dozen turns (swaps, clears, drops, effects, flights)
        // and the level's end, every frame compared.
        while (frames < 8000 && turns < 12)
        {
            if (board.state == GAME_STATE.WAITING_USER_SWAP && !board.lockSwap && board.matching == 0 && SwapScript.FindMove(board) is var (r, c, d))
            {
                Game.Drag(host, board, r, c, d);
                turns++;
            }
            host.Frame();
            frames++;
        }
        Assert.Empty(faults);
        Assert.True(turns >= 6, $"only {turns} turns played");
        // The point of keeping it: most frames are not built whole.
        Assert.True(host.drawList.WholeBuilds - wholeBefore < frames / 4, $"{host.drawList.WholeBuilds - wholeBefore} whole builds in {frames} frames");
    }

    [Fact]
    public void Moved_reordered_hidden_and_returned_objects_take_the_place_a_whole_build_gives_them()
    {
        using var host = new HeadlessHost();
        var faults = CompareEachFrame(host);
        GameObject Sprite(string name, GameObject? parent, string layer = SortingLayers.Items)
        {
            var o = new GameObject(name) { sortingLayer = layer };
            o.AddComponent<SpriteRenderer>().sprite = name;
            if (parent != null) o.SetParent(parent, false);
            return o;
        }
        var left = Sprite("left", null);
        var right = Sprite("right", null);
        var a = Sprite("a", left);
        var b = Sprite("b", right);
        var c = Sprite("c", b);
        var steps = new (string name, Action change)[]
        {
            ("rest", () => { }),
            ("moved", () => left.localPosition = new Vector3(2, 1, 0)),
            ("recoloured", () => c.GetComponent<SpriteRenderer>()!.color = Tint.Black),
            ("b under left, after a", () => b.SetParent(left, true)),
            ("a above the rest of its layer", () => a.sortingOrder = 3),
            ("a back, c to the tiles", () => { a.sortingOrder = 0; c.sortingLayer = SortingLayers.Tiles; }),
            ("a switched off", () => a.SetActive(false)),
            ("a on again", () => a.SetActive(true)),
            ("b first among left's children", () => b.SetSiblingIndex(0)),
            ("a swapped to right and moved", () => { a.SetParent(right, false); a.localPosition = new Vector3(0, -1, 0); }),
            ("a new one under right", () => Sprite("d", right)),
            ("c's picture taken away", () => c.GetComponent<SpriteRenderer>()!.sprite = null),
            ("left destroyed", () => GameObject.Destroy(left)),
            ("the camera moved", () => host.camera.position = new Vector3(1, 0, 0)),
        };
        foreach (var (name, change) in steps)
        {
            change();
            host.Frame();
            Assert.True(faults.Count == 0, name + ": " + string.Join("", faults));
        }
        int builds = host.drawList.WholeBuilds;
        host.Frames(5);
        Assert.Equal(builds, host.drawList.WholeBuilds);
    }

    // Pieces leave and come back all through a level: the slots of those gone pile up until the
    // list drops them, which must leave it as a whole build would, without walking the scene.
    [Fact]
    public void Slots_of_objects_gone_from_sight_are_dropped_without_a_whole_build()
    {
        using var host = new HeadlessHost();
        var faults = CompareEachFrame(host);
        var pieces = new List<GameObject>();
        for (int k = 0; k < 60; k++)
        {
            var piece = new GameObject("piece" + k) { sortingLayer = k % 3 == 0 ? SortingLayers.Tiles : SortingLayers.Items, localPosition = new Vector3(k % 9, k / 9, 0) };
            piece.AddComponent<SpriteRenderer>().sprite = "piece" + k;
            // A child with no picture keeps a hidden slot of its own; one more with a picture.
            var shadow = new GameObject("shadow");
            shadow.AddComponent<SpriteRenderer>();
            shadow.SetParent(piece, false);
            var mark = new GameObject("mark") { sortingOrder = k % 4 };
            mark.AddComponent<SpriteRenderer>().sprite = "mark" + k;
            mark.SetParent(piece, false);
            pieces.Add(piece);
        }
        host.Frame();
        int builds = host.drawList.WholeBuilds;
        // Round after round a third of the pieces go and the third gone before comes back, some
        // moved or recoloured at the same time: hundreds of slots are left behind on the way.
        for (int round = 0; round < 30; round++)
        {
            for (int k = 0; k < pieces.Count; k++)
            {
                int third = (k + round) % 3;
                if (third == 0) pieces[k].SetActive(false);
                else if (third == 1) pieces[k].SetActive(true);
                if (k % 7 == round % 7) pieces[k].localPosition += new Vector3(0.5f, 0, 0);
                if (k % 11 == round % 11) pieces[k].GetComponent<SpriteRenderer>()!.color = Tint.Black.WithAlpha(round / 30f);
            }
            host.Frame();
            Assert.True(faults.Count == 0, $"round {round}: {string.Join("", faults)}");
        }
        Assert.Equal(builds, host.drawList.WholeBuilds);
        Assert.Equal(60 * 2 * 2 / 3, host.drawList.commands.Count);
    }

    [Fact]
    public void A_frame_at_rest_writes_nothing_and_a_particle_effect_is_written_each_frame_it_plays()
    {
        using var host = Game.NewHost(3);
        var faults = CompareEachFrame(host);
        Configure.instance.showHint = false;
        OrchardlyGame.Play(host, 999);
        host.Advance(12f);
        var board = Board.Find()!;
        int builds = host.drawList.WholeBuilds;
        var before = host.drawList.commands;
        host.Frames(10);
        Assert.Equal(builds, host.drawList.WholeBuilds);
        Assert.Equal(before, host.drawList.commands);

        var fx = host.particles.Spawn(Configure.BlueCookieExplosion(), board.GetNode(2, 2)!.gameObject.position);
        host.Frame();
        var first = host.drawList.commands.Where(c => c.sprite == fx.GetComponentInChildren<ParticleEffect>()!.sprite).Select(c => c.center).ToList();
        host.Frame();
        var second = host.drawList.commands.Where(c => c.sprite == fx.GetComponentInChildren<ParticleEffect>()!.sprite).Select(c => c.center).ToList();
        Assert.NotEmpty(first);
        Assert.NotEqual(first, second);
        // Each particle drawn where the camera puts its place in the world.
        var effect = fx.GetComponentInChildren<ParticleEffect>()!;
        var expected = new List<Vector2>();
        for (int i = 0; i < effect.count; i++)
            if (effect.Sample(i, effect.Elapsed, out var off, out _, out _))
                expected.Add(host.camera.WorldToScreenPoint(effect.gameObject.position + new Vector3(off * effect.gameObject.lossyScale.X, 0)));
        Assert.Equal(expected, second);
        host.Frames(60);
        Assert.Empty(faults);
    }

    // An effect played again where it stands writes its particles over the hidden slots its last
    // play left: each must show again with nothing left over from what the slot held.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_effect_played_again_in_place_draws_each_frame_what_a_whole_build_draws(bool onCanvas)
    {
        using var host = new HeadlessHost();
        var faults = CompareEachFrame(host);
        var parent = new GameObject("parent");
        if (onCanvas) parent.AddComponent<Canvas>();
        var holder = new GameObject("sparks") { sortingLayer = SortingLayers.Items, localPosition = new Vector3(1, 2, 0) };
        holder.SetParent(parent, false);
        var fx = holder.AddComponent<ParticleEffect>();
        (fx.sprite, fx.count, fx.duration, fx.lifetimeMin, fx.lifetimeMax) = ("spark", 10, 0.5f, 0.2f, 0.5f);
        var label = new GameObject("label");
        label.AddComponent<SpriteRenderer>().sprite = "label";
        label.SetParent(holder, false);
        host.Frame();
        int builds = host.drawList.WholeBuilds;
        for (int play = 0; play < 3; play++)
        {
            fx.Play();
            int shown = 0;
            for (int k = 0; k < 40; k++)
            {
                host.Frame();
                if (k == 1) shown = host.drawList.commands.Count(c => c.sprite == "spark");
            }
            Assert.True(faults.Count == 0, $"play {play}: {string.Join("", faults)}");
            Assert.Equal(10, shown);
            Assert.DoesNotContain(host.drawList.commands, c => c.sprite == "spark");
        }
        Assert.Equal(builds, host.drawList.WholeBuilds);
    }

    [Fact]
    public void A_list_made_with_the_arrays_another_let_go_of_draws_what_a_new_one_draws()
    {
        using (var first = Game.NewHost(2))
        {
            OrchardlyGame.Play(first, 999);
            first.Frames(30);
        }
        // The host closed: its list's arrays, with all they held, go to the next list on this thread.
        using var host = Game.NewHost(4);
        var faults = CompareEachFrame(host);
        OrchardlyGame.Play(host, 999);
        host.Frames(30);
        Assert.Empty(faults);
        var released = new DrawList();
        released.Build(host);
        released.Release();
        released.Build(host);
        var fresh = new DrawList();
        fresh.Build(host);
        Assert.Equal(fresh.commands, released.commands);
    }
}
