using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>One built entry of the interstitial or exit feed.</summary>
public sealed class parseAds
{
    public string name = "";
    public string link = "";
    public Texture2D? image;
    /// <summary>The button made for the entry; interstitial panel only.</summary>
    public Button? assingedButton;
}

/// <summary>One built entry of the local ads list.</summary>
public sealed class parseJSON
{
    public string name = "";
    public string link = "";
    public Texture2D? image;
    public Button? assingedButton;
}
