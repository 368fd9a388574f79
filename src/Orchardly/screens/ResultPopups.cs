using System.Globalization;

namespace Orchardly;

/// <summary>The goals popup at the start of a level: the level, its goals and its caption.</summary>
public sealed class UITargetPopup : Behaviour
{
    public UIText levelText = null!;
    public UIText targetText = null!;
    public GameObject goals = null!;

    protected internal override void Awake()
    {
        var level = LevelLoader.instance;
        levelText.text = DailyLevel.Title(level.level);
        targetText.text = Texts.Goal(level.targetText);
        GoalIcons.Build(goals, GoalIcons.Of(level), 76f, new Vector2(120f, 0f), 4, 30f, PopupTemplates.Ink);
    }
}

/// <summary>The win popup: stars one after another, the score, the star coins, and the button on.</summary>
public sealed class UIWinPopup : Behaviour
{
    public UIText levelText = null!, scoreText = null!, bonusText = null!;
    public UIImage cake = null!;
    public UIImage star1 = null!, star2 = null!, star3 = null!;
    public UIText buttonText = null!;
    int stars;

    protected internal override void Start()
    {
        var board = Board.Find();
        stars = board?.star ?? 0;
        int score = board?.score ?? 0;
        var level = LevelLoader.instance;
        var config = Configure.instance;
        levelText.text = DailyLevel.Title(level.level);
        star1.gameObject.SetActive(false);
        star2.gameObject.SetActive(false);
        star3.gameObject.SetActive(false);
        StartCoroutine(ShowStars());
        BackgroundMusic.Instance?.PlayCue(BackgroundMusic.WinCue);
        buttonText.gameObject.parent!.SetActive(false);
        bonusText.text = stars switch
        {
            3 => config.bonus3Star.ToString(CultureInfo.InvariantCulture),
            2 => config.bonus2Star.ToString(CultureInfo.InvariantCulture),
            1 => config.bonus1Star.ToString(CultureInfo.InvariantCulture),
            _ => "0",
        };
        scoreText.text = Texts.Format("win.score", Texts.Number(score));
        cake.sprite = Configure.Cake("cake_" + level.cake + "_4");
        if (level.level == config.maxLevel) buttonText.text = Texts.Get("common.close");
        // Winning gives back the life the level took, stored at once.
        config.life = Math.Min(config.life + 1, config.maxLife);
        config.SaveLifeInfo();
    }

    /// <summary>Seconds from the last star (or from the first second, with none) to the button on.</summary>
    public const float ButtonDelay = 0.8f;

    public System.Collections.IEnumerator ShowStars()
    {
        yield return new WaitForSeconds(1f);
        var audio = AudioManager.Find();
        if (stars >= 1)
        {
            Show(star1);
            audio?.Star1Audio();
            if (stars >= 2)
            {
                yield return new WaitForSeconds(0.5f);
                Show(star2);
                audio?.Star2Audio();
                if (stars >= 3)
                {
                    yield return new WaitForSeconds(0.5f);
                    Show(star3);
                    audio?.Star3Audio();
                }
            }
        }
        // The way on comes soon after the last star: the player has seen the result.
        yield return new WaitForSeconds(ButtonDelay);
        buttonText.gameObject.parent!.SetActive(true);
    }

    void Show(UIImage star)
    {
        star.gameObject.SetActive(true);
        star.gameObject.localScale = new Vector3(0.3f, 0.3f, 1f);
        // Reduced motion: the star grows in without bouncing past its size.
        Tween.ScaleTo(star.gameObject, Vector3.One, 0.35f).SetEase(Motion.reduced ? Ease.EaseOutQuad : Ease.EaseOutBack);
        if (host.resources.HasTemplate(Configure.StarExplode()))
            host.particles.Spawn(Configure.StarExplode(), Vector3.Zero, star.gameObject);
    }

    /// <summary>The map opens the next level's popup on arrival.</summary>
    public void MapAutoPopup() => Configure.instance.autoPopup = DailyLevel.IsDaily(LevelLoader.instance.level) ? 0 : LevelLoader.instance.level + 1;
}

/// <summary>The lose popup: five more moves or a skip, both for coins, or back to the map.</summary>
public sealed class UILosePopup : Behaviour
{
    public SceneTransition toMap = null!;
    public UIText keepCost = null!, coinText = null!, skipCost = null!;
    public PopupOpener? shopPopup;
    /// <summary>Holds the goals still open, each with the amount that was missing.</summary>
    public GameObject? missing;

    protected internal override void Start()
    {
        var config = Configure.instance;
        var board = Board.Find();
        if (missing != null && board != null)
            GoalIcons.Build(missing, GoalIcons.Missing(board, LevelLoader.instance), 60f, new Vector2(118f, 0f), 4, 26f, PopupTemplates.Ink);
        coinText.text = ShopManager.CoinText;
        BackgroundMusic.Instance?.PlayCue(BackgroundMusic.LoseCue);
        keepCost.text = config.keepPlayingCost.ToString(CultureInfo.InvariantCulture);
        skipCost.text = config.skipLevelCost.ToString(CultureInfo.InvariantCulture);
    }

    public void ExitButtonClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        Configure.instance.autoPopup = 0;
        toMap.PerformTransition();
    }

    /// <summary>Plays the level again (a new life for the new try), after the advert that is due.</summary>
    public void ReplayButtonClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        BetweenLevels.Replay(this, toMap);
    }

    public void KeepButtonClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        var config = Configure.instance;
        var data = GameData.instance;
        if (config.keepPlayingCost > data.GetPlayerCoin())
        {
            OpenShop();
            return;
        }
        AudioManager.Find()?.CoinPayAudio();
        data.SavePlayerCoin(data.GetPlayerCoin() - config.keepPlayingCost);
        var board = Board.Find();
        if (board != null)
        {
            ReplayRecorder.Note(board, ReplayMove.Keep());
            board.moveLeft = 5;
            board.UITop?.Set5Moves();
            board.state = GAME_STATE.WAITING_USER_SWAP;
            board.checkHintCall = 0;
            board.Hint();
        }
        Popup.CloseByName(PopupOpener.InstanceName(PopupTemplates.LosePopup));
    }

    public void SkipButtonClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        var config = Configure.instance;
        var data = GameData.instance;
        if (config.skipLevelCost > data.GetPlayerCoin())
        {
            OpenShop();
            return;
        }
        AudioManager.Find()?.CoinPayAudio();
        data.SavePlayerCoin(data.GetPlayerCoin() - config.skipLevelCost);
        if (Board.Find() is { } board)
        {
            board.SaveLevelInfo();
            AfterLevel.Recorded(board);
        }
        BetweenLevels.Of(host).Skipped();
        config.autoPopup = DailyLevel.IsDaily(LevelLoader.instance.level) ? 0 : LevelLoader.instance.level + 1;
        toMap.PerformTransition();
    }

    void OpenShop()
    {
        if (shopPopup != null) shopPopup.OpenPopup();
        else DebugLog.Log("Blipblip: not enough coins, and this popup has no shop to open");
    }
}
