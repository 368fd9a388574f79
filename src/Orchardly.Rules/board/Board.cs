namespace Orchardly;

/// <summary>
/// The controller of the level being played: the grid, the state, the move budget, the score,
/// the goal counters and the counters by which the animations and timed sequences of a turn
/// wait for each other. Other screens find it as the scene object named "Board".
/// </summary>
public sealed partial class Board : Behaviour
{
    public readonly List<Node> nodes = new();
    public GAME_STATE state;
    /// <summary>While set no swap or booster touch is taken.</summary>
    public bool lockSwap;
    /// <summary>Counts the player's actions that lock the board (swaps, boosters), so that the
    /// clearing of an earlier action never unlocks the board in the middle of a later one.</summary>
    public int turnsStarted;
    public int moveLeft;
    /// <summary>Cascade step of the current turn; multiplies the score of each removed piece.</summary>
    public int dropTime;
    public int score;
    public int star;
    public int target1Left, target2Left, target3Left, target4Left;
    public BOOSTER_TYPE booster = BOOSTER_TYPE.NONE;
    public readonly List<Item> boosterItems = new();
    public Item? ovenTouchItem;
    public int destroyingItems;
    public int droppingItems;
    public int flyingItems;
    public int matching;
    public bool movingGingerbread, generatingGingerbread, skipGenerateGingerbread;
    public bool showingInspiringPopup;
    public int skipGingerbreadCount;
    public readonly List<Item> changingList = new();
    public readonly List<Item> sameColorList = new();
    public Item? touchedItem, swappedItem;
    public GameObject? target1, target2, target3, target4;
    public int checkHintCall, showHintCall;
    public readonly List<Item> hintItems = new(8);
    public Vector3 firstNodePosition;
    /// <summary>The game around the board: sound, popups, the top bar, the tutorial, the replay. Installed by the play scene.</summary>
    public IBoardOutlet outlet = null!;

    public const string ObjectName = "Board";

    /// <summary>A swap or booster begins: the board takes no input until its clearing has ended.</summary>
    public void LockForTurn()
    {
        lockSwap = true;
        turnsStarted++;
    }

    /// <summary>
    /// The board waits for the player's next move: no swap, booster or clearing is running and
    /// no popup holds it. Only then may a touch, a button or a key start anything on it.
    /// </summary>
    public bool WaitingForPlayer => state == GAME_STATE.WAITING_USER_SWAP && !lockSwap;

    /// <summary>The board of the play scene, or null elsewhere.</summary>
    public static Board? Find() => GameObject.Find(ObjectName)?.GetComponent<Board>();

    protected internal override void Awake()
    {
        // The play scene opened without a chosen level plays the test level.
        var loader = LevelLoader.instance;
        if (loader.level == 0) loader.LoadLevel(true);
    }

}
