namespace LimoStrike.Engine;

/// <summary>Integers under text keys, kept between runs. A missing key reads 0.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Durable when the call returns, unless <see cref="Status"/> says the store keeps changes for this run only.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Writes several values as one change: after a crash either all of them are stored or none is (a
    /// purchase's price and what it bought). Durable when the call returns, as <see cref="SetInt"/>.
    /// </summary>
    void SetInts(IReadOnlyList<KeyValuePair<string, int>> values)
    {
        foreach (KeyValuePair<string, int> kv in values)
        {
            SetInt(kv.Key, kv.Value);
        }
    }

    bool HasKey(string key);

    void Save();

    /// <summary>Every key with its value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> All();

    /// <summary>Whether changes reach the disk, and what happened to stored progress that could not be used.</summary>
    PreferenceStoreStatus Status => PreferenceStoreStatus.Normal;
}

public enum PreferenceStoreCondition
{
    /// <summary>Values are read from and written to the stored file.</summary>
    Normal,

    /// <summary>Stored values were read (as far as they could be) but changes are kept for this run only.</summary>
    ReadOnly,

    /// <summary>The stored file could not be used; it was moved aside under another name and a fresh one started.</summary>
    SetAside,
}

/// <summary>
/// What a player should be told about the store. Both facts can hold at once: a file was set aside and the
/// fresh one could not be written either.
/// </summary>
/// <param name="NotSavedReason">Why changes will not be kept after this run, in a player's words; null when they are.</param>
/// <param name="SetAsideFile">The name the unusable file was moved to; null when nothing was set aside.</param>
public sealed record PreferenceStoreStatus(string? NotSavedReason = null, string? SetAsideFile = null)
{
    public static readonly PreferenceStoreStatus Normal = new();

    public bool Saves => NotSavedReason == null;

    /// <summary>The one condition worth saying first: a store that keeps nothing outranks one set aside.</summary>
    public PreferenceStoreCondition Condition =>
        NotSavedReason != null ? PreferenceStoreCondition.ReadOnly
        : SetAsideFile != null ? PreferenceStoreCondition.SetAside
        : PreferenceStoreCondition.Normal;
}

/// <summary>A store that lives only as long as the run: tests and benchmarks.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void Save()
    {
    }

    public IReadOnlyList<KeyValuePair<string, int>> All() => _values.ToList();
}
