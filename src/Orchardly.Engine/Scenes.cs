using System.Runtime.InteropServices;

namespace Orchardly.Platform;

/// <summary>
/// Scenes by name. A scene is a builder that creates its root objects; loading one removes
/// every root of the current scene that is not kept across loads, then builds the new one.
/// A load asked for during a frame happens at the end of that frame.
/// </summary>
public sealed class SceneManager
{
    readonly GameHost host;
    readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);
    readonly List<GameObject> roots = new();
    readonly List<GameObject> persistentRoots = new();
    string? pendingLoad;

    internal SceneManager(GameHost host) => this.host = host;

    /// <summary>Name of the scene on show; empty before the first load.</summary>
    public string activeScene { get; private set; } = "";

    /// <summary>How many scenes have been loaded; tells tests and hosts that a load happened.</summary>
    public int loadCount { get; private set; }

    public void Register(string name, Action build) => builders[name] = build;

    public bool Has(string name) => builders.ContainsKey(name);

    public IReadOnlyList<GameObject> Roots => roots;
    public IReadOnlyList<GameObject> PersistentRoots => persistentRoots;

    /// <summary>Loads a scene; during a frame the load waits for the end of the frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name)) throw new KeyNotFoundException($"No scene named \"{name}\"");
        if (host.InFrame) pendingLoad = name;
        else LoadNow(name);
    }

    internal bool HasPendingLoad => pendingLoad != null;

    internal void RunPendingLoad()
    {
        if (pendingLoad == null) return;
        var name = pendingLoad;
        pendingLoad = null;
        LoadNow(name);
    }

    void LoadNow(string name)
    {
        host.particles.SceneUnloading();
        foreach (var r in roots.ToArray()) GameObject.Destroy(r);
        foreach (var r in roots) r.isRoot = false;
        roots.Clear();
        activeScene = name;
        loadCount++;
        builders[name]();
    }

    // Kept roots come after the scene's in the walk.
    const long KeptFirst = 1L << 48;

    internal void AddRoot(GameObject obj)
    {
        host.drawChanges.CameIntoSight(obj);
        roots.Add(obj);
        GameObject.NumberAfter(roots, 0);
        obj.isRoot = true;
    }

    internal int RootIndex(GameObject obj) => obj.persistent ? persistentRoots.IndexOf(obj) : roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        var list = obj.persistent ? persistentRoots : roots;
        host.drawChanges.Structure();
        if (!list.Remove(obj)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
        GameObject.Renumber(list, obj.persistent ? KeptFirst : 0);
    }

    internal void RemoveRoot(GameObject obj)
    {
        host.drawChanges.Removed(obj);
        if (obj.persistent)
        {
            persistentRoots.Remove(obj);
            obj.persistent = false;
        }
        else roots.Remove(obj);
        obj.isRoot = false;
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.persistent) return;
        host.drawChanges.Structure();
        roots.Remove(root);
        root.persistent = true;
        persistentRoots.Add(root);
        GameObject.NumberAfter(persistentRoots, KeptFirst);
        root.isRoot = true;
    }

    /// <summary>Every live object by name, so that a search by name looks only at those of that name.</summary>
    internal readonly NameIndex names = new();

    /// <summary>
    /// The first active object with that name: scene objects first, then the kept ones, each
    /// tree from its top down (what <see cref="FindByWalk"/> finds, without walking the scene).
    /// </summary>
    internal GameObject? Find(string name)
    {
        if (name == null) return FindByWalk(name!);
        switch (names.Named(name))
        {
            case GameObject one:
                return InScene(one) ? one : null;
            case List<GameObject> candidates:
                GameObject? first = null;
                foreach (var o in candidates)
                {
                    if (!InScene(o)) continue;
                    if (first == null || ComesBefore(o, first)) first = o;
                }
                return first;
            default:
                return null;
        }
    }

    // Active all the way up to a root the scene holds: what the walk below can reach.
    static bool InScene(GameObject o)
    {
        for (var p = o; ; p = p.parentObject)
        {
            if (!p.activeSelfFlag || p.destroyed) return false;
            if (p.parentObject == null) return p.isRoot;
        }
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in the walk: roots in order, each tree from its top down.</summary>
    bool ComesBefore(GameObject a, GameObject b)
    {
        var pa = PathOf(a);
        var pb = PathOf(b);
        for (int k = 0; k < Math.Min(pa.Count, pb.Count); k++)
            if (pa[k] != pb[k]) return pa[k] < pb[k];
        return pa.Count < pb.Count; // an object comes before what is under it
    }

    // Places from the root down: the root's place among all roots (the scene's first), then each child's among its siblings.
    List<int> PathOf(GameObject o)
    {
        var path = new List<int>();
        for (var p = o; p != null; p = p.parentObject)
            path.Add(p.parentObject != null ? p.parentObject.children.IndexOf(p)
                : p.persistent ? roots.Count + persistentRoots.IndexOf(p) : roots.IndexOf(p));
        path.Reverse();
        return path;
    }

    /// <summary>The search by name as a walk over the whole scene; kept to check the index against.</summary>
    internal GameObject? FindByWalk(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        foreach (var r in persistentRoots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static GameObject? FindIn(GameObject o, string name)
    {
        if (!o.activeSelfFlag || o.destroyed) return null;
        if (o.name == name) return o;
        foreach (var c in o.children)
        {
            var f = FindIn(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live root, the scene's first, in order; what a host draws.</summary>
    public IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in roots) yield return r;
        foreach (var r in persistentRoots) yield return r;
    }

    internal void DestroyAll()
    {
        foreach (var r in roots.ToArray()) GameObject.Destroy(r);
        foreach (var r in persistentRoots.ToArray()) GameObject.Destroy(r);
        foreach (var r in roots) r.isRoot = false;
        foreach (var r in persistentRoots) r.isRoot = false;
        roots.Clear();
        persistentRoots.Clear();
    }
}

/// <summary>The objects of one host by name. An object is in it from its creation until it is destroyed (a pooled object waiting for its next life stays in it).</summary>
internal sealed class NameIndex
{
    // A name most objects bear alone (a cell, a button) holds its object; one borne by several
    // holds a list of them; one no live object bears now holds null, kept for the next to take it.
    // Sized for a level's play scene (some 250 names at once; measured with the bot's scaling
    // command, 256 allocates least): it does not grow through every smaller size with each host.
    readonly Dictionary<string, object?> byName = new(256, StringComparer.Ordinal);

    /// <summary>The live objects of that name: none, one, or a list of them (not to be changed).</summary>
    internal object? Named(string name) => byName.GetValueOrDefault(name);

    internal void Add(GameObject o)
    {
        // An object without a name is looked for by a walk, never through the index.
        if (o.name == null) { o.nameSlot = Unnamed; return; }
        ref var held = ref CollectionsMarshal.GetValueRefOrAddDefault(byName, o.name, out _);
        switch (held)
        {
            case null:
                held = o;
                o.nameSlot = 0;
                break;
            case GameObject one:
                held = new List<GameObject>(2) { one, o };
                o.nameSlot = 1;
                break;
            default:
                var list = (List<GameObject>)held;
                o.nameSlot = list.Count;
                list.Add(o);
                break;
        }
    }

    internal const int Gone = -1, Unnamed = -2;

    internal void Remove(GameObject o) => Remove(o, o.name);

    void Remove(GameObject o, string under)
    {
        if (o.nameSlot < 0) { o.nameSlot = Gone; return; }
        ref var held = ref CollectionsMarshal.GetValueRefOrNullRef(byName, under);
        if (held is List<GameObject> list)
        {
            int slot = o.nameSlot;
            var last = list[^1];
            list[slot] = last;
            last.nameSlot = slot;
            list.RemoveAt(list.Count - 1);
            // An empty list stays: objects are renamed to and fro (a piece takes its template's
            // name and then "Item" with every life), and names are few.
        }
        else held = null;
        o.nameSlot = Gone;
    }

    internal void Renamed(GameObject o, string old)
    {
        Remove(o, old);
        Add(o);
    }
}
