/*
 * Connects one board to the rest of the game: each call from the rules is passed on to audio,
 * popups, the top bar, the goal panel, the tutorial, the boosters or the replay. PlayScene.Build
 * creates it and puts it on the board, then fills its public fields through the BoardScreens
 * properties, so they are still null right after construction. Audio, tutorial and boosters are
 * looked up again at the moment of each call, and a missing one is passed over. Popups open
 * through the stored openers but close by name, so the two mappings have to agree.
 */
namespace Orchardly;

/// <summary>
/// The game's side of the board's outlet, installed by the play scene: it turns what the rules
/// ask for into sounds, popups, the top bar and goal panel, the tutorial's steps and the replay's
/// notes, and hands the level's end to <see cref="AfterLevel"/>.
/// </summary>
public sealed class PlayOutlet : IBoardOutlet
{
    /// <summary>
    /// Cheers run as coroutines on this board, and replay notes and the level's end are reported in
    /// its name.
    /// </summary>
    readonly Board board;

    /// <summary>The top bar: moves, score and progress.</summary>
    public UITop? top;
    /// <summary>The goal panel.</summary>
    public UITarget? goals;
    /// <summary>
    /// Set after construction through the BoardScreens properties; opening through one that is
    /// still null does nothing.
    /// </summary>
    public PopupOpener? targetPopup, completedPopup, winPopup, losePopup, plus5MovesPopup, amazingPopup, excellentPopup, greatPopup, noMatchesPopup;

    public PlayOutlet(Board board) => this.board = board;

    /// <summary>
    /// Read from GameData on every access, so a replaced instance is picked up at once.
    /// </summary>
    public ILevelRecord record => GameData.instance;

    public bool reducedMotion => Motion.reduced;

    public void Sound(BoardSound sound)
    {
        // Without an audio manager the board plays on in silence. A sound that has no case below
        // is silent as well.
        var audio = AudioManager.Find();
        if (audio == null) return;
        switch (sound)
        {
            case BoardSound.Swap: audio.SwapAudio(); break;
            case BoardSound.SwapBack: audio.SwapBackAudio(); break;
            case BoardSound.Drop: audio.DropAudio(); break;
            case BoardSound.ButtonClick: audio.ButtonClickAudio(); break;
            case BoardSound.CollectTarget: audio.CollectTargetAudio(); break;
            case BoardSound.CookieCrush: audio.CookieCrushAudio(); break;
            case BoardSound.GingerbreadExplode: audio.GingerbreadExplodeAudio(); break;
            // Shares the explosion's clip but hands it straight to PlaySingleSound instead of
            // going through GingerbreadExplodeAudio.
            case BoardSound.GingerbreadAtTop: audio.PlaySingleSound(audio.gingerbreadExplode); break;
            case BoardSound.RockCandyExplode: audio.RockCandyExplodeAudio(); break;
            case BoardSound.MarshmallowExplode: audio.MarshmallowExplodeAudio(); break;
            case BoardSound.ChocolateExplode: audio.ChocolateExplodeAudio(); break;
            case BoardSound.CollectibleExplode: audio.CollectibleExplodeAudio(); break;
            case BoardSound.RainbowExplode: audio.RainbowExplodeAudio(); break;
            case BoardSound.ColRowBreakerExplode: audio.ColRowBreakerExplodeAudio(); break;
            case BoardSound.BombExplode: audio.BombExplodeAudio(); break;
            case BoardSound.BombBreaker: audio.BombBreakerAudio(); break;
            case BoardSound.ColRowBreaker: audio.ColRowBreakerAudio(); break;
            case BoardSound.Rainbow: audio.RainbowAudio(); break;
            case BoardSound.WaffleExplode: audio.WaffleExplodeAudio(); break;
            case BoardSound.CageExplode: audio.CageExplodeAudio(); break;
            case BoardSound.Gingerbread: audio.GingerbreadAudio(); break;
            case BoardSound.SingleBooster: audio.SingleBoosterAudio(); break;
            case BoardSound.RowBooster: audio.RowBoosterAudio(); break;
            case BoardSound.ColumnBooster: audio.ColumnBoosterAudio(); break;
            case BoardSound.RainbowBooster: audio.RainbowBoosterAudio(); break;
            case BoardSound.OvenBooster: audio.OvenBoosterAudio(); break;
            case BoardSound.NoMatches: audio.PlaySingleSound(audio.UIPopupNoMatches); break;
            case BoardSound.PopupTarget: audio.PopupTargetAudio(); break;
            case BoardSound.PopupCompleted: audio.PlaySingleSound(audio.UIPopupCompleted); break;
        }
    }

