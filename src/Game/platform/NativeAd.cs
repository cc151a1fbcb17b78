using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// One native ad of the test network, for one placement identifier: created empty, loaded on request, then
/// read for its texts and picture addresses. The pictures come in through timed downloads that the
/// caller runs as sequences of its own; until a picture has arrived its getter reads null.
///
/// Every operation is recorded under "native". The picture getters and <see cref="AdChoices"/> hand-overs,
/// which a panel repeats on every drawing pass, are recorded when their answer changes (first "empty",
/// then "arrived"), so the record shows what happened without a line per frame.
/// </summary>
public sealed class NativeAd
{
    /// <summary>The largest picture the network's downloads take.</summary>
    public const long MaxImageBytes = 4 * 1024 * 1024;

    private readonly Runtime _runtime;
    private readonly Dictionary<NativeAdImage, Sprite> _arrived = new();
    private readonly Dictionary<NativeAdImage, bool> _lastRead = new();
    private SceneObject? _impressionObject;
    private bool _loadRequested;
    private bool _impressionLogged;
    private Action? _onLoaded;
    private Action<string>? _onFailed;
    private Action? _onImpression;
    private Action? _onClicked;

    internal NativeAd(Runtime runtime, string placementId)
    {
        _runtime = runtime;
        PlacementId = placementId;
    }

    public string PlacementId { get; }

    public bool IsLoaded { get; private set; }

    public bool IsDisposed { get; private set; }

    public string? Title => Read("title", IsLoaded ? NativeAdNetwork.TestTitle : null);

    public string? SocialContext => Read("socialContext", IsLoaded ? NativeAdNetwork.TestSocialContext : null);

    public string? CallToAction => Read("callToAction", IsLoaded ? NativeAdNetwork.TestCallToAction : null);

    public string? IconImageUrl => Read("iconImageUrl", IsLoaded ? Network.ImageAddress(NativeAdImage.Icon) : null);

    public string? CoverImageUrl => Read("coverImageUrl", IsLoaded ? Network.ImageAddress(NativeAdImage.Cover) : null);

    public string? AdChoicesImageUrl => Read("adChoicesImageUrl", IsLoaded ? Network.ImageAddress(NativeAdImage.AdChoices) : null);

    /// <summary>Where the ad-choices badge leads.</summary>
    public string AdChoicesLinkUrl => NativeAdNetwork.AdChoicesPage;

    public Sprite? IconImage => Picture(NativeAdImage.Icon);

    public Sprite? CoverImage => Picture(NativeAdImage.Cover);

    public Sprite? AdChoicesImage => Picture(NativeAdImage.AdChoices);

    public Action? onLoaded
    {
        get => _onLoaded;
        set
        {
            Network.Record("setHandler", PlacementId, "loaded");
            _onLoaded = value;
        }
    }

    public Action<string>? onFailed
    {
        get => _onFailed;
        set
        {
            Network.Record("setHandler", PlacementId, "failed");
            _onFailed = value;
        }
    }

    public Action? onImpression
    {
        get => _onImpression;
        set
        {
            Network.Record("setHandler", PlacementId, "impression");
            _onImpression = value;
        }
    }

    public Action? onClicked
    {
        get => _onClicked;
        set
        {
            Network.Record("setHandler", PlacementId, "clicked");
            _onClicked = value;
        }
    }

    private NativeAdNetwork Network => NativeAdNetwork.Of(_runtime);

    /// <summary>Counts an impression once <paramref name="view"/> is on screen after loading; taps on <paramref name="clickable"/> are the ad's clicks.</summary>
    public void RegisterGameObjectForImpression(SceneObject view, params Button?[] clickable)
    {
        Network.Record("registerGameObjectForImpression", PlacementId, view.Path, clickable.Count(b => b != null));
        _impressionObject = view;
        foreach (Button? b in clickable)
        {
            b?.AddListener(Click);
        }
    }

