/*
 * Plays through the consent dialog of the start-up scene: its artwork for a brand, the answers a
 * player can give, and the static queries other code uses. Tests start the scene with a chosen
 * brand, answer through the buttons or the ConsentScript methods, then compare what is shown with
 * the stored flags, the log and the recorded SDK calls. Two stored numbers carry the outcome:
 * ShowConsent, which is 0 while the question is still to be asked, and SetConsent, which holds the
 * answer. The recorded calls are cleared just before the step under test, so that start-up calls
 * do not mix with its own.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Consent;

public sealed class ConsentDialogTests
{
    /// <summary>
    /// Loads the start-up scene with no frames and then ticks once, so a test begins with the
    /// dialog dressed and the question open. The brand goes in as text because settings are
    /// strings. The caller disposes the game.
    /// </summary>
    private static TestGame StartWithBrand(int brandValue)
    {
        var game = new TestGame(settings: new Dictionary<string, string> { [FrontEndSettings.ConsentBrand] = brandValue.ToString() });
        game.Load(SceneCatalogue.StartUp, frames: 0);
        game.Tick();
        return game;
    }

    /// <summary>
    /// Brands 0, 5 and 7 have a set of their own, 2, 3 and 6 share group2, and the rest use group1,
    /// as does the unknown brand 42. Brand 0 alone shows the "no" button, which is why the tests
    /// that tap it start with that brand.
    /// </summary>
    [Theory]
    [InlineData(0, "brand0", true)]
    [InlineData(1, "group1", false)]
    [InlineData(2, "group2", false)]
    [InlineData(3, "group2", false)]
    [InlineData(4, "group1", false)]
    [InlineData(5, "brand5", false)]
    [InlineData(6, "group2", false)]
    [InlineData(7, "brand7", false)]
    [InlineData(8, "group1", false)]
    [InlineData(9, "group1", false)]
    [InlineData(10, "group1", false)]
    [InlineData(42, "group1", false)]
    public void Each_brand_is_dressed_in_its_artwork(int brandValue, string set, bool noButton)
    {
        using TestGame game = StartWithBrand(brandValue);
        ConsentScript consent = game.Find<ConsentScript>();

        Assert.Equal($"consent/{set}/dialog", consent.bg!.Sprite!.Name);
        Assert.Equal($"consent/{set}/ok", consent.okButton!.Sprite!.Name);
        Assert.Equal($"consent/{set}/privacy", consent.privacyButton!.Sprite!.Name);
        // Images take the size of their new pictures, and the tap area follows.
        Assert.Equal(consent.bg.Sprite.Texture.Width, consent.bg.Size.X);
        Assert.Equal(consent.okButton.Sprite.Texture.Height, consent.okButton.Size.Y);
        // The button keeps a size apart from its picture's, so it is compared too: a stale one
        // would leave the tap area out of step with the artwork.
        Assert.Equal(consent.okButton.Size, consent.okButton.GetComponent<Button>()!.Size);
        Assert.Equal(noButton, consent.noButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_artwork_sets_look_different()
    {
        ArtworkSet[] sets = { ConsentArtwork.Group1, ConsentArtwork.Group2, ConsentArtwork.Brand0, ConsentArtwork.Brand5, ConsentArtwork.Brand7 };
        // Byte arrays compare by reference, so Distinct would find five different ones even if the
        // pixels were equal. As hex text they compare by content.
        Assert.Equal(sets.Length, sets.Select(s => Convert.ToHexString(s.OkButton.Texture.Rgba)).Distinct().Count());
        Assert.Equal(sets.Length, sets.Select(s => Convert.ToHexString(s.Dialog.Texture.Rgba)).Distinct().Count());
    }

    [Fact]
    public void No_leads_to_the_follow_up_from_which_the_dialog_can_still_accept()
    {
        using TestGame game = StartWithBrand(0);
        game.Runtime.Calls.Clear();

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "NO, THANKS")!.Tap());
        Assert.False(game.Object("ConsentDialog/dialog").ActiveSelf);
        Assert.True(game.Object("ConsentDialog/NoDialog").ActiveSelf);
        // The pair reads (asked, consent): "no" already marks the question as dealt with, without
        // consent.
        Assert.Equal((1, 0), (game.Prefs.GetInt(PrefKeys.ShowConsent), game.Prefs.GetInt(PrefKeys.SetConsent)));
        Assert.Contains("Consent: No pressed Consent Given 0", game.Log);
        // "No" on its own does not start the ads SDK; that waits for I AGREE or DECLINE on the
        // follow-up.
        Assert.Empty(game.Calls("ads"));

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "I AGREE")!.Tap());
        Assert.False(game.Object("ConsentDialog/NoDialog").ActiveSelf);
        Assert.Equal((1, 1), (game.Prefs.GetInt(PrefKeys.ShowConsent), game.Prefs.GetInt(PrefKeys.SetConsent)));
        Assert.Contains("Consent: Yes pressed Consent Given 1", game.Log);
        Assert.Contains("ConsentYES", game.Log);
        Assert.Equal(new[] { "ads.initialise(True)" }, game.Calls("ads"));
        Assert.Equal(new[] { "analytics.initialise()" }, game.Calls("analytics"));
    }

    [Fact]
    public void Decline_closes_both_screens_and_tells_the_sdk_no()
    {
        using TestGame game = StartWithBrand(0);
        ConsentScript consent = game.Find<ConsentScript>();
        // DECLINE sits on the follow-up screen, so "no" has to come first to open it.
        consent.No();
        game.Runtime.Calls.Clear();

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "DECLINE")!.Tap());
        Assert.False(game.Object("ConsentDialog/NoDialog").ActiveSelf);
        Assert.False(game.Object("ConsentDialog/dialog").ActiveSelf);
        Assert.Contains("Consent: Decline pressed Consent Given 0", game.Log);
        Assert.Equal(new[] { "ads.initialise(False)" }, game.Calls("ads"));

        // Decline leaves "showConsent" as "no" wrote it; the question can still be called up again.
        Assert.Equal((1, 0), (game.Prefs.GetInt(PrefKeys.ShowConsent), game.Prefs.GetInt(PrefKeys.SetConsent)));
        consent.ShowConsentDialog();
        Assert.True(game.Object("ConsentDialog/dialog").ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void The_privacy_button_opens_the_brands_page_and_counts_as_dealt_with(int brandValue)
    {
        using TestGame game = StartWithBrand(brandValue);

        Assert.True(InterfaceQuery.FindButton(game.Runtime, "PRIVACY POLICY")!.Tap());

        Assert.Equal(new[] { $"url.open({FrontEndSettings.DefaultBrandPrivacyPage(brandValue)})" }, game.Calls("url"));
        // The query reads the store and not the screen, so it says the question is settled while
        // the dialog is still open on the next line.
        Assert.False(ConsentScript.showConsent());
        Assert.True(game.Object("ConsentDialog/dialog").ActiveSelf);
    }

    [Fact]
    public void A_brand_without_a_privacy_page_opens_nothing()
    {
        using TestGame game = StartWithBrand(42);
        game.Find<ConsentScript>().openPrivacyPolicy();
        Assert.Empty(game.Calls("url"));
        Assert.Contains("No privacy page for brand 42", game.Log);
    }

    /// <summary>
    /// Any value but 0 settles a flag: the 5 in the last row counts as consent just as 1 does. That
    /// row also shows that the two flags are read independently.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, false)]
    [InlineData(1, 0, false, false)]
    [InlineData(1, 1, false, true)]
    [InlineData(0, 5, true, true)]
    public void Static_queries_read_the_store(int show, int set, bool expectShow, bool expectConsent)
    {
        // No scene is loaded: the static queries find the store of the game constructed here, even
        // without a dialog.
        using var game = new TestGame();
        game.Prefs.SetInt(PrefKeys.ShowConsent, show);
        game.Prefs.SetInt(PrefKeys.SetConsent, set);
        Assert.Equal(expectShow, ConsentScript.showConsent());
        Assert.Equal(expectConsent, ConsentScript.getuserconsent());
    }
}
