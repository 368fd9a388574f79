/*
 * Registers four popup factories with Resources, each under a path constant that other code uses
 * to open it. A factory builds the popup's root through PopupTemplates, adds the behaviour that
 * handles its clicks, lays out texts and buttons in canvas units around the centre, and hands the
 * behaviour the nodes it needs later. The language popup has no behaviour of its own and handles
 * its clicks in lambdas. Captions are looked up inside the factories, so they follow the language
 * current when a popup is built, not the one at registration. Each factory ends by giving
 * BackPresses the button that the back key stands for.
 */
namespace Orchardly;

/// <summary>
/// The map's settings popup and its question before a reset, and the question the pause popup
/// asks before a level is left.
/// </summary>
public static class SettingsTemplates
{
    public const string MapSettingsPopup = "Prefabs/Map/MapSettingsPopup";
    public const string ResetPopup = "Prefabs/Map/ResetPopup";
    public const string LeavePopup = "Prefabs/PlayScene/Popups/LeavePopup";
    public const string LanguagePopup = "Prefabs/Map/LanguagePopup";

    static readonly Tint Ink = PopupTemplates.Ink, Soft = PopupTemplates.Soft;
    /// <summary>
    /// Extra height, in canvas units, that the language button adds to the settings popup. The
    /// panel grows evenly about its centre, so half of this goes to the top and half to the bottom.
    /// </summary>
    const float LanguageRoom = 100f;

