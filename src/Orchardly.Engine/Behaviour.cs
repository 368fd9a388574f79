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
    internal bool overridesKnown, overridesStart, overridesUpdate, overridesFixedUpdate;
    /// <summary>Set by a behaviour whose <see cref="Update"/> would return at once: the frame loop skips the call.</summary>
    internal bool updateIdle
    {
        get => idle;
        set
        {
            if (idle == value) return;
            idle = value;
            if (updateSlot >= 0) gameObjectRef?.host.frame.SetRunnable(this, !value);
        }
    }
    bool idle;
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
            gameObjectRef?.host.drawChanges.Structure();
            if (gameObjectRef == null || gameObjectRef.underConstruction || !gameObjectRef.activeInHierarchy) return;
            if (value) Lifecycle.Enable(this);
            else Lifecycle.Disable(this);
        }
    }

    public bool isActiveAndEnabled => live;

    /// <summary>Sets the flag without lifecycle calls: only for an object that is not in the game (pooled).</summary>
    internal bool enabledValue
    {
        get => enabledFlag;
        // Out of the game, so out of sight: the draw list hears of it when the object comes back.
        set => enabledFlag = value;
    }

    /// <summary>Still on a live object: false once it or its object has been removed.</summary>
    public bool alive => gameObjectRef != null && !gameObjectRef.destroyed && !gone;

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

    /// <summary>
    /// As <see cref="StartCoroutine"/> for a sequence the caller never holds (it ends, or stops
    /// with this behaviour): the engine keeps its sequence object for the next one.
    /// </summary>
    internal void RunCoroutine(IEnumerator routine)
    {
        if (!gameObject.activeInHierarchy)
        {
            DebugLog.LogError($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return;
        }
        host.scheduler.StartUnheld(routine, this);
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
    static readonly ConcurrentDictionary<Type, (bool start, bool update, bool fixedUpdate)> overrides = new();

    static (bool start, bool update, bool fixedUpdate) Overrides(Type t) => overrides.GetOrAdd(t, static type =>
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        bool Declared(string method) => type.GetMethod(method, flags, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);
        return (Declared(nameof(Behaviour.Start)), Declared(nameof(Behaviour.Update)), Declared(nameof(Behaviour.FixedUpdate)));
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
            Call(go.host, b, Hook.Awake);
            if (go.destroyed || !go.activeInHierarchy) return;
        }
        if (b.enabled) Enable(b);
    }

    internal static void Enable(Behaviour b)
    {
        if (b.live || b.gone) return;
        var host = b.gameObject.host;
        b.live = true;
        if (!b.overridesKnown)
        {
            (b.overridesStart, b.overridesUpdate, b.overridesFixedUpdate) = Overrides(b.GetType());
            b.overridesKnown = true;
        }
        if (b.overridesUpdate) host.frame.AddUpdater(b);
        if (b.overridesFixedUpdate) host.frame.AddFixedUpdater(b);
        // One with no start of its own is started at once: what the start pass would do for it
        // before any step of its could run (those enabled after the pass step from the next
        // frame on either way). Most behaviours are pictures and touch areas with no start.
        if (!b.started)
        {
            if (b.overridesStart) host.frame.pendingStart.Add(b);
            else b.started = true;
        }
        Call(host, b, Hook.OnEnable);
    }

    internal static void Disable(Behaviour b)
    {
        if (!b.live) return;
        var host = b.gameObject.host;
        b.live = false;
        host.frame.RemoveUpdater(b);
        Call(host, b, Hook.OnDisable);
    }

    // Lifecycle calls may add or remove behaviours and children while a list is walked, so each
    // walk goes over a copy taken first; the copies are lists the host keeps for reuse, so that
    // switching objects on and off allocates nothing.

    /// <summary>The subtree of <paramref name="obj"/> has just become active.</summary>
    internal static void Activated(GameObject obj)
    {
        if (!obj.activeSelfFlag || obj.destroyed) return;
        var scratch = obj.host.scratch;
        if (obj.behaviours.Count > 0)
        {
            var bs = scratch.Behaviours(obj.behaviours);
            try
            {
                foreach (var b in bs)
                {
                    if (obj.destroyed || !obj.activeInHierarchy) return;
                    Wake(b);
                }
            }
            finally { scratch.Return(bs); }
        }
        if (obj.children.Count == 0) return;
        var cs = scratch.Objects(obj.children);
        try
        {
            foreach (var c in cs)
            {
                if (obj.destroyed || !obj.activeInHierarchy) return;
                if (c.parentObject == obj) Activated(c);
            }
        }
        finally { scratch.Return(cs); }
    }

    /// <summary>The subtree of <paramref name="obj"/> has just become inactive (its own flag may already be off).</summary>
    internal static void Deactivated(GameObject obj) => Deactivated(obj, isRoot: true);

    static void Deactivated(GameObject obj, bool isRoot)
    {
        // Children that were off already had their disable calls.
        if (!isRoot && !obj.activeSelfFlag) return;
        var scratch = obj.host.scratch;
        if (obj.behaviours.Count > 0)
        {
            var bs = scratch.Behaviours(obj.behaviours);
            try
            {
                foreach (var b in bs)
                {
                    b.StopAllCoroutines();
                    Disable(b);
                }
            }
            finally { scratch.Return(bs); }
        }
        if (obj.children.Count == 0) return;
        var cs = scratch.Objects(obj.children);
        try
        {
            foreach (var c in cs) Deactivated(c, isRoot: false);
        }
        finally { scratch.Return(cs); }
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
        host.scenes.names.Remove(obj);
        var scratch = host.scratch;
        if (obj.behaviours.Count > 0)
        {
            var bs = scratch.Behaviours(obj.behaviours);
            try
            {
                foreach (var b in bs)
                {
                    b.StopAllCoroutines();
                    if (b.live) { b.live = false; host.frame.RemoveUpdater(b); }
                    if (b.awoken && !b.gone) { b.gone = true; Call(host, b, Hook.OnDestroy); }
                    b.gone = true;
                }
            }
            finally { scratch.Return(bs); }
        }
        if (obj.children.Count == 0) return;
        var cs = scratch.Objects(obj.children);
        try
        {
            foreach (var c in cs) MarkGone(host, c);
        }
        finally { scratch.Return(cs); }
    }

    /// <summary>
    /// A pooled object's life ends: its behaviours after the first <paramref name="kept"/> (the
    /// plain-data ones) are removed as destruction would remove them, and the kept ones will be
    /// enabled again in the next life.
    /// </summary>
    internal static void Retire(GameObject obj, int kept)
    {
        var host = obj.host;
        var list = obj.behaviours;
        while (list.Count > kept)
        {
            var b = list[^1];
            list.RemoveAt(list.Count - 1);
            b.StopAllCoroutines();
            if (b.live) { b.live = false; host.frame.RemoveUpdater(b); }
            if (b.awoken && !b.gone) { b.gone = true; Call(host, b, Hook.OnDestroy); }
            b.gone = true;
        }
    }

    enum Hook { Awake, OnEnable, OnDisable, OnDestroy }

    // A failure in a lifecycle call goes to the host, as in Guard; called by kind so that no
    // delegate is made for each call.
    static void Call(GameHost host, Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e) { host.ReportError(e); }
    }

    /// <summary>Runs game code; a failure goes to the host, which decides whether it stops the run.</summary>
    internal static void Guard(GameHost host, Action action)
    {
        try { action(); }
        catch (Exception e) { host.ReportError(e); }
    }
}

/// <summary>
/// Reusable copies of behaviour and child lists for the lifecycle walks of one host (a host
/// belongs to one thread, so no locking). Walks nest as deep as the tree.
/// </summary>
internal sealed class ScratchLists
{
    readonly Stack<List<Behaviour>> behaviours = new();
    readonly Stack<List<GameObject>> objects = new();

    public List<Behaviour> Behaviours(List<Behaviour> source)
    {
        var list = behaviours.Count > 0 ? behaviours.Pop() : new List<Behaviour>(4);
        list.AddRange(source);
        return list;
    }

    public List<GameObject> Objects(List<GameObject> source)
    {
        var list = objects.Count > 0 ? objects.Pop() : new List<GameObject>(8);
        list.AddRange(source);
        return list;
    }

    public void Return(List<Behaviour> list)
    {
        list.Clear();
        behaviours.Push(list);
    }

    public void Return(List<GameObject> list)
    {
        list.Clear();
        objects.Push(list);
    }
}
