/*
 * Builds the main menu as one canvas that carries two handler components, one for the menu and one
 * for the privacy controls. The handlers are created first because the button calls and the
 * private builders below take their methods as tap callbacks. The objects those handlers need are
 * stored in their fields afterwards, and the canvas joins the scene last, once everything is
 * wired. The privacy panel and the exit dialogue start inactive and wait for a button.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>The main menu: title, play, more games, feedback, privacy, exit, and their dialogues.</summary>
public static class FrontEndMainMenu
{
    public static void Build(SceneContent scene)
    {
        SceneObject canvas = Ui.Canvas("MainMenuCanvas");
        MainMenuUIHandler menu = canvas.AddComponent<MainMenuUIHandler>();
        PrivacyPolicyHandler privacy = canvas.AddComponent<PrivacyPolicyHandler>();

        FrontEndScenes.Backdrop(canvas, "bg", 120);
        Ui.ShadowedText(canvas, "Title", "LIMO STRIKE", 0.5f, 0f, 0, 60, 1100, 120, 104, Color.FromHex(0xffd23f));
        Ui.Text(canvas, "Tagline", "THE LIMO THAT FIGHTS BACK", 0.5f, 0f, 0, 178, 800, 40, 28, Color.White, bold: true);

        Ui.Button(canvas, "btn_Play", "PLAY", 0.5f, 0.5f, 0, -30, 380, 100, Ui.Orange, menu.PlayGame, 52);
        // This button and the next are both 270 wide with offsets 300 apart, which leaves a gap of
        // 30; at equal widths above 300 they would overlap.
        Ui.Button(canvas, "btn_MoreApps", "MORE GAMES", 0.5f, 0.5f, -150, 80, 270, 66, Ui.Blue, menu.ShowMoreApps);
        Ui.Button(canvas, "btn_FeedBack", "FEEDBACK", 0.5f, 0.5f, 150, 80, 270, 66, Ui.Blue, menu.FeedBack);
        // ShowExitDialog takes a flag and a button callback takes no arguments, hence the lambda;
        // the dialogue's own "no" button passes false to the same method.
        Ui.Button(canvas, "btn_Exit", "EXIT", 0f, 0f, 24, 24, 150, 58, Ui.Red, () => menu.ShowExitDialog(true));

        // Privacy: the button reveals a link, the link opens the panel.
        Button privacyButton = Ui.Button(canvas, "btn_Privacy", "PRIVACY", 1f, 0f, -24, 24, 170, 58, Ui.Slate, privacy.PrivacyPolicyButtonHandler, 26);
        Button link = Ui.Button(canvas, "PrivacyLink", "Read our privacy policy >", 1f, 0f, -24, 92, 330, 50, new Color(250, 250, 255), privacy.PrivacyPolicyLinkHandler, 22);
        link.LabelColor = Ui.Blue;
        link.SceneObject.SetActive(false);
        // Filling these fields after the callbacks were bound works because a delegate holds the
        // handler itself, so its fields are read at the tap, not here.
        privacy._privacyPolicyButton = privacyButton.SceneObject;
        privacy._privacyPolicyLink = link.SceneObject;
        // The panel receives both handlers because its buttons are split between them: closing
        // goes to the privacy handler, the online policy to the menu handler.
        privacy._privacyPolicyPanel = PrivacyPanel(scene.Runtime, canvas, privacy, menu);

        FirstRunNotice(canvas, privacy);
        menu._showExitDialog = ExitDialog(canvas, menu);
        menu._loading = FrontEndScenes.LoadingScreen(canvas, "Loading");
        scene.Add(canvas);
    }

    private static SceneObject PrivacyPanel(Runtime runtime, SceneObject canvas, PrivacyPolicyHandler privacy, MainMenuUIHandler menu)
    {
        SceneObject panel = Ui.Child(canvas, "PrivacyPanel", active: false);
        Ui.Backdrop(panel, "Blocker", new Color(4, 6, 14, 220));
        Panel card = Ui.Panel(panel, "Card", 0.5f, 0.5f, 0, 0, 1000, 620, new Color(246, 247, 252, 255), 22);
        SceneObject c = card.SceneObject;
        Ui.Text(c, "Title", PrivacyText.Title, 0.5f, 0f, 0, 24, 800, 56, 44, Ui.Ink, bold: true);
        Ui.Text(c, "Body", PrivacyText.Body, 0.5f, 0f, 0, 96, 860, 400, 22, new Color(40, 44, 60), align: TextAlign.Left);
        Ui.Button(c, "btn_PolicyPage", "FULL POLICY ONLINE", 0f, 1f, 40, -28, 320, 66, Ui.Blue, menu.ShowPrivacyPolicy, 24);
        // Players can take back (or give) their consent here; the dialog lives on from the start-up scene.
        Ui.Button(c, "btn_AdChoices", "AD CHOICES", 0.5f, 1f, 0, -28, 220, 66, Ui.Slate, () => ShowConsentAgain(runtime), 24);
        Ui.Button(c, "btn_Close", "CLOSE", 1f, 1f, -40, -28, 220, 66, Ui.Orange, privacy.PrivacyPolicyCloseButtonHandler);
        return panel;
    }

    private static void ShowConsentAgain(Runtime runtime)
    {
        // The lookup happens on each tap, not while the menu is built, and includes inactive
        // objects because a dialog that is currently hidden would otherwise not be found.
        ConsentScript? consent = runtime.Scenes.FindComponent<ConsentScript>(includeInactive: true);
        if (consent == null)
        {
            // With no dialog to show, the tap only leaves this log line and the menu carries on.
            runtime.Log.Write("Ad choices: no consent dialog in this run");
            return;
        }
        consent.ShowConsentDialog();
    }

    private static void FirstRunNotice(SceneObject canvas, PrivacyPolicyHandler privacy)
    {
        // The card is built on every call without reading a preference here; this method only
        // attaches PolicyPreference, whose Dismiss both buttons call.
        Panel card = Ui.Panel(canvas, "PrivacyNotice", 0.5f, 1f, 0, -96, 900, 110, new Color(20, 24, 40, 240), 18);
        card.Border = Color.FromHex(0x2f7fe0);
        PolicyPreference notice = card.SceneObject.AddComponent<PolicyPreference>();
        Ui.Text(card.SceneObject, "Text", "We care about your privacy. Read how Limo Strike uses data and ads in our privacy policy.",
            0f, 0.5f, 28, 0, 490, 100, 23, Color.White, align: TextAlign.Left);
        Ui.Button(card.SceneObject, "btn_ReadPolicy", "READ POLICY", 1f, 0.5f, -170, 0, 200, 58, Ui.Blue, () =>
        {
            // The notice is dismissed before the policy opens, so choosing to read it also answers
            // the notice. The second call is the one the menu's privacy link uses.
            notice.Dismiss();
            privacy.PrivacyPolicyLinkHandler();
        }, 24);
        // Offsets run inward from the card's right edge: this button covers 24 to 154 and READ
        // POLICY begins at 170, leaving 16 between them.
        Ui.Button(card.SceneObject, "btn_NoticeOk", "OK", 1f, 0.5f, -24, 0, 130, 58, Ui.Green, notice.Dismiss, 26);
    }

    private static SceneObject ExitDialog(SceneObject canvas, MainMenuUIHandler menu)
    {
        SceneObject dialog = Ui.Child(canvas, "ExitDialog", active: false);
        // While the dialogue is up it carries its own banner; on closing, the menu's banner comes back.
        BannerAdsManager banner = dialog.AddComponent<BannerAdsManager>();
        // These values are set while the dialogue is still inactive, so they are in place before
        // it is first shown.
        banner.bannerIndex = 2;
        banner.isShownBanner = true;
        banner.isShownbannerIndex = 1;
        Ui.Backdrop(dialog, "Blocker", new Color(4, 6, 14, 215));
        Panel card = Ui.Panel(dialog, "Card", 0.5f, 0.5f, 0, -40, 640, 320, new Color(24, 28, 44, 250), 24);
        card.Border = Ui.Red;
        Ui.Text(card.SceneObject, "Title", "LEAVING ALREADY?", 0.5f, 0f, 0, 30, 560, 60, 44, Color.White, bold: true);
        Ui.Text(card.SceneObject, "Body", "Do you really want to quit Limo Strike?", 0.5f, 0f, 0, 110, 560, 60, 28, new Color(215, 220, 235));
        Ui.Button(card.SceneObject, "btn_ExitYes", "YES, QUIT", 0f, 1f, 40, -34, 250, 74, Ui.Red, menu.ExitGame);
        Ui.Button(card.SceneObject, "btn_ExitNo", "NO, PLAY ON", 1f, 1f, -40, -34, 250, 74, Ui.Green, () => menu.ShowExitDialog(false));
        return dialog;
    }
}
