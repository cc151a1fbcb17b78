using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The native-ad network's ad-choices badge: a small mark on the ad that leads to the network's page about
/// its ads. It stays hidden until an ad whose badge picture has arrived is handed to it.
/// </summary>
public sealed class AdChoices : Behaviour
{
    public Image? badge;
    public Button? link;

    private NativeAd? _ad;

    /// <summary>Shows the badge of <paramref name="ad"/>; a panel hands the same ad over on every drawing pass.</summary>
    public void SetAd(NativeAd ad)
    {
        if (ReferenceEquals(ad, _ad) && badge?.Sprite != null)
        {
            return;
        }
        _ad = ad;
        Runtime.Calls.Record("native", "adChoices.setAd", ad.PlacementId);
        if (badge != null)
        {
            badge.Sprite = ad.AdChoicesImage;
            badge.Color = Color.White;
        }
    }

    /// <summary>The badge's tap.</summary>
    public void OpenAdChoices()
    {
        if (_ad == null || _ad.IsDisposed)
        {
            return;
        }
        Runtime.Calls.Record("native", "adChoices.open", _ad.PlacementId);
        UrlOpening.Open(Runtime, _ad.AdChoicesLinkUrl);
    }
}
