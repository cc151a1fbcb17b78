/*
 * Flattens the active part of the scene into one back-to-front widget list, which the renderer
 * reads forwards to draw and backwards to find the hovered button. Collect finds the canvases,
 * sorts them, then gathers the widgets below each; its result lasts until the next call.
 */
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The same drawing order as <see cref="InterfaceQuery.WidgetsInDrawOrder"/> (canvases by sort order, stable,
/// then depth first), filled into lists the caller keeps so a frame allocates nothing.
/// </summary>
internal sealed class InterfaceWalk
{
    private readonly List<Canvas> _canvases = new();

    public List<Widget> Widgets { get; } = new();

    public void Collect(Runtime runtime)
    {
        _canvases.Clear();
        Widgets.Clear();
        IReadOnlyList<SceneObject> roots = runtime.Scenes.Roots;
        // Indexing avoids the enumerator that foreach would allocate through the interface type.
        for (int i = 0; i < roots.Count; i++)
        {
            FindCanvases(roots[i]);
        }
        // Insertion sort keeps equal sort orders in hierarchy order.
        for (int i = 1; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            int j = i - 1;
            // The strict comparison stops at an equal order, so 5, 0, 5 becomes 0, 5, 5 with the
            // first 5 still ahead.
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
        foreach (Canvas c in _canvases)
        {
            CollectWidgets(c.SceneObject);
        }
    }

    private void FindCanvases(SceneObject o)
    {
        // An inactive object hides its whole branch.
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

    private void CollectWidgets(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w)
            {
                // An object's widgets go in before its children's, so children are drawn over
                // their parent.
                Widgets.Add(w);
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            CollectWidgets(children[i]);
        }
    }
}
