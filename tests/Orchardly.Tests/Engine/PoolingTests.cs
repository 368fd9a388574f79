/*
 * Checks that objects handed out by host.resources, and tweens run by host.tweens, start each new
 * life clean. The piece tests share one path: Reuse gives an object, LiveALife changes it, Release
 * takes it back, and the next Reuse must return that same object looking like one that was built
 * and left alone. PieceFields does the comparing, so a property missing from that table goes
 * unchecked there. The remaining tests cover delayed release, a template that is not pooled, an
 * effect that is reset in place, and tweens. Each test makes its host first, because objects and
 * tweens are created without naming one.
 */
using Orchardly;

namespace Orchardly.Tests.Platform;

/// <summary>Pooled objects and tweens: a new life carries nothing over from the last one.</summary>
public class PoolingTests
{
    /// <summary>
    /// The tests below count on this template giving the sprite Sprites/Cookies/blue and the object
    /// name blue(Clone).
    /// </summary>
    static readonly string BlueCookie = Configure.ItemTemplate(ITEM_TYPE.COOKIE_1)!;

    // Everything a piece's object shows or is touched by, read the same way from any object.
    static readonly (string field, Func<GameObject, object?> read)[] PieceFields =
    {
        ("name", o => o.name),
        ("localPosition", o => o.localPosition),
        ("localScale", o => o.localScale),
        ("localRotation", o => o.localRotation),
        ("sortingLayer", o => o.sortingLayer),
        ("sortingOrder", o => o.sortingOrder),
        ("activeSelf", o => o.activeSelfFlag),
        ("parent", o => o.parent),
        ("childCount", o => o.childCount),
        ("behaviours", o => string.Join(",", o.Behaviours.Select(b => b.GetType().Name))),
        ("sprite", o => o.GetComponent<SpriteRenderer>()!.sprite),
        ("sprite size", o => o.GetComponent<SpriteRenderer>()!.size),
        ("sprite colour", o => o.GetComponent<SpriteRenderer>()!.color),
        ("sprite masked", o => o.GetComponent<SpriteRenderer>()!.masked),
        ("sprite enabled", o => o.GetComponent<SpriteRenderer>()!.enabled),
        ("touch size", o => o.GetComponent<BoxCollider2D>()!.size),
        ("touch offset", o => o.GetComponent<BoxCollider2D>()!.offset),
        ("touch enabled", o => o.GetComponent<BoxCollider2D>()!.enabled),
        ("piece colour", o => o.GetComponent<Item>()!.color),
        ("piece type", o => o.GetComponent<Item>()!.type),
        ("piece next", o => o.GetComponent<Item>()!.next),
        ("piece effect", o => o.GetComponent<Item>()!.effect),
        ("piece destroying", o => o.GetComponent<Item>()!.destroying),
        ("piece dropping", o => o.GetComponent<Item>()!.dropping),
        ("piece changing", o => o.GetComponent<Item>()!.changing),
        ("piece drag", o => o.GetComponent<Item>()!.drag),
        ("piece path", o => o.GetComponent<Item>()!.dropPath.Count),
        ("tweens", o => Tween.Count(o)),
    };

    // One life's worth of changes to every field in the table.
    static void LiveALife(GameObject o)
    {
        o.name = "Item";
        o.localPosition = new Vector3(3, -2, 1);
        o.localScale = new Vector3(2.5f, 2.5f, 0);
        o.localRotation = 33f;
        o.sortingLayer = SortingLayers.Effects;
        o.sortingOrder = 7;
        // Raises childCount to 1, so a reused object that kept its children would differ from the
        // fresh one.
        new GameObject("child").SetParent(o);
        var r = o.GetComponent<SpriteRenderer>()!;
        // This path is neither the blue nor the red cookie's sprite, so a leftover can't pass for
        // what a template has set.
        r.sprite = "Sprites/Items/red";
        r.size = new Vector2(3, 3);
        r.color = Tint.Rgb(1, 2, 3);
        r.masked = false;
        r.enabled = false;
        var c = o.GetComponent<BoxCollider2D>()!;
        c.size = new Vector2(9, 9);
        c.offset = new Vector2(1, 1);
        c.enabled = false;
        var p = o.GetComponent<Item>()!;
        p.color = 5;
        p.type = ITEM_TYPE.COOKIE_5_BOMB_BREAKER;
        p.next = ITEM_TYPE.COOKIE_RAINBOW;
        p.effect = BREAKER_EFFECT.CROSS;
        p.destroying = p.dropping = p.changing = p.drag = true;
        p.dropPath.Add(Vector3.One);
        // Both tweens last 5 s and are still running when the callers release the object, so
        // release itself has to end them.
        Tween.MoveTo(o, new Vector3(9, 9, 0), 5f);
        Tween.ScaleTo(o, Vector3.Zero, 5f);
    }

