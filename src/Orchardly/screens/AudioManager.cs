/*
 * Plays the game's sound effects by clip path through the host's audio. Game code calls one of the
 * public ...Audio methods, which either goes straight to PlaySingleSound or, for the frequent
 * effects, through Throttled. Throttled uses three things per effect that must agree: a public
 * bool that is up while the effect is held back, a Flag value, and a slot in lowerings holding the
 * coroutine object that brings the bool down again. That object, a Lowering, waits for the delay
 * and then calls Lower, which maps the Flag back to its bool. The Reset...Audio methods offer the
 * same wait and lowering as separate sequences for a caller to run.
 */
namespace Orchardly;

/// <summary>
/// The one sound player of the game. Every effect has its own operation; the effects a cascade
/// fires dozens of times at once play at most once per <see cref="delay"/> seconds (requests in
/// between are dropped, not queued). Effects play only while the setting "sound_on" is 1.
/// </summary>
public sealed class AudioManager : Behaviour
{
    /// <summary>
    /// Looked up on the current host at each access, not cached here. The ! only silences the
    /// compiler's null warning and checks nothing at run time, so code that may run without a
    /// player should use Find with a null test.
    /// </summary>
    public static AudioManager instance => GameHost.Current.Singleton<AudioManager>()!;

    /// <summary>The sound player, or null before one exists (a scene built without it).</summary>
    public static AudioManager? Find() => GameHost.CurrentOrNull?.Singleton<AudioManager>();

    /// <summary>
    /// Read again for each effect, so a change to the setting counts from the next sound on. Any
    /// value other than 1 means silence.
    /// </summary>
    public const string SoundOnKey = "sound_on";

    // Clips, by their sound file under content/Sounds.
    public string swap = "Sounds/swap", swapBack = "Sounds/swap_back", cookieCrush = "Sounds/cookie_crush",
        bomb = "Sounds/bomb", bombExplode = "Sounds/bomb_explode", colRowBreaker = "Sounds/col_row_breaker",
        colRowBreakerExplode = "Sounds/col_row_breaker_explode", rainbow = "Sounds/rainbow", rainbowExplode = "Sounds/rainbow_explode",
        drop = "Sounds/drop", coinPay = "Sounds/coin_pay", coinAdd = "Sounds/coin_add", UIPopupLevelSkipped = "Sounds/popup_level_skipped",
        waffleExplode = "Sounds/waffle_explode", collectTarget = "Sounds/collect_target", cageExplode = "Sounds/cage_explode",
        gingerbreadExplode = "Sounds/gingerbread_explode", gingerbread = "Sounds/gingerbread", marshmallowExplode = "Sounds/marshmallow_explode",
        collectibleExplode = "Sounds/collectible_explode", chocolateExplode = "Sounds/chocolate_explode", rockCandyExplode = "Sounds/rock_candy_explode",
        amazing = "Sounds/amazing", exellent = "Sounds/exellent", great = "Sounds/great",
        star1 = "Sounds/star1", star2 = "Sounds/star2", star3 = "Sounds/star3", buttonClick = "Sounds/button_click",
        UIPopupTarget = "Sounds/popup_target", UIPopupCompleted = "Sounds/popup_completed", UIPopupWin = "Sounds/popup_win",
        UIPopupLose = "Sounds/popup_lose", UIPopupNoMatches = "Sounds/popup_no_matches",
        singleBooster = "Sounds/single_booster", rowBooster = "Sounds/row_booster", columnBooster = "Sounds/column_booster",
        rainbowBooster = "Sounds/rainbow_booster", ovenBooster = "Sounds/oven_booster";

    /// <summary>Every clip the player knows, in declaration order; the sound generator makes one file for each.</summary>
    public IEnumerable<string> Clips => new[]
    {
        swap, swapBack, cookieCrush, bomb, bombExplode, colRowBreaker, colRowBreakerExplode, rainbow, rainbowExplode, drop,
        coinPay, coinAdd, UIPopupLevelSkipped, waffleExplode, collectTarget, cageExplode, gingerbreadExplode, gingerbread,
        marshmallowExplode, collectibleExplode, chocolateExplode, rockCandyExplode, amazing, exellent, great, star1, star2, star3,
        buttonClick, UIPopupTarget, UIPopupCompleted, UIPopupWin, UIPopupLose, UIPopupNoMatches,
        singleBooster, rowBooster, columnBooster, rainbowBooster, ovenBooster,
    };

