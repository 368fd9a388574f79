using System.Globalization;
using Orchardly.Platform;

namespace Orchardly.LevelTool;

/// <summary>What playing a replay back headlessly came to.</summary>
public sealed record ReplayRun(Replay replay, int score, int stars, int movesLeft, string result, int played, ReplayCheck? check, bool levelChanged, long frames)
{
    /// <summary>The lines the command prints.</summary>
    public IEnumerable<string> Lines()
    {
        yield return $"replay of level {replay.level}" + (replay.recorded.Length > 0 ? $" recorded {replay.recorded}" : "") +
                     $", {replay.moves.Count} moves" + (replay.end != null ? $", recorded score {replay.end.score} ({replay.end.result})" : "");
        if (levelChanged) yield return ChangedWarning(replay);
        yield return $"final: {result}, score {score}, {stars} stars, {movesLeft} moves left, {played} of {replay.moves.Count} moves played in {frames} frames";
        if (check != null) yield return check.Summary();
        else if (replay.end == null) yield return "the recording has no end to compare with";
        else yield return "the playback never reached the recording's end";
    }

    public bool Matches => check?.Matches == true;

    public static string ChangedWarning(Replay replay) => $"warning: level {replay.level}'s file has changed since the recording; the playback may differ";
}

/// <summary>Plays a replay file back on the virtual clock, one 1/60 s frame at a time as the desktop does.</summary>
public static class ReplayRunner
{
    /// <summary>Game time allowed after the last recorded frame for the level to come to rest.</summary>
    const int SettleFrames = 60 * 120;

    /// <summary>The level's file in the content is not the one the replay was recorded on.</summary>
    public static bool LevelChanged(Replay replay, string? content)
    {
        using var host = new HeadlessHost(1, content);
        return LevelChanged(replay, host);
    }

    static bool LevelChanged(Replay replay, GameHost host) => replay.levelDigest.Length > 0
        && replay.levelDigest != Replay.Digest(host.resources.LoadText("Levels/" + replay.level.ToString(CultureInfo.InvariantCulture)));

    public static ReplayRun Run(Replay replay, string? content)
    {
        using var host = new HeadlessHost(1, content);
        OrchardlyGame.Install(host);
        ReplayPlayer.Begin(host, replay);
        var player = ReplayPlayer.Find() ?? throw new InvalidOperationException("the play scene has no replay player");
        var board = Board.Find()!;
        bool changed = LevelChanged(replay, host);
        long last = Math.Max(replay.end?.frame ?? 0, replay.moves.Count > 0 ? replay.moves[^1].frame : 0);
        while (player.Frame < last + SettleFrames)
        {
            host.Frame();
            if (!player.Finished) continue;
            bool ended = GameRunner.Ended(board) != null || Popup.IsOpen("LosePopup(Clone)");
            if (ended || board.Quiet) break;
        }
        var end = ReplayEnd.Of(board, player.Played, player.Frame);
        return new ReplayRun(replay, end.score, end.stars, end.movesLeft, end.result, player.Played, player.check, changed, player.Frame);
    }
}
