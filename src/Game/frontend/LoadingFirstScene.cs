using LimoStrike.Engine;
using LimoStrike.Game.HouseAds;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// The first-load overlay: covers its scene the first time it shows in a run, fills its bar slowly while
/// the house-ad feeds load and quickly once both are ready, then gives way to the ad-icon panel. Later
/// visits hide the cover at once; the bar still fills behind it before the icons show.
/// </summary>
public sealed class LoadingFirstScene : Behaviour
{
    public const float SlowStep = 0.0005f;
    public const float FastStep = 0.02f;

    /// <summary>The overlay has already run once in this run. Never reset during a run.</summary>
    public static bool isFirstLoading = false;

    public Image? loadingbar;
    public SceneObject? loadingPanel;
    public SceneObject? AdIconPanel;
    public JSON_D? json_d;

    public override void OnCreated()
    {
        json_d = Runtime.Scenes.FindComponent<JSON_D>();
        if (json_d == null)
        {
            Log.Write("First-load overlay: no active local ads list in the scene");
        }
        if (isFirstLoading)
        {
            loadingPanel?.SetActive(false);
            return;
        }
        isFirstLoading = true;
    }

    public override void OnStarted()
    {
        if (loadingbar != null && loadingbar.FillAmount != 0f)
        {
            loadingbar.FillAmount = 0f;
        }
    }

    public override void OnFrameStep()
    {
        if (loadingbar == null)
        {
            return;
        }
        bool ready = json_d != null && json_d.initialized && JSON_Interstitials.initializedInterstitials;
        float step = ready ? FastStep : SlowStep;
        float next = loadingbar.FillAmount + step;
        // Summed floats drift by a hair; within half a step of full is full, so the bar rests at exactly 1
        // after 50 fast or 2000 slow frames. The fill itself clamps to 0..1.
        loadingbar.FillAmount = next > 1f - step * 0.5f ? 1f : next;
        if (loadingbar.FillAmount == 1f)
        {
            AdIconPanel?.SetActive(true);
            loadingPanel?.SetActive(false);
        }
    }
}
