using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.HouseAds;

/// <summary>What differs between the build passes of the three feeds.</summary>
internal sealed class HouseAdPassPlan
{
    public required Runtime Runtime { get; init; }

    /// <summary>Address the feed came from; relative "image" values lie beside it.</summary>
    public required string FeedAddress { get; init; }

    /// <summary>Top-level key of the entry array: "interstitial" or "buttons".</summary>
    public required string Key { get; init; }

    public required Func<bool> IsBuilt { get; init; }

    public required Action MarkBuilt { get; init; }

    /// <summary>The container list of this feed's sprites, looked up when the pass starts.</summary>
    public required Func<List<Sprite?>?> Container { get; init; }

    /// <summary>The line written after a picture has come from the web.</summary>
    public required string WebLine { get; init; }

    /// <summary>Write "Image Containder has reached" and the count after each appended sprite.</summary>
    public bool LogContainerCount { get; init; }

    /// <summary>How many entries the panel can show (the exit panel has a fixed row of buttons).</summary>
    public int ButtonLimit { get; init; } = int.MaxValue;

    public Action<float>? RecordCount { get; init; }

    /// <summary>Called when the pass will build: clears what an earlier, unfinished pass left in the panel.</summary>
    public Action? BeforeFirstEntry { get; init; }

    /// <summary>Builds entry i's record and button from its sprite (and the texture when one was fetched).</summary>
    public required Action<int, FeedEntry, Sprite, Texture2D?> Build { get; init; }
}

/// <summary>
/// The build pass every house-ad feed shares: parse, then entry by entry in feed order take the sprite the
/// container already holds at that position, or the picture from the cache folder, or from the web (one
/// request at a time), and build the entry's button. Pictures are decoded on worker threads; the cache
/// files that already exist are read ahead, so a warm build takes a frame or two.
/// </summary>
internal static class HouseAdPass
{
    public static IEnumerator<object?> Run(HouseAdPassPlan plan, string jsonString)
    {
        Runtime runtime = plan.Runtime;
        EngineLog log = runtime.Log;
        HouseAdFeed feed = HouseAdFeed.Parse(jsonString, plan.Key);
        if (feed.Error != null)
        {
            log.Write($"House ad feed {plan.FeedAddress} not built: {feed.Error}");
            yield break;
        }
        int n = feed.Entries.Count;
        if (feed.Listed > n)
        {
            log.Write($"House ad feed {plan.FeedAddress} lists {feed.Listed} entries; the first {n} are built");
        }
        if (n > plan.ButtonLimit)
        {
            log.Write($"House ad feed {plan.FeedAddress} has {n} entries for {plan.ButtonLimit} buttons; the rest are left out");
            n = plan.ButtonLimit;
        }
        plan.RecordCount?.Invoke(n);
        if (plan.IsBuilt())
        {
            yield break;
        }
        List<Sprite?>? container = plan.Container();
        if (container == null)
        {
            log.Write($"House ad feed {plan.FeedAddress} not built: its sprite container is missing");
            yield break;
        }
        plan.BeforeFirstEntry?.Invoke();

        Dictionary<int, PictureJob> readAhead = ReadAhead(runtime, feed, n, container);
        var touched = new HashSet<string>(StringComparer.Ordinal);
        (int Index, WebRequest Request)? ahead = null;
        int built = 0;
        for (int i = 0; i < n; i++)
        {
            FeedEntry? entry = feed.Entries[i];
            if (entry == null)
            {
                log.Write($"House ad entry {i} of {plan.FeedAddress} is left out: {ProblemOf(feed, i)}");
                Hold(container, i, null);
                continue;
            }
            if (!HouseAdCache.TryPath(runtime, entry.Filename, out string path, out string reason))
            {
                log.Write($"House ad entry {i} of {plan.FeedAddress} is left out: its file name '{Printable(entry.Filename)}' is not a bare file name ({reason})");
                Hold(container, i, null);
                continue;
            }

            Sprite? sprite = i < container.Count ? container[i] : null;
            Texture2D? texture = null;
            if (sprite == null)
            {
                bool readAheadValid = readAhead.TryGetValue(i, out PictureJob? job) && !touched.Contains(path);
                if (readAheadValid || DataFiles.Exists(path))
                {
                    log.Write("Loading from the device", runtime.DataDirectory);
                    job = readAheadValid ? job! : PictureJob.FromCache(path, entry.Filename);
                    if (!job.IsDone)
                    {
                        yield return job;
                    }
                    PictureOutcome cached = job.Outcome;
                    LogUnexpected(runtime, cached, "reading a house ad cache file");
                    if (cached.Texture != null)
                    {
                        texture = cached.Texture;
                    }
                    else
                    {
                        log.Write($"House ad cache file {path} does not hold a picture ({cached.Failure}); it is deleted and fetched again");
                        TryDelete(runtime, path);
                        touched.Add(path);
                    }
                }
                if (texture == null)
                {
                    string address = HouseAdLimits.Resolve(plan.FeedAddress, entry.Image);
                    WebRequest request = ahead is { } early && early.Index == i ? early.Request : WebRequest.Get(runtime, address, HouseAdLimits.Picture(runtime));
                    ahead = null;
                    if (!request.IsDone)
                    {
                        yield return request;
                    }
                    if (!string.IsNullOrEmpty(request.Error))
                    {
                        log.Write($"House ad picture {address} not loaded: {request.Error}; entry {i} shows a placeholder");
                    }
                    else
                    {
                        PictureJob fetched = PictureJob.FromDownload(request.Bytes, path, entry.Filename);
                        // While this picture decodes, the next one that must come from the web is already asked
                        // for: still one request at a time, and a cold build takes a frame an entry, not two.
                        ahead = AskAhead(runtime, plan, feed, n, container, readAhead, i, path);
                        if (!fetched.IsDone)
                        {
                            yield return fetched;
                        }
                        PictureOutcome got = fetched.Outcome;
                        LogUnexpected(runtime, got, "decoding a house ad picture");
                        touched.Add(path);
                        if (got.Texture != null)
                        {
                            texture = got.Texture;
                            log.Write(plan.WebLine);
                            if (got.CacheFailure != null)
                            {
                                log.Write($"House ad picture {address} could not be cached: {got.CacheFailure}");
                            }
                        }
                        else
                        {
                            log.Write($"House ad picture {address} refused: {got.Failure}; entry {i} shows a placeholder");
                        }
                    }
                }
                Sprite made = texture != null
                    ? Sprite.Create(texture, new UiRect(0, 0, texture.Width, texture.Height), Vector2.Zero, Sprite.DefaultPixelsPerUnit, entry.Filename)
                    : HouseAdPlaceholder.Sprite;
                // Another pass may have filled this position while we waited: button i shows whatever the container holds at i.
                sprite = Hold(container, i, made);
                if (!ReferenceEquals(sprite, made))
                {
                    texture = null;
                }
                else if (plan.LogContainerCount)
                {
                    log.Write("Image Containder has reached", container.Count);
                }
            }

            plan.Build(i, entry, sprite!, texture);
            built++;
        }
        if (built > 0)
        {
            plan.MarkBuilt();
            log.Write("Initialized.");
        }
    }

