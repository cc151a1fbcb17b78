using System.Globalization;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// Our stand-in for the native-ad network SDK, one per runtime. It serves one test ad, drawn by the game
/// itself, to any placement identifier; notifications reach the game on the frame thread, from a small
/// object of the network's own that outlives scene loads. Every call is recorded under "native".
///
/// Settings: "native.failToLoad" (true: every load fails with no fill), "native.loadSeconds" (how long a
/// load takes), "native.iconDelaySeconds", "native.coverDelaySeconds", "native.adChoicesDelaySeconds"
/// (extra time before each picture's download begins), "native.clickUrl" (opened on a click).
/// </summary>
public sealed class NativeAdNetwork
{
    public const string FailToLoadSetting = "native.failToLoad";
    public const string LoadSecondsSetting = "native.loadSeconds";
    public const string IconDelaySetting = "native.iconDelaySeconds";
    public const string CoverDelaySetting = "native.coverDelaySeconds";
    public const string AdChoicesDelaySetting = "native.adChoicesDelaySeconds";
    public const string ClickUrlSetting = "native.clickUrl";

    public const float DefaultLoadSeconds = 0.4f;
    public const string DefaultClickUrl = "https://store.example.com/apps/details?id=com.zorbel.rallyrocket";
    public const string AdChoicesPage = "https://ads.example.com/adchoices";
    public const string NoFillError = "1001: No fill (the test network is set to fail its loads)";

    public const string TestTitle = "Rally Rocket";
    public const string TestSocialContext = "Raced by 12,000 test drivers";
    public const string TestCallToAction = "Install Now";

    private readonly Runtime _runtime;
    private readonly List<NativeAd> _ads = new();
    private readonly List<(double Due, NativeAd Ad, Action Deliver)> _pending = new();
    private NativeAdPump? _pump;
    private Dictionary<NativeAdImage, string>? _imageAddresses;

    public NativeAdNetwork(Runtime runtime) => _runtime = runtime;

    public static NativeAdNetwork Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new NativeAdNetwork(r));

    internal Runtime Runtime => _runtime;

    /// <summary>Every ad made in this run, disposed ones too.</summary>
    public IReadOnlyList<NativeAd> Ads => _ads;

    /// <summary>A new, unloaded ad for <paramref name="placementId"/>.</summary>
    public NativeAd Create(string placementId)
    {
        Record("create", placementId);
        var ad = new NativeAd(_runtime, placementId);
        _ads.Add(ad);
        return ad;
    }

    internal void Record(string op, params object?[] args) => _runtime.Calls.Record("native", op, args);

    /// <summary>Longest the test network's load or a picture's delay may be set to: anything longer is no test of a network.</summary>
    public const float MaxSettingSeconds = 60f;

    internal float Seconds(string key, float fallback) => _runtime.Settings.GetSeconds(key, fallback, 0f, MaxSettingSeconds, _runtime.Log);

    internal bool FailsToLoad => _runtime.Settings.GetBool(FailToLoadSetting, false);

    internal string ClickUrl => _runtime.Settings.Get(ClickUrlSetting, DefaultClickUrl);

    /// <summary>Queues <paramref name="deliver"/> for the first frame at least <paramref name="seconds"/> unscaled seconds from now.</summary>
    internal void Later(NativeAd ad, float seconds, Action deliver)
    {
        EnsurePump();
        _pending.Add((_runtime.Time.UnscaledTimeSinceStart + seconds, ad, deliver));
    }

    /// <summary>Where the test ad's pictures are, made on first use in the data directory.</summary>
    internal string ImageAddress(NativeAdImage kind)
    {
        if (_imageAddresses == null)
        {
            string folder = Path.Combine(_runtime.DataDirectory, "native-test-ad");
            _imageAddresses = NativeTestAdArt.WriteAll(folder);
            _runtime.Web.AllowFileRoot(folder);
        }
        return _imageAddresses[kind];
    }

    /// <summary>Runs on the frame thread: due notifications, then impressions of loaded ads whose object is on screen.</summary>
    internal void Pump()
    {
        double now = _runtime.Time.UnscaledTimeSinceStart;
        for (int i = 0; i < _pending.Count;)
        {
            (double due, NativeAd ad, Action deliver) = _pending[i];
            if (now + 1e-6 < due)
            {
                i++;
                continue;
            }
            _pending.RemoveAt(i);
            if (ad.IsDisposed)
            {
                continue;
            }
            try
            {
                deliver();
            }
            catch (Exception e)
            {
                _runtime.Log.WriteException("a native ad notification", (SceneObject?)null, e);
            }
        }
        foreach (NativeAd ad in _ads.ToArray())
        {
            try
            {
                ad.CheckImpression();
            }
            catch (Exception e)
            {
                _runtime.Log.WriteException("a native ad impression", (SceneObject?)null, e);
            }
        }
        _ads.RemoveAll(a => a.IsDisposed);
    }

    private void EnsurePump()
    {
        if (_pump != null && !_pump.IsDestroyed)
        {
            return;
        }
        var root = new SceneObject("NativeAdNetwork");
        _pump = root.AddComponent<NativeAdPump>();
        _pump.Deliver = Pump;
        _runtime.Instantiate(root);
        _runtime.KeepAcrossLoads(root);
    }

    internal static string Describe(float seconds) => seconds.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>The native-ad network's own object: it hands the game its notifications once a frame.</summary>
public sealed class NativeAdPump : Behaviour
{
    // A delegate rather than the network itself: the dump shows who is called, not the network's insides.
    internal Action? Deliver;

    public override void OnFrameStep() => Deliver?.Invoke();
}

/// <summary>The three pictures of a native ad.</summary>
public enum NativeAdImage
{
    Icon,
    Cover,
    AdChoices,
}
