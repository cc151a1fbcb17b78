namespace LimoStrike.Engine;

/// <summary>Integers under text keys, kept between runs. A missing key reads 0.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Durable when the call returns.</summary>
    void SetInt(string key, int value);

    bool HasKey(string key);

    void Save();

    /// <summary>Every key with its value, sorted by key.</summary>
    IReadOnlyList<KeyValuePair<string, int>> All();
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
