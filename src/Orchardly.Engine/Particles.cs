using System.Numerics;

namespace Orchardly.Platform;

/// <summary>
/// A burst of particles. Nothing is simulated per frame: every particle's place, size and
/// alpha are a function of the time since <see cref="Play"/>, so the headless host pays
/// nothing for effects and the desktop host samples them when it draws.
/// </summary>
public sealed class ParticleEffect : Drawable, ITemplateState
{
    public string? sprite;
    public int count = 12;
    /// <summary>Seconds until the effect is over and goes back to its pool.</summary>
    public float duration = 0.8f;
    public float lifetimeMin = 0.4f, lifetimeMax = 0.8f;
    public float speedMin = 1.5f, speedMax = 4f;
    public float sizeStart = 0.3f, sizeEnd = 0.05f;
    public Vector2 gravity = new(0, -6f);
    /// <summary>Particles start on a circle of this radius.</summary>
    public float radius;
    /// <summary>Emission cone around <see cref="direction"/>, degrees; 360 for all round.</summary>
    public float spread = 360f;
    public float direction = 90f;
    /// <summary>A stretched picture instead of particles: a beam of this size, fading out.</summary>
    public Vector2 beam;

    internal double startTime = double.NegativeInfinity;
    internal uint seed;

    public double playedAt => startTime;

    // Everything a template sets; a pooled effect's next life also starts unplayed.
    object ITemplateState.SaveTemplateState()
        => (enabledValue, color, masked, sprite, count, duration, lifetimeMin, lifetimeMax, speedMin, speedMax, sizeStart, sizeEnd, gravity, radius, spread, direction, beam);

    void ITemplateState.RestoreTemplateState(object saved)
    {
        (enabledValue, color, masked, sprite, count, duration, lifetimeMin, lifetimeMax, speedMin, speedMax, sizeStart, sizeEnd, gravity, radius, spread, direction, beam)
            = ((bool, Tint, bool, string?, int, float, float, float, float, float, float, float, Vector2, float, float, float, Vector2))saved;
        startTime = double.NegativeInfinity;
        seed = 0;
        drawn = false;
    }

    public void Play()
    {
        startTime = host.clock.time;
        seed = (uint)(host.particles.NextSeed());
        drawn = false;
        Redraw();
    }

    /// <summary>Room for every particle of a play: made at the first draw, or ahead of it.</summary>
    internal void Reserve()
    {
        if (particles == null || particles.Length < count) particles = new Particle[count];
    }

    public float Elapsed => (float)(host.clock.time - startTime);
    public bool Finished => host.clock.time - startTime >= duration;

    /// <summary>Particle <paramref name="index"/> at <paramref name="t"/> seconds; false when it is not alive.</summary>
    public bool Sample(int index, float t, out Vector2 offset, out float size, out float alpha)
    {
        // Each particle's life, heading and speed are drawn once a play: the effect is sampled every frame it shows.
        if (!drawn || particles!.Length < count)
        {
            Reserve();
            for (int i = 0; i < count; i++) particles![i] = Draw(i);
            drawn = true;
        }
        var p = (uint)index < (uint)count ? particles[index] : Draw(index);
        float life = p.life;
        offset = default; size = 0; alpha = 0;
        if (t < 0 || t > life) return false;
        var dir = p.heading;
        float speed = p.speed;
        offset = dir * radius + dir * speed * t + 0.5f * gravity * t * t;
        float k = t / life;
        size = sizeStart + (sizeEnd - sizeStart) * k;
        alpha = 1f - k * k;
        return true;
    }

    readonly record struct Particle(float life, Vector2 heading, float speed);

    Particle[]? particles;
    bool drawn;

    Particle Draw(int index)
    {
        uint h = Hash(seed, (uint)index);
        float Rand() { h = Hash(h, 0x9E37u); return (h & 0xFFFF) / 65535f; }
        float life = lifetimeMin + (lifetimeMax - lifetimeMin) * Rand();
        float ang = (direction + (Rand() - 0.5f) * spread) * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(ang), MathF.Sin(ang));
        float speed = speedMin + (speedMax - speedMin) * Rand();
        return new Particle(life, dir, speed);
    }

    static uint Hash(uint a, uint b)
    {
        uint h = a * 0x85EBCA6Bu ^ (b + 0x27D4EB2Fu);
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }
}

