namespace Orchardly;

/// <summary>
/// The player's progress: coins, the highest opened level, booster stocks and each level's best
/// score and stars. One store for the whole run. Setters take the new total, never a difference.
/// </summary>
public sealed class GameData : Behaviour
{
    public static GameData instance => GameHost.Current.Singleton<GameData>()!;

    public int playerCoin;
    public int openedLevel;
    public int singleBreaker, rowBreaker, columnBreaker, rainbowBreaker, ovenBreaker;
    public int beginFiveMoves, beginRainbow, beginBombBreaker;

    protected internal override void Awake()
    {
        if (!host.KeepFirst(this)) return;
        Tuning.Apply(this);
        if (openedLevel == 0) openedLevel = 1;
    }

    public int GetOpendedLevel() => openedLevel;
    public void SaveOpendedLevel(int level) => openedLevel = level;
    public int GetPlayerCoin() => playerCoin;
    public void SavePlayerCoin(int coin) => playerCoin = coin;

    public int GetSingleBreaker() => singleBreaker;
    public void SaveSingleBreaker(int number) => singleBreaker = number;
    public int GetRowBreaker() => rowBreaker;
    public void SaveRowBreaker(int number) => rowBreaker = number;
    public int GetColumnBreaker() => columnBreaker;
    public void SaveColumnBreaker(int number) => columnBreaker = number;
    public int GetRainbowBreaker() => rainbowBreaker;
    public void SaveRainbowBreaker(int number) => rainbowBreaker = number;
    public int GetOvenBreaker() => ovenBreaker;
    public void SaveOvenBreaker(int number) => ovenBreaker = number;
    public int GetBeginFiveMoves() => beginFiveMoves;
    public void SaveBeginFiveMoves(int number) => beginFiveMoves = number;
    public int GetBeginRainbow() => beginRainbow;
    public void SaveBeginRainbow(int number) => beginRainbow = number;
    public int GetBeginBombBreaker() => beginBombBreaker;
    public void SaveBeginBombBreaker(int number) => beginBombBreaker = number;
}
