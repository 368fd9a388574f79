namespace Orchardly.Tests.Platform;

/// <summary>
/// The point query takes the point into the space of a shared grandparent once for all the touch
/// areas under it; it must answer as asking every touch area on its own does, however the
/// objects above them are placed, turned and scaled.
/// </summary>
public class HitTestTests
{
    [Fact]
    public void The_point_query_agrees_with_each_touch_area_asked_on_its_own()
    {
        using var host = new HeadlessHost();
        var random = new Random(5);
        float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
        var areas = new List<BoxCollider2D>();   // in the order they were enabled
        var holders = new List<GameObject>();
        for (int k = 0; k < 4; k++)
        {
            var top = new GameObject("top" + k) { localPosition = new Vector3(R(-2, 2), R(-2, 2), 0), localRotation = k == 0 ? 0 : R(-40, 40) };
            top.localScale = new Vector3(R(0.5f, 2f), R(0.5f, 2f), 1);
            holders.Add(top);
        }
        for (int k = 0; k < 60; k++)
        {
            // Areas at depths one to three, often two under a shared object, as pieces are.
            var parent = holders[random.Next(holders.Count)];
            var o = new GameObject("area" + k) { localPosition = new Vector3(R(-3, 3), R(-3, 3), 0), localRotation = random.Next(3) == 0 ? R(-90, 90) : 0 };
            o.SetParent(parent, keepWorldPosition: false);
            o.sortingLayer = random.Next(2) == 0 ? SortingLayers.Items : SortingLayers.Default;
            o.sortingOrder = random.Next(3);
            if (random.Next(3) == 0) holders.Add(o);
            var c = o.AddComponent<BoxCollider2D>();
            c.size = new Vector2(R(0.3f, 2f), R(0.3f, 2f));
            c.offset = new Vector2(R(-0.3f, 0.3f), R(-0.3f, 0.3f));
            areas.Add(c);
        }
        int hits = 0;
        for (int probe = 0; probe < 2000; probe++)
        {
            var p = new Vector3(R(-6, 6), R(-6, 6), 0);
            var expected = OneByOne(areas, p);
            Assert.Same(expected, Physics2D.OverlapPoint(p));
            if (expected != null) hits++;
        }
        Assert.True(hits > 500, $"only {hits} of the points hit an area");
    }

    // The rule: of the areas containing the point, the one drawn in front (higher layer, then
    // higher order), the most recently enabled among equals.
    static GameObject? OneByOne(List<BoxCollider2D> areas, Vector3 p)
    {
        GameObject? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        for (int i = areas.Count - 1; i >= 0; i--)
        {
            var c = areas[i];
            if (!c.OverlapPoint(p)) continue;
            var go = c.gameObject;
            int layer = SortingLayers.IndexOf(go.sortingLayer);
            if (best == null || layer > bestLayer || (layer == bestLayer && go.sortingOrder > bestOrder))
            {
                best = go; bestLayer = layer; bestOrder = go.sortingOrder;
            }
        }
        return best;
    }
}