    /// <summary>
    /// One bool per throttled effect, true from the moment it is requested until its delay has
    /// passed. They must stay fields, because Throttled takes them by ref and a property cannot be
    /// passed that way.
    /// </summary>
    public bool playingCookieCrush, playingBomb, playingBombExplode, playingColRowBreaker, playingColRowBreakerExplode,
        playingRainbow, playingRainbowExplode, playingDrop, playingWaffleExplode, playingCageExplode,
        playingMarshmallowExplode, playingChocolateExplode, playingRockCandyExplode;

    /// <summary>Throttle interval of the frequent effects, seconds.</summary>
    public float delay = 0.3f;

    /// <summary>
    /// The result of KeepFirst is not looked at, since no further setup follows that a duplicate
    /// would have to skip.
    /// </summary>
    protected internal override void Awake() => host.KeepFirst(this);

    /// <summary>Plays a clip once, over whatever is playing, when effects are on.</summary>
    public void PlaySingleSound(string clip)
    {
        // The one place where the setting is tested; both the plain and the throttled effects pass
        // through it.
        if (host.settings.GetInt(SoundOnKey) == 1) host.audio.PlayOneShot(clip);
    }

    // Each throttled effect: play unless its flag is up; raise the flag and lower it after the delay.
    // A cascade raises them dozens of times a turn, so each flag has one lowering sequence that is
    // used again (a second is made only if the flag was lowered by hand while its first still runs).
    void Throttled(ref bool flag, string clip, Flag which)
    {
        // With a delay of 0.3, requests at 0 s, 0.1 s and 0.4 s play the first and the third: the
        // second finds the flag still up and leaves here, without lengthening the wait.
        if (flag) return;
        // Raised before the sound setting is looked at, so a request made with effects off starts
        // the delay as well.
        flag = true;
        PlaySingleSound(clip);
        // A ref parameter cannot be kept for later by a coroutine or a lambda, so the Flag value
        // stands in for the bool once this call has returned.
        var lowering = lowerings[(int)which];
        // A sequence still waiting must not be rewound: two coroutines would then be stepping one
        // object and sharing its step. A new object takes the slot, and the old one runs to its
        // end on its own.
        if (lowering == null || lowering.running) lowerings[(int)which] = lowering = new Lowering(this, which);
        // A finished sequence stands at step 2, where MoveNext only returns false; without the
        // rewind a reused one would end at once and the flag would stay up.
        lowering.Rewind();
        RunCoroutine(lowering);
    }

    /// <summary>
    /// An iterator, so nothing happens until the result is run as a coroutine, and delay is read at
    /// that point. Throttled does not use it; it serves the Reset...Audio methods below.
    /// </summary>
    IEnumerator<object?> ResetAfterDelay(Action clear)
    {
        yield return new WaitForSeconds(delay);
        clear();
    }

    /// <summary>
    /// The values serve as indexes into lowerings, from CookieCrush at 0 to RockCandyExplode at 12,
    /// so they must stay consecutive from zero.
    /// </summary>
    enum Flag { CookieCrush, Bomb, BombExplode, ColRowBreaker, ColRowBreakerExplode, Rainbow, RainbowExplode, Drop, WaffleExplode, CageExplode, MarshmallowExplode, ChocolateExplode, RockCandyExplode }

    /// <summary>
    /// One slot per Flag value, filled at the first play of that effect. A new Flag needs a longer
    /// array, or Throttled would index past its end.
    /// </summary>
    readonly Lowering?[] lowerings = new Lowering?[13];

