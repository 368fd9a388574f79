using System.Collections;

namespace Orchardly.Tests.Platform;

/// <summary>
/// A behaviour steps for the first time in the frame whose start pass follows its enabling,
/// whether or not it has a start of its own (one without is started at once, not listed for the
/// pass): enabled before a frame or by a start, it steps in that frame; enabled later in the
/// frame, from the next.
/// </summary>
public class StartPassTests
{
    sealed class Stepper : Behaviour
    {
        public readonly List<long> steps = new();
        protected internal override void Update() => steps.Add(host.clock.frameCount);
    }

    sealed class StartingStepper : Behaviour
    {
        public readonly List<long> steps = new();
        public long startedIn = -1;
        protected internal override void Start() => startedIn = host.clock.frameCount;
        protected internal override void Update() => steps.Add(host.clock.frameCount);
    }

    public sealed class Trigger : Behaviour
    {
        public Action? inStart, inUpdate;
        protected internal override void Start() => inStart?.Invoke();
        protected internal override void Update() { var a = inUpdate; inUpdate = null; a?.Invoke(); }
    }

    // Where the two steppers are switched on from, and the frame of their first step.
    public static IEnumerable<object[]> Cases() => new (string why, Action<HeadlessHost, Trigger, Action> enable, long firstStep)[]
    {
        ("before the first frame", (h, t, on) => on(), 1),
        ("by a start in the first frame's pass", (h, t, on) => t.inStart = on, 1),
        ("by a step in the first frame", (h, t, on) => t.inUpdate = on, 2),
        ("by a sequence resumed in the first frame", (h, t, on) => t.StartCoroutine(After(on)), 2),
        ("by a sequence at the end of the second frame", (h, t, on) => t.StartCoroutine(AtEndOfFrame(on, h)), 3),
    }.Select(c => new object[] { c.why, c.enable, c.firstStep });

    static IEnumerator After(Action on) { yield return null; on(); }

    static IEnumerator AtEndOfFrame(Action on, HeadlessHost host)
    {
        while (host.clock.frameCount < 2) yield return null;
        yield return new WaitForEndOfFrame();
        on();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_behaviour_with_or_without_a_start_first_steps_in_the_same_frame(string why, Action<HeadlessHost, Trigger, Action> enable, long firstStep)
    {
        using var host = new HeadlessHost();
        var trigger = new GameObject("trigger").AddComponent<Trigger>();
        var target = new GameObject("target");
        target.SetActive(false);
        var plain = target.AddComponent<Stepper>();
        var starting = target.AddComponent<StartingStepper>();
        enable(host, trigger, () => target.SetActive(true));
        host.Frames(4);

        Assert.True(plain.steps.Count > 0, why);
        Assert.Equal(firstStep, plain.steps[0]);
        Assert.Equal(firstStep, starting.steps[0]);
        Assert.Equal(firstStep, starting.startedIn);
        Assert.Equal(plain.steps, starting.steps);
    }

    [Fact]
    public void A_behaviour_switched_off_before_its_first_frame_steps_once_it_is_back()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("target");
        var plain = target.AddComponent<Stepper>();
        var starting = target.AddComponent<StartingStepper>();
        target.SetActive(false);
        host.Frame();
        target.SetActive(true);
        host.Frames(2);
        Assert.Equal(new long[] { 2, 3 }, plain.steps);
        Assert.Equal(new long[] { 2, 3 }, starting.steps);
        Assert.Equal(2, starting.startedIn);
    }
}
