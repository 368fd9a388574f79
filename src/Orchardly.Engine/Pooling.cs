using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// A component whose whole state is plain data set by a template: a pooled object keeps it and
/// puts back the values it had when the template built it, instead of being built again.
/// </summary>
internal interface ITemplateState
{
    /// <summary>The values the template gave, taken right after the build.</summary>
    object SaveTemplateState();
    /// <summary>Puts values taken by <see cref="SaveTemplateState"/> back, whatever the last life changed.</summary>
    void RestoreTemplateState(object saved);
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
    readonly object[] kept;
    readonly Type[] keptTypes;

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
        kept = new object[k];
        keptTypes = new Type[k];
        for (int i = 0; i < k; i++)
        {
            kept[i] = ((ITemplateState)o.behaviours[i]).SaveTemplateState();
            keptTypes[i] = o.behaviours[i].GetType();
        }
    }

    /// <summary>Whether an object built as <paramref name="other"/> describes can be put back as this one describes.</summary>
    public bool Fits(PooledState other)
    {
        if (other == this) return true;
        if (other.keptBehaviours != keptBehaviours) return false;
        for (int i = 0; i < keptBehaviours; i++)
            if (other.keptTypes[i] != keptTypes[i]) return false;
        return true;
    }

    public void Restore(GameObject o)
    {
        o.name = name;
        o.localPosition = localPosition;
        o.localScale = localScale;
        o.localRotation = localRotation;
        o.sortingLayer = sortingLayer;
        o.sortingOrder = sortingOrder;
        for (int i = 0; i < keptBehaviours; i++) ((ITemplateState)o.behaviours[i]).RestoreTemplateState(kept[i]);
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
        if (!TryGetTemplate(path, out var entry))
            throw new KeyNotFoundException($"No template at \"{path}\"");
        Stack<GameObject>? pool = null;
        var obj = entry.Dress != null && pools.TryGetValue(entry.poolKey, out pool) && pool.Count > 0 ? pool.Peek() : null;
        // An object of another template in the same pool is put back as this template built its
        // first object; one of a different make, or a template not built yet, means a new build.
        PooledState? state = obj?.pooled!.path == path ? obj.pooled : firstBuilt.GetValueOrDefault(path);
        if (obj == null || state == null || !state.Fits(obj.pooled!))
        {
            var built = Instantiate(path);
            if (entry.Dress != null)
            {
                if (!firstBuilt.TryGetValue(path, out var first)) firstBuilt[path] = first = new PooledState(path, built);
                built.pooled = first;
            }
            return built;
        }
        pool!.Pop();
        obj.pooled = state;
        obj.parked = false;
        obj.destroyed = false;
        obj.underConstruction = true;
        constructing.Add(obj);
        state.Restore(obj);
        obj.activeSelfValue = true;
        host.scenes.AddRoot(obj);
        buildDepth++;
        try { entry.Dress!(obj); }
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
        PoolOf(TryGetTemplate(state.path, out var entry) ? entry.poolKey : state.path).Push(obj);
    }

    /// <summary>
    /// Room in the pool of the template at <paramref name="path"/> for <paramref name="count"/>
    /// more released objects, made before a busy frame releases them at once.
    /// </summary>
    public void ReservePool(string path, int count)
    {
        if (!TryGetTemplate(path, out var entry) || entry.Dress == null) return;
        var pool = PoolOf(entry.poolKey);
        pool.EnsureCapacity(pool.Count + count);
    }

    Stack<GameObject> PoolOf(string key)
    {
        if (!pools.TryGetValue(key, out var pool)) pools[key] = pool = new Stack<GameObject>();
        return pool;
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
