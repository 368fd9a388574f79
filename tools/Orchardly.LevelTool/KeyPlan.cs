using System.Globalization;
using Orchardly.Platform;

namespace Orchardly.LevelTool;

/// <summary>
/// One key of a plan: the game time it was pressed at, its name as xdotool writes it, and the
/// name of a picture worth taking just before it (the first time a screen shows its focus).
/// </summary>
public sealed record KeyPress(double at, string key, string? shot = null);

/// <summary>A whole keyboard-only session, from the splash to the map after the last level.</summary>
public sealed record KeyPlanResult(List<KeyPress> keys, List<string> notes, int won, string? failure);

/// <summary>
/// Plays a new player's session from the splash screen with the navigation keys alone, on the
/// virtual clock in 1/60 s frames: through the map and the level popups, the tutorial steps
/// (their buttons, their taught swaps, the booster they point at), each level with the greedy
/// bot's swaps made by moving the board's cursor, Enter and an arrow. It presses a key only
/// while the game waits for one (nothing on screen changes by itself), so that the same keys
/// sent later, to a window, do the same. The keys and their times are the plan a keyboard-only
/// run of the desktop game follows.
/// </summary>
public static class KeyPlan
{
    /// <summary>Frames between two keys: a tenth of a second, about as fast as a script types.</summary>
    const int KeyGap = 6;
    /// <summary>Time the map is given on arrival to open its own popups.</summary>
    const double MapSettle = 1.5;
    /// <summary>Time a level popup is given to bring its tutorial step (it comes half a second after the popup).</summary>
    const double LevelPopupSettle = 1.0;