/// <summary>
/// Hands out pooled instances of effect templates by resource path. An instance goes back to
/// its pool (inactive) when its effect is over. Instances can be made ahead (<see cref="Reserve"/>):
/// they wait outside the scene and are taken only where a new one would be built, and placed
/// as a new one is, last among the effects, so that effects draw in the same order either way.
/// </summary>
public sealed class ParticleSpawner
{
    readonly GameHost host;
    readonly Dictionary<string, Stack<GameObject>> pools = new(StringComparer.Ordinal);
    readonly List<(string path, GameObject obj, ParticleEffect? fx)> playing = new();
    // Made ahead and never played, by template: each is just as the template builds it. Made at
    // the first reserve: most games never ask for one.
    Dictionary<string, Stack<GameObject>>? ahead;
    GameObject? root;
    // Plays made ready for in this frame (see Reserve): each may join the effects' object, from a
    // stock made ahead or from a pool kept outside the scene over a load.
    int joining;
    long joiningFrame = -1;
    uint seeds = 1;

    internal ParticleSpawner(GameHost host) => this.host = host;

    internal uint NextSeed() => seeds = seeds * 1664525u + 1013904223u;

    public int Playing => playing.Count;

    /// <summary>How many instances have been built, made ahead or not: a busy frame should build none.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// An instance of the effect at <paramref name="path"/>, active, placed and started: at a
    /// world position, or under <paramref name="parent"/> at a local position (effects on the
    /// interface canvas).
    /// </summary>
    public GameObject Spawn(string path, Vector3 position, GameObject? parent = null)
    {
        if (root == null || root.destroyed)
        {
            // Destroyed with what was under it, unless it went with a scene that was unloaded,
            // which leaves the pools outside the scene for the next.
            if (root != null) pools.Clear();
            root = new GameObject(host, "Particles");
            if (joiningFrame == host.clock.frameCount) root.children.EnsureCapacity(joining);
            playing.Clear();
        }
        GameObject obj;
        if (pools.TryGetValue(path, out var pool) && Usable(pool))
        {
            obj = pool.Pop();
            // Kept over a scene load: back in the scene first, then woken.
            if (obj.parentObject == null) obj.SetParent(root, keepWorldPosition: false);
            obj.SetActive(true);
        }
        else if (ahead != null && ahead.TryGetValue(path, out var made) && Usable(made))
        {
            // Outside the scene until now: it joins last, where a new build would.
            obj = made.Pop();
            obj.SetParent(root, keepWorldPosition: false);
            obj.SetActive(true);
        }
        else
        {
            obj = host.resources.Instantiate(path);
            Builds++;
            obj.SetParent(root, keepWorldPosition: false);
        }
        if (parent != null)
        {
            obj.SetParent(parent, keepWorldPosition: false);
            obj.localPosition = position;
        }
        else
        {
            if (obj.parent != root) obj.SetParent(root, keepWorldPosition: false);
            obj.position = position;
        }
        var fx = obj.GetComponentInChildren<ParticleEffect>();
        fx?.Play();
        playing.Add((path, obj, fx));
        return obj;
    }

    // An effect pooled under an interface object goes when that object is destroyed.
    static bool Usable(Stack<GameObject> pool)
    {
        while (pool.Count > 0 && pool.Peek().destroyed) pool.Pop();
        return pool.Count > 0;
    }

