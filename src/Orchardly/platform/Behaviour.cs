using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. The lifecycle, in order: <see cref="Awake"/>
/// once, when the object is first active; <see cref="OnEnable"/> whenever it becomes active and
/// enabled; <see cref="Start"/> once, before its first per-frame step; <see cref="Update"/> once per
/// frame while active and enabled; <see cref="OnDisable"/>; <see cref="OnDestroy"/> when removed.
/// Only behaviours that override <see cref="Update"/> take part in the per-frame pass.
/// </summary>
public abstract class Behaviour
{
    internal GameObject? gameObjectRef;
    bool enabledFlag = true;
    internal bool awoken, started, live, gone;
    internal int updateSlot = -1, fixedSlot = -1;
    internal List<Sequence>? sequences;

    public GameObject gameObject => gameObjectRef ?? throw new InvalidOperationException("behaviour is not attached");
    public string name => gameObject.name;
    protected internal GameHost host => gameObject.host;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (gameObjectRef == null || gameObjectRef.underConstruction || !gameObjectRef.activeInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => live;

    /// <summary>Still on a live object: false once it or its object has been removed.</summary>
    public bool alive => gameObjectRef != null && !gameObjectRef.destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The application went to the background (true) or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    // ------------------------------------------------------------------ timed sequences

    /// <summary>
    /// Begins a timed sequence owned by this behaviour: it runs at once up to its first wait and
    /// is stopped when the object is deactivated or destroyed.
    /// </summary>
    public Sequence StartCoroutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
        {
            DebugLog.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return Sequence.Finished;
        }
        return host.scheduler.Start(routine, this);
    }

    public void StopCoroutine(Sequence? sequence) => sequence?.Stop();

    public void StopAllCoroutines()
    {
        if (sequences == null) return;
        for (int i = sequences.Count - 1; i >= 0; i--) sequences[i].Stop();
        sequences.Clear();
    }

    // ------------------------------------------------------------------ shorthands

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Vector3 position
    {
        get => gameObject.position;
        set => gameObject.position = value;
    }

    public Vector3 localPosition
    {
        get => gameObject.localPosition;
        set => gameObject.localPosition = value;
    }
}

/// <summary>The lifecycle calls, in one place so that their order is easy to read.</summary>
internal static class Lifecycle
{
    static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate)> overrides = new();

    static (bool update, bool fixedUpdate) Overrides(Type t) => overrides.GetOrAdd(t, static type =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        bool Declared(string method) => type.GetMethod(method, flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
        return (Declared(nameof(Behaviour.Update)), Declared(nameof(Behaviour.FixedUpdate)));
    });

    /// <summary>A behaviour was added to an object that is already active.</summary>
    internal static void Attached(Behaviour b)
    {
        Wake(b);
    }

    static void Wake(Behaviour b)
    {
        if (b.gone) return;
        var go = b.gameObject;
        if (!b.awoken)
        {
            b.awoken = true;
            Guard(go.host, b.Awake);
            if (go.destroyed || !go.activeInHierarchy) return;
        }
        if (b.enabled) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.live || b.gone) return;
        var host = b.gameObject.host;
        b.live = true;
        var (update, fixedUpdate) = Overrides(b.GetType());
        if (update) host.frame.AddUpdater(b);
        if (fixedUpdate) host.frame.AddFixedUpdater(b);
        if (!b.started) host.frame.pendingStart.Add(b);
        Guard(host, b.OnEnable);
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.live) return;
        var host = b.gameObject.host;
        b.live = false;
        host.frame.RemoveUpdater(b);
        Guard(host, b.OnDisable);
    }

    /// <summary>The subtree of <paramref name="obj"/> has just become active.</summary>
    internal static void Activated(GameObject obj)
    {
        if (!obj.activeSelfFlag || obj.destroyed) return;
        // Copies: an Awake may add behaviours or children.
        var bs = obj.behaviours.ToArray();
        foreach (var b in bs)
        {
            if (obj.destroyed || !obj.activeInHierarchy) return;
            Wake(b);
        }
        var cs = obj.children.ToArray();
        foreach (var c in cs)
        {
            if (obj.destroyed || !obj.activeInHierarchy) return;
            if (c.parentObject == obj) Activated(c);
        }
    }

    /// <summary>The subtree of <paramref name="obj"/> has just become inactive (its own flag may already be off).</summary>
    internal static void Deactivated(GameObject obj) => Deactivated(obj, isRoot: true);

    static void Deactivated(GameObject obj, bool isRoot)
    {
        // Children that were off already had their disable calls.
        if (!isRoot && !obj.activeSelfFlag) return;
        var bs = obj.behaviours.ToArray();
        foreach (var b in bs)
        {
            b.StopAllCoroutines();
            Disable(b);
        }
        var cs = obj.children.ToArray();
        foreach (var c in cs) Deactivated(c, isRoot: false);
    }

    internal static void Destroy(GameObject obj)
    {
        var host = obj.host;
        if (obj.activeInHierarchy) Deactivated(obj);
        if (obj.parentObject != null) obj.parentObject.children.Remove(obj);
        else host.scenes.RemoveRoot(obj);
        MarkGone(host, obj);
        obj.parentObject = null;
    }

    static void MarkGone(GameHost host, GameObject obj)
    {
        obj.destroyed = true;
        foreach (var b in obj.behaviours.ToArray())
        {
            b.StopAllCoroutines();
            if (b.live) { b.live = false; host.frame.RemoveUpdater(b); }
            if (b.awoken && !b.gone) { b.gone = true; Guard(host, b.OnDestroy); }
            b.gone = true;
        }
        foreach (var c in obj.children.ToArray()) MarkGone(host, c);
    }

    /// <summary>Runs game code; a failure goes to the host, which decides whether it stops the run.</summary>
    internal static void Guard(GameHost host, Action action)
    {
        try { action(); }
        catch (Exception e) { host.ReportError(e); }
    }
}