    public static KeyPlanResult Make(int levels, ulong seed, string? content, int width = 540, int height = 960, string? dataPath = null)
    {
        var keys = new List<KeyPress>();
        var notes = new List<string>();
        using var host = new HeadlessHost(seed, content, dataPath: dataPath);
        host.SetScreenSize(width, height);
        OrchardlyGame.Install(host);
        OrchardlyGame.Open(host, SplashScreen.Name);
        var random = new GameRandom(seed ^ 0xB07B07B07UL);
        long lastKeyFrame = -KeyGap;
        double mapSince = -1, holderSince = 0;
        int won = 0;
        var path = new Queue<NavKey>();
        // A button fires its click a tenth of a second after the press: the next key waits for what it does.
        double waitUntil = 0;
        Board? planned = null;
        double limit = 600.0 * levels;

        var shots = new HashSet<string>();
        string? Shot(string name) => shots.Add(name) ? name : null;
        string? ShotNow()
        {
            var holder = KeyboardFocus.Holder();
            var top = holder?.name;
            var f = KeyboardFocus.instance;
            if (f is not { keyboardMode: true }) return null;
            if (top == "LevelPopup(Clone)" && f.focused?.name == "Play") return Shot("level-popup");
            if (top == "WinPopup(Clone)") return Shot("win-popup");
            if (top == "LosePopup(Clone)") return Shot("lose-popup");
            if (top == "RateMePopup(Clone)") return Shot("rate-me-popup");
            if (holder?.GetComponent<UIBoosterPopup>() != null) return Shot("purchase-popup");
            if (holder?.GetComponent<HelpPopup>() != null && f.focused?.name == "Next") return Shot("tutorial-next");
            if (holder == null && MapScene.Instance != null && f.focused?.GetComponent<UILevel>() != null) return Shot("map");
            if (holder == null && f.onScreen && Board.Find() != null)
                return TaughtSwap() != null ? Shot("swap-step") : Shot("board");
            return null;
        }

        void Press(NavKey key)
        {
            if (key == NavKey.Confirm && KeyboardFocus.instance is { keyboardMode: true, focused: not null }) waitUntil = host.clock.time + 0.5;
            host.navigation.Press(key);
            keys.Add(new KeyPress(host.clock.time, Name(key), ShotNow()));
            lastKeyFrame = host.clock.frameCount;
        }
        void Back()
        {
            waitUntil = host.clock.time + 0.5;
            host.pointer.Back();
            keys.Add(new KeyPress(host.clock.time, "Escape", ShotNow()));
            lastKeyFrame = host.clock.frameCount;
        }
        // Tab round the holder or screen until the focus is on <paramref name="wanted"/>, then Enter.
        void PressButton(Pressable? wanted)
        {
            var focused = KeyboardFocus.instance!.focused;
            if (wanted != null && focused == wanted) Press(NavKey.Confirm);
            else Press(NavKey.Next);
        }

        int still = 0;
        (GameObject?, Pressable?, bool, GameObject?, (int, int)) seen = default;
        while (host.clock.time < limit)
        {
            host.Frame();
            // Keys only while nothing is on its way in or out and the focus has caught up with it:
            // the state a key meets then lasts until the next key, however late that comes.
            var holderNow = KeyboardFocus.Holder();
            // A tutorial step coming also moves the focus or the cursor, a frame later.
            var step = Help.Active?.current is { activeInHierarchy: true } shown ? shown : null;
            var cursorAt = Board.Find()?.GetComponent<BoardCursor>() is { } c ? (c.row, c.column) : (-1, -1);
            var now = (holderNow, KeyboardFocus.instance?.focused, KeyboardFocus.instance?.onScreen == true, step, cursorAt);
            if (holderNow != seen.Item1) holderSince = host.clock.time;
            still = Settled() && now == seen ? still + 1 : 0;
            seen = now;
            if (still < 3 || host.clock.frameCount - lastKeyFrame < KeyGap) continue;
            if (host.clock.time < waitUntil) continue;
            var focus = KeyboardFocus.instance!;
            var holder = holderNow;
            var map = MapScene.Instance;
            var board = Board.Find();
            int opened = GameData.instance.GetOpendedLevel();
            if (map == null) mapSince = -1;
            else if (mapSince < 0) mapSince = host.clock.time;

            // The map opens its own popups on arrival: no key until it has.
            if (map != null && host.clock.time - mapSince < MapSettle) continue;
            // Back on the map with the levels behind: whatever it offers next is the next session's.
            if (map != null && opened > levels && holder?.GetComponent<AdPanel>() == null) return new KeyPlanResult(keys, notes, won, null);
            if (!focus.keyboardMode)
            {
                if (board != null && holder == null && !(board.GetComponent<BoardCursor>()!.TakesKeys)) continue;
                Press(NavKey.Confirm); // the first key only shows the focus
                continue;
            }

            if (holder != null)
            {
                if (holder.GetComponent<AdPanel>() != null)
                {
                    // Its close button comes after a few seconds: Enter on it then.
                    if (focus.focused != null) Press(NavKey.Confirm);
                    continue;
                }
                if (holder.GetComponent<HelpPopup>() != null)
                {
                    // A step that explains: its focus starts on "Next", or on its one button. It
                    // comes as the turn ends; it is read while the board settles.
                    if (board != null && !GameRunner.Ready(board)) continue;
                    if (focus.focused != null)
                    {
                        notes.Add($"level {LevelLoader.instance.level}: \"{holder.name}\" read, \"{focus.focused.name}\" pressed");
                        Press(NavKey.Confirm);
                    }
                    continue;
                }
                if (holder.GetComponent<UIBoosterPopup>() is { } sale)
                {
                    // Buy the small package when the coins are there, else not now.
                    var buy = holder.FindPath("Package1/Buy")?.GetComponent<AnimatedButton>();
                    if (buy != null && GameData.instance.GetPlayerCoin() >= UIBoosterPopup.Prices(sale.booster).first)
                    {
                        if (focus.focused == buy) notes.Add($"level {LevelLoader.instance.level}: {Replay.BoosterName(sale.booster)} booster bought");
                        PressButton(buy);
                    }
                    else Back();
                    continue;
                }
                switch (holder.name)
                {
                    case "LevelPopup(Clone)":
                        // The popup's tutorial step comes a moment after it: read it first.
                        if (host.clock.time - holderSince < LevelPopupSettle) break;
                        // The map's step points at a begin booster: press it, as it asks.
                        if (MapStepGuide() is { } guided)
                        {
                            if (focus.focused == guided) notes.Add($"level {LevelLoader.instance.level}: the map's step points at \"{guided.name}\", pressed");
                            PressButton(guided);
                            break;
                        }
                        if (focus.focused?.name == "Play") Press(NavKey.Confirm);
                        else Press(NavKey.Next);
                        break;
                    case "WinPopup(Clone)":
                        if (focus.focused?.name != "Continue") break;
                        var b = Board.Find()!;
                        notes.Add($"level {LevelLoader.instance.level} won: score {b.score}, {b.star} stars, {b.moveLeft} moves left");
                        won++;
                        Press(NavKey.Confirm);
                        break;
                    case "LosePopup(Clone)":
                        // Another go, from the map, as long as there is a life for it.
                        if (Configure.instance.life <= 0)
                            return new KeyPlanResult(keys, notes, won, $"level {LevelLoader.instance.level} was lost with no life left for another go");
                        if (focus.focused?.name != "Replay") { Press(NavKey.Next); break; }
                        notes.Add($"level {LevelLoader.instance.level} lost: score {Board.Find()?.score}; played again");
                        Press(NavKey.Confirm);
                        break;
                    default:
                        // The rate-me, reward, lives, shop or quit popup: not now, the back key
                        // closes it. A popup without buttons (the goals, a notice) goes by itself.
                        if (focus.focused != null) Back();
                        break;
                }
                continue;
            }

            if (map != null)
            {
                int level = focus.focused?.GetComponent<UILevel>()?.level ?? 0;
                if (level == 0) Press(NavKey.Next);
                else if (level < opened) Press(NavKey.Up);
                else if (level > opened) Press(NavKey.Down);
                else Press(NavKey.Confirm);
                continue;
            }

            if (board != null)
            {
                var cursor = board.GetComponent<BoardCursor>()!;
                if (!cursor.TakesKeys || !GameRunner.Ready(board)) { path.Clear(); planned = null; continue; }
                // A step that points at a booster: press it, as it asks.
                if (PlayStepGuide() is { } guided && path.Count == 0 && cursor.picked == null)
                {
                    if (focus.focused == guided) notes.Add($"level {LevelLoader.instance.level}: the step points at \"{guided.name}\", pressed");
                    PressButton(guided);
                    continue;
                }
                if (!focus.onScreen) { Press(NavKey.Next); continue; }
                if (planned != board || path.Count == 0)
                {
                    if (cursor.picked != null) { Press(NavKey.Confirm); continue; }
                    if (board.booster != BOOSTER_TYPE.NONE)
                    {
                        // Aimed at the piece nearest the cursor that the booster takes.
                        var target = board.nodes.Where(n => n.item != null && BoosterGuide.CanTake(board.booster, n.item) && n.item != board.ovenTouchItem)
                            .OrderBy(n => Math.Abs(n.i - cursor.row) + Math.Abs(n.j - cursor.column)).ThenBy(n => n.i).ThenBy(n => n.j).FirstOrDefault();
                        if (target == null) continue;
                        foreach (var k in Route(board, cursor.row, cursor.column, target.i, target.j)) path.Enqueue(k);
                        path.Enqueue(NavKey.Confirm);
                        notes.Add($"level {LevelLoader.instance.level}: {Replay.BoosterName(board.booster)} booster used on ({target.i}, {target.j})");
                    }
                    else
                    {
                        // The swap a tutorial step teaches, else the bot's.
                        var swap = TaughtSwap() is var (from, to) ? new SwapOption { a = from, b = to } : Bot.Choose(board, Policy.Greedy, random);
                        if (swap == null) continue;
                        foreach (var k in Route(board, cursor.row, cursor.column, swap.a.i, swap.a.j)) path.Enqueue(k);
                        path.Enqueue(NavKey.Confirm);
                        path.Enqueue(swap.b.i > swap.a.i ? NavKey.Down : swap.b.i < swap.a.i ? NavKey.Up : swap.b.j > swap.a.j ? NavKey.Right : NavKey.Left);
                    }
                    planned = board;
                }
                Press(path.Dequeue());
                continue;
            }

            if (GameObject.Find("Start") != null) Press(NavKey.Confirm);
        }
        return new KeyPlanResult(keys, notes, won, $"still playing after {limit:0} s of game time");
    }