    /// <summary>
    /// The scene is about to be unloaded: its effects end now and wait outside any scene, so
    /// that the next scene's effects are these instead of new ones.
    /// </summary>
    internal void SceneUnloading()
    {
        if (root == null || root.destroyed) return;
        // Only what the load would destroy: an effect on an object kept across loads plays on.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var (path, obj, _) = playing[i];
            if (obj.destroyed || Kept(obj)) continue;
            playing.RemoveAt(i);
            obj.SetActive(false);
            PoolOf(path).Push(obj);
        }
        foreach (var pool in pools.Values)
            foreach (var obj in pool)
                if (!obj.destroyed && !Kept(obj)) obj.Detach();
        root = null;
    }

    static bool Kept(GameObject o)
    {
        while (o.parentObject != null) o = o.parentObject;
        return o.persistent;
    }

    /// <summary>Returns finished effects to their pools.</summary>
    internal void Recycle()
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var (path, obj, fx) = playing[i];
            if (obj.destroyed) { playing.RemoveAt(i); continue; }
            if (fx != null && !fx.Finished) continue;
            playing.RemoveAt(i);
            obj.SetActive(false);
            PoolOf(path).Push(obj);
        }
    }

    Stack<GameObject> PoolOf(string path)
    {
        if (!pools.TryGetValue(path, out var pool)) pools[path] = pool = new Stack<GameObject>();
        return pool;
    }

    /// <summary>
    /// Makes instances of the effect at <paramref name="path"/> ahead for plays that begin in steps
    /// <paramref name="step"/> seconds apart, <paramref name="perStep"/>[k] of them at step k: as
    /// many as play at once, those of the steps that fall within one effect's life.
    /// </summary>
    public void Reserve(string path, ReadOnlySpan<int> perStep, float step)
    {
        int total = 0;
        foreach (int n in perStep) total += n;
        if (total <= 0 || !host.resources.HasTemplate(path)) return;
        // How long one lasts, read from an instance: one made ahead if none is about yet.
        MakeAhead(path, 1);
        float lasts = Lasting(path);
        // A step resumed a frame late brings the next closer: a little time is allowed for it.
        int window = float.IsFinite(lasts) && step > 0 ? Math.Max(1, (int)Math.Floor((lasts + 0.05f) / step) + 1) : perStep.Length;
        int most = 0, sum = 0;
        for (int k = 0; k < perStep.Length; k++)
        {
            sum += perStep[k];
            if (k >= window) sum -= perStep[k - window];
            most = Math.Max(most, sum);
        }
        Reserve(path, most);
    }

    float Lasting(string path)
    {
        GameObject? any = null;
        if (pools.TryGetValue(path, out var pool) && pool.Count > 0) any = pool.Peek();
        else if (ahead != null && ahead.TryGetValue(path, out var made) && made.Count > 0) any = made.Peek();
        else foreach (var (p, o, _) in playing) if (string.Equals(p, path, StringComparison.Ordinal)) { any = o; break; }
        return any?.GetComponentInChildren<ParticleEffect>()?.duration ?? float.PositiveInfinity;
    }

    /// <summary>
    /// Makes instances of the effect at <paramref name="path"/> ahead, so that <paramref name="count"/>
    /// of its plays at once build none: those waiting in its pool or playing count, and room is made
    /// for all of them to come back. A template that does not exist is passed over.
    /// </summary>
    public void Reserve(string path, int count)
    {
        if (!MakeAhead(path, count)) return;
        // They join the effects' object one by one as they play: its list of them grows now.
        if (joiningFrame != host.clock.frameCount) { joiningFrame = host.clock.frameCount; joining = 0; }
        joining += count;
        playing.EnsureCapacity(playing.Count + joining);
        if (root != null && !root.destroyed) root.children.EnsureCapacity(root.children.Count + joining);
    }

    // The instances themselves; false when there is nothing to make.
    bool MakeAhead(string path, int count)
    {
        if (count <= 0 || !host.resources.HasTemplate(path)) return false;
        var pool = PoolOf(path);
        ahead ??= new(StringComparer.Ordinal);
        if (!ahead.TryGetValue(path, out var made)) ahead[path] = made = new Stack<GameObject>();
        Usable(pool);
        Usable(made);
        pool.EnsureCapacity(count);
        // Those playing now are over before long and come back for the later plays.
        int playingNow = 0;
        foreach (var (p, _, _) in playing) if (string.Equals(p, path, StringComparison.Ordinal)) playingNow++;
        for (int n = pool.Count + made.Count + playingNow; n < count; n++)
        {
            var obj = host.resources.Instantiate(path);
            Builds++;
            // Its particles' room now rather than at its first draw.
            var fx = obj.GetComponentInChildren<ParticleEffect>();
            fx?.Reserve();
            obj.SetActive(false);
            obj.Detach();
            made.Push(obj);
        }
        return true;
    }
}
