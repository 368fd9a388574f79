using System.Numerics;

namespace Orchardly.Platform;

public enum Ease
{
    Linear,
    EaseOutBack,
    EaseOutExpo,
    EaseInOutQuad,
    EaseOutQuad,
    EaseInQuad,
}

public static class Easing
{
    public static float Apply(Ease ease, float t) => ease switch
    {
        Ease.Linear => t,
        Ease.EaseOutBack => OutBack(t),
        Ease.EaseOutExpo => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.EaseInOutQuad => t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f,
        Ease.EaseOutQuad => 1f - (1f - t) * (1f - t),
        Ease.EaseInQuad => t * t,
        _ => t,
    };

    // The usual overshoot of 1.70158: about ten per cent past the target before settling.
    static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}

/// <summary>Argument table handed to a completion or start callback.</summary>
public sealed class TweenArgs : Dictionary<string, object?>
{
    public TweenArgs() : base(StringComparer.Ordinal) { }
}

/// <summary>
/// One running animation of an object's placement (or of a plain value). Built by the static
/// helpers of <see cref="Tween"/>, configured fluently, advanced by the host's clock in the
/// frame's tween step. A tween starts at once: its start callback runs when it is created
/// (or when its delay is over), its completion callback in the tween step of the frame in
/// which its time is up.
/// </summary>
public sealed class Tween
{
    public enum Kind { Move, MovePath, Scale, Rotate, Shake, ShakeRotation, PunchPosition, PunchScale, PunchRotation, Value }

    internal Kind kind;
    internal GameObject? target;
    internal Vector3 from, to;
    internal Vector3[]? path;
    internal int pathCount;
    internal float[]? pathLengths;
    internal float duration, delay;
    internal double startTime;
    internal bool started, done, local;
    internal Ease ease = Ease.Linear;
    internal Action? onStart;
    internal Action<object>? onStartWith;
    internal object? startState;
    internal Action<TweenArgs?>? onComplete;
    internal Action? onCompleteAction;
    internal Action<object>? onCompleteWith;
    internal object? completeState;
    internal TweenArgs? completeArgs;
    internal Action<float>? onValue;
    internal float valueFrom, valueTo;
    internal uint shakeSeed;
    public string? name { get; internal set; }
    internal TweenEngine? engine;

    public GameObject? Target => target;
    public bool IsDone => done;
    public float Duration => duration;
    internal double EndTime => startTime + delay + duration;

    // ------------------------------------------------------------------ fluent setup

