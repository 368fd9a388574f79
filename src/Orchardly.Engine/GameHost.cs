namespace Orchardly.Platform;

/// <summary>
/// One running game: its clock, scene graph, timed sequences, tweens, effects, input, camera,
/// resources, settings, random numbers, log and the class-wide singletons. A host and the
/// game it runs belong to one thread; static accessors (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="GameObject.Find"/>, the singletons' <c>instance</c>) read the current host of
/// that thread, so many hosts can run side by side without sharing anything.
/// </summary>
public abstract class GameHost : IDisposable
{
    [ThreadStatic] static GameHost? current;

    public static GameHost Current => current ?? throw new InvalidOperationException("No game host is running on this thread");
    public static GameHost? CurrentOrNull => current;

    public readonly Clock clock = new();
    public readonly LogBook log = new();
    public readonly PointerInput pointer = new();
    public readonly NavigationInput navigation = new();
    public readonly GameRandom random;
    public readonly Resources resources;
    public readonly SceneManager scenes;
    public readonly Scheduler scheduler;
    public readonly TweenEngine tweens;
    public readonly ParticleSpawner particles;
    public readonly Colliders colliders = new();
    public readonly PointerTargets pointerTargets;
    public readonly Camera camera;
    public readonly Settings settings;
    public AudioOutput audio;
    internal readonly FrameLoop frame;
    internal readonly ScratchLists scratch = new();
    /// <summary>Where files the game does not wait for are written: at once by default, off the game's thread on the desktop.</summary>
    public BackgroundWork background;
    /// <summary>What changed in the scene since the draw list was last built.</summary>
    internal readonly DrawChanges drawChanges = new();
    readonly Dictionary<Type, object> singletons = new();

    IFontMetrics? metrics;

    /// <summary>
    /// Pictures drawn in place of others (a path to draw instead of each path listed), or null:
    /// the game swaps in another set of pictures without the scene knowing.
    /// </summary>
    public IReadOnlyDictionary<string, string>? spriteSwaps;

    /// <summary>
    /// How wide text is in the game's font, for laying labels out. The desktop sets its drawing
    /// library's; otherwise the advance widths of the font file in the content folder.
    /// </summary>
    public IFontMetrics fontMetrics
    {
        get => metrics ??= (IFontMetrics?)(resources.contentRoot == null ? null : TrueTypeMetrics.FromFile(Path.Combine(resources.contentRoot, FontGlyphs.FontPath))) ?? ApproximateMetrics.Instance;
        set => metrics = value;
    }

    /// <summary>Local date and time; the headless host's runs on its virtual clock.</summary>
    public abstract DateTime Now { get; }

    /// <summary>Addresses the game asked the system to open (the desktop host also opens them).</summary>
    public readonly List<string> openedAddresses = new();

    /// <summary>Asks the system to open an address (a web page, a store page).</summary>
    public virtual void OpenURL(string address)
    {
        openedAddresses.Add(address);
        log.Write(LogChannel.Normal, "open " + address);
    }

    /// <summary>Set when the game asked to quit; the host closes at the end of the frame.</summary>
    public bool quitRequested { get; private set; }

    public void Quit() => quitRequested = true;

    /// <summary>Tells every live behaviour that the application went to the background or came back.</summary>
    public void SendApplicationPause(bool paused) => Broadcast(b => b.OnApplicationPause(paused));

    /// <summary>Tells every live behaviour that the application is closing.</summary>
    public void SendApplicationQuit() => Broadcast(b => b.OnApplicationQuit());

    void Broadcast(Action<Behaviour> call)
    {
        MakeCurrent();
        var all = new List<Behaviour>();
        foreach (var root in scenes.AllRoots().ToArray()) Collect(root, all);
        foreach (var b in all)
        {
            if (!b.live) continue;
            try { call(b); }
            catch (Exception e) { ReportError(e); }
        }
    }

    static void Collect(GameObject o, List<Behaviour> into)
    {
        if (o.destroyed) return;
        into.AddRange(o.behaviours);
        foreach (var c in o.children) Collect(c, into);
    }

    /// <summary>The per-application data folder (created on first use).</summary>
    public string dataPath { get; }

    /// <summary>Size of the game's view in pixels.</summary>
    public int screenWidth { get; protected set; } = 720;
    public int screenHeight { get; protected set; } = 1280;

    protected GameHost(ulong seed, string? contentRoot, Settings settings, string dataPath)
    {
        random = new GameRandom(seed);
        background = new InlineWork(log);
        this.settings = settings;
        this.dataPath = dataPath;
        scenes = new SceneManager(this);
        resources = new Resources(this, contentRoot);
        scheduler = new Scheduler(this);
        tweens = new TweenEngine(this);
        particles = new ParticleSpawner(this);
        camera = new Camera(this);
        pointerTargets = new PointerTargets(this);
        frame = new FrameLoop(this);
        audio = new RecordingAudio(this);
        MakeCurrent();
        DebugLog.HandOver(log);
        // What the settings store met reading its file (before this host existed) goes to this log.
        settings.Attach(log);
    }

