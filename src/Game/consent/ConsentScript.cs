using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Consent;

/// <summary>
/// Asks once whether the game may show personalised advertising, keeps the answer in the preference store and
/// hands it to the ad SDK; on later starts the stored answer goes to the SDK without asking. Survives scene
/// loads so an unanswered question stays on screen over the menus. While the question is open nothing starts
/// the SDK (the SDK keeps its first initialise of a run), so the answer given is the one it gets.
/// </summary>
public sealed class ConsentScript : Behaviour
{
    public brand selectedBrand;
    public string[] privacyPolicyLink = Array.Empty<string>();
    public SceneObject? dialog;
    public SceneObject? NoDialog;
    public Image? bg;
    public Image? okButton;
    public Image? privacyButton;
    public Image? noButton;
    public Sprite? group1Dialog;
    public Sprite? group1okButton;
    public Sprite? group1privacyButton;
    public Sprite? group2Dialog;
    public Sprite? group2okButton;
    public Sprite? group2privacyButton;
    public Sprite? brand0Dialog;
    public Sprite? brand0okButton;
    public Sprite? brand0privacyButton;
    public Sprite? brand5Dialog;
    public Sprite? brand5okButton;
    public Sprite? brand5privacyButton;
    public Sprite? brand7Dialog;
    public Sprite? brand7okButton;
    public Sprite? brand7privacyButton;

    private IPreferenceStore Prefs => Runtime.Prefs;

    public override void OnStarted()
    {
        Runtime.KeepAcrossLoads(SceneObject);
        if (Prefs.GetInt(PrefKeys.ComingFromOtherScene) == 0)
        {
            dialog?.SetActive(showConsent());
            if (!showConsent())
            {
                if (StoredConsent(Prefs))
                {
                    AdMediation.Initialise(true);
                    Log.Write("Consent Given as True");
                    AnalyticsSdk.Of(Runtime).Initialise();
                }
                else
                {
                    AdMediation.Initialise(false);
                    Log.Write("Consent Given as False");
                }
            }
            Log.Write("Initailizing start called...");
        }
        else if (!Answered(Prefs))
        {
            // The question is skipped this start and will not be answered: the SDK starts without personalised ads.
            AdMediation.Initialise(false);
        }
        IntailizeDialog((int)selectedBrand);
        if (Prefs.GetInt(PrefKeys.ComingFromOtherScene) == 1)
        {
            Prefs.SetInt(PrefKeys.ComingFromOtherScene, 0);
        }
    }

    public override void OnApplicationQuit()
    {
        if (Prefs.GetInt(PrefKeys.ComingFromOtherScene) == 1)
        {
            Prefs.SetInt(PrefKeys.ComingFromOtherScene, 0);
        }
    }

    /// <summary>Dresses the question screen in the artwork of a brand value.</summary>
    public void IntailizeDialog(int id)
    {
        (Sprite? dialogArt, Sprite? okArt, Sprite? privacyArt) = id switch
        {
            0 => (brand0Dialog, brand0okButton, brand0privacyButton),
            2 or 3 or 6 => (group2Dialog, group2okButton, group2privacyButton),
            5 => (brand5Dialog, brand5okButton, brand5privacyButton),
            7 => (brand7Dialog, brand7okButton, brand7privacyButton),
            _ => (group1Dialog, group1okButton, group1privacyButton),
        };
        Dress(bg, dialogArt);
        Dress(okButton, okArt);
        Dress(privacyButton, privacyArt);
        if (id == 0 && noButton.Exists())
        {
            noButton.SceneObject.SetActive(true);
        }
    }

    private static void Dress(Image? image, Sprite? sprite)
    {
        if (image == null)
        {
            return;
        }
        image.Sprite = sprite;
        image.SetNativeSize();
        // The tap area follows the picture.
        if (image.GetComponent<Button>() is Button button)
        {
            button.Size = image.Size;
        }
    }

    public void Yes()
    {
        dialog?.SetActive(false);
        NoDialog?.SetActive(false);
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        Prefs.SetInt(PrefKeys.SetConsent, 1);
        Log.Write("Consent: Yes pressed Consent Given " + Prefs.GetInt(PrefKeys.SetConsent));
        AdMediation.Initialise(true);
        AnalyticsSdk.Of(Runtime).Initialise();
        ZorbelUtills.log("ConsentYES");
    }

    public void No()
    {
        dialog?.SetActive(false);
        NoDialog?.SetActive(true);
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        Prefs.SetInt(PrefKeys.SetConsent, 0);
        Log.Write("Consent: No pressed Consent Given " + Prefs.GetInt(PrefKeys.SetConsent));
    }

    public void Decline()
    {
        dialog?.SetActive(false);
        NoDialog?.SetActive(false);
        Prefs.SetInt(PrefKeys.SetConsent, 0);
        Log.Write("Consent: Decline pressed Consent Given " + Prefs.GetInt(PrefKeys.SetConsent));
        AdMediation.Initialise(false);
    }

    public void openPrivacyPolicy()
    {
        Prefs.SetInt(PrefKeys.ShowConsent, 1);
        int b = (int)selectedBrand;
        if (b < 0 || b >= privacyPolicyLink.Length)
        {
            Log.Write("No privacy page for brand " + b);
            return;
        }
        UrlOpening.Open(Runtime, privacyPolicyLink[b]);
    }

    public void ShowConsentDialog()
    {
        dialog?.SetActive(true);
    }

    /// <summary>The question still has to be put to the player.</summary>
    public static bool showConsent() => !Answered(GameRuntime.Current.Prefs);

    /// <summary>The player allows personalised advertising.</summary>
    public static bool getuserconsent() => GameRuntime.Current.Prefs.GetInt(PrefKeys.SetConsent) != 0;

    /// <summary>The consent question has been dealt with (answered, or the privacy page opened).</summary>
    public static bool Answered(IPreferenceStore prefs) => prefs.GetInt(PrefKeys.ShowConsent) != 0;

    /// <summary>
    /// What the ad SDK is initialised with: personalised ads only once the question was dealt with and the
    /// stored answer is yes. The SDK keeps the flag of its first initialise call for the whole run.
    /// </summary>
    public static bool StoredConsent(IPreferenceStore prefs) => Answered(prefs) && prefs.GetInt(PrefKeys.SetConsent) == 1;
}
