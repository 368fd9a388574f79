using Orchardly;

namespace Orchardly.Tests;

/// <summary>An advert network whose answers a test sets, and which ends its adverts when told to.</summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public ScriptedAdNetwork(string name, int reward = 0)
    {
        this.name = name;
        rewardAmount = reward;
    }

    public string name { get; }
    public int rewardAmount { get; set; }
    public bool interstitialReady, rewardedReady;
    public readonly List<AdKind> shown = new();
    public string? gameId;
    public readonly List<AdKind> cached = new();
    Action<ShowResult>? pending;

    public bool showing => pending != null;
    public int interstitials => shown.Count(k => k == AdKind.Interstitial);
    public int videos => shown.Count(k => k == AdKind.RewardedVideo);

    public void Initialize(string id) => gameId = id;
    public void Cache(AdKind kind) => cached.Add(kind);
    public bool IsReady(AdKind kind) => pending == null && (kind == AdKind.Interstitial ? interstitialReady : rewardedReady);

    public bool Show(AdKind kind, Action<ShowResult>? onResult)
    {
        if (!IsReady(kind)) return false;
        shown.Add(kind);
        pending = onResult ?? (_ => { });
        return true;
    }

    /// <summary>Ends the advert on screen with this result.</summary>
    public void End(ShowResult result)
    {
        var p = pending ?? throw new InvalidOperationException("no advert on screen");
        pending = null;
        p(result);
    }
}

public static class Economy
{
    /// <summary>A 6×6 board on which (1,2) up makes three blue in row 0 and nothing lines up before.</summary>
    public static readonly string[] OneMoveFloor = { "######", "######", "######", "######", "######", "######" };
    public static readonly string[] OneMoveRows = { "bbgryo", "rybgyp", "grobgy", "pyrgop", "ogpyrb", "bgryog" };

    /// <summary>Puts scripted networks in place of the real ones.</summary>
    public static (ScriptedAdNetwork primary, ScriptedAdNetwork second) ScriptAds(int secondReward = 12)
    {
        var ads = AdsSettings.instance!;
        var primary = new ScriptedAdNetwork("primary");
        var second = new ScriptedAdNetwork("second", secondReward);
        ads.primary = primary;
        ads.second = second;
        return (primary, second);
    }

    /// <summary>The screen point over a canvas object.</summary>
    public static Vector2 ScreenPoint(HeadlessHost host, GameObject o) => host.ScreenPointOf(o);

    /// <summary>Presses and releases the pointer over a button, then lets its click fire.</summary>
    public static void Tap(HeadlessHost host, GameObject button)
    {
        var at = ScreenPoint(host, button);
        host.pointer.Press(at);
        host.Frame();
        host.pointer.Release(at);
        host.Advance(0.15f);
    }

    /// <summary>Two presses on the same button, <paramref name="gap"/> seconds apart: a double click.</summary>
    public static void DoubleTap(HeadlessHost host, GameObject button, float gap = 0.03f)
    {
        var at = ScreenPoint(host, button);
        host.pointer.Press(at);
        host.Frame();
        host.pointer.Release(at);
        host.Advance(gap);
        host.pointer.Press(at);
        host.Frame();
        host.pointer.Release(at);
        host.Advance(0.15f);
    }

    /// <summary>A descendant of the open popup of that instance name, by a path of names.</summary>
    public static GameObject Part(string popup, string path)
    {
        var root = GameObject.Find(popup) ?? throw new InvalidOperationException($"{popup} is not open");
        return root.FindPath(path) ?? throw new InvalidOperationException($"{popup} has no {path}");
    }

    /// <summary>Runs until the popup of that name is open and fully grown, so its buttons take presses.</summary>
    public static void WaitOpen(HeadlessHost host, string popup)
    {
        host.RunUntil(() => GameObject.Find(popup) != null, 5f);
        host.Advance(0.4f);
    }

    /// <summary>Opens the map as a returning player with this much progress, and lets it settle.</summary>
    public static HeadlessHost Map(int opened = 30, int coins = 0, ulong seed = 7)
    {
        var host = Game.NewHost(seed);
        GameData.instance.SaveOpendedLevel(opened);
        GameData.instance.SavePlayerCoin(coins);
        host.scenes.LoadScene(MapSceneBuilder.Name);
        host.Frame();
        host.Advance(0.2f);
        return host;
    }
}
