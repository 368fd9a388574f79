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
        roots.Clear();
        activeScene = name;
        loadCount++;
        builders[name]();
    }

    internal void AddRoot(GameObject obj) => roots.Add(obj);

    internal int RootIndex(GameObject obj) => obj.persistent ? persistentRoots.IndexOf(obj) : roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        var list = obj.persistent ? persistentRoots : roots;
        if (!list.Remove(obj)) return;
        list.Insert(Math.Clamp(index, 0, list.Count), obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (obj.persistent)
        {
            persistentRoots.Remove(obj);
            obj.persistent = false;
        }
        else roots.Remove(obj);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.persistent) return;
        roots.Remove(root);
        root.persistent = true;
        persistentRoots.Add(root);
    }

    /// <summary>The first active object with that name: scene objects first, then the kept ones.</summary>
    internal GameObject? Find(string name)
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
        roots.Clear();
        persistentRoots.Clear();
    }
}
