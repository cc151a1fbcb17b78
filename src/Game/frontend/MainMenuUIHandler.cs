using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The main menu: banner on arrival, play, privacy page, feedback, exit, and the exit dialogue on the back key.</summary>
public sealed class MainMenuUIHandler : Behaviour
{
    public SceneObject? _showExitDialog;
    public SceneObject? _loading;

    public override void OnStarted()
    {
        AdMediation.ShowBanner(1);
    }

    public override void OnFrameStep()
    {
        // Held, not just pressed: the dialogue reopens on the first frame the key is down after it was closed.
        if (Input.BackKeyHeld && _showExitDialog.Exists() && !_showExitDialog.ActiveInHierarchy && !LocalInterstitialCall.ExitPanelShown)
        {
            ShowExitDialog(true);
        }
    }

    public void PlayGame()
    {
        _loading?.SetActive(true);
        Time.Scale = 1f;
        Runtime.Scenes.Load(SceneCatalogue.MissionSelection);
    }

    /// <summary>
    /// Showing: the house exit panel (the maker's games with a quit control) once its feed is built, the
    /// plain exit dialogue until then. Hiding closes whichever is up.
    /// </summary>
    public void ShowExitDialog(bool status)
    {
        if (status && LocalInterstitialCall.CallExitAd())
        {
            return;
        }
        if (!status && LocalInterstitialCall.ExitPanelShown)
        {
            LocalInterstitialCall.MoreAppsCanvas?.SetActive(false);
        }
        _showExitDialog?.SetActive(status);
    }

    public void OpenGarage()
    {
        _loading?.SetActive(true);
        Runtime.Scenes.Load(SceneCatalogue.Garage);
    }

    public void ExitGame()
    {
        Runtime.Quit();
    }

    public void ShowPrivacyPolicy()
    {
        UrlOpening.Open(Runtime, FrontEndSettings.PrivacyPageAddress(Runtime.Settings));
    }

    /// <summary>The maker's other games: the more-apps panel once its feed is built, the store's developer page until then.</summary>
    public void ShowMoreApps()
    {
        LocalInterstitialCall.CallMoreApps();
    }

    public void FeedBack()
    {
        ZorbelUtills.sendFeedbackEmail();
    }
}
