using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// One node of the scene graph: a name, a place in the tree, a 2D placement (position, scale,
/// rotation about z in degrees), a draw layer and order, an active flag, and the behaviours
/// attached to it. A new object starts at the root of the active scene.
/// </summary>
public sealed class GameObject
{
    string objectName;
    internal readonly GameHost host;
    internal GameObject? parentObject;
    internal readonly List<GameObject> children = new();
    internal readonly List<Behaviour> behaviours = new();
    internal bool persistent;     // root kept across scene loads
    bool destroyedFlag;
    internal bool destroyed
    {
        get => destroyedFlag;
        set
        {
            destroyedFlag = value;
            if (value) host.drawChanges.Removed(this); else host.drawChanges.CameIntoSight(this);
        }
    }
    internal bool underConstruction; // being built by a template; lifecycle waits
    bool activeSelf = true;
    /// <summary>Set for an object of a pooled template: how to put it back for its next life.</summary>
    internal PooledState? pooled;
    /// <summary>Counts the lives of a pooled object; each release ends one.</summary>
    internal int life;
    internal bool parked;

    internal bool activeSelfValue
    {
        set
        {
            activeSelf = value;
            if (value) host.drawChanges.CameIntoSight(this); else host.drawChanges.Removed(this);
        }
    }

    // Placement and layers are properties so that the draw list hears of every change and
    // redoes only what moved (see DrawChanges).
    Vector3 position0;
    Vector3 scale0 = Vector3.One;
    float rotation0;
    string layer0 = SortingLayers.Default;
    int order0;

    public Vector3 localPosition { get => position0; set => Place(ref position0, value); }

    public Vector3 localScale { get => scale0; set => Place(ref scale0, value); }

    /// <summary>Rotation about the z axis, degrees, counter-clockwise.</summary>
    public float localRotation { get => rotation0; set => Place(ref rotation0, value); }