    void Lower(Flag which)
    {
        // There is no default case: a Flag added without its own line here would never have its
        // bool lowered, and its effect would play once and then stay silent.
        switch (which)
        {
            case Flag.CookieCrush: playingCookieCrush = false; break;
            case Flag.Bomb: playingBomb = false; break;
            case Flag.BombExplode: playingBombExplode = false; break;
            case Flag.ColRowBreaker: playingColRowBreaker = false; break;
            case Flag.ColRowBreakerExplode: playingColRowBreakerExplode = false; break;
            case Flag.Rainbow: playingRainbow = false; break;
            case Flag.RainbowExplode: playingRainbowExplode = false; break;
            case Flag.Drop: playingDrop = false; break;
            case Flag.WaffleExplode: playingWaffleExplode = false; break;
            case Flag.CageExplode: playingCageExplode = false; break;
            case Flag.MarshmallowExplode: playingMarshmallowExplode = false; break;
            case Flag.ChocolateExplode: playingChocolateExplode = false; break;
            case Flag.RockCandyExplode: playingRockCandyExplode = false; break;
        }
    }

    /// <summary>Waits <see cref="delay"/> seconds, then lowers one flag: what <see cref="ResetAfterDelay"/> does, as an object that can run again.</summary>
    sealed class Lowering : System.Collections.IEnumerator
    {
        readonly AudioManager owner;
        readonly Flag which;
        /// <summary>
        /// 0 is not begun, 1 is waiting, 2 is over.
        /// </summary>
        int step;
        /// <summary>Begun and not yet over (a stopped one stays so: it is never run again).</summary>
        public bool running;

        public Lowering(AudioManager owner, Flag which) { this.owner = owner; this.which = which; }

        /// <summary>
        /// What the coroutine runner reads after each MoveNext that returns true: here the wait,
        /// and null outside it.
        /// </summary>
        public object? Current { get; private set; }