    [Fact]
    public void A_reused_piece_is_as_its_template_built_it_whatever_its_last_life_changed()
    {
        using var host = Game.NewHost();
        // This one is never released. It stays the untouched standard for comparison, and the pool
        // can only hand back the other object.
        var fresh = host.resources.Reuse(BlueCookie);
        var used = host.resources.Reuse(BlueCookie);
        // Held across the release to show that the Item is replaced and not just reset: the old
        // one must stay dead while the object around it lives again.
        var oldItem = used.GetComponent<Item>()!;
        LiveALife(used);
        host.resources.Release(used);
        Assert.True(used.IsDestroyed);
        Assert.False(oldItem.alive);

        var reborn = host.resources.Reuse(BlueCookie);
        Assert.Same(used, reborn);
        Assert.False(reborn.IsDestroyed);
        Assert.NotSame(oldItem, reborn.GetComponent<Item>());
        Assert.False(oldItem.alive); // a list still holding the last life's piece sees it gone
        Assert.True(reborn.GetComponent<Item>()!.alive);
        // The static Equals compares boxed values by content and accepts null on either side,
        // which the parent of a root object needs.
        foreach (var (field, read) in PieceFields)
            Assert.True(Equals(read(fresh), read(reborn)), $"{field}: fresh {read(fresh)}, reused {read(reborn)}");

        // Nothing of the last life moves it: its tweens were stopped with it.
        host.Frames(10);
        Assert.Equal(fresh.localPosition, reborn.localPosition);
        Assert.Equal(Vector3.One, reborn.localScale);
    }