    void Place<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        Moved();
    }

    /// <summary>Named display layer (see <see cref="SortingLayers"/>).</summary>
    public string sortingLayer
    {
        get => layer0;
        set
        {
            if (ReferenceEquals(value, layer0)) return;
            layer0 = value;
            Changed(DrawChanges.Reorder);
        }
    }

    // ------------------------------------------------------------------ what the draw list keeps of it

    /// <summary>What changed since the draw list last looked: <see cref="DrawChanges.Content"/>, <see cref="DrawChanges.Placement"/>.</summary>
    internal byte drawDirty;
    /// <summary>The draw list's build in which this object was last walked; objects it did not walk draw nothing.</summary>
    internal int drawStamp;
    /// <summary>Its own commands: the first slot and how many.</summary>
    internal int drawFirst, drawCount;
    internal Frame2D drawFrame;
    internal Vector3 drawScale;
    internal float drawRotation;
    /// <summary>Whether its children lie on the interface canvas.</summary>
    internal bool drawInCanvas;

    void Moved() => Changed(DrawChanges.Placement);

    /// <summary>Tells the draw list that this object's own pictures (or, with placement, its whole subtree) need drawing again.</summary>
    internal void Changed(byte what)
    {
        if ((drawDirty & what) == what) return;
        if (drawDirty == 0 && !host.drawChanges.Track(this)) return;
        drawDirty |= what;
    }

    // The place of sortingLayer among the layers, looked up again only when the name changes.
    string? layerLookedUp;
    int layerIndex;
    internal int SortingLayerIndex
    {
        get
        {
            if (!ReferenceEquals(layerLookedUp, sortingLayer))
            {
                layerIndex = SortingLayers.IndexOf(sortingLayer);
                layerLookedUp = sortingLayer;
            }
            return layerIndex;
        }
    }
    /// <summary>Draw order inside the layer; higher draws in front.</summary>
    public int sortingOrder
    {
        get => order0;
        set
        {
            if (value == order0) return;
            order0 = value;
            Changed(DrawChanges.Reorder);
        }
    }

    public GameObject(string name = "GameObject") : this(GameHost.Current, name) { }

    internal GameObject(GameHost host, string name)
    {
        this.host = host;
        objectName = name;
        host.scenes.names.Add(this);
        host.scenes.AddRoot(this);
        if (host.resources.Building) host.resources.Constructed(this);
    }

    public string name
    {
        get => objectName;
        set
        {
            if (string.Equals(objectName, value, StringComparison.Ordinal)) return;
            var old = objectName;
            objectName = value;
            if (nameSlot != NameIndex.Gone) host.scenes.names.Renamed(this, old);
        }
    }

    /// <summary>Place in the scene's list of objects of this name (see <see cref="NameIndex"/>).</summary>
    internal int nameSlot = NameIndex.Gone;
    /// <summary>Held in the scene's list of roots or of kept roots.</summary>
    internal bool isRoot;

    /// <summary>
    /// Rises along each list of siblings (and of roots, the kept ones after the scene's), so that
    /// two objects' places in the tree compare without looking through the lists.
    /// </summary>
    internal long siblingKey;

    internal static void NumberAfter(List<GameObject> list, long first)
    {
        var o = list[^1];
        o.siblingKey = list.Count > 1 ? list[^2].siblingKey + 1 : first;
    }

    internal static void Renumber(List<GameObject> list, long first)
    {
        for (int i = 0; i < list.Count; i++) list[i].siblingKey = first + i;
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in the walk of the tree (an ancestor before its descendants).</summary>
    internal static bool ComesFirst(GameObject a, GameObject b)
    {
        int da = 0, db = 0;
        for (var p = a.parentObject; p != null; p = p.parentObject) da++;
        for (var p = b.parentObject; p != null; p = p.parentObject) db++;
        var x = a;
        var y = b;
        for (; da > db; da--) x = x.parentObject!;
        for (; db > da; db--) y = y.parentObject!;
        if (x == y) return a != x ? false : true;
        while (x.parentObject != y.parentObject)
        {
            x = x.parentObject!;
            y = y.parentObject!;
        }
        return x.siblingKey < y.siblingKey;
    }

    public GameObject? parent => parentObject;
    public IReadOnlyList<GameObject> Children => children;
    public int childCount => children.Count;
    public GameObject GetChild(int index) => children[index];
    public bool IsDestroyed => destroyed;

    // ------------------------------------------------------------------ activity

    public bool activeSelfFlag => activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o.parentObject)
                if (!o.activeSelf || o.destroyed) return false;
            return true;
        }
    }

    /// <summary>Switches the object on or off; behaviours of the subtree get their enable and disable calls.</summary>
    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value) return;
        bool parentActive = parentObject == null || parentObject.activeInHierarchy;
        activeSelf = value;
        if (value) host.drawChanges.CameIntoSight(this); else host.drawChanges.Removed(this);
        if (!parentActive || underConstruction) return;
        if (value) Lifecycle.Activated(this);
        else Lifecycle.Deactivated(this);
    }

    // ------------------------------------------------------------------ tree

    /// <summary>
    /// Attaches under <paramref name="newParent"/> (null: back to the scene root). With
    /// <paramref name="keepWorldPosition"/> the object stays where it is in the world; without, its
    /// local placement is kept and it moves with its new parent.
    /// </summary>
    public void SetParent(GameObject? newParent, bool keepWorldPosition = true)
    {
        if (destroyed || newParent == parentObject) return;
        for (var p = newParent; p != null; p = p.parentObject)
            if (p == this) throw new InvalidOperationException($"'{name}' can not become its own descendant");

        bool wasActive = activeInHierarchy;
        Vector3 world = position;
        float worldRot = rotation;
        Vector3 worldScale = lossyScale;

        if (parentObject != null) parentObject.children.Remove(this);
        else host.scenes.RemoveRoot(this);

        parentObject = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            NumberAfter(newParent.children, 0);
            persistent = false;
        }
        else host.scenes.AddRoot(this);
        if (activeInHierarchy) host.drawChanges.CameIntoSight(this);
        else host.drawChanges.Removed(this);

        if (keepWorldPosition)
        {
            position = world;
            localRotation = worldRot - (newParent?.rotation ?? 0f);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }

        if (underConstruction) return;
        bool nowActive = activeInHierarchy;
        if (nowActive && !wasActive) Lifecycle.Activated(this);
        else if (!nowActive && wasActive) Lifecycle.Deactivated(this);
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Takes an inactive object out of the tree without destroying it: it is in no scene until given a parent.</summary>
    internal void Detach()
    {
        host.drawChanges.Removed(this);
        if (parentObject != null) parentObject.children.Remove(this);
        else host.scenes.RemoveRoot(this);
        parentObject = null;
    }

    /// <summary>Place among the parent's children (or the scene's roots); later ones draw on top.</summary>
    public int GetSiblingIndex() => parentObject != null ? parentObject.children.IndexOf(this) : host.scenes.RootIndex(this);

    /// <summary>Moves the object to a place among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        host.drawChanges.Structure();
        if (parentObject == null) { host.scenes.MoveRoot(this, index); return; }
        var list = parentObject.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Renumber(list, 0);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>First direct child with that name, or null.</summary>
    public GameObject? FindChild(string childName)
    {
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    /// <summary>Finds a descendant by a path of names separated by "/".</summary>
    public GameObject? FindPath(string path)
    {
        GameObject? o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    // ------------------------------------------------------------------ placement

    /// <summary>World position.</summary>
    public Vector3 position
    {
        get => parentObject == null ? localPosition : parentObject.TransformPoint(localPosition);
        set => localPosition = parentObject == null ? value : parentObject.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, degrees.</summary>
    public float rotation => localRotation + (parentObject?.rotation ?? 0f);

    /// <summary>World scale, ignoring the skew that a rotated, unevenly scaled parent would give.</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parentObject; p != null; p = p.parentObject) s *= p.localScale;
            return s;
        }
    }

    /// <summary>Maps a point of this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = local * localScale;
        if (localRotation != 0f) p = RotateZ(p, localRotation);
        p += localPosition;
        return parentObject == null ? p : parentObject.TransformPoint(p);
    }

    /// <summary>Maps a world point into this object's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
        => FromParentSpace(parentObject == null ? world : parentObject.InverseTransformPoint(world));

    /// <summary>Maps a point of the parent's local space (the world for a root) into this object's.</summary>
    internal Vector3 FromParentSpace(Vector3 p)
    {
        p -= localPosition;
        if (localRotation != 0f) p = RotateZ(p, -localRotation);
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    internal static Vector3 RotateZ(Vector3 p, float degrees)
    {
        double r = degrees * Math.PI / 180.0;
        float c = (float)Math.Cos(r), s = (float)Math.Sin(r);
        return new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
    }

    // ------------------------------------------------------------------ behaviours

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T AddComponent<T>(T behaviour) where T : Behaviour
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        if (behaviour.gameObjectRef != null) throw new InvalidOperationException("behaviour already attached");
        behaviour.gameObjectRef = this;
        behaviours.Add(behaviour);
        // A picture more is written with the object's own; masks and canvases change more than the object.
        if (behaviour is SpriteMask or Canvas) host.drawChanges.Structure();
        else Changed(DrawChanges.Content);
        if (!underConstruction && activeInHierarchy) Lifecycle.Attached(behaviour);
        return behaviour;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var b in behaviours) if (b is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>The first behaviour of the type on this object or one above it.</summary>
    public T? GetComponentInParents<T>() where T : class
    {
        for (var o = this; o != null; o = o.parentObject)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var b in behaviours) if (b is T t) into.Add(t);
        foreach (var c in children) c.GetComponentsInChildren(into);
    }

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    // ------------------------------------------------------------------ statics, as game code uses them

    /// <summary>The first active object with that name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => GameHost.Current.scenes.Find(name);

    /// <summary>Removes the object and everything under it, now.</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.destroyed) return;
        Lifecycle.Destroy(obj);
    }

    /// <summary>Removes the object after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(GameObject? obj, float delay)
    {
        if (obj == null || obj.destroyed) return;
        if (delay <= 0f) { Destroy(obj); return; }
        obj.host.scheduler.StartUnheld(DestroyLater(obj, delay), null);
    }

    static System.Collections.IEnumerator DestroyLater(GameObject obj, float delay)
    {
        yield return new WaitForSeconds(delay);
        Destroy(obj);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.destroyed) return;
        var root = obj;
        while (root.parentObject != null) root = root.parentObject;
        obj.host.scenes.MakePersistent(root);
    }

    /// <summary>Builds an object from the template registered under <paramref name="path"/>.</summary>
    public static GameObject Instantiate(string path) => GameHost.Current.resources.Instantiate(path);

    public override string ToString() => name;
}
