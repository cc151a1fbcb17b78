using LimoStrike.Engine;

namespace LimoStrike.Game.Ads;

/// <summary>Marks the placement a screen is laid out for (room left at the bottom for it); it makes no calls.</summary>
public sealed class BannerHideShowCall : Behaviour
{
    public int addID;
}
