namespace Orchardly;

/// <summary>
/// The tutorial holder of a scene, the object named "Help": one in the play scene, one on the
/// map. It counts the steps shown in this level and, each time the board comes to rest, shows
/// the next one; while a tutorial runs the board shows steps instead of hints. A tutorial runs
/// only while the level is the highest one opened: a level played again shows none.
/// </summary>
public sealed class Help : Behaviour
{
    public const string ObjectName = "Help";

    /// <summary>The first holder of the current scene.</summary>
    public static Help? instance => GameHost.CurrentOrNull?.Singleton<Help>();

    /// <summary>The holder while its tutorial runs: a holder that has ended is switched off.</summary>
    public static Help? Active => instance is { isActiveAndEnabled: true } help ? help : null;

    /// <summary>Number of the step shown last in this level; 0 before the first.</summary>
    public int step;
    /// <summary>The overlay shown last.</summary>
    public GameObject? current;
    /// <summary>A tutorial runs in this level: the board shows the next step instead of a hint.</summary>
    public bool help;
    /// <summary>This holder belongs to the map.</summary>
    public bool onMap;
    /// <summary>Draw order of the overlays: under the popups in play, over the level popup on the map.</summary>
    public int overlayOrder = HelpTemplates.PlayOrder;

    /// <summary>The levels whose play scene has a tutorial.</summary>
    public static readonly IReadOnlySet<int> PlayLevels = new HashSet<int> { 1, 2, 3, 4, 5, 6, 7, 9, 12, 13, 15, 16, 18, 25, 31, 61, 76 };

    // The steps shown when the board comes to rest: (level, step shown last) → the next overlay.
    static readonly Dictionary<(int level, int step), string> RestSteps = new()
    {
        [(1, 0)] = Configure.Level1Step1(),
        [(1, 2)] = Configure.Level1Step3(),
        [(2, 0)] = Configure.Level2Step1(),
        [(2, 1)] = Configure.Level2Step2(),
        [(2, 2)] = Configure.Level2Step3(),
        [(3, 0)] = Configure.Level3Step1(),
        [(3, 1)] = Configure.Level3Step2(),
        [(3, 2)] = Configure.Level3Step3(),
        [(3, 3)] = Configure.Level3Step4(),
        [(3, 4)] = Configure.Level3Step5(),
        [(4, 0)] = Configure.Level4Step1(),
        [(4, 1)] = Configure.Level4Step2(),
        [(4, 2)] = Configure.Level4Step3(),
        [(5, 0)] = Configure.Level5Step1(),
        [(5, 1)] = Configure.Level5Step2(),
        [(6, 0)] = Configure.Level6Step1(),
        [(7, 0)] = Configure.Level7Step1(),
        [(9, 0)] = Configure.Level9Step1(),
        [(12, 0)] = Configure.Level12Step1(),
        [(13, 0)] = Configure.Level13Step1(),
        [(15, 0)] = Configure.Level15Step1(),
        [(16, 0)] = Configure.Level16Step1(),
        [(18, 0)] = Configure.Level18Step1(),
        [(25, 0)] = Configure.Level25Step1(),
        [(31, 0)] = Configure.Level31Step1(),
        [(61, 0)] = Configure.Level61Step1(),
        [(76, 0)] = Configure.Level76Step1(),
    };

    // Second steps that come from a button: the next button on levels 1 and 13, the first press
    // of the level's booster on levels 7, 12, 15, 18 and 25.
    static readonly Dictionary<int, string> SecondSteps = new()
    {
        [1] = Configure.Level1Step2(),
        [13] = Configure.Level13Step2(),
        [7] = Configure.Level7Step2(),
        [12] = Configure.Level12Step2(),
        [15] = Configure.Level15Step2(),
        [18] = Configure.Level18Step2(),
        [25] = Configure.Level25Step2(),
    };