    public Tween SetEase(Ease value) { ease = value; return this; }

    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }

    public Tween SetName(string value) { name = value; return this; }

    /// <summary>Move and path tweens work on the local position instead of the world position.</summary>
    public Tween SetLocal() { local = true; CaptureFrom(); return this; }

    /// <summary>Runs now if the tween has no delay, else when the delay is over.</summary>
    public Tween OnStart(Action callback)
    {
        onStart = callback;
        if (delay <= 0f && !started) Begin();
        return this;
    }

    /// <summary>As <see cref="OnStart(Action)"/>, calling <paramref name="callback"/> with <paramref name="state"/>: a static callback makes no delegate per tween.</summary>
    public Tween OnStart(Action<object> callback, object state)
    {
        onStartWith = callback;
        startState = state;
        if (delay <= 0f && !started) Begin();
        return this;
    }

    public Tween OnComplete(Action callback) { onCompleteAction = callback; return this; }

    /// <summary>As <see cref="OnComplete(Action)"/>, calling <paramref name="callback"/> with <paramref name="state"/>.</summary>
    public Tween OnComplete(Action<object> callback, object state) { onCompleteWith = callback; completeState = state; return this; }

    public Tween OnComplete(Action<TweenArgs?> callback, TweenArgs? args) { onComplete = callback; completeArgs = args; return this; }

    public void Stop() => engine?.Stop(this);

    // ------------------------------------------------------------------ running

    internal void CaptureFrom()
    {
        if (target == null) return;
        switch (kind)
        {
            case Kind.Move:
            case Kind.MovePath:
            case Kind.Shake:
            case Kind.PunchPosition:
                from = local ? target.localPosition : target.position; break;
            case Kind.Scale:
            case Kind.PunchScale:
                from = target.localScale; break;
            case Kind.Rotate:
            case Kind.ShakeRotation:
            case Kind.PunchRotation:
                from = new Vector3(0, 0, target.localRotation); break;
        }
        if (kind == Kind.MovePath) BuildPathLengths();
    }

    void BuildPathLengths()
    {
        var pts = path!;
        if (pathLengths == null || pathLengths.Length < pathCount) pathLengths = new float[pathCount];
        float total = 0f;
        var prev = from;
        for (int i = 0; i < pathCount; i++)
        {
            total += Vector3.Distance(prev, pts[i]);
            pathLengths[i] = total;
            prev = pts[i];
        }
    }

    internal void Begin()
    {
        started = true;
        // A delayed tween starts from wherever the object is when the delay ends.
        if (delay > 0f) CaptureFrom();
        var cb = onStart;
        onStart = null;
        cb?.Invoke();
        var with = onStartWith;
        onStartWith = null;
        if (with != null) with(startState!);
    }

    /// <summary>Applies the tween at time <paramref name="now"/>; true when it has finished.</summary>
    internal bool Advance(double now)
    {
        if (target != null && target.destroyed) return true;
        double local0 = now - startTime - delay;
        if (local0 < 0) return false;
        if (!started) Begin();
        float t = duration <= 0f ? 1f : (float)Math.Clamp(local0 / duration, 0.0, 1.0);
        Apply(t);
        return t >= 1f;
    }

    void Apply(float t)
    {
        float e = Easing.Apply(ease, t);
        switch (kind)
        {
            case Kind.Move: SetPos(Vector3.Lerp(from, to, e)); break;
            case Kind.MovePath: SetPos(PathPoint(e)); break;
            case Kind.Scale: target!.localScale = Vector3.Lerp(from, to, e); break;
            case Kind.Rotate: target!.localRotation = from.Z + (to.Z - from.Z) * e; break;
            case Kind.Shake:
                if (t >= 1f) { SetPos(from); break; }
                SetPos(from + ShakeOffset(t) * (1f - t));
                break;
            case Kind.ShakeRotation:
                // A wobble: a swing to and fro that fades out over the tween and ends where it began.
                target!.localRotation = t >= 1f ? from.Z : from.Z + to.Z * MathF.Sin(t * MathF.PI * 6f) * (1f - t);
                break;
            case Kind.PunchPosition: SetPos(from + to * Punch(t)); break;
            case Kind.PunchScale: target!.localScale = from + to * Punch(t); break;
            case Kind.PunchRotation: target!.localRotation = from.Z + to.Z * Punch(t); break;
            case Kind.Value: onValue?.Invoke(valueFrom + (valueTo - valueFrom) * e); break;
        }
    }

    void SetPos(Vector3 p)
    {
        if (local) target!.localPosition = p;
        else target!.position = p;
    }

    Vector3 PathPoint(float e)
    {
        var pts = path!;
        int n = pathCount;
        if (n == 0) return from;
        float total = pathLengths![n - 1];
        if (total <= 0f) return pts[n - 1];
        float d = e * total;
        var prev = from;
        float prevLen = 0f;
        for (int i = 0; i < n; i++)
        {
            float len = pathLengths[i];
            if (d <= len)
            {
                float seg = len - prevLen;
                return seg <= 0f ? pts[i] : Vector3.Lerp(prev, pts[i], (d - prevLen) / seg);
            }
            prev = pts[i];
            prevLen = len;
        }
        return pts[n - 1];
    }

    // A damped wobble that leaves the value where it began: up, back past the start, settle.
    static float Punch(float t)
    {
        if (t >= 1f) return 0f;
        return MathF.Sin(t * MathF.PI * 3f) * (1f - t) * (1f - t);
    }

    Vector3 ShakeOffset(float t)
    {
        // Cosmetic jitter from a hash of the seed and the moment, so it never draws on the
        // game's random numbers and two runs of the same game look the same.
        uint h = shakeSeed ^ (uint)(t * 10000f);
        float Next()
        {
            h ^= h << 13; h ^= h >> 17; h ^= h << 5;
            return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
        return new Vector3(to.X * Next(), to.Y * Next(), to.Z * Next());
    }

    internal void Complete()
    {
        var cb = onComplete;
        var action = onCompleteAction;
        var with = onCompleteWith;
        onComplete = null;
        onCompleteAction = null;
        onCompleteWith = null;
        onValue = null;
        cb?.Invoke(completeArgs);
        action?.Invoke();
        if (with != null) with(completeState!);
    }

    /// <summary>Back to a blank tween for its next use; nothing of this one is kept.</summary>
    internal void Reset()
    {
        kind = default;
        target = null;
        from = to = default;
        pathCount = 0;
        duration = delay = 0f;
        startTime = 0;
        started = done = local = false;
        ease = Ease.Linear;
        onStart = null;
        onStartWith = null;
        startState = null;
        onComplete = null;
        onCompleteAction = null;
        onCompleteWith = null;
        completeState = null;
        completeArgs = null;
        onValue = null;
        valueFrom = valueTo = 0f;
        shakeSeed = 0;
        name = null;
        engine = null;
    }

    // ------------------------------------------------------------------ builders

    static Tween Make(Kind kind, GameObject target, float time)
    {
        var engine = target.host.tweens;
        var tw = engine.Rent();
        tw.kind = kind;
        tw.target = target;
        tw.duration = Math.Max(0f, time);
        engine.Add(tw);
        tw.CaptureFrom();
        return tw;
    }

    /// <summary>Moves the object to a world position.</summary>
    public static Tween MoveTo(GameObject target, Vector3 position, float time)
    {
        var tw = Make(Kind.Move, target, time);
        tw.to = position;
        return tw;
    }

    /// <summary>Moves the object through the waypoints in order, at an even speed.</summary>
    public static Tween MovePath(GameObject target, IReadOnlyList<Vector3> waypoints, float time)
    {
        var engine = target.host.tweens;
        var tw = engine.Rent();
        tw.kind = Kind.MovePath;
        tw.target = target;
        tw.duration = Math.Max(0f, time);
        int n = waypoints.Count;
        if (tw.path == null || tw.path.Length < n) tw.path = new Vector3[Math.Max(n, 4)];
        for (int i = 0; i < n; i++) tw.path[i] = waypoints[i];
        tw.pathCount = n;
        engine.Add(tw);
        tw.CaptureFrom();
        tw.to = n > 0 ? tw.path[n - 1] : tw.from;
        return tw;
    }

    public static Tween ScaleTo(GameObject target, Vector3 scale, float time)
    {
        var tw = Make(Kind.Scale, target, time);
        tw.to = scale;
        return tw;
    }

    /// <summary>Rotates about z to <paramref name="degrees"/>.</summary>
    public static Tween RotateTo(GameObject target, float degrees, float time)
    {
        var tw = Make(Kind.Rotate, target, time);
        tw.to = new Vector3(0, 0, degrees);
        return tw;
    }

    /// <summary>Shakes the position by up to <paramref name="amount"/>, fading out, and puts it back.</summary>
    public static Tween ShakePosition(GameObject target, Vector3 amount, float time)
    {
        var tw = Make(Kind.Shake, target, time);
        tw.to = amount;
        tw.shakeSeed = (uint)target.GetHashCode() | 1u;
        return tw;
    }

    /// <summary>Wobbles the rotation about z by up to <paramref name="degrees"/>, fading out, and puts it back.</summary>
    public static Tween ShakeRotation(GameObject target, float degrees, float time)
    {
        var tw = Make(Kind.ShakeRotation, target, time);
        tw.to = new Vector3(0, 0, degrees);
        tw.shakeSeed = (uint)target.GetHashCode() | 1u;
        return tw;
    }

    public static Tween PunchPosition(GameObject target, Vector3 amount, float time)
    {
        var tw = Make(Kind.PunchPosition, target, time);
        tw.to = amount;
        return tw;
    }

    public static Tween PunchScale(GameObject target, Vector3 amount, float time)
    {
        var tw = Make(Kind.PunchScale, target, time);
        tw.to = amount;
        return tw;
    }

    public static Tween PunchRotation(GameObject target, float degrees, float time)
    {
        var tw = Make(Kind.PunchRotation, target, time);
        tw.to = new Vector3(0, 0, degrees);
        return tw;
    }

    /// <summary>Runs <paramref name="onValue"/> with a value going from one number to another.</summary>
    public static Tween Value(float fromValue, float toValue, float time, Action<float> onValue, GameObject? owner = null)
    {
        var host = owner?.host ?? GameHost.Current;
        var tw = host.tweens.Rent();
        tw.kind = Kind.Value;
        tw.target = owner;
        tw.duration = Math.Max(0f, time);
        tw.valueFrom = fromValue;
        tw.valueTo = toValue;
        tw.onValue = onValue;
        host.tweens.Add(tw);
        return tw;
    }

    /// <summary>Stops every tween on the object, without their completion callbacks.</summary>
    public static void Stop(GameObject target) => target.host.tweens.StopAll(target);

    /// <summary>Stops the tweens with that name, without their completion callbacks.</summary>
    public static void StopByName(string tweenName) => GameHost.Current.tweens.StopByName(tweenName);

    public static int Count(GameObject target) => target.host.tweens.CountOn(target);
}