    // The tutorial step on show, its look and guide.
    static HelpSpotlight? StepOnShow()
    {
        var step = Help.Active?.current;
        return step != null && step.activeInHierarchy ? step.GetComponent<HelpSpotlight>() : null;
    }

    /// <summary>The two cells of the swap the tutorial step on show teaches, or null.</summary>
    static (Node from, Node to)? TaughtSwap()
    {
        var board = Board.Find();
        int width = LevelLoader.instance.column;
        if (board == null || width <= 0 || StepOnShow()?.swap is not { } s) return null;
        var from = board.GetNode(s.from / width, s.from % width);
        var to = board.GetNode(s.to / width, s.to % width);
        return from != null && to != null ? (from, to) : null;
    }

    static Pressable? PlayStepGuide() => Board.Find() != null ? StepOnShow()?.GuidedButton : null;

    static Pressable? MapStepGuide() => MapScene.Instance != null ? StepOnShow()?.GuidedButton : null;

    /// <summary>
    /// Sends a plan's keys to a fresh session as a script would: each key later than planned by
    /// <paramref name="lag"/> more than the one before it, and by <paramref name="lagAfterWait"/>
    /// more after a wait of over half a second (a turn, a popup). Returns the highest opened level.
    /// </summary>
    public static int Follow(IReadOnlyList<KeyPress> keys, ulong seed, string? content, double lag, double lagAfterWait, int width = 540, int height = 960, string? dataPath = null)
    {
        using var host = new HeadlessHost(seed, content, dataPath: dataPath);
        host.SetScreenSize(width, height);
        OrchardlyGame.Install(host);
        OrchardlyGame.Open(host, SplashScreen.Name);
        double send = 0, previous = 0;
        foreach (var k in keys)
        {
            double gap = k.at - previous;
            send += gap + lag + (gap > 0.5 ? lagAfterWait : 0);
            previous = k.at;
            while (host.clock.time < send) host.Frame();
            if (k.key == "Escape") host.pointer.Back();
            else host.navigation.Press(Parse(k.key));
        }
        host.Advance(3f);
        return GameData.instance.GetOpendedLevel();
    }

