/*
 * Checks which pointer target host.pointerTargets.At gives for a point on the screen. Among live
 * targets containing the point, the highest sorting layer wins, then the highest order, then the
 * latest in the tree. One test takes a single target through moves and switches, one stacks
 * overlapping targets, and one makes 400 random changes and compares At with WalkTheScene, which
 * applies the rule directly. Places are given in canvas units, and Screen converts them before At
 * is asked.
 */
namespace Orchardly.Tests.Platform;

/// <summary>The host's index of pointer targets answers as a walk of the whole scene would.</summary>
public class PointerTargetTests
{
    /// <summary>
    /// A minimal target that counts its presses, so a test can tell whether one reached it.
    /// </summary>
    sealed class Counter : PointerTarget
    {
        public int presses;
        public override void OnPointerDown() => presses++;
    }

    /// <summary>
    /// The host is returned open and the caller must dispose of it, which the tests do with a using
    /// declaration on the discarded name.
    /// </summary>
    static (HeadlessHost host, GameObject canvas) NewCanvas()
    {
        var host = new HeadlessHost();
        var canvas = new GameObject("Canvas") { sortingLayer = SortingLayers.UI };
        canvas.AddComponent<Canvas>();
        return (host, canvas);
    }

    static Counter Target(GameObject parent, string name, Vector2 at, int order = 0, float size = 100f)
    {
        var o = new GameObject(name) { sortingLayer = SortingLayers.UI, sortingOrder = order };
        o.SetParent(parent, keepWorldPosition: false);
        // Set after the parent, so the place is measured from the parent and not from the canvas
        // as a whole.
        o.localPosition = new Vector3(at, 0);
        var t = o.AddComponent<Counter>();
        t.size = new Vector2(size, size);
        return t;
    }

    /// <summary>
    /// At takes screen points while Contains takes canvas ones, so each place has to be converted
    /// before the index is asked.
    /// </summary>
    static Vector2 Screen(HeadlessHost host, Vector2 canvas)
    {
        return host.pointerTargets.CanvasToScreen(new Vector3(canvas, 0));
    }

    [Fact]
    public void Targets_are_found_where_they_are_now_and_only_while_they_are_live()
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        var a = Target(canvas, "a", new Vector2(0, 0));
        var here = Screen(host, new Vector2(0, 0));
        var there = Screen(host, new Vector2(200, 300));

