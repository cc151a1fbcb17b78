using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Consent;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Options;
using LimoStrike.Game.Progress;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The main menu: title, play, the garage, more games, feedback, privacy, exit, the coin balance, and the dialogues.</summary>
public static class FrontEndMainMenu
{
    public static void Build(SceneContent scene)
    {
        SceneObject canvas = UiKit.Canvas("MainMenuCanvas");
        MainMenuUIHandler menu = canvas.AddComponent<MainMenuUIHandler>();
        PrivacyPolicyHandler privacy = canvas.AddComponent<PrivacyPolicyHandler>();

        FrontEndScenes.Backdrop(canvas, "bg", 120);
        UiKit.ShadowedText(canvas, "Title", "LIMO STRIKE", Rect.Top(0, 60, 1100, 120), 104, UiKit.TitleYellow);
        UiKit.Text(canvas, "Tagline", "THE LIMO THAT FIGHTS BACK", Rect.Top(0, 178, 800, 40), 28, Color.White, bold: true);

        UiKit.FocusFirst(UiKit.Button(canvas, "btn_Play", "PLAY", Rect.Center(0, -30, 380, 100), UiKit.Orange, menu.PlayGame, 52));
        // Narrow enough to keep clear of the native ad on the left and the cross-promotion on the right, the
        // more so at a larger interface size, where the screen they share is narrower.
        Button[] row = UiKit.ButtonRow(canvas, Rect.Center(0, 80, 200, 66), 12, 26,
            new UiKit.ButtonPlan("btn_Garage", "GARAGE", UiKit.Green, menu.OpenGarage),
            new UiKit.ButtonPlan("btn_MoreApps", "MORE GAMES", UiKit.Blue, menu.ShowMoreApps),
            new UiKit.ButtonPlan("btn_FeedBack", "FEEDBACK", UiKit.Blue, menu.FeedBack));
        canvas.AddComponent(new RowFit { buttons = row, widest = 200, gap = 12, fontSize = 26, sideMargin = 24 + NativeAdPanel.Width + 16 });
        UiKit.Button(canvas, "btn_Exit", "EXIT", Rect.TopLeft(24, 24, 150, 58), UiKit.Red, () => menu.ShowExitDialog(true));
        ProgressWidgets.Balance(canvas, Rect.TopLeft(190, 24, 170, 58));
        // The maker's games: the strip along the bottom, the house panels and the first-load cover.
        HouseAdScenes.AddToMainMenu(scene, canvas);

        // Privacy: the button reveals a link, the link opens the panel.
        Button privacyButton = UiKit.Button(canvas, "btn_Privacy", "PRIVACY", Rect.TopRight(-24, 24, 170, 58), UiKit.Slate, privacy.PrivacyPolicyButtonHandler, 26);
        UiKit.Button(canvas, "btn_Settings", "SETTINGS", Rect.TopRight(-210, 24, 190, 58), UiKit.Slate, () => SettingsScreen.Open(scene.Runtime), 26);
        Button link = UiKit.Button(canvas, "PrivacyLink", "Read our privacy policy >", Rect.TopRight(-24, 92, 330, 50), new Color(250, 250, 255), privacy.PrivacyPolicyLinkHandler, 22);
        link.LabelColor = UiKit.Blue;
        link.SceneObject.SetActive(false);
        privacy._privacyPolicyButton = privacyButton.SceneObject;
        privacy._privacyPolicyLink = link.SceneObject;

        // Before the notices, which draw over the panel when they show.
        PromoSpots.MainMenu(scene.Runtime, canvas);
        FirstRunNotice(canvas, privacy);
        StorageNotice(canvas);
        // The privacy panel covers all of the menu when it is open, the native ad and the maker's games included.
        privacy._privacyPolicyPanel = PrivacyPanel(scene.Runtime, canvas, privacy, menu);
        menu._showExitDialog = ExitDialog(canvas, menu);
        menu._loading = FrontEndScenes.LoadingScreen(canvas, "Loading");
        scene.Add(canvas);
    }

    private static SceneObject PrivacyPanel(Runtime runtime, SceneObject canvas, PrivacyPolicyHandler privacy, MainMenuUIHandler menu)
    {
        SceneObject panel = UiKit.Child(canvas, "PrivacyPanel", active: false);
        UiKit.Backdrop(panel, "Blocker", new Color(4, 6, 14, 220));
        UiKit.OnBack(panel, privacy.PrivacyPolicyCloseButtonHandler);
        Panel card = UiKit.Panel(panel, "Card", Rect.Center(0, 0, 1000, 620), new Color(246, 247, 252, 255), 22);
        SceneObject c = card.SceneObject;
        UiKit.Text(c, "Title", PrivacyText.Title, Rect.Top(0, 24, 800, 56), 44, UiKit.Ink, bold: true);
        UiKit.Text(c, "Body", PrivacyText.Body, Rect.Top(0, 96, 860, 400), 22, new Color(40, 44, 60), align: TextAlign.Left);
        UiKit.Button(c, "btn_PolicyPage", "FULL POLICY ONLINE", Rect.BottomLeft(40, -28, 320, 66), UiKit.Blue, menu.ShowPrivacyPolicy, 24);
        // Players can take back (or give) their consent here; the dialog lives on from the start-up scene.
        UiKit.Button(c, "btn_AdChoices", "AD CHOICES", Rect.Bottom(0, -28, 220, 66), UiKit.Slate, () => ShowConsentAgain(runtime), 24);
        UiKit.FocusFirst(UiKit.Button(c, "btn_Close", "CLOSE", Rect.BottomRight(-40, -28, 220, 66), UiKit.Orange, privacy.PrivacyPolicyCloseButtonHandler));
        UiKit.BackHint(c, Rect.TopRight(-28, 30, 150, 26), TextAlign.Right, UiKit.Slate);
        return panel;
    }

