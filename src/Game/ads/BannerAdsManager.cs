using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Ads;

/// <summary>
/// Keeps the banner in step with a panel: its own placement while the panel is up, and on the way out either
/// nothing or a follow-up placement. Talks to the SDK directly, so it writes no log lines.
/// </summary>
public sealed class BannerAdsManager : Behaviour
{
    public int bannerIndex;
    public bool isShownBanner;
    public int isShownbannerIndex;

    public override void OnEnabled()
    {
        AdMediation.HideBanner();
        AdMediation.ShowBanner(bannerIndex);
    }

    // Also runs when the panel's scene is unloaded: the engine disables before it destroys.
    public override void OnDisabled()
    {
        AdMediation.HideBanner();
        if (isShownBanner)
        {
            AdMediation.ShowBanner(isShownbannerIndex);
        }
    }
}
