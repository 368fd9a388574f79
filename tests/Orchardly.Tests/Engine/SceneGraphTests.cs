/*
 * Checks how objects, behaviours, scenes and hosts act while a HeadlessHost steps them frame by
 * frame. Small behaviours nested in the class serve as probes: some log the calls they receive,
 * Spawner runs a test's code from inside an update, and the two Keep services register themselves
 * with the host as they wake. New objects go to the current host, which is the one last
 * constructed or stepped, so a test must make its host before its objects. Most checks compare an
 * exact list of calls, so the order of the steps in a test matters.
 */
namespace Orchardly.Tests.Platform;

public class SceneGraphTests
{
    sealed class Recorder : Behaviour
    {
        public readonly List<string> calls = new();
        public bool sawSibling;
        /// <summary>
        /// The sibling is looked up at the moment of waking, so the flag tells whether it had been
        /// added by then, not whether it exists later.
        /// </summary>
        protected internal override void Awake() { calls.Add("Awake"); sawSibling = GetComponent<Sibling>() != null; }
        protected internal override void OnEnable() => calls.Add("OnEnable");
        protected internal override void Start() => calls.Add("Start");
        protected internal override void Update() => calls.Add("Update");
        protected internal override void OnDisable() => calls.Add("OnDisable");
        protected internal override void OnDestroy() => calls.Add("OnDestroy");
    }

    sealed class Sibling : Behaviour { }

