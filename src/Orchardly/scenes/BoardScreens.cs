namespace Orchardly;

/// <summary>
/// The board's screens as the game sees them: the top bar, the goal panel and the popups the
/// play scene gave the board's outlet, and the cheer a long cascade earns.
/// </summary>
public static class BoardScreens
{
    static PlayOutlet Screens(Board board) => (PlayOutlet)board.outlet;

    extension(Board board)
    {
        public UITop? UITop { get => Screens(board).top; set => Screens(board).top = value; }
        public UITarget? UITarget { get => Screens(board).goals; set => Screens(board).goals = value; }
        public PopupOpener? noMatchesPopup { get => Screens(board).noMatchesPopup; set => Screens(board).noMatchesPopup = value; }
        public PopupOpener? targetPopup { get => Screens(board).targetPopup; set => Screens(board).targetPopup = value; }
        public PopupOpener? completedPopup { get => Screens(board).completedPopup; set => Screens(board).completedPopup = value; }
        public PopupOpener? winPopup { get => Screens(board).winPopup; set => Screens(board).winPopup = value; }
        public PopupOpener? losePopup { get => Screens(board).losePopup; set => Screens(board).losePopup = value; }
        public PopupOpener? plus5MovesPopup { get => Screens(board).plus5MovesPopup; set => Screens(board).plus5MovesPopup = value; }
        public PopupOpener? amazingPopup { get => Screens(board).amazingPopup; set => Screens(board).amazingPopup = value; }
        public PopupOpener? excellentPopup { get => Screens(board).excellentPopup; set => Screens(board).excellentPopup = value; }
        public PopupOpener? greatPopup { get => Screens(board).greatPopup; set => Screens(board).greatPopup = value; }

        /// <summary>A cheer over the board; the next may come two seconds after this one began.</summary>
        public System.Collections.IEnumerator InspiringPopup(PopupOpener? popupOpener, int encouraging)
        {
            if (board.showingInspiringPopup) yield return null;
            else board.showingInspiringPopup = true;
            popupOpener?.OpenPopup();
            // Reduced motion shows the cheer for less time; the pause before the next cheer stays two seconds.
            float shown = Motion.CheerTime;
            yield return new WaitForSeconds(shown);
            Popup.CloseByName(PopupOpener.InstanceName(encouraging switch { 0 => PopupTemplates.AmazingPopup, 1 => PopupTemplates.ExcellentPopup, _ => PopupTemplates.GreatPopup }));
            yield return new WaitForSeconds(2f - shown);
            board.showingInspiringPopup = false;
        }
    }
}
