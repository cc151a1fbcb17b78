/*
 * Runs two like chains, one per feed: OnCreated starts load and loadExit, each fetches its text
 * and starts a HouseAdPass through loadImages or loadImagesForExit, and the pass builds entries
 * with BuildInterstitial or BuildExit. Interstitial buttons are made from a template, while exit
 * buttons already exist and are only filled and shown. The two built flags are static, so a later
 * loader in the same run skips a panel that is done, and scroll moves the strip only once the
 * interstitial flag is set.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.HouseAds;

/// <summary>
/// Loads the interstitial and exit feeds once per run and builds the two house panels from them: one
/// button per interstitial entry under the scrolling <see cref="parentInterstitial"/>, and the exit
/// panel's fixed row <see cref="ExitPanelBtns"/>, button i for entry i.
/// </summary>
public sealed class JSON_Interstitials : Behaviour
{
    public SceneObject? cg;
    public SceneObject? parentInterstitial;
    public Template? prefabInterstitialButton;
    public Button[] ExitPanelBtns = [];
    public List<parseAds> someAdsClass = new();
    public string url = "";
    public string urlExit = "";
    public Scrollbar? horizontalScrollbar2;
    public Scrollbar? verticalScrollbar2;
    /// <summary>
    /// Both passes write here, so it holds the number recorded last, not the sum of the two feeds.
    /// </summary>
    public float count;

    /// <summary>
    /// Raised by the pass through MarkBuilt, not by load, so a failed download leaves it false and
    /// the next loader fetches again.
    /// </summary>
    public static bool initializedInterstitials;
    public static bool exitInterstitialinitialized;
    public static string JsonContent = "";
    public static string JsonContent2 = "";

    /// <summary>
    /// Each fetch adds its build sequence while it is still running itself, which keeps IsLoading
    /// true across the handover.
    /// </summary>
    private readonly List<Sequence> _sequences = new();

    /// <summary>A feed of this loader is still being fetched or built.</summary>
    internal bool IsLoading => _sequences.Any(s => s.IsRunning);

    /// <summary>
    /// The addresses, parent and exit buttons must be in place before the sequences read them;
    /// HouseAdScenes sets them after AddComponent and before it adds the object to the scene.
    /// </summary>
    public override void OnCreated()
    {
        _sequences.Add(StartSequence(load()));
        _sequences.Add(StartSequence(loadExit()));
    }

    public override void OnFrameStep() => scroll();

    public IEnumerator<object?> load()
    {
        if (initializedInterstitials)
        {
            yield break;
        }
        WebRequest request = WebRequest.Get(Runtime, url, HouseAdLimits.Feed(Runtime));
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            Log.Write(request.Text);
            JsonContent = request.Text;
            _sequences.Add(StartSequence(loadImages(request.Text)));
        }
        else
        {
            Log.Write("ERROR: ", request.Error);
        }
    }

    public IEnumerator<object?> loadExit()
    {
        if (exitInterstitialinitialized)
        {
            yield break;
        }
        WebRequest request = WebRequest.Get(Runtime, urlExit, HouseAdLimits.Feed(Runtime));
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            Log.Write(request.Text);
            JsonContent2 = request.Text;
            _sequences.Add(StartSequence(loadImagesForExit(request.Text)));
        }
        else
        {
            Log.Write("ERROR: ", request.Error);
        }
    }

    /// <summary>
    /// The container is looked up when the pass asks for it, and comes back null unless the current
    /// instance is live in this runtime.
    /// </summary>
    public IEnumerator<object?> loadImages(string jsonString) => HouseAdPass.Run(new HouseAdPassPlan
    {
        Runtime = Runtime,
        FeedAddress = url,
        Key = "interstitial",
        IsBuilt = () => initializedInterstitials,
        MarkBuilt = () => initializedInterstitials = true,
        Container = () => ContainerRegistration.IsLive(imageContainer.instance, Runtime) ? imageContainer.instance!.interstitials : null,
        WebLine = "Interstitial Downloading from the web",
        LogContainerCount = true,
        RecordCount = n => count = n,
        BeforeFirstEntry = ClearUnfinishedButtons,
        Build = BuildInterstitial,
    }, jsonString);

    /// <summary>
    /// Uses the same feed key as the interstitial but its own address, flag and container.
    /// ButtonLimit follows the length of the row, 5 as HouseAdScenes builds it. There is no
    /// clearing step as in loadImages, because the buttons are fixed and BuildExit overwrites them.
    /// </summary>
    public IEnumerator<object?> loadImagesForExit(string jsonString) => HouseAdPass.Run(new HouseAdPassPlan
    {
        Runtime = Runtime,
        FeedAddress = urlExit,
        Key = "interstitial",
        IsBuilt = () => exitInterstitialinitialized,
        MarkBuilt = () => exitInterstitialinitialized = true,
        Container = () => ContainerRegistration.IsLive(imageContainerExit.instance, Runtime) ? imageContainerExit.instance!.interstitials : null,
        WebLine = "Interstitial Downloading from the web",
        LogContainerCount = true,
        ButtonLimit = ExitPanelBtns.Length,
        RecordCount = n => count = n,
        Build = BuildExit,
    }, jsonString);

    /// <summary>Auto-scroll of the interstitial panel: a small step each frame, back to the start at the end.</summary>
    public void scroll()
    {
        if (!initializedInterstitials || horizontalScrollbar2 == null)
        {
            return;
        }
        // Each call adds 0.0005, so a run from 0 to the 0.99 turning point takes about 1980 calls,
        // some 33 seconds at 60 a second. The value is read back from the bar each time, so the
        // scroll carries on from wherever something else has moved it.
        float v = horizontalScrollbar2.Value;
        horizontalScrollbar2.Value = v < 0.99f ? v + 0.0005f : 0f;
    }

    public void action(string url)
    {
        Log.Write(url);
        UrlOpening.Open(Runtime, url);
    }

    public void onCross()
    {
    }

    private void BuildInterstitial(int i, FeedEntry entry, Sprite sprite, Texture2D? texture)
    {
        var record = new parseAds { link = entry.Link, image = texture };
        // The entry is still recorded when no button can be made, so someAdsClass keeps its link
        // and picture.
        if (prefabInterstitialButton == null || !parentInterstitial.Exists())
        {
            Log.Write("House interstitial: no button template or parent to build entry " + i + " into");
            someAdsClass.Add(record);
            return;
        }
        SceneObject made = Runtime.Instantiate(prefabInterstitialButton, parent: parentInterstitial);
        // The marker is what ClearUnfinishedButtons looks for; a button without it would survive
        // into the next pass and appear twice.
        made.AddComponent<HouseAdSlot>();
        Button? button = made.GetComponent<Button>();
        record.assingedButton = button;
        if (button != null)
        {
            button.Sprite = sprite;
        }
        ClearLabel(made);
        button?.AddListener(() => OpenLink(record.link));
        someAdsClass.Add(record);
    }

    private void BuildExit(int i, FeedEntry entry, Sprite sprite, Texture2D? texture)
    {
        var record = new parseAds { link = entry.Link, image = texture };
        // An entry past the end of the row gets no button but is still recorded: with 5 buttons, i
        // = 4 fills the last one and i = 5 yields null.
        Button? button = i < ExitPanelBtns.Length ? ExitPanelBtns[i] : null;
        if (button.Exists())
        {
            // The pass owns these buttons: an earlier, unfinished pass must not leave a second link on them.
            button.RemoveAllListeners();
            button.AddListener(() => OpenLink(record.link));
            button.Sprite = sprite;
            // The button starts hidden and is shown last, once its link and picture are set.
            button.SceneObject.SetActive(true);
        }
        someAdsClass.Add(record);
    }

    /// <summary>Buttons an unfinished pass left under the panel's content go before this pass builds them anew.</summary>
    private void ClearUnfinishedButtons()
    {
        if (!parentInterstitial.Exists())
        {
            return;
        }
        // Loops over a copy of the child list, since destroying a child may change the list
        // itself. Children without the HouseAdSlot marker are left alone.
        foreach (SceneObject child in parentInterstitial.Children.ToArray())
        {
            if (child.GetComponent<HouseAdSlot>() != null)
            {
                Runtime.Destroy(child);
            }
        }
    }

    private void OpenLink(string link)
    {
        Log.Write(link);
        UrlOpening.Open(Runtime, link);
    }

    /// <summary>
    /// Empties the first Text found under the button, hidden ones included, such as the "LOADING"
    /// label of the HouseAdScenes templates; a button without a Text is left unchanged. JSON_D uses
    /// it too.
    /// </summary>
    internal static void ClearLabel(SceneObject button)
    {
        Text? label = button.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.Value = "";
        }
    }

    /// <summary>
    /// Static state outlives the loader objects, so a new run has to drop it: with a flag still
    /// raised, load or loadExit would end at once and leave the new panel empty.
    /// </summary>
    internal static void ResetForNewRun()
    {
        initializedInterstitials = false;
        exitInterstitialinitialized = false;
        JsonContent = "";
        JsonContent2 = "";
    }
}

/// <summary>Marks a button that a house-ad pass made, so a later pass can tell its own leftovers.</summary>
public sealed class HouseAdSlot : Component
{
}
