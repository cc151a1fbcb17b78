using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Ads;

/// <summary>
/// Fills a panel with a native ad: loads the ad of the panel's placement as soon as the panel exists,
/// fills the texts once the ad has loaded and puts each picture in on the drawing pass after it arrives.
/// The ad goes with the panel.
/// </summary>
public sealed class NativeAdTest : Behaviour
{
    public NativeAdIDs NativeAdPlace;
    public List<string> AdIDs = new();
    public Text? title;
    public Text? socialContext;
    public Text? callToAction;
    public Image? coverImage;
    public Image? iconImage;
    public Button? callToActionButton;
    public AdChoices? adChoices;
    public NativeAd? nativeAd;

    public override void OnCreated()
    {
        Log("Native ad ready to load");
        int index = (int)NativeAdPlace;
        if (index < 0 || index >= AdIDs.Count)
        {
            // The panel was set up without an identifier for its own placement.
            Log($"Native ad: no placement identifier at {NativeAdPlace} ({AdIDs.Count} given)");
            return;
        }
        LoadAd(AdIDs[index]);
        Log("Native ad placement: " + AdIDs[index]);
    }

    public void LoadAd(string nativeadid)
    {
        nativeAd = NativeAdNetwork.Of(Runtime).Create(nativeadid);
        nativeAd.RegisterGameObjectForImpression(SceneObject, callToActionButton);
        NativeAd ad = nativeAd;
        ad.onLoaded = () =>
        {
            Log("Native ad loaded");
            Log("Native ad images loading");
            StartSequence(ad.LoadIconImage(ad.IconImageUrl));
            StartSequence(ad.LoadCoverImage(ad.CoverImageUrl));
            StartSequence(ad.LoadAdChoicesImage(ad.AdChoicesImageUrl));
            // Said at once: the downloads above are still on their way.
            Log("Native ad images loaded");
            SetText(title, ad.Title);
            SetText(socialContext, ad.SocialContext);
            SetText(callToAction, ad.CallToAction);
        };
        ad.onFailed = error => Log("Native ad failed to load with error: " + error);
        ad.onImpression = () => Log("Native ad logged an impression");
        ad.onClicked = () => Log("Native ad clicked");
        ad.LoadAd();
        Log("Native ad loading");
    }

    public new void Log(string s) => Runtime.Log.Write(s);

    // The interface pass: it runs after the frame's steps and sequences, just before drawing.
    public override void OnLateStep()
    {
        NativeAd? ad = nativeAd;
        if (ad == null || ad.IsDisposed)
        {
            return;
        }
        if (ad.CoverImage is Sprite cover && coverImage != null)
        {
            coverImage.Sprite = cover;
            coverImage.Color = Color.White;
        }
        if (ad.IconImage is Sprite icon && iconImage != null)
        {
            iconImage.Sprite = icon;
            iconImage.Color = Color.White;
        }
        if (ad.AdChoicesImage != null)
        {
            adChoices?.SetAd(ad);
        }
    }

    public override void OnDestroyed()
    {
        if (nativeAd != null && nativeAd.IsValid())
        {
            nativeAd.Dispose();
        }
        Log("Native ad panel destroyed");
    }

    private static void SetText(Text? text, string? value)
    {
        if (text != null && value != null)
        {
            text.Value = value;
        }
    }
}