    public static NavKey Parse(string key) => key switch
    {
        "Up" => NavKey.Up, "Down" => NavKey.Down, "Left" => NavKey.Left, "Right" => NavKey.Right,
        "Tab" => NavKey.Next, "shift+Tab" => NavKey.Previous, "Return" => NavKey.Confirm,
        _ => throw new FormatException($"no navigation key \"{key}\""),
    };

    // No scene change under way, and every popup fully open: none growing, closing or on its way
    // out; no advert shrinking away.
    static bool Settled()
    {
        if (Transition.InProgress) return false;
        if (GameObject.Find(AdPanel.ObjectName) is { } advert && advert.GetComponent<AdPanel>()?.HoldsKeys != true) return false;
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return true;
        foreach (var child in canvas.Children)
        {
            var popup = child.GetComponent<Popup>();
            if (popup == null) continue;
            if (popup.closing || MathF.Abs(child.localScale.X - 1f) > 1e-3f) return false;
        }
        return true;
    }

    /// <summary>The shortest run of arrows that takes the cursor from one cell to another, as the cursor moves.</summary>
    public static List<NavKey> Route(Board board, int fromRow, int fromColumn, int toRow, int toColumn)
    {
        var start = (fromRow, fromColumn);
        var goal = (toRow, toColumn);
        var came = new Dictionary<(int, int), ((int, int) from, NavKey key)>();
        var queue = new Queue<(int, int)>();
        queue.Enqueue(start);
        came[start] = (start, NavKey.Confirm);
        while (queue.Count > 0)
        {
            var at = queue.Dequeue();
            if (at == goal) break;
            foreach (var key in new[] { NavKey.Up, NavKey.Down, NavKey.Left, NavKey.Right })
            {
                var next = BoardCursor.Step(board, at.Item1, at.Item2, key);
                if (came.ContainsKey(next)) continue;
                came[next] = (at, key);
                queue.Enqueue(next);
            }
        }
        var route = new List<NavKey>();
        if (!came.ContainsKey(goal)) return route;
        for (var at = goal; at != start; at = came[at].from) route.Add(came[at].key);
        route.Reverse();
        return route;
    }

    public static string Name(NavKey key) => key switch
    {
        NavKey.Up => "Up", NavKey.Down => "Down", NavKey.Left => "Left", NavKey.Right => "Right",
        NavKey.Next => "Tab", NavKey.Previous => "shift+Tab", _ => "Return",
    };

    /// <summary>The plan as text: one "SECONDS KEY [PICTURE]" line per key, notes as comments.</summary>
    public static string Text(KeyPlanResult plan)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var n in plan.notes) sb.Append("# ").AppendLine(n);
        foreach (var k in plan.keys)
            sb.AppendLine(string.Create(CultureInfo.InvariantCulture, $"{k.at:0.000} {k.key}{(k.shot != null ? " " + k.shot : "")}"));
        return sb.ToString();
    }
}
