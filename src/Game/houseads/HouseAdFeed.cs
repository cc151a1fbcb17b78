using System.Text.Json;

namespace LimoStrike.Game.HouseAds;

/// <summary>One entry of a house-ad feed, its three keys in their text form.</summary>
public sealed record FeedEntry(string Image, string Filename, string Link);

/// <summary>
/// A house-ad feed read into entries: the array under one top-level key ("interstitial" or "buttons"),
/// each entry an object with "image", "filename" and "link". Reading never throws: a document that is not
/// such a feed gives <see cref="Error"/>; an entry that lacks a key is left out (null at its position,
/// with the reason in <see cref="Problems"/>) so the entries around it still build.
/// </summary>
public sealed class HouseAdFeed
{
    private HouseAdFeed(IReadOnlyList<FeedEntry?> entries, IReadOnlyList<string> problems, string? error, int listed)
    {
        Entries = entries;
        Problems = problems;
        Error = error;
        Listed = listed;
    }

    /// <summary>Entries in feed order, at most <see cref="HouseAdLimits.MaxEntries"/>; null where an entry could not be read.</summary>
    public IReadOnlyList<FeedEntry?> Entries { get; }

    /// <summary>One line per entry left out, saying which and why.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Why the document gives no entries at all; null when it is a feed.</summary>
    public string? Error { get; }

    /// <summary>How many entries the document lists, including any beyond the cap.</summary>
    public int Listed { get; }

    public static HouseAdFeed Parse(string json, string key, int maxEntries = HouseAdLimits.MaxEntries)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json ?? "", new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException e)
        {
            return Failed($"the feed is not valid JSON: {e.Message}");
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return Failed($"the feed is a JSON {Kind(root)}, not an object");
            }
            JsonElement array;
            try
            {
                if (!root.TryGetProperty(key, out array))
                {
                    return Failed($"the feed has no \"{key}\"");
                }
            }
            catch (InvalidOperationException e)
            {
                return Failed($"the feed holds a key that cannot be read: {e.Message}");
            }
            if (array.ValueKind != JsonValueKind.Array)
            {
                return Failed($"the feed's \"{key}\" is a JSON {Kind(array)}, not an array");
            }
            int listed = array.GetArrayLength();
            var entries = new List<FeedEntry?>(Math.Min(listed, maxEntries));
            var problems = new List<string>();
            int i = 0;
            foreach (JsonElement item in array.EnumerateArray())
            {
                if (i >= maxEntries)
                {
                    break;
                }
                entries.Add(ReadEntry(item, i, problems));
                i++;
            }
            return new HouseAdFeed(entries, problems, null, listed);
        }
    }

    private static FeedEntry? ReadEntry(JsonElement item, int index, List<string> problems)
    {
        try
        {
            return ReadObject(item, index, problems);
        }
        catch (InvalidOperationException e)
        {
            // A key or text with a lone surrogate escape ("\ud800") is valid JSON but has no text form.
            problems.Add($"entry {index} holds a text that cannot be read: {e.Message}");
            return null;
        }
    }

    private static FeedEntry? ReadObject(JsonElement item, int index, List<string> problems)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"entry {index} is a JSON {Kind(item)}, not an object");
            return null;
        }
        string? image = TextOf(item, "image");
        string? filename = TextOf(item, "filename");
        string? link = TextOf(item, "link");
        if (image == null || filename == null || link == null)
        {
            string missing = string.Join(", ", new[] { ("image", image), ("filename", filename), ("link", link) }.Where(k => k.Item2 == null).Select(k => "\"" + k.Item1 + "\""));
            problems.Add($"entry {index} has no text for {missing}");
            return null;
        }
        return new FeedEntry(image, filename, link);
    }

    /// <summary>The JSON reader's text form: a text as it is, a number or true/false as written; null, objects and arrays give none.</summary>
    private static string? TextOf(JsonElement item, string key)
    {
        if (!item.TryGetProperty(key, out JsonElement v))
        {
            return null;
        }
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Number => v.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => null,
        };
    }

    private static string Kind(JsonElement e) => e.ValueKind.ToString().ToLowerInvariant();

    private static HouseAdFeed Failed(string error) => new([], [], error, 0);
}