    public static void Register(Resources resources)
    {
        resources.RegisterTemplate(MapSettingsPopup, () =>
        {
            // The height of 880 does not count the language button; the panel grows by
            // LanguageRoom further down, to 980.
            var root = PopupTemplates.PopupRoot(MapSettingsPopup, new Vector2(560, 880), out _);
            var ui = root.AddComponent<UIMapSettingsPopup>();
            ui.privacyPopup = ShopTemplates.Opener(root, ShopTemplates.PrivacyPopup);
            ui.resetPopup = ShopTemplates.Opener(root, ResetPopup);
            ui.quitPopup = ShopTemplates.Opener(root, PopupTemplates.QuitPopup);
            ui.languagePopup = ShopTemplates.Opener(root, LanguagePopup);
            UI.Text(root, "Title", Texts.Get("settings.title"), 50, new Vector2(0, 370), Ink, 420);
            var switches = UI.Node(root, "Switches", new Vector2(0, 250));
            // Sound, music and motion, laid out from the sound switch and centred; each name under its switch.
            AudioSwitches.Build(switches, new Vector2(-115, 0), 92f);
            UI.Text(switches, "SoundLabel", Texts.Get("settings.sound"), 24, new Vector2(-115, -68), Soft, 130);
            UI.Text(switches, "MusicLabel", Texts.Get("settings.music"), 24, new Vector2(0, -68), Soft, 130);
            UI.Text(switches, "MotionLabel", Texts.Get("settings.motion"), 24, new Vector2(115, -68), Soft, 130);
            // The caption is worked out from the current palette while the popup is being built.
            var colours = PopupTemplates.Button(root, "Colours", "Sprites/UI/button", new Vector2(400, 100), new Vector2(0, 80), ColourPalette.Caption(GameHost.Current), 30, ui.ColoursClick);
            // Relies on PopupTemplates.Button naming its caption child "Text"; under another name
            // the lookup fails while the popup is built.
            ui.coloursText = colours.FindChild("Text")!.GetComponent<UIText>();
            PopupTemplates.Button(root, "Privacy", "Sprites/UI/button", new Vector2(400, 100), new Vector2(0, -40), Texts.Get("settings.privacy"), 34, ui.PrivacyClick);
            PopupTemplates.Button(root, "Reset", "Sprites/UI/button_pink", new Vector2(400, 100), new Vector2(0, -160), Texts.Get("settings.reset"), 34, ui.ResetClick);
            ui.quitButton = PopupTemplates.Button(root, "Quit", "Sprites/UI/button_pink", new Vector2(400, 100), new Vector2(0, -280), Texts.Get("settings.quit"), 34, ui.QuitClick);
            // Shown only while logged in to the social network, the popup then a little taller.
            ui.logoutButton = PopupTemplates.Button(root, "Logout", "Sprites/UI/button_pink", new Vector2(400, 100), new Vector2(0, -280), Texts.Get("settings.logout"), 34, ui.LogoutClick);
            // Quit, Logout and this line share one position, so the last two are hidden below and
            // the popup starts with Quit alone in that place.
            ui.logoutText = UI.Text(root, "LoggedOut", Texts.Get("settings.loggedOut"), 28, new Vector2(0, -280), Soft, 420).gameObject;
            ui.logoutButton.SetActive(false);
            ui.logoutText.SetActive(false);
            ui.panel = root.FindChild("Panel")!.GetComponent<UIImage>();
            // The language, named in itself, at the foot of a taller popup.
            ui.panel!.size += new Vector2(0, LanguageRoom);
            // Moves what has been placed so far up with the panel's top edge: the title goes from
            // 370 to 420, Quit from -280 to -230. The language and close buttons must be created
            // after this loop, because their positions already include the shift.
            foreach (var child in root.children)
                if (child != ui.panel.gameObject) child.localPosition += new Vector3(0, LanguageRoom / 2, 0);
            // Comes to y = -342. With a height of 84 its top edge is at -300, 20 below the bottom
            // of Quit at -280, the same gap as between the buttons above.
            ui.languageButton = PopupTemplates.Button(root, "Language", "Sprites/UI/button", new Vector2(400, 84), new Vector2(0, -280 + LanguageRoom / 2 - 112), Texts.Get("settings.language") + ": " + Texts.Name(Texts.Current), 28, ui.LanguageClick);
            // The close badge keeps its place at the corner of the taller panel.
            var close = PopupTemplates.Button(root, "Close", "Sprites/UI/count_badge", new Vector2(64, 64), new Vector2(240, 400 + LanguageRoom / 2), "x", 32, ui.CloseClick);
            PopupTemplates.BackPresses(root, close);
            return root;
        });

        resources.RegisterTemplate(LanguagePopup, () =>
        {
            var languages = Texts.Languages;
            // Each language takes a row of 96, with 200 left over for the title and margins: two
            // languages give a height of 392.
            var root = PopupTemplates.PopupRoot(LanguagePopup, new Vector2(520, 200 + 96 * languages.Count), out _);
            var popup = root.GetComponent<Popup>()!;
            // Half the height of the rows, so the list stays centred for any count. With two
            // languages top is 96, the title sits at 126 and the buttons at 46 and -50.
            float top = 48 * languages.Count;
            UI.Text(root, "Title", Texts.Get("settings.language"), 44, new Vector2(0, top + 30), Ink, 440);
            for (int k = 0; k < languages.Count; k++)
            {
                // Declared inside the loop so that each click handler keeps its own code; k is
                // shared by the handlers and would equal languages.Count by the time one runs.
                var code = languages[k].code;
                var sprite = code == Texts.Current ? "Sprites/UI/button_pink" : "Sprites/UI/button";
                PopupTemplates.Button(root, "Language " + code, sprite, new Vector2(400, 80), new Vector2(0, top - 50 - 96 * k), languages[k].name, 32, () =>
                {
                    AudioManager.Find()?.ButtonClickAudio();
                    UIMapSettingsPopup.PickLanguage(code);
                });
            }
            var close = PopupTemplates.Button(root, "Close", "Sprites/UI/count_badge", new Vector2(64, 64), new Vector2(220, top + 64), "x", 32, () =>
            {
                AudioManager.Find()?.ButtonClickAudio();
                popup.Close();
            });
            PopupTemplates.BackPresses(root, close);
            return root;
        });

        resources.RegisterTemplate(ResetPopup, () =>
        {
            var root = PopupTemplates.PopupRoot(ResetPopup, new Vector2(560, 520), out _);
            var ui = root.AddComponent<UIResetPopup>();
            UI.Text(root, "Title", Texts.Get("reset.title"), 44, new Vector2(0, 190), Ink, 480);
            var line = UI.Text(root, "Text", Texts.Get("reset.line"), 24, new Vector2(0, 85), Soft, 480);
            line.height = 110;
            // Starts empty and hidden, in the gap between the explanation and the buttons, for
            // UIResetPopup to fill in.
            ui.message = UI.Text(root, "Message", "", 22, new Vector2(0, -10), Tint.Rgb(190, 60, 80), 480);
            ui.message.height = 56;
            ui.message.gameObject.SetActive(false);
            PopupTemplates.Button(root, "Reset", "Sprites/UI/button_pink", new Vector2(210, 96), new Vector2(-118, -140), Texts.Get("reset.reset"), 36, ui.ResetClick);
            var keep = PopupTemplates.Button(root, "Keep", "Sprites/UI/button", new Vector2(210, 96), new Vector2(118, -140), Texts.Get("reset.keep"), 36, ui.KeepClick);
            // The back key answers as Keep, so leaving the question that way does not ask for a
            // reset.
            PopupTemplates.BackPresses(root, keep);
            return root;
        });

        resources.RegisterTemplate(LeavePopup, () =>
        {
            var root = PopupTemplates.PopupRoot(LeavePopup, new Vector2(540, 380), out _);
            var ui = root.AddComponent<UILeavePopup>();
            // The title and the Leave caption are handed to the behaviour, so it can reword them
            // after the popup is built with these default texts.
            ui.title = UI.Text(root, "Title", Texts.Get("leave.title"), 44, new Vector2(0, 110), Ink, 480);
            UI.Text(root, "Text", Texts.Get(UILeavePopup.LoseALife), 28, new Vector2(0, 40), Soft, 480);
            var leave = PopupTemplates.Button(root, "Leave", "Sprites/UI/button_pink", new Vector2(210, 96), new Vector2(-115, -80), Texts.Get("leave.leave"), 36, ui.LeaveClick);
            ui.leaveCaption = leave.FindChild("Text")!.GetComponent<UIText>()!;
            var stay = PopupTemplates.Button(root, "Stay", "Sprites/UI/button", new Vector2(210, 96), new Vector2(115, -80), Texts.Get("leave.stay"), 36, ui.StayClick);
            // Back counts as Stay, the answer that does not leave the level.
            PopupTemplates.BackPresses(root, stay);
            return root;
        });
    }
}