    private static void ShowConsentAgain(Runtime runtime)
    {
        // Inactive objects are included because a dialog that has been closed may be switched off
        // yet still be alive.
        ConsentScript? consent = runtime.Scenes.FindComponent<ConsentScript>(includeInactive: true);
        // Happens when the menu runs without the start-up scene having built the dialog; the tap
        // is then logged and otherwise ignored.
        if (consent == null)
        {
            runtime.Log.Write("Ad choices: no consent dialog in this run");
            return;
        }
        consent.ShowConsentDialog();
    }

    private static void FirstRunNotice(SceneObject canvas, PrivacyPolicyHandler privacy)
    {
        // It stands over the house-ad strip, covering it whole, until the player has read it.
        Panel card = UiKit.Panel(canvas, "PrivacyNotice", Rect.Bottom(0, -90, 1064, 106), new Color(20, 24, 40, 252), 18);
        card.Border = Color.FromHex(0x2f7fe0);
        PolicyPreference notice = card.SceneObject.AddComponent<PolicyPreference>();
        UiKit.Text(card.SceneObject, "Text", "We care about your privacy. Read how Limo Strike uses data and ads in our privacy policy.", Rect.Left(40, 0, 600, 100), 24, Color.White, align: TextAlign.Left);
        UiKit.Button(card.SceneObject, "btn_ReadPolicy", "READ POLICY", Rect.Right(-190, 0, 200, 58), UiKit.Blue, () =>
        {
            notice.Dismiss();
            privacy.PrivacyPolicyLinkHandler();
        }, 24);
        UiKit.FocusFirst(UiKit.Button(card.SceneObject, "btn_NoticeOk", "OK", Rect.Right(-40, 0, 130, 58), UiKit.Green, notice.Dismiss, 26));
    }

    /// <summary>Between the tagline and PLAY: the word about stored progress, when there is one.</summary>
    private static void StorageNotice(SceneObject canvas)
    {
        Panel card = UiKit.Panel(canvas, "ProgressNotice", Rect.Top(0, 218, 1040, 58), new Color(40, 20, 16, 240), 14);
        card.Border = UiKit.Red;
        ProgressNotice notice = card.SceneObject.AddComponent<ProgressNotice>();
        notice.message = UiKit.Text(card.SceneObject, "Text", "", Rect.Left(20, 0, 900, 56), 19, Color.White, align: TextAlign.Left);
        UiKit.FocusFirst(UiKit.Button(card.SceneObject, "btn_ProgressOk", "OK", Rect.Right(-12, 0, 96, 44), UiKit.Green, notice.Dismiss, 22));
    }

    private static SceneObject ExitDialog(SceneObject canvas, MainMenuUIHandler menu)
    {
        SceneObject dialog = UiKit.Child(canvas, "ExitDialog", active: false);
        // While the dialogue is up it carries its own banner; on closing, the menu's banner comes back.
        BannerAdsManager banner = dialog.AddComponent<BannerAdsManager>();
        banner.bannerIndex = 2;
        banner.isShownBanner = true;
        banner.isShownbannerIndex = 1;
        UiKit.Backdrop(dialog, "Blocker", UiKit.Blocker);
        // The back key closes it, as NO, PLAY ON does (the topmost thing closes; the menu does not reopen it on the same press).
        UiKit.OnBack(dialog, () => menu.ShowExitDialog(false));
        Panel card = UiKit.Panel(dialog, "Card", Rect.Center(0, -40, 640, 320), new Color(24, 28, 44, 250), 24);
        card.Border = UiKit.Red;
        UiKit.Text(card.SceneObject, "Title", "LEAVING ALREADY?", Rect.Top(0, 30, 560, 60), 44, Color.White, bold: true);
        UiKit.Text(card.SceneObject, "Body", "Do you really want to quit Limo Strike?", Rect.Top(0, 110, 560, 60), 28, new Color(215, 220, 235));
        (_, Button stay) = UiKit.CornerButtons(card.SceneObject, 40, 34, 250, 74,
            new UiKit.ButtonPlan("btn_ExitYes", "YES, QUIT", UiKit.Red, menu.ExitGame),
            new UiKit.ButtonPlan("btn_ExitNo", "NO, PLAY ON", UiKit.Green, () => menu.ShowExitDialog(false)));
        // Staying is the safe first choice: Enter straight away must not quit.
        UiKit.FocusFirst(stay);
        UiKit.BackHint(card.SceneObject, Rect.TopRight(-24, 20, 150, 26), TextAlign.Right);
        return dialog;
    }
}