    static readonly Dictionary<int, string> MapSteps = new()
    {
        [10] = Configure.Level10BeginStep1(),
        [20] = Configure.Level20BeginStep1(),
        [23] = Configure.Level23BeginStep1(),
    };

    static readonly IReadOnlySet<int> HidingLevels = new HashSet<int> { 1, 2, 3, 4, 5, 6, 7, 9, 12, 15, 18, 25 };
    static readonly IReadOnlySet<int> EndedByAnySwap = new HashSet<int> { 6, 9, 16, 31, 61, 76 };
    static readonly IReadOnlySet<int> BoosterLevels = new HashSet<int> { 7, 12, 15, 18, 25 };

    static int Level => LevelLoader.instance.level;

    // A level below the highest opened one has been won before: it teaches nothing again.
    static bool PlayedBefore => Level < GameData.instance.GetOpendedLevel();

    // The first holder of a scene is the one; a second removes itself.
    protected internal override void Awake()
    {
        var existing = host.Singleton<Help>();
        if (existing != null && existing != this && existing.alive)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        host.SetSingleton(this);
    }

    protected internal override void OnDestroy()
    {
        if (host.Singleton<Help>() == this) host.SetSingleton<Help>(null);
    }

    protected internal override void Start()
    {
        if (onMap) return;
        if (PlayLevels.Contains(Level)) help = true;
        else SelfDisactive();
    }

    /// <summary>The board has come to rest with a step pending: show the next one, if the level has it.</summary>
    public void Show()
    {
        if (PlayedBefore)
        {
            SelfDisactive();
            return;
        }
        if (RestSteps.TryGetValue((Level, step), out var next)) Open(next, step + 1, gameObject);
    }

    /// <summary>The map's step, pointing at a begin booster of the level popup.</summary>
    public void ShowOnMap()
    {
        if (PlayedBefore) return;
        if (step == 0 && MapSteps.TryGetValue(Level, out var next)) Open(next, 1, gameObject);
    }

    /// <summary>A swap begins, or the booster of a booster tutorial is used.</summary>
    public void Hide()
    {
        int level = Level;
        if (HidingLevels.Contains(level) && current != null) current.SetActive(false);
        if (EndedByAnySwap.Contains(level) || (BoosterLevels.Contains(level) && step == 2))
        {
            step = 0;
            SelfDisactive();
        }
    }

    /// <summary>A swap made no line and goes back: on levels 2 and 3 a wrong swap ends the tutorial.</summary>
    public void HideOnSwapBack()
    {
        if (Level is 2 or 3)
        {
            step = 0;
            SelfDisactive();
        }
    }

    /// <summary>Ends the tutorial: the board's hints take over.</summary>
    public void SelfDisactive()
    {
        // Switched off before the hint search starts, so that the search sees no tutorial running.
        help = false;
        gameObject.SetActive(false);
        Board.Find()?.Hint();
    }

    /// <summary>
    /// Plays the level as one whose tutorial has been seen (the playing bot, tests of the board's
    /// rules): no step, no gate, and the board's own start begins the hints as on any level.
    /// </summary>
    public void Dismiss()
    {
        help = false;
        step = 0;
        gameObject.SetActive(false);
    }

    /// <summary>The next button of the first step on levels 1 and 13: the second step replaces the first.</summary>
    internal void NextFrom(GameObject overlay)
    {
        int level = Level;
        if (step != 1 || level is not (1 or 13)) return;
        var parent = overlay.parent ?? gameObject;
        if (Open(SecondSteps[level], 2, parent) != null) overlay.SetActive(false);
    }

    /// <summary>Swaps the step on show refused (for the tests and the replay's record).</summary>
    public int refused { get; private set; }