        /// <summary>
        /// Leaves running alone, so it is only for a sequence that is new or has finished;
        /// Throttled tests that first.
        /// </summary>
        public void Rewind() { step = 0; Current = null; }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    running = true;
                    // The delay is read at each run, so a changed value applies from the next play
                    // of the effect, not to a wait already under way.
                    Current = WaitForSeconds.Cached(owner.delay);
                    return true;
                case 1:
                    step = 2;
                    Current = null;
                    // Cleared before the flag is lowered, so that by the time the effect can play
                    // again this object already counts as free for reuse.
                    running = false;
                    owner.Lower(which);
                    return false;
                default:
                    return false;
            }
        }

        void System.Collections.IEnumerator.Reset() => Rewind();
    }

    /// <summary>
    /// Not throttled: two requests close together both play, one over the other.
    /// </summary>
    public void SwapAudio() => PlaySingleSound(swap);
    public void SwapBackAudio() => PlaySingleSound(swapBack);
    /// <summary>
    /// In each throttled call the bool, the clip and the Flag must belong to the same effect. With
    /// a wrong Flag the raised bool would not be lowered by its own sequence, and another effect's
    /// bool would come down early.
    /// </summary>
    public void CookieCrushAudio() => Throttled(ref playingCookieCrush, cookieCrush, Flag.CookieCrush);
    public void BombBreakerAudio() => Throttled(ref playingBomb, bomb, Flag.Bomb);
    public void BombExplodeAudio() => Throttled(ref playingBombExplode, bombExplode, Flag.BombExplode);
    public void ColRowBreakerAudio() => Throttled(ref playingColRowBreaker, colRowBreaker, Flag.ColRowBreaker);
    public void ColRowBreakerExplodeAudio() => Throttled(ref playingColRowBreakerExplode, colRowBreakerExplode, Flag.ColRowBreakerExplode);
    public void RainbowAudio() => Throttled(ref playingRainbow, rainbow, Flag.Rainbow);
    public void RainbowExplodeAudio() => Throttled(ref playingRainbowExplode, rainbowExplode, Flag.RainbowExplode);
    public void DropAudio() => Throttled(ref playingDrop, drop, Flag.Drop);
    public void WaffleExplodeAudio() => Throttled(ref playingWaffleExplode, waffleExplode, Flag.WaffleExplode);
    public void CollectTargetAudio() => PlaySingleSound(collectTarget);
    public void CageExplodeAudio() => Throttled(ref playingCageExplode, cageExplode, Flag.CageExplode);
    public void GingerbreadExplodeAudio() => PlaySingleSound(gingerbreadExplode);
    public void GingerbreadAudio() => PlaySingleSound(gingerbread);
    public void MarshmallowExplodeAudio() => Throttled(ref playingMarshmallowExplode, marshmallowExplode, Flag.MarshmallowExplode);
    public void ChocolateExplodeAudio() => Throttled(ref playingChocolateExplode, chocolateExplode, Flag.ChocolateExplode);
    public void CollectibleExplodeAudio() => PlaySingleSound(collectibleExplode);
    public void RockCandyExplodeAudio() => Throttled(ref playingRockCandyExplode, rockCandyExplode, Flag.RockCandyExplode);
    public void ButtonClickAudio() => PlaySingleSound(buttonClick);
    public void PopupTargetAudio() => PlaySingleSound(UIPopupTarget);
    public void PopupCompletedAudio() => PlaySingleSound(UIPopupCompleted);
    public void PopupWinAudio() => PlaySingleSound(UIPopupWin);
    public void PopupLoseAudio() => PlaySingleSound(UIPopupLose);
    public void CoinPayAudio() => PlaySingleSound(coinPay);
    public void CoinAddAudio() => PlaySingleSound(coinAdd);
    public void PopupLevelSkippedAudio() => PlaySingleSound(UIPopupLevelSkipped);
    public void PopupNoMatchesAudio() => PlaySingleSound(UIPopupNoMatches);
    public void SingleBoosterAudio() => PlaySingleSound(singleBooster);
    public void RowBoosterAudio() => PlaySingleSound(rowBooster);
    public void ColumnBoosterAudio() => PlaySingleSound(columnBooster);
    public void RainbowBoosterAudio() => PlaySingleSound(rainbowBooster);
    public void OvenBoosterAudio() => PlaySingleSound(ovenBooster);
    public void amazingAudio() => PlaySingleSound(amazing);
    public void exellentAudio() => PlaySingleSound(exellent);
    public void greatAudio() => PlaySingleSound(great);
    public void Star1Audio() => PlaySingleSound(star1);
    public void Star2Audio() => PlaySingleSound(star2);
    public void Star3Audio() => PlaySingleSound(star3);

    /// <summary>
    /// These only lower a flag after the delay; they neither raise it nor play anything. Throttled
    /// effects already lower their own flags, so normal play does not depend on them.
    /// </summary>
    public IEnumerator<object?> ResetCookieCrushAudio() => ResetAfterDelay(() => playingCookieCrush = false);
    public IEnumerator<object?> ResetBombAudio() => ResetAfterDelay(() => playingBomb = false);
    public IEnumerator<object?> ResetBombExplodeAudio() => ResetAfterDelay(() => playingBombExplode = false);
    public IEnumerator<object?> ResetColRowBreakerAudio() => ResetAfterDelay(() => playingColRowBreaker = false);
    public IEnumerator<object?> ResetColRowBreakerExplodeAudio() => ResetAfterDelay(() => playingColRowBreakerExplode = false);
    public IEnumerator<object?> ResetRainbowAudio() => ResetAfterDelay(() => playingRainbow = false);
    public IEnumerator<object?> ResetRainbowExplodeAudio() => ResetAfterDelay(() => playingRainbowExplode = false);
    public IEnumerator<object?> ResetDropAudio() => ResetAfterDelay(() => playingDrop = false);
    public IEnumerator<object?> ResetWaffleExplodeAudio() => ResetAfterDelay(() => playingWaffleExplode = false);
    public IEnumerator<object?> ResetCageExplodeAudio() => ResetAfterDelay(() => playingCageExplode = false);
    public IEnumerator<object?> ResetMarshmallowExplodeAudio() => ResetAfterDelay(() => playingMarshmallowExplode = false);
    public IEnumerator<object?> ResetChocolateExplodeAudio() => ResetAfterDelay(() => playingChocolateExplode = false);
    public IEnumerator<object?> ResetRockCandyExplodeAudio() => ResetAfterDelay(() => playingRockCandyExplode = false);
}
