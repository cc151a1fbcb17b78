/*
 * Fills the menu's icon strip from a feed. ShowAdIcons starts load, which either downloads the
 * feed text or reuses the text kept in JsonContent, then starts Processjson; that hands
 * HouseAdPass a set of delegates, with BuildButton making the button of one entry. The text is
 * static while the built mark belongs to the instance, so a new list object can fill its own strip
 * without a second download.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// The local ads list: fetches the local ads feed once per run and builds one button per entry under
/// <see cref="parent"/>, which the strip's scroller points at its own content. It does nothing until
/// <see cref="ShowAdIcons"/> is called.
/// </summary>
public sealed class JSON_D : Behaviour
{
    public SceneObject? ourInterstitialAd;
    public SceneObject? parent;
    public Template? prefabButton;
    public List<parseJSON> someClass = new();
    public string url = "";
    public Scrollbar? horizontalScrollbar;
    public float count;
    public bool initialized;

    public static string JsonContent = "";

    /// <summary>
    /// A fetch adds its follow-up build here before it ends itself, so IsLoading does not drop to
    /// false between the two.
    /// </summary>
    private readonly List<Sequence> _sequences = new();

    /// <summary>The feed is still being fetched or a strip built.</summary>
    internal bool IsLoading => _sequences.Any(s => s.IsRunning);

    public void ShowAdIcons()
    {
        _sequences.Add(StartSequence(load()));
    }

    public IEnumerator<object?> load()
    {
        // The flag is raised below only after JsonContent has been stored, so the kept text can go
        // straight to the build.
        if (imageContainer.jsonDownloaded)
        {
            _sequences.Add(StartSequence(Processjson(JsonContent)));
            yield break;
        }
        if (Reachability.Of(Runtime).Current == NetworkReachability.NotReachable)
        {
            Log.Write("No Internet");
            yield return null;
        }
        WebRequest request = WebRequest.Get(Runtime, url, HouseAdLimits.Feed(Runtime));
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            Log.Write("Downloading Success");
            Log.Write(request.Text);
            JsonContent = request.Text;
            _sequences.Add(StartSequence(Processjson(request.Text)));
            imageContainer.jsonDownloaded = true;
        }
        else
        {
            Log.Write("Downloading Failed with error", request.Error);
        }
    }

    public IEnumerator<object?> Processjson(string jsonString) => HouseAdPass.Run(new HouseAdPassPlan
    {
        Runtime = Runtime,
        FeedAddress = url,
        Key = "buttons",
        IsBuilt = () => initialized,
        MarkBuilt = () => initialized = true,
        Container = () => ContainerRegistration.IsLive(imageContainer.instance, Runtime) ? imageContainer.instance!.images : null,
        WebLine = "Downloading from the web",
        RecordCount = n => count = n,
        Build = BuildButton,
    }, jsonString);

    public void action(string url)
    {
        Log.Write(url);
        UrlOpening.Open(Runtime, url);
    }

    public void OnCross()
    {
        ourInterstitialAd?.SetActive(false);
    }

    private void BuildButton(int i, FeedEntry entry, Sprite sprite, Texture2D? texture)
    {
        var record = new parseJSON { link = entry.Link, image = texture };
        // Without a template or parent the record is still kept, with no button, and iconsLoaded
        // stays as it was.
        if (prefabButton == null || !parent.Exists())
        {
            Log.Write("Local ads list: no button template or parent to build entry " + i + " into");
            someClass.Add(record);
            return;
        }
        SceneObject made = Runtime.Instantiate(prefabButton, parent: parent);
        made.AddComponent<HouseAdSlot>();
        Button? button = made.GetComponent<Button>();
        record.assingedButton = button;
        if (button != null)
        {
            button.Sprite = sprite;
        }
        made.Transform.LocalScale = Vector3.One;
        JSON_Interstitials.ClearLabel(made);
        button?.AddListener(() =>
        {
            Log.Write(record.link);
            UrlOpening.Open(Runtime, record.link);
        });
        someClass.Add(record);
        if (!imageContainer.iconsLoaded)
        {
            imageContainer.iconsLoaded = true;
        }
    }

    /// <summary>
    /// The imageContainer.jsonDownloaded flag has to be cleared along with this text: load takes a
    /// raised flag as proof that JsonContent holds a feed.
    /// </summary>
    internal static void ResetForNewRun() => JsonContent = "";
}
