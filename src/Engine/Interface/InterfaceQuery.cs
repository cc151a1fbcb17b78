using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>Walks the live canvases in drawing order; finds what a tap lands on.</summary>
public static class InterfaceQuery
{
    /// <summary>Canvases of active objects, lowest sort order first (drawn first, hit last).</summary>
    public static List<Canvas> Canvases(Runtime runtime)
    {
        var list = new List<Canvas>();
        foreach (SceneObject o in runtime.Scenes.AllObjects())
        {
            if (o.ActiveInHierarchy && o.GetComponent<Canvas>() is Canvas c)
            {
                list.Add(c);
            }
        }
        // Stable: equal sort orders keep hierarchy order.
        return list.Select((c, i) => (c, i)).OrderBy(t => t.c.SortOrder).ThenBy(t => t.i).Select(t => t.c).ToList();
    }

    /// <summary>Every active widget under the canvases, in drawing order (later ones on top).</summary>
    public static List<Widget> WidgetsInDrawOrder(Runtime runtime)
    {
        var walk = new InterfaceWalk();
        walk.Collect(runtime);
        return walk.Widgets;
    }

    /// <summary>The topmost active, interactable button under the point, or null.</summary>
    public static Button? HitTest(Runtime runtime, Vector2 point)
    {
        List<Widget> widgets = WidgetsInDrawOrder(runtime);
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            Widget w = widgets[i];
            if (w is Button b && b.Interactable && b.Rect.Contains(point) && InsideScrollViewports(b, point))
            {
                return b;
            }
            // A dialogue's backdrop swallows taps meant for what lies beneath, however see-through it is drawn.
            if (BlocksTaps(w) && w.Rect.Contains(point))
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>
    /// A button scrolled out of sight is not there to tap: the point must also lie in the viewport of every
    /// scrolling content around it (the content's parent widget, or the content itself when it has none).
    /// </summary>
    internal static bool InsideScrollViewports(Widget w, Vector2 point)
    {
        for (SceneObject? o = w.SceneObject.Parent; o != null; o = o.Parent)
        {
            if (o.GetComponent<ScrollContent>() is ScrollContent scroll)
            {
                UiRect viewport = o.Parent?.GetComponent<Widget>() is Widget frame ? frame.Rect : scroll.Rect;
                if (!viewport.Contains(point))
                {
                    return false;
                }
            }
            if (o.GetComponent<Canvas>() != null)
            {
                break;
            }
        }
        return true;
    }

    internal static bool BlocksTaps(Widget w) =>
        w.SceneObject.GetComponent<TapBlocker>() != null || (w is Panel && w.SceneObject.Name.EndsWith("Blocker", StringComparison.Ordinal));

    /// <summary>The topmost active interactable button whose label or object name is <paramref name="text"/>.</summary>
    public static Button? FindButton(Runtime runtime, string text)
    {
        List<Widget> widgets = WidgetsInDrawOrder(runtime);
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i] is Button b && b.Interactable && (b.Label == text || b.SceneObject.Name == text))
            {
                return b;
            }
        }
        return null;
    }

    /// <summary>Delivers this frame's taps: each runs the topmost button under it.</summary>
    public static void DeliverTaps(Runtime runtime)
    {
        foreach (Vector2 tap in runtime.Input.Taps)
        {
            HitTest(runtime, tap)?.Tap();
        }
    }
}

/// <summary>Marks a widget (a dialogue's backdrop) that stops taps reaching the buttons beneath it, whatever its colour.</summary>
public sealed class TapBlocker : Component
{
}