    /// <summary>Starts decoding every cache file the pass will read, so they are ready when their turn comes.</summary>
    private static Dictionary<int, PictureJob> ReadAhead(Runtime runtime, HouseAdFeed feed, int n, List<Sprite?> container)
    {
        var jobs = new Dictionary<int, PictureJob>();
        for (int i = 0; i < n; i++)
        {
            if (feed.Entries[i] is FeedEntry e
                && !(i < container.Count && container[i] != null)
                && HouseAdCache.TryPath(runtime, e.Filename, out string path, out _)
                && DataFiles.Exists(path))
            {
                jobs[i] = PictureJob.FromCache(path, e.Filename);
            }
        }
        return jobs;
    }

    /// <summary>
    /// The request for entry i + 1's picture, when that entry will surely need the web: readable, not held,
    /// not read ahead, not cached, and not sharing entry i's file (which entry i is about to write).
    /// </summary>
    private static (int Index, WebRequest Request)? AskAhead(Runtime runtime, HouseAdPassPlan plan, HouseAdFeed feed, int n, List<Sprite?> container, Dictionary<int, PictureJob> readAhead, int i, string currentPath)
    {
        int next = i + 1;
        if (next >= n || feed.Entries[next] is not FeedEntry e || (next < container.Count && container[next] != null) || readAhead.ContainsKey(next)
            || !HouseAdCache.TryPath(runtime, e.Filename, out string path, out _) || path == currentPath || DataFiles.Exists(path))
        {
            return null;
        }
        return (next, WebRequest.Get(runtime, HouseAdLimits.Resolve(plan.FeedAddress, e.Image), HouseAdLimits.Picture(runtime)));
    }

    /// <summary>Puts <paramref name="sprite"/> at position i unless one is there already; returns what position i holds.</summary>
    private static Sprite? Hold(List<Sprite?> container, int i, Sprite? sprite)
    {
        while (container.Count < i)
        {
            container.Add(null);
        }
        if (container.Count == i)
        {
            container.Add(sprite);
            return sprite;
        }
        container[i] ??= sprite;
        return container[i];
    }

    private static string ProblemOf(HouseAdFeed feed, int i)
    {
        string prefix = $"entry {i} ";
        return feed.Problems.FirstOrDefault(p => p.StartsWith(prefix, StringComparison.Ordinal)) ?? "it cannot be read";
    }

    private static void LogUnexpected(Runtime runtime, PictureOutcome outcome, string step)
    {
        if (outcome.Unexpected != null)
        {
            runtime.Log.WriteException(step, (SceneObject?)null, outcome.Unexpected);
        }
    }

    private static void TryDelete(Runtime runtime, string path)
    {
        try
        {
            DataFiles.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Write($"House ad cache file {path} could not be deleted: {e.Message}");
        }
    }

    /// <summary>A feed's text made safe for one log line.</summary>
    internal static string Printable(string text)
    {
        string shown = new(text.Take(160).Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return text.Length > 160 ? shown + "..." : shown;
    }
}