    /// <summary>
    /// Adding a behaviour to an active object wakes and enables it on the spot, while Start waits
    /// for the first frame and is not repeated when the object is switched off and on. Destroy acts
    /// without a frame as well, and disables before it destroys.
    /// </summary>
    [Fact]
    public void Lifecycle_runs_in_order_and_start_comes_before_the_first_update()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.calls);
        host.Frame();
        host.Frame();
        go.SetActive(false);
        go.SetActive(true);
        GameObject.Destroy(go);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnEnable", "OnDisable", "OnDestroy" }, r.calls);
    }

    [Fact]
    public void A_template_wakes_only_when_it_is_fully_built_and_its_root_is_named_as_a_clone()
    {
        using var host = new HeadlessHost();
        // Recorder is added before Sibling on purpose. Waking it straight away, as happens with a
        // plain AddComponent, would leave sawSibling false, so the check passes only if waking is
        // held back until the builder returns.
        host.resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            var o = new GameObject("Thing");
            o.AddComponent<Recorder>();
            o.AddComponent<Sibling>();
            return o;
        });
        var built = GameObject.Instantiate("Prefabs/Thing");
        var r = built.GetComponent<Recorder>()!;
        Assert.True(r.sawSibling);
        Assert.Equal("Thing(Clone)", built.name);
        Assert.Same(built, GameObject.Find("Thing(Clone)"));
    }

    [Fact]
    public void A_behaviour_enabled_during_updates_starts_and_updates_from_the_next_frame()
    {
        using var host = new HeadlessHost();
        Recorder? late = null;
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        // The ??= makes the object in the first frame only; later updates find it already set.
        spawner.onUpdate = () => late ??= new GameObject("late").AddComponent<Recorder>();
        host.Frame();
        // The behaviour was added in the middle of frame 1's updates, so even its Start is left to
        // frame 2.
        Assert.Equal(new[] { "Awake", "OnEnable" }, late!.calls);
        host.Frame();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update" }, late.calls);
    }

    sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Called on each update; while it is null the update does nothing.
        /// </summary>
        public Action? onUpdate;
        protected internal override void Update() => onUpdate?.Invoke();
    }

    /// <summary>Writes its number when it steps; may wake or put to rest another on its step.</summary>
    sealed class Stepper : Behaviour
    {
        public int number;
        /// <summary>
        /// Must be set before the first frame in which the behaviour is not idle, since Update
        /// writes to it without a check.
        /// </summary>
        public List<int> log = null!;
        public Action? onStep;
        /// <summary>
        /// Writes its number before running the hook, so the log shows the order of the pass
        /// whatever the hook changes.
        /// </summary>
        protected internal override void Update() { log.Add(number); onStep?.Invoke(); }
    }

    // Idle behaviours are passed by without a call, yet the pass keeps the order the behaviours
    // became active, sees a wake or a rest made earlier in the same pass, and keeps both across
    // slots freed by removed behaviours. More than 64 behaviours, so the pass spans several words.
    [Fact]
    public void Idle_behaviours_are_skipped_and_the_others_step_in_order_of_activation()
    {
        using var host = new HeadlessHost();
        var log = new List<int>();
        var steppers = new Stepper[150];
        for (int i = 0; i < steppers.Length; i++)
        {
            steppers[i] = new GameObject("s" + i).AddComponent<Stepper>();
            steppers[i].number = i;
            steppers[i].log = log;
            // Leaves the 50 multiples of 3 from 0 to 147 active and the other 100 idle.
            steppers[i].updateIdle = i % 3 != 0;
        }
        host.Frame();
        Assert.Equal(Enumerable.Range(0, 150).Where(i => i % 3 == 0), log);

        // 3 wakes 100 (in another word) and puts 6 and 129 to rest: 100 steps in this pass, 6 and 129 do not.
        steppers[3].onStep = () => { steppers[100].updateIdle = false; steppers[6].updateIdle = true; steppers[129].updateIdle = true; };
        // 132 wakes 1 and 12 wakes 4, already passed: they step from the next frame.
        steppers[132].onStep = () => steppers[1].updateIdle = false;
        steppers[12].onStep = () => steppers[4].updateIdle = false;
        log.Clear();
        host.Frame();
        // The && binds tighter than the ||, so 100 gets in through the last clause although it is
        // no multiple of 3. That makes 50 - 2 + 1 = 49 steps. 1 and 4 are awake by now but
        // missing, as the pass had gone by them.
        Assert.Equal(Enumerable.Range(0, 150).Where(i => i % 3 == 0 && i != 6 && i != 129 || i == 100), log);

        // With the hooks gone, the frames below change no state, and what they log depends on the
        // earlier wakes and rests alone.
        steppers[3].onStep = steppers[132].onStep = steppers[12].onStep = null;
        // Removed ones free their slots; those after them move down and keep their state.
        foreach (var i in new[] { 0, 2, 64, 65, 99 }) GameObject.Destroy(steppers[i].gameObject);
        // The log of the first frame after the removal is thrown away; the check is made on the
        // second.
        log.Clear();
        host.Frame();
        log.Clear();
        host.Frame();
        // Below 10, 1 and 4 were woken, 6 was put to rest and 0 was removed, which leaves 1, 3, 4
        // and 9. From 10 up come the multiples of 3 without the resting 129 and the removed 99,
        // plus the woken 100. The removed 2, 64 and 65 were idle anyway. Sorting by number gives
        // the order of activation, because the steppers were made in that order.
        var expected = new[] { 1, 3, 4, 9 }.Concat(Enumerable.Range(10, 140).Where(i => i % 3 == 0 && i != 129 && i != 99)).Append(100).Order();
        Assert.Equal(expected, log);
        // All five removed behaviours came before 149 and one came before 1, so the two have moved
        // down by five places and by one. Setting the flag must reach the new place, or a
        // neighbour would wake or rest instead.
        steppers[149].updateIdle = false;
        steppers[1].updateIdle = true;
        log.Clear();
        host.Frame();
        Assert.Equal(expected.Where(i => i != 1).Append(149).Order(), log);
    }

    [Fact]
    public void Find_sees_only_live_active_objects_and_searches_children()
    {
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var popup = new GameObject("TargetPopup(Clone)");
        popup.SetParent(canvas, false);
        Assert.Same(popup, GameObject.Find("TargetPopup(Clone)"));
        // Only the parent is switched off, yet the popup can no longer be found: an object counts
        // as active only if its parent is too.
        canvas.SetActive(false);
        Assert.Null(GameObject.Find("TargetPopup(Clone)"));
        canvas.SetActive(true);
        GameObject.Destroy(popup);
        Assert.Null(GameObject.Find("TargetPopup(Clone)"));
        // Destroying a child also takes it off its parent's list, with no frame in between.
        Assert.Empty(canvas.Children);
    }

    [Fact]
    public void Parents_carry_their_children_and_attaching_can_keep_the_world_position()
    {
        using var host = new HeadlessHost();
        var board = new GameObject("Board") { localPosition = new Vector3(2, 0, 0) };
        var piece = new GameObject("piece") { localPosition = new Vector3(1, 1, 0) };
        // The piece stays at world x = 1 under a parent at 2, so its local x is rewritten to 1 - 2
        // = -1.
        piece.SetParent(board, keepWorldPosition: true);
        Assert.Equal(new Vector3(1, 1, 0), piece.position);
        Assert.Equal(new Vector3(-1, 1, 0), piece.localPosition);

        var other = new GameObject("other") { localPosition = new Vector3(1, 1, 0) };
        // Here the local position is kept instead, so the world x becomes 2 + 1 = 3.
        other.SetParent(board, keepWorldPosition: false);
        Assert.Equal(new Vector3(3, 1, 0), other.position);

        // The piece's world x follows its parent: -7 + -1 = -8.
        board.localPosition = new Vector3(-7, 0, 0);
        Assert.Equal(new Vector3(-8, 1, 0), piece.position);
    }

    [Fact]
    public void Scene_loads_keep_persistent_objects_and_the_first_and_last_singleton_rules_hold()
    {
        using var host = new HeadlessHost();
        host.scenes.Register("A", () =>
        {
            new GameObject("First").AddComponent<KeepFirstService>();
            new GameObject("Last").AddComponent<KeepLastService>();
            new GameObject("SceneOnly");
        });
        host.scenes.LoadScene("A");
        var first = host.Singleton<KeepFirstService>();
        var last = host.Singleton<KeepLastService>();
        // The second load runs the builder again and gives each service a rival. KeepFirst must
        // hold on to the old instance and KeepLast must destroy it for the new one, while
        // SceneOnly goes with its scene and is built afresh.
        host.scenes.LoadScene("A");

        Assert.Same(first, host.Singleton<KeepFirstService>());
        Assert.False(first!.gameObject.IsDestroyed);
        Assert.NotSame(last, host.Singleton<KeepLastService>());
        Assert.True(last!.gameObject.IsDestroyed);
        // One of each service is alive, and the scene object exists once.
        Assert.Single(host.scenes.PersistentRoots, r => r.name == "First");
        Assert.Single(host.scenes.PersistentRoots, r => r.name == "Last");
        Assert.Single(host.scenes.Roots, r => r.name == "SceneOnly");
    }

    sealed class KeepFirstService : Behaviour
    {
        protected internal override void Awake() => host.KeepFirst(this);
    }

    sealed class KeepLastService : Behaviour
    {
        protected internal override void Awake() => host.KeepLast(this);
    }

    [Fact]
    public void A_scene_load_asked_for_inside_a_frame_happens_at_its_end()
    {
        using var host = new HeadlessHost();
        host.scenes.Register("Map", () => new GameObject("MapScene"));
        host.scenes.Register("Play", () => new GameObject("Board"));
        // Outside a frame the load takes place at once, so the map is already there when the
        // asker's update looks for it.
        host.scenes.LoadScene("Map");
        var asker = new GameObject("button").AddComponent<Spawner>();
        bool sawMapAfterAsking = false;
        asker.onUpdate = () =>
        {
            GameHost.Current.scenes.LoadScene("Play");
            // Looks straight after the request: the old scene must outlive the update that asked
            // for the new one.
            sawMapAfterAsking = GameObject.Find("MapScene") != null;
        };
        host.Frame();
        Assert.True(sawMapAfterAsking);
        Assert.Equal("Play", host.scenes.activeScene);
        Assert.NotNull(GameObject.Find("Board"));
        Assert.Null(GameObject.Find("MapScene"));
    }

    [Fact]
    public void Two_hosts_side_by_side_keep_their_own_singletons_and_clocks()
    {
        using var a = new HeadlessHost();
        new GameObject("svc").AddComponent<KeepFirstService>();
        var fromA = a.Singleton<KeepFirstService>();
        // Constructing b makes it the current host, so the second service below lands in b
        // although a is still in use.
        using var b = new HeadlessHost();
        Assert.Null(b.Singleton<KeepFirstService>());
        new GameObject("svc").AddComponent<KeepFirstService>();
        Assert.NotSame(fromA, b.Singleton<KeepFirstService>());

        b.Frames(3);
        // Stepping a makes it current again, which the next check relies on.
        a.Frame();
        Assert.Same(a, GameHost.Current);
        Assert.Equal(1, a.clock.frameCount);
        Assert.Equal(3, b.clock.frameCount);
        Assert.Same(fromA, a.Singleton<KeepFirstService>());
    }

    [Fact]
    public void Hosts_on_parallel_threads_do_not_see_each_other()
    {
        var counts = new int[8];
        Parallel.For(0, counts.Length, k =>
        {
            // Each host is made, stepped and disposed within one callback and so stays on one
            // thread. Each callback also writes only its own slot of counts, so no lock is needed.
            using var host = new HeadlessHost((ulong)k);
            new GameObject("svc").AddComponent<KeepFirstService>();
            for (int f = 0; f < 50; f++) { new GameObject("obj"); host.Frame(); }
            // The service becomes a persistent root while the 50 plain objects stay scene roots,
            // so both lists are added: 50 + 1 = 51. An object leaking between hosts would change
            // the sum.
            counts[k] = host.scenes.Roots.Count + host.scenes.PersistentRoots.Count;
        });
        Assert.All(counts, c => Assert.Equal(51, c));
    }
}
