namespace LimoStrike.Engine;

/// <summary>What a scene builder fills: the root objects of a new scene, attached together once it is done.</summary>
public sealed class SceneContent
{
    private readonly List<SceneObject> _roots = new();

    internal SceneContent(Runtime runtime, string name, int buildIndex)
    {
        Runtime = runtime;
        Name = name;
        BuildIndex = buildIndex;
    }

    public Runtime Runtime { get; }

    public string Name { get; }

    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    public SceneObject Add(SceneObject root)
    {
        _roots.Add(root);
        return root;
    }
}

/// <summary>The scene catalogue and the loaded scene. Loads take effect at the end of the frame.</summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<SceneContent> Build)> _catalogue = new();
    private readonly List<SceneObject> _roots = new();
    private int? _pendingIndex;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    public string CurrentName { get; private set; } = "";

    public int CurrentBuildIndex { get; private set; } = -1;

    public int Count => _catalogue.Count;

    /// <summary>Roots of everything loaded: the current scene's and those that survived earlier loads.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>The frame count when the current scene was built; its objects start in the next frame.</summary>
    public long LoadedAtFrame { get; private set; }

    /// <summary>Adds a scene at the next build index.</summary>
    public int Register(string name, Action<SceneContent> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"scene '{name}' is registered twice");
        }
        _catalogue.Add((name, build));
        return _catalogue.Count - 1;
    }

    public int IndexOf(string name) => _catalogue.FindIndex(e => e.Name == name);

    public string NameOf(int index) => index >= 0 && index < _catalogue.Count ? _catalogue[index].Name : "";

    public IEnumerable<string> Names => _catalogue.Select(e => e.Name);

    /// <summary>Asks for the scene to load at the end of this frame. Unknown scenes are logged and ignored.</summary>
    public bool Load(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _runtime.Log.Write($"Scene '{name}' couldn't be loaded because it is not in the scene list");
            return false;
        }
        _pendingIndex = index;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _catalogue.Count)
        {
            _runtime.Log.Write($"Scene with build index {buildIndex} couldn't be loaded because it is not in the scene list");
            return false;
        }
        _pendingIndex = buildIndex;
        return true;
    }

    /// <summary>Replaces the current scene at once (used by hosts at start-up and by tests).</summary>
    public void LoadNow(string name)
    {
        if (!Load(name))
        {
            throw new ArgumentException($"no scene named '{name}'");
        }
        ApplyPending();
    }

    public void LoadNow(int buildIndex)
    {
        if (!Load(buildIndex))
        {
            throw new ArgumentException($"no scene with build index {buildIndex}");
        }
        ApplyPending();
    }

    internal void ApplyPending()
    {
        if (_pendingIndex is not int index)
        {
            return;
        }
        _pendingIndex = null;
        Unload();
        _runtime.ForgetSceneNavigation();
        (string name, Action<SceneContent> build) = _catalogue[index];
        CurrentName = name;
        CurrentBuildIndex = index;
        LoadedAtFrame = _runtime.Time.FrameCount;
        _runtime.RaiseSceneLoading(name, index);
        var content = new SceneContent(_runtime, name, index);
        try
        {
            build(content);
        }
        catch (Exception e)
        {
            // The player gets whatever was built before the fault rather than a dead game.
            _runtime.Log.WriteException($"the build of scene '{name}'", (SceneObject?)null, e);
        }
        foreach (SceneObject root in content.Roots)
        {
            // A builder may also have instantiated a root itself; it is still one root.
            AddRoot(root);
        }
        foreach (SceneObject root in content.Roots)
        {
            _runtime.Lifecycle.Attach(root);
        }
        _runtime.RaiseSceneLoaded(name, index);
    }

    private void Unload()
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            if (!root.SurvivesSceneLoad)
            {
                _runtime.Lifecycle.DestroyNow(root);
            }
        }
        _runtime.Lifecycle.Compact();
    }

    internal void AddRoot(SceneObject root)
    {
        if (!_roots.Contains(root))
        {
            _roots.Add(root);
        }
    }

    internal void RemoveRoot(SceneObject root) => _roots.Remove(root);

    /// <summary>Every live object, depth first, children in order, inactive ones included.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (SceneObject root in _roots.ToArray())
        {
            foreach (SceneObject o in root.SelfAndDescendants())
            {
                yield return o;
            }
        }
    }

    /// <summary>First active object with this name, or the object at a name path such as "Canvas/Pause".</summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            return FindPath(nameOrPath, activeOnly: true);
        }
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindActive(root, nameOrPath);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.Name == name)
        {
            return o;
        }
        foreach (SceneObject c in o.ChildList)
        {
            SceneObject? found = FindActive(c, name);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Follows a name path from a root; inactive objects count unless <paramref name="activeOnly"/>.</summary>
    public SceneObject? FindPath(string path, bool activeOnly = false)
    {
        string[] parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            return null;
        }
        foreach (SceneObject root in _roots)
        {
            if (root.Name != parts[0] || root.IsDestroyed)
            {
                continue;
            }
            SceneObject? at = root;
            for (int i = 1; i < parts.Length && at != null; i++)
            {
                at = at.FindChild(parts[i]);
            }
            if (at != null && (!activeOnly || at.ActiveInHierarchy))
            {
                return at;
            }
        }
        return null;
    }

    /// <summary>Any object (active or not) with this name, path or bare name; used by automation.</summary>
    public SceneObject? FindAny(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            return FindPath(nameOrPath);
        }
        return Find(nameOrPath) ?? AllObjects().FirstOrDefault(o => o.Name == nameOrPath);
    }

    public SceneObject? FindWithTag(string tag)
    {
        // Walked by hand: game code asks for tagged objects every frame and this allocates nothing.
        foreach (SceneObject root in _roots)
        {
            SceneObject? found = FindActiveWithTag(root, tag);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActiveWithTag(SceneObject o, string tag)
    {
        if (!o.ActiveInHierarchy)
        {
            return null;
        }
        if (o.Tag == tag)
        {
            return o;
        }
        foreach (SceneObject c in o.ChildList)
        {
            SceneObject? found = FindActiveWithTag(c, tag);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToList();

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (SceneObject o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy)
            {
                continue;
            }
            T? c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }
}
