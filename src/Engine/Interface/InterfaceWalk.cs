namespace LimoStrike.Engine;

/// <summary>
/// The same drawing order as <see cref="InterfaceQuery.WidgetsInDrawOrder"/> (canvases by sort order, stable,
/// then depth first), filled into lists the caller keeps so a frame allocates nothing. The back actions of
/// the shown interface come along in the same order.
/// </summary>
public sealed class InterfaceWalk
{
    private readonly List<Canvas> _canvases = new();

    public List<Widget> Widgets { get; } = new();

    /// <summary>The shown <see cref="BackAction"/>s, in drawing order (the last is the topmost).</summary>
    public List<BackAction> BackActions { get; } = new();

    public void Collect(Runtime runtime)
    {
        _canvases.Clear();
        Widgets.Clear();
        BackActions.Clear();
        IReadOnlyList<SceneObject> roots = runtime.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            FindCanvases(roots[i]);
        }
        // Insertion sort keeps equal sort orders in hierarchy order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        foreach (Canvas c in _canvases)
        {
            CollectWidgets(c.SceneObject, isCanvasRoot: true);
        }
    }

    private void FindCanvases(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.GetComponent<Canvas>() is Canvas c)
        {
            _canvases.Add(c);
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FindCanvases(children[i]);
        }
    }

    private void CollectWidgets(SceneObject o, bool isCanvasRoot)
    {
        // A nested canvas is its own entry in the canvas order; walking it here too would list it twice.
        if (!o.ActiveInHierarchy || (!isCanvasRoot && o.GetComponent<Canvas>() != null))
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w)
            {
                Widgets.Add(w);
            }
            else if (components[i] is BackAction b)
            {
                BackActions.Add(b);
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectWidgets(children[i], isCanvasRoot: false);
        }
    }
}