    /// <summary>
    /// A swap the step on show does not allow: the piece shakes its head, and the step, if it was
    /// hidden, comes back with a little bounce so the player reads it again.
    /// </summary>
    public void Refused(Item piece)
    {
        refused++;
        var o = piece.gameObject;
        if (Tween.Count(o) == 0)
            Tween.ShakePosition(o, new Vector3(Motion.reduced ? 0.05f : 0.14f, 0f, 0f), 0.4f);
        AudioManager.Find()?.SwapBackAudio();
        if (current == null) return;
        current.SetActive(true);
        var speech = current.FindPath("Speech") ?? current;
        Tween.PunchScale(speech, new Vector3(0.08f, 0.08f, 0f), 0.35f);
    }

    /// <summary>A booster button was pressed on its tutorial level: the step about using it follows the one about pressing it.</summary>
    public void BoosterPressed()
    {
        Hide();
        if (step == 1 && SecondSteps.TryGetValue(Level, out var second) && BoosterLevels.Contains(Level)) Open(second, 2, gameObject);
    }

    /// <summary>The booster of the tutorial has done its work (the oven: its second piece is chosen).</summary>
    public void BoosterUsed(bool oven)
    {
        int level = Level;
        bool teaching = oven ? level == 25 : level is 7 or 12 or 15 or 18;
        if (teaching && step == 2) Hide();
    }

    /// <summary>The name an overlay bears on screen, from its template ("…/Level10BeginStep1" is "Level 10 Begin Step 1").</summary>
    public static string StepName(string path)
        => System.Text.RegularExpressions.Regex.Replace(Resources.TemplateName(path), "(?<=[a-z])(?=[A-Z0-9])|(?<=[0-9])(?=[A-Z])", " ");

    GameObject? Open(string path, int newStep, GameObject parent)
    {
        if (!host.resources.HasTemplate(path))
        {
            DebugLog.LogError($"no tutorial template \"{path}\"");
            return null;
        }
        var overlay = GameObject.Instantiate(path);
        var name = StepName(path);
        overlay.name = name;
        SetOrder(overlay, overlayOrder);
        step = newStep;
        overlay.SetParent(parent, keepWorldPosition: true);
        overlay.localScale = Vector3.One;
        current = overlay;
        DebugLog.Log("tutorial: " + name);
        return overlay;
    }

    static void SetOrder(GameObject o, int order)
    {
        o.sortingOrder = order;
        foreach (var child in o.Children) SetOrder(child, order);
    }
}

/// <summary>
/// On every tutorial overlay: its pointing arrow, which bobs towards what it points at, and the
/// handlers of its next and skip buttons and of its full-screen mask. While a finger is down on
/// any of them the board ignores the touch.
/// </summary>
public sealed class HelpPopup : Behaviour, IKeyHolder
{
    /// <summary>The pointing arrow; absent on overlays that show a swap with the hand.</summary>
    public GameObject? arrow;
    /// <summary>The step explains and holds the whole screen until one of its buttons is pressed: no key reaches what lies under it.</summary>
    public bool modal;

    public bool HoldsKeys => modal && isActiveAndEnabled;

    protected internal override void OnEnable() => FocusParties.Of(host).Add(this);
    protected internal override void OnDisable() => FocusParties.Of(host).Remove(this);

    static readonly IReadOnlySet<int> BobbingLevels = new HashSet<int> { 1, 2, 3, 4, 5, 6, 7, 10, 12, 15, 18, 20, 23, 25 };

    protected internal override void Start()
    {
        if (arrow == null) return;
        int level = LevelLoader.instance.level;
        if (!BobbingLevels.Contains(level)) return;
        Bob(arrow);
        // The oven's second step points at the two pieces to exchange.
        if (level == 25 && Help.instance?.step == 2 && arrow.parent != null)
        {
            int at = arrow.GetSiblingIndex() + 1;
            if (at < arrow.parent.childCount) Bob(arrow.parent.GetChild(at));
        }
    }

    static void Bob(GameObject o)
    {
        var bob = o.GetComponent<ArrowBob>() ?? o.AddComponent<ArrowBob>();
        bob.Restart();
    }

