using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Ads;

/// <summary>For scenes that must open without a banner, whatever the scene before showed.</summary>
public sealed class BannerHideLevels : Behaviour
{
    public override void OnStarted()
    {
        AdMediation.HideBanner();
    }
}
