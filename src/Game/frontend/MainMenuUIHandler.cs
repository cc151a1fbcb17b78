using LimoStrike.Engine;
using LimoStrike.Game.Ads;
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
        if (Input.BackKeyHeld && _showExitDialog.Exists() && !_showExitDialog.ActiveInHierarchy)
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

    public void ShowExitDialog(bool status)
    {
        _showExitDialog?.SetActive(status);
    }

    public void ExitGame()
    {
        Runtime.Quit();
    }

    public void ShowPrivacyPolicy()
    {
        UrlOpening.Open(Runtime, FrontEndSettings.PrivacyPageAddress(Runtime.Settings));
    }

    /// <summary>The maker's other games come with the house ads; until then the button only notes the tap.</summary>
    public void ShowMoreApps()
    {
        Log.Write("More apps: nothing to show yet");
    }

    public void FeedBack()
    {
        ZorbelUtills.sendFeedbackEmail();
    }
}