    /// <summary>
    /// Whatever is not named here falls to the no-matches popup. ClosePopup falls back the same
    /// way, so a new kind of popup needs a line in both.
    /// </summary>
    PopupOpener? Opener(BoardPopup popup) => popup switch
    {
        BoardPopup.Target => targetPopup,
        BoardPopup.Plus5Moves => plus5MovesPopup,
        BoardPopup.Completed => completedPopup,
        _ => noMatchesPopup,
    };

    public void OpenPopup(BoardPopup popup) => Opener(popup)?.OpenPopup();

    /// <summary>
    /// Closing goes by the instance name made from the template, not through the opener. The
    /// template named here must therefore be the one PlayScene.Build gave the matching opener, or
    /// the open popup is not found.
    /// </summary>
    public void ClosePopup(BoardPopup popup) => Popup.CloseByName(PopupOpener.InstanceName(popup switch
    {
        BoardPopup.Target => PopupTemplates.TargetPopup,
        BoardPopup.Plus5Moves => PopupTemplates.Plus5MovesPopup,
        BoardPopup.Completed => PopupTemplates.CompletedPopup,
        _ => Templates.NoMatchesPopup,
    }));

    public void Cheer(int which)
    {
        // The words still appear when there is no audio manager. The number given to
        // InspiringPopup must match the opener beside it, because the coroutine works out from
        // that number which popup to close; a value other than 0 or 1 counts as 2.
        var audio = AudioManager.Find();
        switch (which)
        {
            case 0: audio?.amazingAudio(); board.StartCoroutine(board.InspiringPopup(amazingPopup, 0)); break;
            case 1: audio?.exellentAudio(); board.StartCoroutine(board.InspiringPopup(excellentPopup, 1)); break;
            default: audio?.greatAudio(); board.StartCoroutine(board.InspiringPopup(greatPopup, 2)); break;
        }
    }

    public void ScoreChanged(int score)
    {
        top?.UpdateProgressBar(score);
        top?.UpdateScoreAmount(score);
    }

    public void MoveSpent(bool effect) => top?.DecreaseMoves(effect);

    public Vector3? MovesCounter
    {
        get
        {
            // Null when there is no top bar, or when the label has no canvas above it, so callers
            // need a fallback. Otherwise the label's canvas position is converted to world units,
            // where the board's pieces live.
            var movesLabel = top?.movesText.gameObject;
            var canvas = movesLabel?.GetComponentInParents<Canvas>();
            return canvas != null ? canvas.CanvasToWorld(movesLabel!.position) : null;
        }
    }

    public void GoalCollected(int order) => goals?.UpdateTargetAmount(order);

    /// <summary>
    /// The direction matters for a swap alone; picks and touches are noted by row and column.
    /// </summary>
    public void MoveTaken(BoardMove move, int row, int column, SWAP_DIRECTION direction)
        => ReplayRecorder.Note(board, move switch
        {
            BoardMove.Pick => ReplayMove.Pick(row, column),
            BoardMove.Swap => ReplayMove.Swap(row, column, direction),
            _ => ReplayMove.Touch(row, column),
        });

    public void BoosterDone() => Booster.instance?.BoosterComplete();

    /// <summary>
    /// Comparing with true turns the null of an absent tutorial into false.
    /// </summary>
    public bool tutorialShowing => Help.Active?.help == true;

    public bool TutorialAtRest()
    {
        // More than a question: when a tutorial is on, its current step is shown before true is
        // returned.
        var help = Help.Active;
        if (help == null || !help.help) return false;
        help.Show();
        return true;
    }

    public bool TutorialAllows(int cell, int partner)
    {
        var help = Help.Active;
        // With no active Help every move is allowed. With one, the gate decides from the level,
        // the step and both cells; the help flag is not consulted here.
        return help == null || TutorialGate.Allows(LevelLoader.instance.level, help.step, cell, partner);
    }

    public void Tutorial(TutorialCue cue)
    {
        var help = Help.Active;
        switch (cue)
        {
            case TutorialCue.SwapBegins: help?.Hide(); break;
            case TutorialCue.SwapBack: help?.HideOnSwapBack(); break;
            case TutorialCue.BoosterUsed: help?.BoosterUsed(oven: false); break;
            case TutorialCue.OvenUsed: help?.BoosterUsed(oven: true); break;
        }
    }

    public void TutorialRefused(Item piece) => Help.Active?.Refused(piece);

    /// <summary>
    /// The popup is only chosen here and may be null; AfterLevel receives it together with the
    /// result.
    /// </summary>
    public void LevelEnded(bool won) => AfterLevel.Ended(board, won ? winPopup : losePopup, won);
}