    static void Swallow(bool value) => Configure.instance.touchIsSwallowed = value;

    public void NextButtonDown() => Swallow(true);

    public void NextButtonUp()
    {
        Swallow(false);
        AudioManager.Find()?.ButtonClickAudio();
        // The steps decide which swaps the board takes and when hints come: a replay needs them.
        if (Board.Find() is { } board) ReplayRecorder.Note(board, ReplayMove.TutorialNext());
        Help.instance?.NextFrom(gameObject);
    }

    public void SkipButtonDown() => Swallow(true);

    public void SkipButtonUp()
    {
        Swallow(false);
        AudioManager.Find()?.ButtonClickAudio();
        if (Board.Find() is { } board) ReplayRecorder.Note(board, ReplayMove.TutorialSkip());
        var help = Help.instance;
        if (help == null) return;
        help.step = 0;
        help.SelfDisactive();
    }

    public void MaskDown() => Swallow(true);

    public void MaskUp() => Swallow(false);
}

/// <summary>
/// A press area of a tutorial overlay (a button or the full-screen mask): the press runs
/// <see cref="down"/> at once and the release, wherever the pointer is then, runs <see cref="up"/>.
/// A release without a press on it does nothing, so one press is one action.
/// </summary>
public sealed class HelpButton : Pressable
{
    public Action? down, up;
    /// <summary>Squashed a little while held (the mask has no picture and does not move).</summary>
    public bool squash = true;
    bool held;

    public override void OnPointerDown()
    {
        if (held) return;
        held = true;
        if (squash) gameObject.localScale = new Vector3(0.92f, 0.92f, 1f);
        down?.Invoke();
    }

    public override bool CanPress => isActiveAndEnabled && !held;

    /// <summary>A key presses and lets go at once, as a quick tap does.</summary>
    public override void KeyPress()
    {
        if (!CanPress) return;
        if (squash) Tween.PunchScale(gameObject, new Vector3(-0.08f, -0.08f, 0f), 0.2f);
        down?.Invoke();
        up?.Invoke();
    }

    protected internal override void Update()
    {
        if (!held || host.pointer.isDown) return;
        held = false;
        if (squash) gameObject.localScale = Vector3.One;
        up?.Invoke();
    }

    // A press still held when the overlay goes must not leave the board ignoring every touch.
    protected override void StoppedTakingPresses()
    {
        if (!held) return;
        held = false;
        if (squash) gameObject.localScale = Vector3.One;
        Configure.instance.touchIsSwallowed = false;
    }
}

/// <summary>
/// Moves an arrow towards what it points at and springs it back, again and again: one push of
/// <see cref="distance"/> canvas units over <see cref="period"/> seconds, easing out. Under
/// reduced motion the arrow stands still, a little towards what it points at.
/// </summary>
public sealed class ArrowBob : Behaviour
{
    /// <summary>Where the arrow rests, local to its parent; the overlay's layout keeps it up to date.</summary>
    public Vector3 anchor;
    /// <summary>The way the arrow points, a unit vector on the canvas.</summary>
    public Vector3 direction = new(0f, -1f, 0f);
    public float distance = 26f, period = 1.5f;
    double began;
    bool anchored;

    public void Restart()
    {
        began = host.clock.time;
        if (!anchored) anchor = gameObject.localPosition;
        anchored = true;
    }

    public void Place(Vector3 at, Vector3 pointing)
    {
        anchor = at;
        direction = pointing;
        anchored = true;
        Apply();
    }

    protected internal override void Update() => Apply();

    void Apply()
    {
        if (Motion.reduced)
        {
            gameObject.localPosition = anchor + direction * (distance * 0.5f);
            return;
        }
        double t = (host.clock.time - began) % period / period;
        gameObject.localPosition = anchor + direction * (distance * Easing.Apply(Ease.EaseOutExpo, (float)t));
    }
}
