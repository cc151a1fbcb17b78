using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// Our stand-in for the ad-mediation SDK, one per runtime. It serves test advertisements only: a labelled
/// banner at the bottom of the window and a full-screen interstitial the player closes. Every call is
/// recorded under "ads" so tests and the automation dump can read what the game asked for.
/// </summary>
public sealed class AdMediationSdk
{
    public const string TestDeviceSetting = "ads.testDevice";
    public const string InterstitialReadySetting = "ads.interstitialReady";
    public const string RewardedVideoSetting = "ads.rewardedVideoAvailable";
    public const string RateUsSetting = "ads.rateUsUrl";
    public const string SupportEmailSetting = "ads.supportEmail";

    public const string DefaultTestDevice = "3F2504E04F8911D39A0C0305E82C3301";
    public const string DefaultRateUs = "https://store.example.com/apps/details?id=com.zorbel.limostrike";
    public const string DefaultSupportEmail = "support@zorbel.example";

    private readonly Runtime _runtime;
    private readonly List<string> _testDevices = new();
    private AdMediationOverlay? _overlay;

    public AdMediationSdk(Runtime runtime) => _runtime = runtime;

    /// <summary>The SDK of this runtime, made on first use.</summary>
    public static AdMediationSdk Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new AdMediationSdk(r));

    public bool IsInitialised { get; private set; }

    /// <summary>The consent flag of the first initialise call; later calls change nothing.</summary>
    public bool PersonalisedAds { get; private set; }

    public IReadOnlyList<string> TestDevices => _testDevices;

    public bool BannerShown => _overlay != null && _overlay.BannerShown;

    public int BannerPlacement => _overlay?.BannerPlacement ?? 0;

    public bool InterstitialShown => _overlay != null && _overlay.FullScreenShown;

    /// <summary>The device identifier the start-up screen registers (32 hexadecimal characters).</summary>
    public string ConfiguredTestDevice => _runtime.Settings.Get(TestDeviceSetting, DefaultTestDevice);

    public string RateUsAddress => _runtime.Settings.Get(RateUsSetting, DefaultRateUs);

    public string SupportEmailAddress => _runtime.Settings.Get(SupportEmailSetting, DefaultSupportEmail);

    public void RegisterTestDevice(string deviceId)
    {
        _runtime.Calls.Record("ads", "registerTestDevice", deviceId);
        if (!_testDevices.Contains(deviceId))
        {
            _testDevices.Add(deviceId);
        }
    }

    /// <summary>Only the first call of a run starts the networks; later calls, whatever their flag, change nothing.</summary>
    public void Initialise(bool consent)
    {
        _runtime.Calls.Record("ads", "initialise", consent);
        if (IsInitialised)
        {
            return;
        }
        IsInitialised = true;
        PersonalisedAds = consent;
    }

    public void ShowBanner(int placement)
    {
        _runtime.Calls.Record("ads", "showBanner", placement);
        Overlay().ShowBanner(placement);
    }

    /// <summary>Harmless when no banner is up.</summary>
    public void HideBanner()
    {
        _runtime.Calls.Record("ads", "hideBanner");
        _overlay?.HideBanner();
    }

    /// <summary>Shows a full-screen test advertisement when one is ready (a setting); otherwise nothing happens.</summary>
    public void ShowInterstitial(int placement)
    {
        _runtime.Calls.Record("ads", "showInterstitial", placement);
        if (_runtime.Settings.GetBool(InterstitialReadySetting, true))
        {
            Overlay().ShowFullScreen("TEST INTERSTITIAL", $"Test advertisement, placement {placement}");
        }
    }

    public bool IsRewardedVideoAvailable(int placement)
    {
        bool available = _runtime.Settings.GetBool(RewardedVideoSetting, false);
        _runtime.Calls.Record("ads", "isRewardedVideoAvailable", placement, available);
        return available;
    }

    public void ShowRewardedVideo(int placement)
    {
        _runtime.Calls.Record("ads", "showRewardedVideo", placement);
        Overlay().ShowFullScreen("TEST REWARDED VIDEO", $"Test video, placement {placement}");
    }

    public void LoadRewardedVideo(int placement)
    {
        _runtime.Calls.Record("ads", "loadRewardedVideo", placement);
    }

    // The SDK's object outlives scene loads, like the real one, and is made the first time something is shown.
    private AdMediationOverlay Overlay()
    {
        if (_overlay == null || _overlay.IsDestroyed)
        {
            _overlay = AdMediationOverlay.Create(_runtime);
        }
        return _overlay;
    }
}
