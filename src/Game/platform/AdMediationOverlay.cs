using LimoStrike.Engine;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Platform;

/// <summary>
/// What the test SDK draws: a labelled banner along the bottom edge and a full-screen advertisement whose
/// close button (or the back key) works once it has been up for a moment. It counts unscaled time, because
/// the game pauses (time scale 0) exactly when it asks for an interstitial.
/// </summary>
public sealed class AdMediationOverlay : Behaviour
{
    public const float CloseDelay = 1.5f;
    public const int SortOrder = 1000;

    private SceneObject _banner = null!;
    private Text _bannerText = null!;
    private SceneObject _fullScreen = null!;
    private Text _fullScreenTitle = null!;
    private Text _fullScreenLine = null!;
    private Button _close = null!;
    private float _upFor;

    public bool BannerShown => _banner.ActiveSelf;

    public int BannerPlacement { get; private set; }

    public bool FullScreenShown => _fullScreen.ActiveSelf;

    public bool CanClose => _close.Interactable;

    internal static AdMediationOverlay Create(Runtime runtime)
    {
        SceneObject root = UiKit.Canvas("AdMediationSdk", SortOrder);
        AdMediationOverlay overlay = root.AddComponent<AdMediationOverlay>();

        overlay._banner = UiKit.Panel(root, "TestBanner", Rect.Bottom(0, 0, 640, 80), new Color(250, 250, 250), 4, border: UiKit.ButtonBlue, active: false).SceneObject;
        overlay._bannerText = UiKit.Text(overlay._banner, "Label", "TEST BANNER", Rect.Center(0, 0, 620, 70), 26, UiKit.ButtonBlue, bold: true);

        overlay._fullScreen = UiKit.Child(root, "TestInterstitial", active: false);
        UiKit.Backdrop(overlay._fullScreen, "Backdrop", new Color(15, 20, 45, 250));
        overlay._fullScreenTitle = UiKit.Text(overlay._fullScreen, "Title", "TEST INTERSTITIAL", Rect.At(0.5f, 0.4f, 0, 0, 900, 90), 64, Color.White, bold: true);
        overlay._fullScreenLine = UiKit.Text(overlay._fullScreen, "Line", "", Rect.At(0.5f, 0.52f, 0, 0, 900, 50), 30, new Color(180, 200, 255), bold: true);
        overlay._close = UiKit.FocusFirst(UiKit.Button(overlay._fullScreen, "Close", "CLOSE", Rect.TopRight(-30, 30, 180, 64), new Color(200, 60, 60)));
        overlay._close.AddListener(overlay.CloseFullScreen);
        // The back key belongs to the advertisement while it shows: it closes it once the close button works,
        // and nothing underneath (the pause dialogue, a menu) takes that press as its own back.
        UiKit.OnBack(overlay._fullScreen, overlay.CloseFullScreen);

        UiKit.KeepAcrossLoads(runtime, root);
        return overlay;
    }

    public void ShowBanner(int placement)
    {
        BannerPlacement = placement;
        _bannerText.Value = $"TEST BANNER  -  placement {placement}";
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner.SetActive(false);

    public void ShowFullScreen(string title, string line)
    {
        _fullScreenTitle.Value = title;
        _fullScreenLine.Value = line;
        _upFor = 0;
        _close.Interactable = false;
        _fullScreen.SetActive(true);
    }

    public void CloseFullScreen()
    {
        if (_close.Interactable)
        {
            _fullScreen.SetActive(false);
        }
    }

    public override void OnFrameStep()
    {
        if (!_fullScreen.ActiveSelf)
        {
            return;
        }
        _upFor += Time.UnscaledDeltaTime;
        if (!_close.Interactable && _upFor >= CloseDelay)
        {
            _close.Interactable = true;
        }
    }
}
