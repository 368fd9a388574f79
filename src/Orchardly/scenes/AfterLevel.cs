namespace Orchardly;

/// <summary>
/// What follows the end of a level, in one place: a won (or skipped) result posted to the score
/// server and reported as an app event, the result popup with its sound; the advert's turn is
/// counted here and its advert shown after the result (see BetweenLevels).
/// </summary>
public static class AfterLevel
{
    /// <summary>The board has ended the level (and saved a won result).</summary>
    public static void Ended(Board board, PopupOpener? resultPopup, bool won)
    {
        if (won) Recorded(board);
        if (DailyLevel.IsDaily(LevelLoader.instance.level)) DailyLevel.Ended(board.host, board.score);
        resultPopup?.OpenPopup();
        var audio = AudioManager.Find();
        audio?.PlaySingleSound(won ? audio.UIPopupWin : audio.UIPopupLose);
        // The advert's pacing counts this result now; the screens between levels show any advert
        // after the result, never over it.
        var config = Configure.instance;
        int coins = !won ? 0 : board.star switch { 3 => config.bonus3Star, 2 => config.bonus2Star, 1 => config.bonus1Star, _ => 0 };
        BetweenLevels.Of(board.host).ResultShown(won ? LevelOutcome.Won : LevelOutcome.Lost, LevelLoader.instance.level, coins);
    }

    /// <summary>The board has saved the level's result: the best goes to the score server, the app event is reported.</summary>
    public static void Recorded(Board board)
    {
        PostLevelScoretoServer(board.host);
        FBAppEvents.GameComplete(board.score);
    }

    /// <summary>Posts the level's best result to the score server, when the player is logged in.</summary>
    static void PostLevelScoretoServer(GameHost host)
    {
        var login = host.Singleton<ISocialLogin>();
        if (login == null || !login.IsLoggedIn) return;
        var level = LevelLoader.instance.level;
        // The daily level's score goes to the day's board instead (DailyLevel.Ended).
        if (DailyLevel.IsDaily(level)) return;
        var data = GameData.instance;
        WWWServer.instance?.BeginPostScoreStar(login.UserId, level, data.GetLevelScore(level), data.GetLevelStar(level));
    }
}
