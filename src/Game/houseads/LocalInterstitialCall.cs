using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// The switchboard of the house panels: the house interstitial (child 0) and the more-apps canvas (child 1),
/// which is also the exit panel when its "exit" control shows. The first trigger of a run is kept across
/// scene loads together with its canvases, because the feeds fill those canvases only once per run; a
/// later trigger removes itself and leaves the recorded canvases alone.
/// </summary>
public sealed class LocalInterstitialCall : Behaviour
{
    public static LocalInterstitialCall? instance;
    public static SceneObject? InterstAdCanvas;
    public static SceneObject? MoreAppsCanvas;
    public static SceneObject? ExitButton;

    public override void OnStarted()
    {
        if (ContainerRegistration.IsLive(instance, Runtime) && instance != this)
        {
            Runtime.Destroy(SceneObject);
            return;
        }
        instance = this;
        Runtime.KeepAcrossLoads(SceneObject);
        InterstAdCanvas = SceneObject.ChildCount > 0 ? SceneObject.GetChild(0) : null;
        MoreAppsCanvas = SceneObject.ChildCount > 1 ? SceneObject.GetChild(1) : null;
        ExitButton = MoreAppsCanvas != null && MoreAppsCanvas.ChildCount > 0 ? MoreAppsCanvas.GetChild(0).FindChild("exit") : null;
        if (InterstAdCanvas == null || MoreAppsCanvas == null || ExitButton == null)
        {
            Log.Write("Local Interstitial: the trigger lacks its interstitial canvas, more-apps canvas or exit control");
        }
    }

    public static void CallAd()
    {
        Runtime runtime = GameRuntime.Current;
        runtime.Log.Write("Local Intrerstitial has been called ");
        if (JSON_Interstitials.initializedInterstitials && InterstAdCanvas.Exists())
        {
            InterstAdCanvas.SetActive(true);
        }
        else
        {
            runtime.Log.Write("Local Intrerstitial not loadede ");
        }
    }

    public static bool CallExitAd()
    {
        if (JSON_Interstitials.exitInterstitialinitialized && MoreAppsCanvas.Exists())
        {
            MoreAppsCanvas.SetActive(true);
            ExitButton?.SetActive(true);
            return true;
        }
        return false;
    }

    public static bool CallMoreApps()
    {
        if (JSON_Interstitials.exitInterstitialinitialized && MoreAppsCanvas.Exists())
        {
            MoreAppsCanvas.SetActive(true);
            ExitButton?.SetActive(false);
            return true;
        }
        Runtime runtime = GameRuntime.Current;
        UrlOpening.Open(runtime, HouseAdSettings.DeveloperPageAddress(runtime.Settings));
        runtime.Log.Write("Local Intrerstitial not loadede ");
        return false;
    }

    /// <summary>The exit panel is up: the more-apps canvas with its exit control.</summary>
    public static bool ExitPanelShown => MoreAppsCanvas.Exists() && MoreAppsCanvas.ActiveInHierarchy && ExitButton.Exists() && ExitButton.ActiveSelf;

    public void ApplicationQuit()
    {
        Runtime.Quit();
    }

    internal static void ResetForNewRun()
    {
        instance = null;
        InterstAdCanvas = null;
        MoreAppsCanvas = null;
        ExitButton = null;
    }
}

/// <summary>Sits on the house interstitial; its hooks are there for the panel and do nothing.</summary>
public sealed class OnInterstitialCalled : Behaviour
{
    public override void OnStarted()
    {
    }

    public override void OnFrameStep()
    {
    }

    public override void OnEnabled()
    {
    }

    public override void OnDisabled()
    {
    }
}

/// <summary>The run-wide state of the house ads, back to how the program starts (a new run in the same process).</summary>
public static class HouseAdRun
{
    public static void Reset()
    {
        JSON_Interstitials.ResetForNewRun();
        JSON_D.ResetForNewRun();
        imageContainer.ResetForNewRun();
        imageContainerExit.ResetForNewRun();
        LocalInterstitialCall.ResetForNewRun();
        FrontEnd.LoadingFirstScene.isFirstLoading = false;
    }
}
