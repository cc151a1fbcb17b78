using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>For scenes that must open without a banner, whatever the scene before showed.</summary>
public sealed class BannerHideLevels : Behaviour
{
    public override void OnStarted()
    {
        AdMediation.HideBanner();
    }
}
