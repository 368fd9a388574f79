namespace Orchardly;

/// <summary>
/// The top bar of the play scene: level number, score counting up, moves left, a progress bar
/// whose three star marks turn gold at the level's star thresholds, and the level's cake growing
/// in four stages. The board drives it; it keeps its own copies of what it shows.
/// </summary>
public sealed class UITop : Behaviour
{
    public UIText levelText = null!;
    public UIText scoreText = null!;
    public UIText movesText = null!;
    /// <summary>The progress bar, drawn by its fill amount.</summary>
    public UIImage progess = null!;
    public UIImage cake = null!;
    public UIImage progressStar1 = null!, progressStar2 = null!, progressStar3 = null!;
    /// <summary>The fill the bar is heading for.</summary>
    public float progress;
    public float progress1 = 0.33f, progress2 = 0.66f, progress3 = 1f;
    public int star1, star2, star3;
    public bool greeting1, greeting2, greeting3;
    /// <summary>Seconds of every count and fill animation.</summary>
    public float duration = 0.5f;
    /// <summary>The score the last finished count ended on.</summary>
    public int start;
    /// <summary>Moves shown, kept apart from the board's own count.</summary>
    public int moves;

    protected internal override void Start()
    {
        var level = LevelLoader.instance;
        var config = Configure.instance;
        levelText.text = DailyLevel.Title(level.level);
        SetScoreText(0);
        moves = level.moves + (config.beginFiveMoves ? config.plusMoves : 0);
        movesText.SetNumber(moves);
        star1 = level.score1Star;
        star2 = level.score2Star;
        star3 = level.score3Star;
        progess.fillAmount = 0f;
        cake.sprite = Configure.Cake(CakeName(level.cake, 1));
    }

    static string CakeName(int number, int stage) => "cake_" + number + "_" + stage;

    // Counts and fills in progress. Each call begins a new one and those already running go on,
    // each writing the label (or the fill) once per frame in the order they began; the last
    // write of a frame is what shows. They run in the bar's per-frame step rather than as timed
    // sequences, so a headless run can jump over them; what a frame shows is the same. All last
    // `duration`, so the ones that have ended are always the oldest.
    // Every removed piece begins one of each; a cascade begins dozens within half a second.
    readonly List<(double began, int target)> counts = new(64);
    readonly List<(double began, float from, float target)> fills = new(64);
    int countHead, fillHead;

    public void UpdateScoreAmount(int score) => StartUpdateScore(score);

    /// <summary>Begins a count of the score label from <see cref="start"/> to <paramref name="target"/>.</summary>
    public void StartUpdateScore(int target)
    {
        counts.Add((host.clock.time, target));
        StepCounts();
    }

    /// <summary>Begins moving the bar's fill from where it is to <paramref name="target"/>.</summary>
    public void StartUpdateProgress(float target)
    {
        fills.Add((host.clock.time, progess.fillAmount, target));
        StepFills();
    }

    protected internal override void Update()
    {
        if (countHead < counts.Count) StepCounts();
        if (fillHead < fills.Count) StepFills();
    }

    void StepCounts()
    {
        double now = host.clock.time;
        // Ended counts leave the label on their target and become the new start.
        while (countHead < counts.Count && now - counts[countHead].began >= duration)
        {
            start = counts[countHead].target;
            SetScoreText(start);
            countHead++;
        }
        if (countHead < counts.Count)
        {
            var (began, target) = counts[^1];
            float t = (float)(now - began);
            SetScoreText((int)(start + (target - start) * t / duration));
            // In a long cascade counts keep beginning before the old ones are all over: the
            // ended ones are dropped so the list does not grow for the whole cascade.
            if (countHead >= counts.Count / 2) { counts.RemoveRange(0, countHead); countHead = 0; }
        }
        else { counts.Clear(); countHead = 0; }
    }

    void StepFills()
    {
        double now = host.clock.time;
        // Lands on the target, so the bar shows the score reached and not where its last frame left it.
        var (began, from, target) = fills[^1];
        float t = (float)(now - began);
        progess.fillAmount = t >= duration ? target : from + (target - from) * t / duration;
        while (fillHead < fills.Count && now - fills[fillHead].began >= duration) fillHead++;
        if (fillHead == fills.Count) { fills.Clear(); fillHead = 0; }
        else if (fillHead >= fills.Count / 2) { fills.RemoveRange(0, fillHead); fillHead = 0; }
    }

    int shownScore = int.MinValue;

    void SetScoreText(int value)
    {
        if (value == shownScore) return;
        shownScore = value;
        scoreText.SetNumber(value);
    }

    public void UpdateProgressBar(int score)
    {
        float p;
        int reached;
        if (score < star1) { p = Share(score, 0, star1) * progress1; reached = 0; }
        else if (score < star2) { p = progress1 + Share(score - star1, 0, star2 - star1) * (progress2 - progress1); reached = 1; }
        else if (score < star3) { p = progress2 + Share(score - star2, 0, star3 - star2) * (progress3 - progress2); reached = 2; }
        else { p = progress3; reached = 3; }

        // Only the highest threshold reached is looked at: a jump over two celebrates the higher.
        switch (reached)
        {
            case 1 when !greeting1: greeting1 = true; Celebrate(2, progressStar1); break;
            case 2 when !greeting2: greeting2 = true; Celebrate(3, progressStar2); break;
            case 3 when !greeting3: greeting3 = true; Celebrate(4, progressStar3); break;
        }
        progress = p;
        StartUpdateProgress(p);
    }

    static float Share(int part, int from, int whole) => whole <= from ? 1f : (float)part / whole;

    void Celebrate(int cakeStage, UIImage star)
    {
        cake.sprite = Configure.Cake(CakeName(LevelLoader.instance.cake, cakeStage));
        if (!Motion.reduced) Tween.PunchScale(cake.gameObject, new Vector3(0.5f, 0.5f, 0f), 2f);
        StartCoroutine(Star2Gold(star));
    }

    public System.Collections.IEnumerator Star2Gold(UIImage star)
    {
        yield return new WaitForSeconds(duration);
        star.sprite = host.resources.TemplateSprite(Configure.ProgressGoldStar()) ?? star.sprite;
    }

    public void DecreaseMoves(bool effect)
    {
        if (effect) Ring();
        if (moves > 0) moves--;
        movesText.SetNumber(moves);
    }

    public void Set5Moves()
    {
        Ring();
        moves = 5;
        movesText.SetNumber(moves);
    }

    void Ring()
    {
        if (host.resources.HasTemplate(Configure.RingExplosion()))
            host.particles.Spawn(Configure.RingExplosion(), movesText.gameObject.localPosition, movesText.gameObject.parent);
    }
}
