using System.Text.Json.Nodes;
using Orchardly;

namespace Orchardly.Tests;

/// <summary>A headless game with the play field's templates installed and the services created.</summary>
public static class Game
{
    public static HeadlessHost NewHost(ulong seed = 7)
    {
        var host = new HeadlessHost(seed);
        OrchardlyGame.Install(host);
        Services.Create();
        return host;
    }

    /// <summary>Drags the piece at (i, j) one cell over, as a pointer would, on the next frames.</summary>
    public static void Drag(HeadlessHost host, Orchardly.Board board, int i, int j, SWAP_DIRECTION direction)
    {
        var from = board.NodeLocalPosition(i, j);
        var step = direction switch
        {
            SWAP_DIRECTION.TOP => new Vector3(0, 0.6f, 0),
            SWAP_DIRECTION.BOTTOM => new Vector3(0, -0.6f, 0),
            SWAP_DIRECTION.LEFT => new Vector3(-0.6f, 0, 0),
            _ => new Vector3(0.6f, 0, 0),
        };
        host.PressAt(from);
        host.MoveTo(from + step);
        host.ReleaseAt(from + step);
    }

    /// <summary>Runs until the board takes input again (or nothing is left to wake).</summary>
    public static void Settle(HeadlessHost host, Orchardly.Board board, float timeout = 60f)
    {
        host.Frames(3);
        host.RunUntil(() => !board.lockSwap && board.matching == 0 && board.destroyingItems == 0 && board.droppingItems == 0 && board.flyingItems == 0, timeout);
    }

    /// <summary>A tap on an interface object (a press and a release on it), played on the next frames.</summary>
    public static void Tap(HeadlessHost host, GameObject target) => host.PressOn(target);

    /// <summary>The button of that name ("Next", "Skip") on the tutorial step on show, or null.</summary>
    public static GameObject? HelpButton(string name)
    {
        var shown = Help.instance?.current;
        var button = shown?.FindPath("Speech/" + name);
        return button != null && button.activeInHierarchy ? button : null;
    }

    /// <summary>The piece in cell (i, j), or null.</summary>
    public static Item? At(this Orchardly.Board board, int i, int j) => board.GetNode(i, j)?.item;

    /// <summary>Cells whose pieces are being removed, as "i,j" texts in grid order.</summary>
    public static List<string> Destroying(this Orchardly.Board board)
        => board.nodes.Where(n => n.item != null && n.item.destroying).Select(n => $"{n.i},{n.j}").ToList();

    /// <summary>Turns effects on, as the first run of the game does.</summary>
    public static RecordingAudio SoundOn(HeadlessHost host)
    {
        host.settings.SetInt("sound_on", 1);
        return (RecordingAudio)host.audio;
    }

    /// <summary>Opens the play scene on an inline level and runs the first frame, which lays out the board.</summary>
    /// <remarks>
    /// Hints are off unless asked for: small fixtures often have no move, and the dead-board
    /// recovery would then take over the board. The tutorial of a tutorial level's number is
    /// ended at once unless asked for: a fixture is not laid out for its taught swaps.
    /// </remarks>
    public static Board PlayLevel(HeadlessHost host, LevelText level, int number = 5, bool hints = false, bool tutorial = false)
    {
        Configure.instance.showHint = hints;
        host.resources.AddText("Levels/" + number, level.ToString());
        OrchardlyGame.Play(host, number);
        host.Frame();
        var board = Board.Find() ?? throw new InvalidOperationException("no board in the play scene");
        if (!tutorial) Help.Active?.Dismiss();
        // The goals popup opens the level; play starts when it has gone.
        host.RunUntil(() => board.state != GAME_STATE.OPENING_POPUP && GameObject.Find("TargetPopup(Clone)") == null, 10f);
        return board;
    }
}