    /// <summary>Starts loading; the loaded or failed notification follows on a later frame.</summary>
    public void LoadAd()
    {
        Network.Record("loadAd", PlacementId);
        if (IsDisposed || _loadRequested)
        {
            return;
        }
        _loadRequested = true;
        NativeAdNetwork network = Network;
        network.Later(this, network.Seconds(NativeAdNetwork.LoadSecondsSetting, NativeAdNetwork.DefaultLoadSeconds), () =>
        {
            if (network.FailsToLoad)
            {
                network.Record("notify", PlacementId, "failed", NativeAdNetwork.NoFillError);
                _onFailed?.Invoke(NativeAdNetwork.NoFillError);
                return;
            }
            IsLoaded = true;
            network.Record("notify", PlacementId, "loaded");
            _onLoaded?.Invoke();
        });
    }

    public IEnumerator<object?> LoadIconImage(string? url) => LoadImage(NativeAdImage.Icon, url, NativeAdNetwork.IconDelaySetting);

    public IEnumerator<object?> LoadCoverImage(string? url) => LoadImage(NativeAdImage.Cover, url, NativeAdNetwork.CoverDelaySetting);

    public IEnumerator<object?> LoadAdChoicesImage(string? url) => LoadImage(NativeAdImage.AdChoices, url, NativeAdNetwork.AdChoicesDelaySetting);

    public bool IsValid()
    {
        bool valid = !IsDisposed;
        Network.Record("isValid", PlacementId, valid);
        return valid;
    }

    public void Dispose()
    {
        Network.Record("dispose", PlacementId);
        IsDisposed = true;
        _arrived.Clear();
    }

    /// <summary>The network's frame check: a loaded ad whose view is showing counts one impression.</summary>
    internal void CheckImpression()
    {
        if (_impressionLogged || !IsLoaded || IsDisposed || _impressionObject is not { IsDestroyed: false, ActiveInHierarchy: true })
        {
            return;
        }
        _impressionLogged = true;
        Network.Record("notify", PlacementId, "impression");
        _onImpression?.Invoke();
    }

    private void Click()
    {
        if (!IsLoaded || IsDisposed)
        {
            return;
        }
        NativeAdNetwork network = Network;
        network.Record("notify", PlacementId, "clicked");
        UrlOpening.Open(_runtime, network.ClickUrl);
        _onClicked?.Invoke();
    }

    private IEnumerator<object?> LoadImage(NativeAdImage kind, string? url, string delaySetting)
    {
        Network.Record("load" + kind + "Image", PlacementId, url);
        if (url == null || IsDisposed)
        {
            yield break;
        }
        float delay = Network.Seconds(delaySetting, 0f);
        if (delay > 0)
        {
            double due = _runtime.Time.UnscaledTimeSinceStart + delay;
            yield return Wait.Until(() => _runtime.Time.UnscaledTimeSinceStart + 1e-6 >= due);
        }
        WebRequest request = WebRequest.Get(_runtime, url, new WebLimits(MaxImageBytes));
        yield return request;
        if (IsDisposed)
        {
            yield break;
        }
        string? problem = request.Error;
        Texture2D? texture = null;
        if (problem == null && !ImageCodec.TryDecode(request.Bytes, out texture, out string? reason))
        {
            problem = reason;
        }
        if (problem != null || texture == null)
        {
            _runtime.Log.Write($"Native ad: the {kind} picture did not arrive: {problem}");
            yield break;
        }
        texture.Name = "native-" + kind;
        _arrived[kind] = new Sprite(texture);
    }

    private Sprite? Picture(NativeAdImage kind)
    {
        Sprite? sprite = _arrived.GetValueOrDefault(kind);
        bool has = sprite != null;
        if (!_lastRead.TryGetValue(kind, out bool before) || before != has)
        {
            _lastRead[kind] = has;
            Network.Record(char.ToLowerInvariant(kind.ToString()[0]) + kind.ToString()[1..] + "Image", PlacementId, has ? "arrived" : "empty");
        }
        return sprite;
    }

    private string? Read(string what, string? value)
    {
        Network.Record(what, PlacementId);
        return value;
    }

    public override string ToString() => $"native ad {PlacementId}{(IsDisposed ? " (disposed)" : IsLoaded ? " (loaded)" : "")}";
}
