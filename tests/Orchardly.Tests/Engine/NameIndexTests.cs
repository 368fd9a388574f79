/*
 * Checks GameObject.Find against Walk, a plain recursive search that states the expected answer.
 * The table of cases makes one small change to a fixed four-object tree and compares Find with
 * both a hand-written answer and Walk. Another test follows a pooled piece through release and
 * reuse, and then a scene load. The last applies 600 random changes and compares Find with Walk
 * after every one. New objects land in the host's scene without being handed to it, so each test
 * creates its host first.
 */
using Orchardly;

namespace Orchardly.Tests.Platform;

/// <summary>
/// Search by name looks only at the objects of that name; it must answer as a walk of the whole
/// scene does: the first active object of that name, scene roots before kept ones, each tree
/// from its top down, or null.
/// </summary>
public class NameIndexTests
{
    // The rule, by the plain walk.
    static GameObject? Walk(HeadlessHost host, string name)
    {
        // Goes depth first and stops at the first match, so a match deep under an early child wins
        // over one on a later sibling.
        GameObject? In(GameObject o)
        {
            // Returning before the children are looked at drops the whole subtree. That is why the
            // object's own flag is enough: a child under a switched-off parent is never reached.
            if (!o.activeSelfFlag || o.IsDestroyed) return null;
            // The object is tested before its children, so when both a and its child b are named
            // x, the answer is a.
            if (o.name == name) return o;
            foreach (var c in o.Children)
                if (In(c) is { } found) return found;
            return null;
        }
        foreach (var r in host.scenes.Roots)
            if (In(r) is { } a) return a;
        // Reached only when no scene root gave a match. With a kept and d left in the scene, both
        // named x, d is the answer although a was made first.
        foreach (var r in host.scenes.PersistentRoots)
            if (In(r) is { } b) return b;
        return null;
    }

    // Each case changes a small tree of "a", "b", "c" (b and c under a, d a second root) and
    // says which object "x" must then be found, if any.
    public static IEnumerable<object[]> Cases() => new (string why, Func<HeadlessHost, Dictionary<string, GameObject>, string?> change)[]
    {
        ("renamed to x", (h, o) => { o["b"].name = "x"; return "b"; }),
        ("renamed away from x", (h, o) => { o["b"].name = "x"; o["b"].name = "y"; return null; }),
        ("two of the name: the first in the tree", (h, o) => { o["c"].name = "x"; o["b"].name = "x"; return "b"; }),
        ("two of the name, the first moved after the other", (h, o) => { o["c"].name = "x"; o["b"].name = "x"; o["b"].SetSiblingIndex(5); return "c"; }),
        ("a parent before its child", (h, o) => { o["b"].name = "x"; o["a"].name = "x"; return "a"; }),
        ("an earlier root's child before a later root", (h, o) => { o["d"].name = "x"; o["c"].name = "x"; return "c"; }),
        ("moved under an inactive parent", (h, o) => { o["b"].name = "x"; o["d"].SetActive(false); o["b"].SetParent(o["d"]); return null; }),
        ("its parent switched off", (h, o) => { o["b"].name = "x"; o["a"].SetActive(false); return null; }),
        ("switched off and on", (h, o) => { o["b"].name = "x"; o["b"].SetActive(false); o["b"].SetActive(true); return "b"; }),
        ("destroyed", (h, o) => { o["b"].name = "x"; GameObject.Destroy(o["b"]); return null; }),
        ("its parent destroyed", (h, o) => { o["c"].name = "x"; GameObject.Destroy(o["a"]); return null; }),
        ("destroyed, a later one of the name found", (h, o) => { o["b"].name = "x"; o["d"].name = "x"; GameObject.Destroy(o["b"]); return "d"; }),
        ("a kept root comes after the scene's", (h, o) => { o["a"].name = "x"; o["d"].name = "x"; GameObject.DontDestroyOnLoad(o["a"]); return "d"; }),
        ("back to the root", (h, o) => { o["b"].name = "x"; o["a"].SetActive(false); o["b"].SetParent(null); return "b"; }),
        ("renamed while switched off", (h, o) => { o["b"].SetActive(false); o["b"].name = "x"; o["b"].SetActive(true); return "b"; }),
        ("alone with the name again once the other is renamed away", (h, o) => { o["c"].name = "x"; o["b"].name = "x"; o["c"].name = "y"; return "b"; }),
        ("the name left by one and taken by another", (h, o) => { o["b"].name = "x"; o["b"].name = "y"; o["d"].name = "x"; return "d"; }),
        ("three of the name, the middle one destroyed", (h, o) => { o["b"].name = "x"; o["c"].name = "x"; o["d"].name = "x"; GameObject.Destroy(o["c"]); o["b"].SetActive(false); return "d"; }),
    }.Select(c => new object[] { c.why, c.change });

