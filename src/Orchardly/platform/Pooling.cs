using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// A component whose whole state is plain data set by a template: a pooled object keeps it and
/// puts back the values it had when the template built it, instead of being built again.
/// </summary>
internal interface ITemplateState
{
    /// <summary>Remembers the values the template gave (called once, right after the build).</summary>
    void SaveTemplateState();
    /// <summary>Puts the remembered values back, whatever the last life changed.</summary>
    void RestoreTemplateState();
}

/// <summary>
/// What a pooled object looked like when its template had built it: placement, name, layer and
/// order. The components that are not plain data (the game's behaviours) are made anew each life
/// by the template's dressing step, so a new life never sees the fields of the last one.
/// </summary>
internal sealed class PooledState
{
    public readonly string path;
    public readonly string name;
    public readonly Vector3 localPosition, localScale;
    public readonly float localRotation;
    public readonly string sortingLayer;
    public readonly int sortingOrder;
    public readonly int keptBehaviours;

    public PooledState(string path, GameObject o)
    {
        this.path = path;
        name = o.name;
        localPosition = o.localPosition;
        localScale = o.localScale;
        localRotation = o.localRotation;
        sortingLayer = o.sortingLayer;
        sortingOrder = o.sortingOrder;
        // The plain-data components come first in a pooled template; the rest are dressed on.
        int k = 0;
        while (k < o.behaviours.Count && o.behaviours[k] is ITemplateState) k++;
        keptBehaviours = k;
        for (int i = 0; i < k; i++) ((ITemplateState)o.behaviours[i]).SaveTemplateState();
    }

    public void Restore(GameObject o)
    {
        o.name = name;
        o.localPosition = localPosition;
        o.localScale = localScale;
        o.localRotation = localRotation;
        o.sortingLayer = sortingLayer;
        o.sortingOrder = sortingOrder;
        for (int i = 0; i < keptBehaviours; i++) ((ITemplateState)o.behaviours[i]).RestoreTemplateState();
    }
}

public sealed partial class Resources
{
    readonly Dictionary<string, Stack<GameObject>> pools = new(StringComparer.Ordinal);

    /// <summary>Objects waiting in the pools of pooled templates.</summary>
    public int Pooled
    {
        get
        {
            int n = 0;
            foreach (var p in pools.Values) n += p.Count;
            return n;
        }
    }

    /// <summary>
    /// An object of the template at <paramref name="path"/>: a released one put back as the
    /// template built it when the template is pooled and one is waiting, else a new build. Either
    /// way it wakes as a new object would, once it is whole.
    /// </summary>
    public GameObject Reuse(string path)
    {
        if (!templates.TryGetValue(path, out var entry))
            throw new KeyNotFoundException($"No template at \"{path}\"");
        if (entry.Dress == null || !pools.TryGetValue(path, out var pool) || pool.Count == 0)
        {
            var built = Instantiate(path);
            if (entry.Dress != null) built.pooled = new PooledState(path, built);
            return built;
        }
        var obj = pool.Pop();
        obj.parked = false;
        obj.destroyed = false;
        obj.underConstruction = true;
        constructing.Add(obj);
        obj.pooled!.Restore(obj);
        obj.activeSelfValue = true;
        host.scenes.AddRoot(obj);
        buildDepth++;
        try { entry.Dress(obj); }
        finally { buildDepth--; }
        if (buildDepth == 0) FinishConstruction();
        return obj;
    }

    /// <summary>
    /// Takes an object out of the game. An object of a pooled template waits for its next life
    /// (its game behaviours are removed as they would be by destruction, its tweens stopped); any
    /// other object is destroyed.
    /// </summary>
    public void Release(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        var state = obj.pooled;
        if (state == null) { GameObject.Destroy(obj); return; }
        obj.life++;
        host.tweens.StopAllIn(obj);
        if (obj.activeInHierarchy) Lifecycle.Deactivated(obj);
        if (obj.parentObject != null) obj.parentObject.children.Remove(obj);
        else host.scenes.RemoveRoot(obj);
        obj.parentObject = null;
        // Whatever was put under it goes with its life.
        while (obj.children.Count > 0) GameObject.Destroy(obj.children[^1]);
        Lifecycle.Retire(obj, state.keptBehaviours);
        obj.activeSelfValue = false;
        obj.persistent = false;
        // Out of the game as a destroyed object is, until its next life.
        obj.parked = true;
        obj.destroyed = true;
        if (!pools.TryGetValue(state.path, out var pool)) pools[state.path] = pool = new Stack<GameObject>();
        pool.Push(obj);
    }

    /// <summary>Releases the object after <paramref name="delay"/> seconds of game time.</summary>
    public void Release(GameObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (delay <= 0f) { Release(obj); return; }
        host.scheduler.StartUnheld(ReleaseLater(obj, obj.life, delay), null);
    }

    System.Collections.IEnumerator ReleaseLater(GameObject obj, int life, float delay)
    {
        yield return WaitForSeconds.Cached(delay);
        // Released already and perhaps in a new life: that life is not this one's to end.
        if (obj.life == life) Release(obj);
    }
}
