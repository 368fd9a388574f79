namespace Orchardly;

/// <summary>
/// Everything the board asks of the game around it: sound, the popups of a level, the top bar
/// and the goal panel, the tutorial's say over the next swap, the replay's note of each move, the
/// player's record, and what follows the level's end. The play scene installs the game's one;
/// the rules never name a screen, a sound or a service.
/// </summary>
public interface IBoardOutlet
{
    /// <summary>The player's record the level's end and the begin boosters write to.</summary>
    ILevelRecord record { get; }

    /// <summary>The player asked for less movement: the hint neither slides the board nor swells a piece.</summary>
    bool reducedMotion { get; }

    void Sound(BoardSound sound);
    void OpenPopup(BoardPopup popup);
    void ClosePopup(BoardPopup popup);

    /// <summary>A long cascade earned a cheer: 0 "amazing", 1 "excellent", 2 "great".</summary>
    void Cheer(int which);

    void ScoreChanged(int score);
    /// <summary>A move was spent; <paramref name="effect"/> when a leftover move turns into a special at the end.</summary>
    void MoveSpent(bool effect);
    /// <summary>Where the moves counter is in the world, or null when there is none.</summary>
    Vector3? MovesCounter { get; }
    /// <summary>A piece reached goal <paramref name="order"/> (1 to 4).</summary>
    void GoalCollected(int order);

    /// <summary>The board took a move of the player's, at the moment it took it.</summary>
    void MoveTaken(BoardMove move, int row, int column, SWAP_DIRECTION direction);
    /// <summary>The armed booster has done its work.</summary>
    void BoosterDone();

    /// <summary>A tutorial runs in this level: its steps take the place of the hints.</summary>
    bool tutorialShowing { get; }
    /// <summary>The board has come to rest: true when a running tutorial took the moment to show its next step.</summary>
    bool TutorialAtRest();
    /// <summary>False when the tutorial step on show forbids swapping the pieces of these two cells.</summary>
    bool TutorialAllows(int cell, int partner);
    void Tutorial(TutorialCue cue);
    /// <summary>A swap of this piece that the tutorial step on show does not teach: the player is told why.</summary>
    void TutorialRefused(Item piece);

    /// <summary>The level is over (its result saved when won): what the player sees next is the game's.</summary>
    void LevelEnded(bool won);
}

/// <summary>The parts of the player's record the rules read and write.</summary>
public interface ILevelRecord
{
    void SaveLevelStatistics(int level, int score, int star);
    int GetOpendedLevel();
    void SaveOpendedLevel(int level);
    int GetPlayerCoin();
    void SavePlayerCoin(int coin);
    int GetBeginFiveMoves();
    void SaveBeginFiveMoves(int number);
    int GetBeginRainbow();
    void SaveBeginRainbow(int number);
    int GetBeginBombBreaker();
    void SaveBeginBombBreaker(int number);
}

public enum BoardMove { Pick, Swap, Touch }

public enum TutorialCue { SwapBegins, SwapBack, BoosterUsed, OvenUsed }

public enum BoardPopup { Target, Plus5Moves, Completed, NoMatches }

public enum BoardSound
{
    Swap, SwapBack, Drop, ButtonClick, CollectTarget,
    CookieCrush, GingerbreadExplode, GingerbreadAtTop, RockCandyExplode, MarshmallowExplode, ChocolateExplode,
    CollectibleExplode, RainbowExplode, ColRowBreakerExplode, BombExplode,
    BombBreaker, ColRowBreaker, Rainbow,
    WaffleExplode, CageExplode, Gingerbread,
    SingleBooster, RowBooster, ColumnBooster, RainbowBooster, OvenBooster,
    NoMatches, PopupTarget, PopupCompleted,
}