/// <summary>The running tweens of one host, advanced in creation order.</summary>
public sealed class TweenEngine
{
    readonly GameHost host;
    readonly List<Tween?> active = new();
    // Finished tweens are used again: nothing outside the engine keeps a tween past the
    // statement that made it, so a blank one is as good as a new one.
    readonly Stack<Tween> free = new();
    readonly List<Tween> retired = new();

    internal TweenEngine(GameHost host) => this.host = host;

    internal Tween Rent() => free.Count > 0 ? free.Pop() : new Tween();

    public int Free => free.Count;

    /// <summary>
    /// Makes tweens and room for them ahead, so that <paramref name="count"/> more can start
    /// in a busy frame, beside those running, without building any.
    /// </summary>
    public void Reserve(int count)
    {
        for (int n = free.Count; n < count; n++) free.Push(new Tween());
        int most = active.Count + count;
        active.EnsureCapacity(most);
        retired.EnsureCapacity(most);
        finishing.EnsureCapacity(most);
    }

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in active) if (t != null && !t.done) n++;
            return n;
        }
    }

    internal void Add(Tween tw)
    {
        tw.engine = this;
        tw.startTime = host.clock.time;
        active.Add(tw);
    }

    internal void Stop(Tween tw) => tw.done = true;

    /// <summary>Stops every tween on the object (a pooled object's life ends).</summary>
    internal void StopAllIn(GameObject target) => StopAll(target);

    internal void StopAll(GameObject target)
    {
        foreach (var t in active) if (t != null && t.target == target) t.done = true;
    }

    /// <summary>Stops the tweens of one object that have that name.</summary>
    public void StopNamed(GameObject target, string name)
    {
        foreach (var t in active) if (t != null && t.target == target && t.name == name) t.done = true;
    }

    internal void StopByName(string name)
    {
        foreach (var t in active) if (t != null && t.name == name) t.done = true;
    }

    internal int CountOn(GameObject target)
    {
        int n = 0;
        foreach (var t in active) if (t != null && !t.done && t.target == target) n++;
        return n;
    }

    readonly List<Tween> finishing = new();

    /// <summary>
    /// The frame's tween step: every tween is applied first, then the completion callbacks of
    /// those that finished run in creation order, so a callback sees all of this frame's
    /// placements (the partner of a swap has landed too).
    /// </summary>
    internal void Advance()
    {
        double now = host.clock.time;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t == null) continue;
            if (t.done) { active[i] = null; retired.Add(t); continue; }
            bool finished;
            try { finished = t.Advance(now); }
            catch (Exception e) { t.done = true; active[i] = null; retired.Add(t); host.ReportError(e); continue; }
            if (!finished) continue;
            active[i] = null;
            retired.Add(t);
            t.done = true;
            if (t.target == null || !t.target.destroyed) finishing.Add(t);
        }
        for (int k = 0; k < finishing.Count; k++)
        {
            var t = finishing[k];
            if (t.target != null && t.target.destroyed) continue;
            try { t.Complete(); }
            catch (Exception e) { host.ReportError(e); }
        }
        finishing.Clear();
        int w = 0;
        for (int r = 0; r < active.Count; r++)
        {
            var t = active[r];
            if (t == null) continue;
            if (!t.done) active[w++] = t;
            else retired.Add(t);
        }
        if (w < active.Count) active.RemoveRange(w, active.Count - w);
        foreach (var t in retired)
        {
            t.Reset();
            free.Push(t);
        }
        retired.Clear();
    }

    /// <summary>The earliest moment a tween starts or ends; +infinity with none.</summary>
    internal double NextWake()
    {
        double next = double.PositiveInfinity;
        foreach (var t in active)
        {
            if (t == null || t.done) continue;
            next = Math.Min(next, t.started ? t.EndTime : t.startTime + t.delay);
        }
        return next;
    }

    internal void Clear() => active.Clear();
}