    /// <summary>Makes this host the one that static accessors read on this thread.</summary>
    public void MakeCurrent() => current = this;

    public bool InFrame => frame.inFrame;

    // ------------------------------------------------------------------ singletons

    /// <summary>The registered singleton of a type, or null.</summary>
    public T? Singleton<T>() where T : class => singletons.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void SetSingleton<T>(T? value) where T : class
    {
        if (value == null) singletons.Remove(typeof(T));
        else singletons[typeof(T)] = value;
    }

    /// <summary>
    /// The keep-the-first rule for long-lived services: the first one becomes the instance and is
    /// kept across scene loads; a later duplicate destroys its object. True when
    /// <paramref name="self"/> is the one kept.
    /// </summary>
    public bool KeepFirst<T>(T self) where T : Behaviour
    {
        var existing = Singleton<T>();
        if (existing != null && existing != self && !existing.gone)
        {
            GameObject.Destroy(self.gameObject);
            return false;
        }
        SetSingleton(self);
        GameObject.DontDestroyOnLoad(self.gameObject);
        return true;
    }

    /// <summary>The keep-the-last rule: a newcomer replaces the instance and the old one is removed.</summary>
    public void KeepLast<T>(T self) where T : Behaviour
    {
        var existing = Singleton<T>();
        if (existing != null && existing != self && !existing.gone) GameObject.Destroy(existing.gameObject);
        SetSingleton(self);
        GameObject.DontDestroyOnLoad(self.gameObject);
    }

    // ------------------------------------------------------------------ running

    /// <summary>Runs one frame that advances time by <paramref name="dt"/> seconds.</summary>
    protected void RunFrame(float dt, Action? draw)
    {
        MakeCurrent();
        background.Report(log);
        frame.Run(dt, draw);
        background.FrameDone();
    }

    /// <summary>
    /// A failure in game code. The headless host rethrows it so that a test sees it; the desktop
    /// host logs it and shows it without closing the window.
    /// </summary>
    public abstract void ReportError(Exception error);

    /// <summary>
    /// Room, made before a busy frame, for up to <paramref name="objects"/> objects changing how
    /// they are drawn in one frame.
    /// </summary>
    public void ReserveDrawChanges(int objects) => drawChanges.Reserve(objects);

    /// <summary>The earliest moment at which a sequence or tween wants to run; +infinity when idle.</summary>
    public double NextWakeTime() => Math.Min(scheduler.NextWake(), tweens.NextWake());

    public virtual void Dispose()
    {
        MakeCurrent();
        scheduler.StopAll();
        tweens.Clear();
        scenes.DestroyAll();
        background.Flush(log);
        settings.Save();
        if (current == this) current = null;
    }
}

/// <summary>
/// The order of events inside one frame. Rules depend on it, so it is fixed here:
/// 1. fixed steps, as many as the elapsed time owes, each resuming the sequences that wait for one;
/// 2. input sampled (pointer, back key, one navigation key), and a press handed to the interface target under it;
/// 3. start calls of behaviours that became active, then per-frame steps in the order they became active;
/// 4. sequences whose wait is over (seconds, next frame, a condition) resumed;
/// 5. tweens advanced and their completion callbacks fired; finished effects pooled;
/// 6. drawing (desktop host only; it reads the scene, never changes it);
/// 7. sequences waiting for the end of the frame resumed; a scene load asked for in the frame runs.
/// Time moves only between frames.
/// </summary>
internal sealed class FrameLoop
{
    readonly GameHost host;
    readonly List<Behaviour?> updaters = new();
    readonly List<Behaviour?> fixedUpdaters = new();
    internal readonly List<Behaviour> pendingStart = new();
    internal bool inFrame;

    // One bit per updater slot, set while the slot holds a behaviour that is not idle: most
    // updaters are pieces at rest, and the per-frame pass visits only the set bits.
    ulong[] runnable = new ulong[4];
    bool updaterGaps;

    internal FrameLoop(GameHost host) => this.host = host;

    internal void AddUpdater(Behaviour b)
    {
        b.updateSlot = updaters.Count;
        updaters.Add(b);
        SetRunnable(b.updateSlot, !b.updateIdle);
    }

    internal void SetRunnable(Behaviour b, bool on)
    {
        int slot = b.updateSlot;
        if (slot >= 0 && slot < updaters.Count && updaters[slot] == b) SetRunnable(slot, on);
    }

    void SetRunnable(int slot, bool on)
    {
        int w = slot >> 6;
        if (w >= runnable.Length) Array.Resize(ref runnable, Math.Max(w + 1, runnable.Length * 2));
        if (on) runnable[w] |= 1UL << slot;
        else runnable[w] &= ~(1UL << slot);
    }