    /// <summary>
    /// Pieces of different kinds share their free objects, so a request for red may be met by an
    /// object released as blue. The template must then set everything that tells the kinds apart,
    /// including the name and the sprite.
    /// </summary>
    [Fact]
    public void A_released_piece_of_one_kind_comes_back_as_another_kind_just_as_that_kind_builds_it()
    {
        using var host = Game.NewHost();
        var red = Configure.ItemTemplate(ITEM_TYPE.COOKIE_5)!;
        var freshRed = host.resources.Reuse(red);
        var blue = host.resources.Reuse(BlueCookie);
        var blueItem = blue.GetComponent<Item>()!;
        LiveALife(blue);
        host.resources.Release(blue);

        // The other red piece is still in use, so the object released as blue is the one free to
        // take.
        var reborn = host.resources.Reuse(red);
        Assert.Same(blue, reborn);
        Assert.False(blueItem.alive);
        Assert.NotSame(blueItem, reborn.GetComponent<Item>());
        foreach (var (field, read) in PieceFields)
            Assert.True(Equals(read(freshRed), read(reborn)), $"{field}: fresh {read(freshRed)}, reused {read(reborn)}");
        // LiveALife left Sprites/Items/red behind, so this exact path can only come from the red
        // cookie's template.
        Assert.Equal("Sprites/Cookies/red", reborn.GetComponent<SpriteRenderer>()!.sprite);

        // Released again, it goes back as the kind it now is.
        host.resources.Release(reborn);
        var third = host.resources.Reuse(BlueCookie);
        Assert.Same(blue, third);
        Assert.Equal("Sprites/Cookies/blue", third.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal("blue(Clone)", third.name);
    }

    [Fact]
    public void A_released_piece_is_out_of_the_game_and_its_touch_area_with_it_until_its_next_life()
    {
        using var host = Game.NewHost();
        var piece = host.resources.Reuse(BlueCookie);
        // A name no template gives, so Find can't be answered by some other object.
        piece.name = "Lonely";
        host.Frame();
        Assert.Same(piece, Physics2D.OverlapPoint(Vector3.Zero));
        Assert.Same(piece, GameObject.Find("Lonely"));

        host.resources.Release(piece);
        Assert.Null(Physics2D.OverlapPoint(Vector3.Zero));
        Assert.Null(GameObject.Find("Lonely"));
        // On a live object these two calls could bring it back into the scene. Here Find must
        // still miss it, and the pool must still count it once.
        piece.SetActive(true); // a stale hold on it changes nothing
        piece.SetParent(null);
        Assert.Null(GameObject.Find("Lonely"));
        Assert.Equal(1, host.resources.Pooled);

        var again = host.resources.Reuse(BlueCookie);
        Assert.Same(piece, again);
        Assert.Equal(0, host.resources.Pooled);
        // No frame has run since Reuse, so the touch area has to answer at once.
        Assert.Same(again, Physics2D.OverlapPoint(Vector3.Zero));
    }

    /// <summary>
    /// On the test's clock, the first release is due at 1.0 s but the life ends at 0.5 s. Advancing
    /// to about 1.5 s passes the old due time while the second life is running. That life's own
    /// release is asked for at 1.5 s, falls due at 2.5 s, and is checked at about 2.55 s.
    /// </summary>
    [Fact]
    public void A_delayed_release_ends_only_the_life_it_was_asked_for_in()
    {
        using var host = Game.NewHost();
        var beam = host.resources.Reuse(BlueCookie);
        host.resources.Release(beam, 1f);
        host.Advance(0.5f);
        host.resources.Release(beam);              // ended early by something else ...
        var next = host.resources.Reuse(BlueCookie); // ... and handed out again
        Assert.Same(beam, next);
        host.Advance(1f);
        Assert.False(next.IsDestroyed);            // the first life's timer left the second alone

        host.resources.Release(next, 1f);
        host.Advance(1.05f);
        Assert.True(next.IsDestroyed);
    }

    /// <summary>
    /// Whether an object is kept depends on its template. Releasing a mask leaves Pooled at 0, and
    /// the next request builds another object.
    /// </summary>
    [Fact]
    public void Templates_that_are_not_pooled_are_destroyed_on_release()
    {
        using var host = Game.NewHost();
        var mask = host.resources.Reuse(Configure.Mask());
        host.resources.Release(mask);
        Assert.True(mask.IsDestroyed);
        Assert.Equal(0, host.resources.Pooled);
        Assert.NotSame(mask, host.resources.Reuse(Configure.Mask()));
    }

    [Fact]
    public void A_pooled_stripe_beam_plays_again_from_its_start()
    {
        using var host = Game.NewHost();
        string path = Configure.ColumnBreakerAnimationOfColour(1);
        var beam = host.resources.Reuse(path);
        var fx = beam.GetComponent<ParticleEffect>()!;
        // This and the beam size are read before Play and the changes below, so they are the
        // values a new life must show.
        double unplayed = fx.playedAt;
        var beamSize = fx.beam;
        fx.Play();
        fx.beam = new Vector2(1, 1);
        fx.color = Tint.Rgb(0, 0, 0);
        host.Advance(2f);
        host.resources.Release(beam);

        var again = host.resources.Reuse(path);
        var fx2 = again.GetComponent<ParticleEffect>()!;
        // A piece gets a new Item for each life, but here the component itself is kept, so its
        // play time, beam and colour must be put back on the same instance.
        Assert.Same(fx, fx2);
        Assert.Equal(unplayed, fx2.playedAt);
        Assert.Equal(beamSize, fx2.beam);
        // Index 1 is the colour the template path was asked for above.
        Assert.Equal(Templates.ColourTints[1], fx2.color);
    }

    // ------------------------------------------------------------------ tweens

    [Fact]
    public void A_tween_made_after_another_has_finished_has_none_of_its_settings()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        var b = new GameObject("b");
        int firstCompletions = 0, firstStarts = 0;
        // Sets as many options as it can, so that any one surviving into the next tween would
        // show. The delay and the path take 0.05 + 0.1 = 0.15 s, well inside the 0.5 s advanced
        // below.
        Tween.MovePath(a, new[] { new Vector3(1, 0, 0), new Vector3(1, 1, 0), new Vector3(2, 1, 0) }, 0.1f)
            .SetEase(Ease.EaseOutBack).SetName("wobble").SetDelay(0.05f).SetLocal()
            .OnStart(() => firstStarts++).OnComplete(() => firstCompletions++);
        host.Advance(0.5f);
        Assert.Equal((1, 1), (firstStarts, firstCompletions));
        // The finished tween is now waiting to be used again. The count falling to 0 after the
        // next MoveTo proves that it was taken.
        Assert.Equal(1, host.tweens.Free);

        // The next tween takes the finished one's place: plain, linear, unnamed, starting now.
        int secondCompletions = 0;
        Tween.MoveTo(b, new Vector3(4, 0, 0), 0.2f).OnComplete(() => secondCompletions++);
        Assert.Equal(0, host.tweens.Free);
        // Had the name been left on the reused tween, this would stop it and b would never move.
        Tween.StopByName("wobble");
        host.Frame(0.1f);
        // Half of the 0.2 s has passed, so x is 4 * 0.1 / 0.2 = 2. A leftover delay of 0.05 s
        // would give 1, and the old ease would miss 2 as well. The last argument is the number of
        // decimals compared.
        Assert.Equal(2f, b.position.X, 3);          // linear, no delay, from where b was
        host.Frame(0.1f);
        Assert.Equal(4f, b.position.X, 3);
        Assert.Equal((1, 1, 1), (firstStarts, firstCompletions, secondCompletions));
        Assert.Equal(new Vector3(2, 1, 0), a.position); // the first object is left where its path ended
    }

    /// <summary>
    /// The move is stopped before any frame runs, so a never reaches its target. If its callback
    /// stayed attached, the scale tween, which ends well within the 2 s, would raise completions to
    /// 1.
    /// </summary>
    [Fact]
    public void A_stopped_tween_is_reused_without_its_completion()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a");
        int completions = 0;
        Tween.MoveTo(a, Vector3.One, 1f).OnComplete(() => completions++);
        Tween.Stop(a);
        host.Frame();
        var b = new GameObject("b");
        Tween.ScaleTo(b, Vector3.Zero, 0.1f);
        host.Advance(2f);
        Assert.Equal(0, completions);
        Assert.Equal(Vector3.Zero, b.localScale);
        Assert.NotEqual(Vector3.One, a.position);
    }
}