        // The steps run in order on the same target, each starting from what the one before left,
        // so "switched on" means something only after "switched off". The expected targets come
        // last: first at the original place, then at the other.
        var steps = new (string what, Action change, PointerTarget? atHere, PointerTarget? atThere)[]
        {
            ("added", () => { }, a, null),
            ("moved", () => a.gameObject.localPosition = new Vector3(200, 300, 0), null, a),
            ("moved back", () => a.gameObject.localPosition = Vector3.Zero, a, null),
            ("switched off", () => a.gameObject.SetActive(false), null, null),
            ("switched on", () => a.gameObject.SetActive(true), a, null),
            ("parent off", () => canvas.SetActive(false), null, null),
            ("parent on", () => canvas.SetActive(true), a, null),
            ("disabled", () => a.enabled = false, null, null),
            ("enabled", () => a.enabled = true, a, null),
            ("destroyed", () => GameObject.Destroy(a.gameObject), null, null),
        };
        foreach (var (what, change, atHere, atThere) in steps)
        {
            change();
            // Both places are asked after each step, so an entry left behind at the old place
            // fails as surely as one missing at the new.
            Assert.True(host.pointerTargets.At(here) == atHere, $"{what}: at the first place");
            Assert.True(host.pointerTargets.At(there) == atThere, $"{what}: at the second place");
        }
        // The destroyed target must have left the index altogether, not merely be passed over by
        // At.
        Assert.Equal(0, host.pointerTargets.Count);
    }

    [Fact]
    public void Of_overlapping_targets_the_one_drawn_on_top_takes_the_press()
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        var under = Target(canvas, "under", Vector2.Zero);
        var child = Target(under.gameObject, "child", Vector2.Zero);     // later in the tree than its parent
        var sibling = Target(canvas, "sibling", Vector2.Zero);           // later than both
        var point = Screen(host, Vector2.Zero);
        Assert.Same(sibling, host.pointerTargets.At(point));
        // The tree order is now sibling, under, child. All three have order 0, so the last of
        // them, child, wins.
        sibling.gameObject.SetSiblingIndex(0);                            // now first in the tree
        Assert.Same(child, host.pointerTargets.At(point));
        // The child keeps its own order of 0 although its parent now has 5, so the parent comes
        // out above it.
        under.gameObject.sortingOrder = 5;                                // a higher order beats tree order
        Assert.Same(under, host.pointerTargets.At(point));
        // No sorting order is given here, so its layer alone must put it above the target with
        // order 5.
        var popup = new GameObject("popup") { sortingLayer = SortingLayers.OnTopUI };
        var blocker = popup.AddComponent<PressBlocker>();
        blocker.size = new Vector2(50, 50);
        Assert.Same(blocker, host.pointerTargets.At(point));             // a higher layer beats both

        host.pointer.Press(point);
        host.Frame();
        Assert.Equal(0, under.presses);                                   // the blocker took it
    }

    [Fact]
    public void The_index_agrees_with_a_walk_of_the_scene_through_many_changes()
    {
        var (host, canvas) = NewCanvas();
        using var _ = host;
        // The fixed seed makes each run repeat the same changes. The probes draw from it too, so
        // changing their number also changes the later steps.
        var random = new Random(13);
        var targets = new List<Counter>();
        var groups = new List<GameObject> { canvas };
        for (int step = 0; step < 400; step++)
        {
            var live = targets.Where(t => t.alive).ToList();
            switch (random.Next(8))
            {
                case 0:
                case 1:
                    // Places are multiples of 40 from -120 to 120 and targets are 100 wide, so
                    // many overlap. With only orders 0 to 2, ties are frequent and tree order has
                    // to decide.
                    targets.Add(Target(groups[random.Next(groups.Count)], "t" + step, new Vector2(random.Next(-3, 4) * 40, random.Next(-3, 4) * 40), random.Next(0, 3)));
                    break;
                case 2:
                    var g = new GameObject("g" + step);
                    // Groups can sit inside groups, so switching one off may hide targets several
                    // levels down.
                    g.SetParent(groups[random.Next(groups.Count)], keepWorldPosition: false);
                    groups.Add(g);
                    break;
                case 3 when live.Count > 0:
                    live[random.Next(live.Count)].gameObject.localPosition = new Vector3(random.Next(-3, 4) * 40, random.Next(-3, 4) * 40, 0);
                    break;
                case 4 when live.Count > 0:
                    var o = live[random.Next(live.Count)].gameObject;
                    o.SetActive(!o.activeSelfFlag);
                    break;
                case 5 when groups.Count > 1:
                    // Starts from index 1 to spare the canvas at index 0; switching that off would
                    // hide every target at once.
                    var grp = groups[1 + random.Next(groups.Count - 1)];
                    if (!grp.IsDestroyed) grp.SetActive(!grp.activeSelfFlag);
                    break;
                case 6 when live.Count > 0:
                    GameObject.Destroy(live[random.Next(live.Count)].gameObject);
                    break;
                case 7 when live.Count > 0:
                    // Changes only the place among siblings, which matters when overlapping
                    // targets tie on layer and order.
                    live[random.Next(live.Count)].gameObject.SetSiblingIndex(random.Next(4));
                    break;
            }
            for (int probe = 0; probe < 4; probe++)
            {
                var p = new Vector2(random.Next(-4, 5) * 30, random.Next(-4, 5) * 30);
                // Both sides get the same place: the walk in canvas units, the index in screen
                // units.
                Assert.Same(WalkTheScene(host, p), host.pointerTargets.At(Screen(host, p)));
            }
        }
    }

    // The answer by the plain rule: every live target in the scene, in tree order; the last of
    // those with the highest layer and order that contains the point.
    static PointerTarget? WalkTheScene(HeadlessHost host, Vector2 canvasPoint)
    {
        var all = new List<PointerTarget>();
        void Walk(GameObject o)
        {
            // Returning here skips the children too, so a target under a switched-off group is
            // left out without its parents being checked.
            if (!o.activeSelfFlag || o.IsDestroyed) return;
            // An object's own targets are added before those of its children, so a child counts as
            // later than its parent. Targets that are disabled on a live object are left out.
            foreach (var b in o.Behaviours) if (b is PointerTarget t && t.isActiveAndEnabled) all.Add(t);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in host.scenes.AllRoots()) Walk(r);
        PointerTarget? hit = null;
        // The lowest possible values let the first target that contains the point win, whatever
        // its layer and order.
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        foreach (var t in all)
        {
            if (!t.Contains(new Vector3(canvasPoint, 0))) continue;
            int layer = SortingLayers.IndexOf(t.gameObject.sortingLayer), order = t.gameObject.sortingOrder;
            // The >= lets a later target replace an equal one: of two on the same layer with order
            // 0, the second stays. A higher layer wins outright and resets the order, so order 0
            // on a higher layer replaces order 5 on a lower one.
            if (layer > bestLayer || (layer == bestLayer && order >= bestOrder)) { hit = t; bestLayer = layer; bestOrder = order; }
        }
        return hit;
    }
}