    internal void AddFixedUpdater(Behaviour b)
    {
        b.fixedSlot = fixedUpdaters.Count;
        fixedUpdaters.Add(b);
    }

    internal void RemoveUpdater(Behaviour b)
    {
        if (b.updateSlot >= 0 && b.updateSlot < updaters.Count && updaters[b.updateSlot] == b)
        {
            updaters[b.updateSlot] = null;
            SetRunnable(b.updateSlot, false);
            updaterGaps = true;
        }
        if (b.fixedSlot >= 0 && b.fixedSlot < fixedUpdaters.Count && fixedUpdaters[b.fixedSlot] == b) fixedUpdaters[b.fixedSlot] = null;
        b.updateSlot = b.fixedSlot = -1;
    }

    internal void Run(float dt, Action? draw)
    {
        var clock = host.clock;
        inFrame = true;
        try
        {
            clock.time += dt;
            clock.deltaTime = dt;
            clock.frameCount++;

            // 1. fixed steps
            bool fixedWork = fixedUpdaters.Count > 0 || host.scheduler.HasFixedWaiters;
            double step = clock.fixedDeltaTime;
            if (!fixedWork)
            {
                // Nothing listens: move the fixed clock on without running the empty steps.
                long owed = (long)Math.Floor((clock.time - clock.fixedTime) / step + 1e-9);
                if (owed > 0) clock.fixedTime += owed * step;
            }
            else
            {
                while (clock.fixedTime + step <= clock.time + 1e-9)
                {
                    clock.fixedTime += step;
                    RunFixedUpdates();
                    host.scheduler.ResumeFixed();
                }
            }

            // 2. input
            host.pointer.Sample();
            host.navigation.Sample(clock.frameCount);
            host.pointerTargets.Dispatch();

            // 3. starts, then per-frame steps
            RunStarts();
            // Slots in order, each looked at once; the word is read again after every step, so a
            // behaviour further on that an earlier one wakes or puts to rest is seen as it is now.
            // Those added in the pass wait for the next frame.
            int n = updaters.Count;
            for (int w = 0, words = (n + 63) >> 6; w < words; w++)
            {
                int bitsHere = Math.Min(64, n - (w << 6));
                ulong limit = bitsHere == 64 ? ulong.MaxValue : (1UL << bitsHere) - 1;
                ulong done = 0;
                ulong bits;
                while ((bits = runnable[w] & limit & ~done) != 0)
                {
                    int bit = System.Numerics.BitOperations.TrailingZeroCount(bits);
                    ulong one = 1UL << bit;
                    done |= one | (one - 1);
                    var b = updaters[(w << 6) + bit];
                    if (b == null || b.updateIdle || !b.started || !b.live) continue;
                    try { b.Update(); }
                    catch (Exception e) { host.ReportError(e); }
                }
            }
            if (updaterGaps)
            {
                updaterGaps = false;
                Compact(updaters, fixedSlots: false);
                Array.Clear(runnable);
                for (int i = 0; i < updaters.Count; i++)
                    if (!updaters[i]!.updateIdle) SetRunnable(i, true);
            }

            // 4. sequences
            host.scheduler.ResumeTimed();

            // 5. tweens and effects
            host.tweens.Advance();
            host.particles.Recycle();

            // 6. drawing
            draw?.Invoke();

            // 7. end of frame
            host.scheduler.ResumeEndOfFrame();
            host.scheduler.RecycleEnded();
        }
        finally
        {
            inFrame = false;
        }
        host.scenes.RunPendingLoad();
    }

    void RunStarts()
    {
        // A Start may enable more behaviours; they start in the same pass.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.started || !b.live) continue;
            b.started = true;
            try { b.Start(); }
            catch (Exception e) { host.ReportError(e); }
        }
        // Those not live now start when they are next enabled.
        pendingStart.RemoveAll(b => b.started || !b.live);
    }

    void RunFixedUpdates()
    {
        int n = fixedUpdaters.Count;
        for (int i = 0; i < n; i++)
        {
            var b = fixedUpdaters[i];
            if (b == null || !b.started || !b.live) continue;
            try { b.FixedUpdate(); }
            catch (Exception e) { host.ReportError(e); }
        }
        Compact(fixedUpdaters, fixedSlots: true);
    }

    static void Compact(List<Behaviour?> list, bool fixedSlots)
    {
        // Most frames remove nothing: only the part after the first gap is moved down.
        int first = list.IndexOf(null);
        if (first < 0) return;
        int w = first;
        for (int r = first + 1; r < list.Count; r++)
        {
            var b = list[r];
            if (b == null) continue;
            if (fixedSlots) b.fixedSlot = w; else b.updateSlot = w;
            list[w++] = b;
        }
        list.RemoveRange(w, list.Count - w);
    }
}
