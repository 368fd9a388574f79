/*
 * Turns one button of the map into a numbered level that is open, current or locked, and opens the
 * level popup when it is pressed. SetUp compares the button's place among its siblings with the
 * opened level from GameData, and the status it stores decides later whether LevelClick goes on. A
 * press passes the level through the shared LevelLoader, which the popup reads when it starts.
 */
using System.Globalization;

namespace Orchardly;

/// <summary>One level button of the map.</summary>
public sealed class UILevel : Behaviour
{
    public int level;
    public MAP_LEVEL_STATUS status;
    public UIImage background = null!;
    public UIText number = null!;
    public UIImage star1 = null!, star2 = null!, star3 = null!;
    public string openedBackgroundSprite = "", currentBackgroundSprite = "", lockedBackgroundSprite = "";
    public string starGoldSprite = "", starGreySprite = "";
    public GameObject button = null!;
    public PopupOpener levelPopup = null!;

    bool setUp;

    protected internal override void Start() => SetUp();

    /// <summary>Takes the button's level and status from its place and the opened level; once.</summary>
    public void SetUp()
    {
        // Later calls do nothing, so a change of the opened level does not reach a button already
        // set up.
        if (setUp) return;
        setUp = true;
        // The sibling index is the level number: a sibling inserted before this button would
        // renumber it and those after it.
        level = gameObject.GetSiblingIndex();
        number.text = level.ToString(CultureInfo.InvariantCulture);
        int opened = GameData.instance.GetOpendedLevel();
        if (level == opened)
        {
            status = MAP_LEVEL_STATUS.CURRENT;
            background.sprite = currentBackgroundSprite;
            gameObject.FindChild(StartHere)?.SetActive(level == 1);
            // A current level shows its stars only when it is the last one.
            if (level == Configure.instance.maxLevel) ShowStars();
            var person = GameObject.Find("Person");
            if (person != null)
            {
                // Over the button, or beside it where over it would hide the next one.
                var offset = MapSceneBuilder.MarkerOffset(level, Configure.instance.maxLevel);
                person.position = gameObject.position + new Vector3(offset, 0f);
                // Keeping the world position holds the marker at the spot just set while its
                // parent changes.
                person.SetParent(gameObject.parent, keepWorldPosition: true);
                person.GetComponent<Bob>()?.Restart();
            }
        }
        else if (level < opened)
        {
            status = MAP_LEVEL_STATUS.OPENED;
            background.sprite = openedBackgroundSprite;
            ShowStars();
        }
        else
        {
            status = MAP_LEVEL_STATUS.LOCKED;
            background.sprite = lockedBackgroundSprite;
            var animated = button.GetComponent<AnimatedButton>();
            if (animated != null) animated.enabled = false;
            star1.gameObject.SetActive(false);
            star2.gameObject.SetActive(false);
            star3.gameObject.SetActive(false);
        }
    }

    /// <summary>The "Start here!" tag beside level 1 on a fresh map.</summary>
    public const string StartHere = "StartHere";

    /// <summary>How far above its button the player marker stands, in canvas units.</summary>
    public const float PersonLift = 78f;

    void ShowStars()
    {
        int s = GameData.instance.GetLevelStar(level);
        // Outside 1 to 3 the star images stay as they were; a result of 2 gives gold, gold, grey.
        if (s < 1 || s > 3) return;
        star1.sprite = starGoldSprite;
        star2.sprite = s >= 2 ? starGoldSprite : starGreySprite;
        star3.sprite = s >= 3 ? starGoldSprite : starGreySprite;
    }

    public void LevelClick()
    {
        AudioManager.Find()?.ButtonClickAudio();
        if (status == MAP_LEVEL_STATUS.LOCKED) return;
        // The loader must be filled before the popup opens, because the popup takes its level,
        // cake and goal from it.
        var loader = LevelLoader.instance;
        loader.level = level;
        loader.LoadLevel(false);
        levelPopup.OpenPopup();
        ShowHelp(level);
    }

    public void ShowHelp(int levelNumber) => StartCoroutine(StartShowHelp(levelNumber));

    public System.Collections.IEnumerator StartShowHelp(int levelNumber)
    {
        // The half-second wait starts once LevelClick has asked for the popup, so the help follows
        // it.
        yield return new WaitForSeconds(0.5f);
        MapScene.ShowMapHelp();
    }
}
