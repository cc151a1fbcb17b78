/*
 * Builds the consent screens in code and wires them to a ConsentScript, which holds the behaviour.
 * Build creates the canvas, fills the script's brand, policy pages and artwork, then makes two
 * hidden children: the question and the follow-up to a "no". Their buttons call the script's
 * handlers, which store the answer and switch the children on and off. The script's OnStarted
 * reads these fields, so they have to be set before it runs.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Consent;

/// <summary>The consent dialog's object: the question screen, the follow-up after "no", and the brand artwork sets.</summary>
public static class FrontEndConsentDialog
{
    public const int SortOrder = 900;

    public const string Question =
        "Limo Strike is free to play because it shows ads. With your permission our advertising partners may use " +
        "an identifier of this device to show you ads that match your interests. If you say no you still play the " +
        "whole game; the ads you see will simply be less relevant.";

    public const string FollowUp =
        "Without your permission you will still see ads, but they will not be chosen for you. " +
        "You can still change your mind.";

    public static SceneObject Build(Runtime runtime)
    {
        SceneObject root = UiKit.Canvas("ConsentDialog", SortOrder);
        // The script sits on the root, not on either dialog, so hiding a dialog does not
        // deactivate the object that has to show it again.
        ConsentScript consent = root.AddComponent<ConsentScript>();
        consent.selectedBrand = FrontEndSettings.SelectedBrand(runtime.Settings);
        // openPrivacyPolicy indexes this array with the numeric brand value, so the order of the
        // pages has to follow those values.
        consent.privacyPolicyLink = FrontEndSettings.BrandPrivacyPages(runtime.Settings);
        FillArtwork(consent);

        // The question starts hidden: the controller shows it at start when it still has to be asked.
        SceneObject dialog = UiKit.Child(root, "dialog", active: false);
        UiKit.Backdrop(dialog, "Blocker", UiKit.Blocker);
        // No sprite is given here because IntailizeDialog picks one by brand at start and then
        // resizes the image to it.
        Image bg = UiKit.Image(dialog, "bg", null, Rect.Center(0, -30, 760, 450));
        SceneObject bgObject = bg.SceneObject;
        UiKit.Text(bgObject, "Title", "YOUR PRIVACY", Rect.Top(20, 18, 560, 50), 40, Color.White, bold: true);
        UiKit.Text(bgObject, "Body", Question, Rect.Top(0, 110, 660, 190), 25, new Color(235, 238, 250));

        // ArtButton turns the anchor into an inward offset of (0.5 - ax) * 80: 1 gives -40, 0
        // gives 40 and 0.5 gives 0.
        consent.okButton = ArtButton(bgObject, "okButton", "I AGREE", 1f, consent.Yes);
        UiKit.FocusFirst(consent.okButton.GetComponent<Button>()!);
        // The question has to be answered: the back key does nothing while it shows (nor reaches the screen below).
        UiKit.OnBack(dialog, null);
        consent.privacyButton = ArtButton(bgObject, "privacyButton", "PRIVACY POLICY", 0f, consent.openPrivacyPolicy);
        Image no = ArtButton(bgObject, "noButton", "NO, THANKS", 0.5f, consent.No);
        // IntailizeDialog dresses only the background, OK and privacy images, so this button needs
        // its own picture here.
        no.Sprite = MenuButtonArt(new Color(90, 96, 118), new Color(52, 56, 72));
        // Hidden until IntailizeDialog turns it on, which it does only for brand value 0.
        no.SceneObject.SetActive(false);
        consent.noButton = no;
        consent.bg = bg;
        consent.dialog = dialog;

        // No stores a refusal and opens this without starting the ad SDK; Decline then starts it
        // with false, while Yes overwrites the refusal and starts it with true.
        SceneObject noDialog = UiKit.Child(root, "NoDialog", active: false);
        UiKit.Backdrop(noDialog, "Blocker", UiKit.Blocker);
        Panel card = UiKit.Panel(noDialog, "Card", Rect.Center(0, -30, 700, 360), new Color(24, 28, 44, 250), 24);
        card.Border = UiKit.Orange;
        UiKit.Text(card.SceneObject, "Title", "ARE YOU SURE?", Rect.Top(0, 26, 600, 56), 42, Color.White, bold: true);
        UiKit.Text(card.SceneObject, "Body", FollowUp, Rect.Top(0, 100, 600, 130), 26, new Color(225, 228, 240));
        (_, Button accept) = UiKit.CornerButtons(card.SceneObject, 40, 30, 260, 72,
            new UiKit.ButtonPlan("Decline", "DECLINE", UiKit.Slate, consent.Decline),
            new UiKit.ButtonPlan("Accept", "I AGREE", UiKit.Green, consent.Yes));
        UiKit.FocusFirst(accept);
        UiKit.OnBack(noDialog, null);
        consent.NoDialog = noDialog;
        return root;
    }

    private static void FillArtwork(ConsentScript c)
    {
        (c.group1Dialog, c.group1okButton, c.group1privacyButton) = Parts(ConsentArtwork.Group1);
        (c.group2Dialog, c.group2okButton, c.group2privacyButton) = Parts(ConsentArtwork.Group2);
        (c.brand0Dialog, c.brand0okButton, c.brand0privacyButton) = Parts(ConsentArtwork.Brand0);
        (c.brand5Dialog, c.brand5okButton, c.brand5privacyButton) = Parts(ConsentArtwork.Brand5);
        (c.brand7Dialog, c.brand7okButton, c.brand7privacyButton) = Parts(ConsentArtwork.Brand7);
    }

    /// <summary>
    /// The order must match the tuples in FillArtwork: all three are sprites, so a swap would
    /// compile and show the wrong picture.
    /// </summary>
    private static (Sprite, Sprite, Sprite) Parts(ArtworkSet set) => (set.Dialog, set.OkButton, set.PrivacyButton);

    /// <summary>A button drawn by its artwork image; the button itself only carries the label and the tap.</summary>
    private static Image ArtButton(SceneObject parent, string name, string label, float ax, Action onTap) =>
        UiKit.ArtButton(parent, name, label, Rect.At(ax, 1f, (0.5f - ax) * 80f, -34, 240, 70), onTap);

    private static Sprite MenuButtonArt(Color top, Color bottom)
    {
        var c = new PixelCanvas(240, 72);
        // The translucent black shape is drawn first and offset by 2 and 5, so the gradient covers
        // all but a shadow along its edge.
        c.FillRoundedRect(2, 5, 237, 67, 33, new Color(0, 0, 0, 110));
        c.FillRoundedGradient(0, 0, 237, 66, 33, top, bottom);
        return new Sprite(c.ToTexture("consent/no"));
    }
}