    [Theory]
    [MemberData(nameof(Cases))]
    public void Finds_what_a_walk_of_the_scene_finds(string why, Func<HeadlessHost, Dictionary<string, GameObject>, string?> change)
    {
        using var host = new HeadlessHost();
        var o = new Dictionary<string, GameObject>();
        // All four start as roots in this order, so once b and c are moved under a, the walk's
        // order is a, b, c, d. The expected answers in the cases rest on it.
        foreach (var n in new[] { "a", "b", "c", "d" }) o[n] = new GameObject(n);
        o["b"].SetParent(o["a"]);
        o["c"].SetParent(o["a"]);
        // The change returns a key of the dictionary, not a current name: "b" still means the
        // object made as b after it has been renamed to x.
        var expected = change(host, o);
        var found = GameObject.Find("x");
        Assert.True(ReferenceEquals(expected == null ? null : o[expected], found), $"{why}: found {found?.ToString() ?? "nothing"}");
        // The hand-written answer has already been matched, so this also checks Walk itself, which
        // the random test relies on as its only measure.
        Assert.Same(Walk(host, "x"), found);
    }

    [Fact]
    public void A_released_piece_is_not_found_until_its_next_life_and_a_scene_load_takes_only_the_scene()
    {
        using var host = Game.NewHost();
        string blue = Configure.ItemTemplate(ITEM_TYPE.COOKIE_1)!, green = Configure.ItemTemplate(ITEM_TYPE.COOKIE_2)!;
        var piece = host.resources.Reuse(blue);
        // Leaves one green piece waiting, so that two released pieces are there to choose from
        // when the next one is asked for below.
        host.resources.Release(host.resources.Reuse(green));
        piece.name = "Lonely";
        Assert.Same(piece, GameObject.Find("Lonely"));
        host.resources.Release(piece);
        Assert.Null(GameObject.Find("Lonely"));
        // Both the first green piece and the renamed blue one are waiting. The check below expects
        // the one released last, even though the other was made as the kind asked for.
        var again = host.resources.Reuse(green);
        Assert.Same(piece, again);                           // any kind takes a released piece
        Assert.Null(GameObject.Find("Lonely"));              // with the name of its new kind
        Assert.Same(again, GameObject.Find(again.name));

        var kept = new GameObject("Kept");
        GameObject.DontDestroyOnLoad(kept);
        var gone = new GameObject("Kept");
        // Both objects carry the name and kept was made first, yet the scene's own root must win
        // over the kept one.
        Assert.Same(gone, GameObject.Find("Kept"));
        // The scene builds nothing, so whatever is found after the load must have outlived it.
        host.scenes.Register("Empty", () => { });
        host.scenes.LoadScene("Empty");
        Assert.Same(kept, GameObject.Find("Kept"));
        Assert.Null(GameObject.Find(again.name));
    }

    [Fact]
    public void Agrees_with_a_walk_of_the_scene_through_many_changes()
    {
        using var host = new HeadlessHost();
        // The fixed seed repeats the same changes on each run. Some draws sit in the case guards,
        // so adding or removing one shifts all later steps.
        var random = new Random(7);
        var objects = new List<GameObject>();
        string[] names = { "Help", "Board", "Canvas", "Item", "x" };
        for (int step = 0; step < 600; step++)
        {
            var live = objects.Where(x => !x.IsDestroyed).ToList();
            // With nothing alive this is null: the guarded cases are then skipped, and only the
            // two making cases can change the scene.
            var any = live.Count > 0 ? live[random.Next(live.Count)] : null;
            switch (random.Next(8))
            {
                // Two of the eight draws make an object, while at most one step in 24 (1/8 times
                // 1/3) destroys one, so the tree keeps growing. With only five names, duplicates
                // are common.
                case 0:
                case 1:
                    var made = new GameObject(names[random.Next(names.Length)]);
                    if (any != null && random.Next(3) > 0) made.SetParent(any, keepWorldPosition: false);
                    objects.Add(made);
                    break;
                case 2 when any != null:
                    any.name = names[random.Next(names.Length)];
                    break;
                case 3 when any != null:
                    any.SetActive(!any.activeSelfFlag);
                    break;
                case 4 when any != null:
                    // May be the picked object itself or one below it; the check on the next line
                    // turns both down.
                    var to = live[random.Next(live.Count)];
                    if (!IsUnder(to, any)) any.SetParent(random.Next(4) == 0 ? null : to);
                    break;
                case 5 when any != null:
                    // The index runs from 0 to 4 whatever the number of siblings, so it can lie
                    // past the last one.
                    any.SetSiblingIndex(random.Next(5));
                    break;
                case 6 when any != null && random.Next(3) == 0:
                    GameObject.Destroy(any);
                    break;
                case 7 when any != null && any.parent == null && random.Next(4) == 0:
                    GameObject.DontDestroyOnLoad(any);
                    break;
            }
            // Asking for all five names after each step, even one that changed nothing, makes a
            // mismatch show at the step that caused it.
            foreach (var n in names) Assert.Same(Walk(host, n), GameObject.Find(n));
        }
    }

    /// <summary>
    /// Keeps the random run from asking for a parent inside the object's own subtree. The climb
    /// starts at the object itself, so an object counts as under itself.
    /// </summary>
    static bool IsUnder(GameObject o, GameObject top)
    {
        for (var p = o; p != null; p = p.parent) if (p == top) return true;
        return false;
    }
}
