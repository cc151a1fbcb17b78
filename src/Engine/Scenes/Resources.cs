namespace LimoStrike.Engine;

/// <summary>A recipe for an object tree; every instantiation builds a fresh copy.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public SceneObject Build() => _build();

    public override string ToString() => Name;
}

/// <summary>Assets and templates registered by name and loaded by name.</summary>
public sealed class Resources
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _lazy = new(StringComparer.Ordinal);

    public void Register(string name, object asset) => _assets[name] = asset;

    /// <summary>Registers an asset made on first use (sounds and pictures the game synthesises).</summary>
    public void RegisterLazy(string name, Func<object> make) => _lazy[name] = make;

    public void RegisterTemplate(string name, Func<SceneObject> build) => _assets[name] = new Template(name, build);

    public bool Contains(string name) => _assets.ContainsKey(name) || _lazy.ContainsKey(name);

    /// <summary>The asset of that name and type, or null when there is none.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_assets.TryGetValue(name, out object? asset))
        {
            return asset as T;
        }
        if (_lazy.TryGetValue(name, out Func<object>? make))
        {
            object made = make();
            _assets[name] = made;
            _lazy.Remove(name);
            return made as T;
        }
        return null;
    }

    public IEnumerable<string> Names => _assets.Keys.Concat(_lazy.Keys);
}
