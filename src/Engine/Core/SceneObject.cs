using System.Diagnostics.CodeAnalysis;

namespace LimoStrike.Engine;

/// <summary>
/// One object of a scene: a name, a tag, an active flag, a place in the hierarchy, a transform and components.
/// An object made with <c>new</c> is detached: it takes part in nothing until it is added to a live scene
/// (<see cref="Runtime.Instantiate(SceneObject, SceneObject?)"/> or a scene builder).
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;

    public SceneObject(string name, string tag = "Untagged")
    {
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public string Tag { get; set; }

    public Transform Transform { get; }

    /// <summary>The runtime this object lives in; null while detached.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>Marked to carry over when another scene loads (only meaningful for root objects).</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy has been called; the object still exists until the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    // The lists themselves, for engine walks: foreach over the read-only interfaces boxes an enumerator.
    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    /// <summary>Path of names from the root, joined with '/'.</summary>
    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>Direct child by name (active or not), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (SceneObject child in _children)
        {
            if (child.Name == name && !child.IsDestroyed)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>Follows a name path such as "Canvas/Pause" below this object.</summary>
    public SceneObject? FindPath(string path)
    {
        SceneObject? at = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = at?.FindChild(part);
        }
        return at;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent)
        {
            return;
        }
        for (SceneObject? p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'");
            }
        }
        if (Runtime != null && parent != null && parent.Runtime == null)
        {
            // It would keep running with no scene holding it: never found, never unloaded.
            throw new InvalidOperationException($"live '{Name}' cannot move under '{parent.Name}', which is not in a scene");
        }
        System.Numerics.Vector3 worldPos = Transform.Position;
        System.Numerics.Quaternion worldRot = Transform.Rotation;
        Runtime? before = Runtime;
        _parent?._children.Remove(this);
        if (_parent == null)
        {
            before?.Scenes.RemoveRoot(this);
        }
        _parent = parent;
        if (parent != null)
        {
            parent._children.Add(this);
        }
        else
        {
            before?.Scenes.AddRoot(this);
        }
        if (keepWorldPosition)
        {
            Transform.Position = worldPos;
            Transform.Rotation = worldRot;
        }
        Transform.MarkDirty();
        Runtime? after = parent?.Runtime ?? before;
        if (parent != null && parent.Runtime != null && before == null)
        {
            parent.Runtime.Lifecycle.Attach(this);
        }
        else
        {
            _ = after;
            RefreshActive();
        }
    }

    public void AddChild(SceneObject child) => child.SetParent(this);

    /// <summary>Makes a new, empty child at the end of the children; builders hang widgets and parts on it.</summary>
    public SceneObject CreateChild(string name, bool active = true)
    {
        var child = new SceneObject(name);
        child.SetActive(active);
        AddChild(child);
        return child;
    }

    /// <summary>Adds a new component. On a live object its lifecycle starts at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Runtime?.Lifecycle.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        return list;
    }

    /// <summary>First component of type T on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (SceneObject child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (Component c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
        foreach (SceneObject child in _children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            T? found = o.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>This object and everything below it, depth first, children in order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (SceneObject child in _children.ToArray())
        {
            foreach (SceneObject d in child.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    internal void DetachFromParentInternal() => _parent = null;

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    /// <summary>
    /// Recomputes the cached hierarchy-active flags of this object and everything below it, then runs
    /// enable/disable for the objects that changed (all flags first, so callbacks see a settled tree).
    /// </summary>
    internal void RefreshActive()
    {
        bool parentActive = _parent == null || _parent.ActiveInHierarchy;
        if (Runtime == null)
        {
            UpdateActiveFlags(parentActive, null);
            return;
        }
        var changed = new List<SceneObject>();
        UpdateActiveFlags(parentActive, changed);
        if (changed.Count > 0)
        {
            Runtime.Lifecycle.ObjectsActiveChanged(changed);
        }
    }

    private void UpdateActiveFlags(bool parentActive, List<SceneObject>? changed)
    {
        bool now = parentActive && _activeSelf && !IsDestroyed;
        if (now != _activeInHierarchy)
        {
            _activeInHierarchy = now;
            changed?.Add(this);
        }
        foreach (SceneObject child in _children)
        {
            child.UpdateActiveFlags(now, changed);
        }
    }

    internal void SetActiveInHierarchyQuiet(bool value) => _activeInHierarchy = value;

    public override string ToString() => Path;
}

public static class SceneObjectExtensions
{
    /// <summary>The object is there and not destroyed: what a scene reference reads as "present".</summary>
    public static bool Exists([NotNullWhen(true)] this SceneObject? o) => o != null && !o.IsDestroyed;

    public static bool Exists([NotNullWhen(true)] this Component? c) => c != null && !c.IsDestroyed && !c.SceneObject.IsDestroyed;

    /// <summary>Shows or hides an optional object: one that is missing or destroyed is left alone.</summary>
    public static void SetShown(this SceneObject? o, bool shown)
    {
        if (o.Exists())
        {
            o.SetActive(shown);
        }
    }
}
