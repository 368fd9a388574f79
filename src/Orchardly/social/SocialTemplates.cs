/*
 * Builds two pieces of interface in code: the login popup, made by a factory registered under its
 * template name, and the friends board, built at once under the parent a caller passes in. In
 * both, a behaviour is added to the root first, and the nodes it works with are then assigned to
 * its fields as they are created. The texts created empty here are placeholders that only those
 * fields give access to.
 */
namespace Orchardly;

/// <summary>The social login's popup and the level popup's friends board.</summary>
public static class SocialTemplates
{
    static readonly Tint Ink = PopupTemplates.Ink, Soft = PopupTemplates.Soft;

    /// <summary>How much taller the level popup grows to hold the friends board.</summary>
    public const float BoardRoom = 160f;

    public static void Register(Resources resources)
    {
        // The texts are looked up inside the factory, so each popup takes the language current
        // when it is built, not the one at registration.
        resources.RegisterTemplate(UIDeviceLoginPopup.Template, () =>
        {
            var root = PopupTemplates.PopupRoot(UIDeviceLoginPopup.Template, new Vector2(580, 700), out _);
            var popup = root.GetComponent<Popup>()!;
            // Added before the buttons, because their handlers are bound to this instance.
            var ui = root.AddComponent<UIDeviceLoginPopup>();
            UI.Text(root, "Title", Texts.Get("login.title"), 44, new Vector2(0, 280), Ink, 480);
            var line = UI.Text(root, "Text", Texts.Get("login.line"), 26, new Vector2(0, 196), Soft, 480);
            line.height = 70;
            var card = UI.Image(root, "CodeCard", null, new Vector2(440, 120), new Vector2(0, 92));
            card.color = Tint.Rgb(255, 232, 240);
            card.cornerRadius = 26f;
            ui.codeText = UI.Text(card.gameObject, "Code", "", 64, Vector2.Zero, Ink, 420);
            ui.addressText = UI.Text(root, "Address", "", 24, new Vector2(0, -6), Soft, 500);
            ui.addressText.height = 64;
            ui.statusText = UI.Text(root, "Status", "", 22, new Vector2(0, -68), Soft, 500);
            PopupTemplates.Button(root, "OpenPage", "Sprites/UI/button", new Vector2(340, 96), new Vector2(0, -150), Texts.Get("login.open"), 34, ui.OpenPageClick);
            var cancel = PopupTemplates.Button(root, Texts.Get("login.cancel"), "Sprites/UI/button_pink", new Vector2(240, 84), new Vector2(0, -258), Texts.Get("login.cancel"), 32, ui.CancelClick);
            PopupTemplates.Button(root, "Close", "Sprites/UI/count_badge", new Vector2(64, 64), new Vector2(250, 310), "x", 32, ui.CancelClick);
            // Back goes through the cancel button's own Press instead of calling CancelClick
            // directly, so the button must carry an AnimatedButton.
            popup.onBack = cancel.GetComponent<AnimatedButton>()!.Press;
            return root;
        });
    }

    /// <summary>
    /// The friends board under <paramref name="parent"/>: a login button with the first-login
    /// coins, a loading line, and three rows of picture, "1. Name" and score.
    /// </summary>
    public static GameObject BuildLeaderboard(GameObject parent, Vector2 at)
    {
        // The login group, the loading line and the rows all overlap round the board's centre, and
        // nothing here hides any of them.
        var board = UI.Node(parent, "FBLeaderboard", at);
        var card = UI.Image(board, "Card", null, new Vector2(560, 156), Vector2.Zero);
        card.color = Tint.Rgb(255, 240, 246);
        card.cornerRadius = 28f;
        var ui = board.AddComponent<FBLeaderboardUI>();

        var login = UI.Node(board, "Login", Vector2.Zero);
        UI.Text(login, "Invite", Texts.Get("board.invite"), 24, new Vector2(0, 44), Soft, 520);
        PopupTemplates.Button(login, "LoginButton", "Sprites/UI/button", new Vector2(230, 80), new Vector2(-125, -22), Texts.Get("board.login"), 34, () =>
        {
            // With no audio manager the click is silent, but the login still starts.
            AudioManager.Find()?.ButtonClickAudio();
            FBController.LoginButtonClick();
        });
        var coins = UI.Text(login, "GetCoinText", "", 24, new Vector2(145, -22), Ink, 200);
        // A child of the text, so it is hidden and shown with it. Its centre lies at 145 - 126 =
        // 19 in the login group, just right of the button, which ends at -125 + 115 = -10.
        UI.Image(coins.gameObject, "Coin", "Sprites/UI/coin", new Vector2(44, 44), new Vector2(-126, 0));
        ui.loginButton = login;
        ui.getCoinText = coins.gameObject;

        var loading = UI.Text(board, "LoadingText", Texts.Get("board.loading"), 28, Vector2.Zero, Soft, 400);
        var dots = loading.gameObject.AddComponent<LoadingTextAnimation>();
        dots.loadingText = loading;
        ui.loadingText = loading.gameObject;

        for (int k = 0; k < 3; k++)
        {
            // Rows sit at 50, 0 and -50; stripes 46 high leave gaps of 4, and the outer edges at
            // 73 stay inside the card's half height of 78.
            var row = UI.Node(board, "Row" + (k + 1), new Vector2(0, 50 - k * 50));
            var stripe = UI.Image(row, "Stripe", null, new Vector2(540, 46), Vector2.Zero);
            stripe.color = k == 0 ? Tint.Rgb(255, 226, 170) : Tint.Rgb(255, 250, 252);
            stripe.cornerRadius = 14f;
            var top = row.AddComponent<FBTopPlayerUI>();
            top.profileImage = UI.Image(row, "Picture", null, new Vector2(42, 42), new Vector2(-242, 0));
            top.playerNameText = UI.Text(row, "Name", "", 26, new Vector2(-48, 0), Ink, 340);
            top.playerNameText.align = TextAlign.Left;
            top.scoreText = UI.Text(row, "Score", "", 26, new Vector2(180, 0), Ink, 150);
            top.scoreText.align = TextAlign.Right;
            // Added from the top down, so index 0 is the highlighted first row.
            ui.fbTopPlayerUI.Add(top);
        }
        return board;
    }
}
