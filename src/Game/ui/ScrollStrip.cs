using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.UI;

/// <summary>
/// A horizontal strip that scrolls: a viewport panel, the content inside it and a scroll bar under it.
/// <see cref="RowScroll"/> lines the content's children up left to right and moves them with the bar.
/// </summary>
public static class ScrollStrip
{
    public sealed record Parts(Panel Viewport, SceneObject Content, Scrollbar Scrollbar, RowScroll Row);

    /// <param name="itemWidth">Width each child is laid out at; children keep their own height.</param>
    public static Parts Build(SceneObject parent, string name, Rect viewport, Rect bar, float itemWidth, float gap, Color background)
    {
        Panel frame = UiKit.Panel(parent, name, viewport, background, 12);
        SceneObject content = UiKit.ScrollLayer(frame.SceneObject, "Content", gap);
        Scrollbar scrollbar = UiKit.Scrollbar(parent, name + "Scrollbar", bar);
        RowScroll row = frame.SceneObject.AddComponent(new RowScroll { content = content, scrollbar = scrollbar, itemWidth = itemWidth, gap = gap });
        return new Parts(frame, content, scrollbar, row);
    }
}

/// <summary>
/// Lays the active children of <see cref="content"/> in a row, <see cref="itemWidth"/> wide and
/// <see cref="gap"/> apart, and scrolls the row by the bar's value: 0 shows its start, 1 its end.
/// A row that fits its viewport does not move.
/// </summary>
public sealed class RowScroll : Behaviour
{
    public SceneObject? content;
    public Scrollbar? scrollbar;
    public float itemWidth = 100f;
    public float gap = 10f;

    /// <summary>A row narrower than its viewport sits in the middle rather than at the left edge.</summary>
    public bool centerWhenFits = true;

    /// <summary>Width of the laid-out row, gaps included.</summary>
    public float RowWidth { get; private set; }

    public override void OnLateStep() => Layout();

    public void Layout()
    {
        if (content == null || content.GetComponent<ScrollContent>() is not ScrollContent scroll)
        {
            return;
        }
        int placed = 0;
        foreach (SceneObject child in content.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyPending || child.GetComponent<Widget>() is not Widget w)
            {
                continue;
            }
            w.Anchor = new Vector2(0f, 0.5f);
            w.Pivot = new Vector2(0f, 0.5f);
            w.Offset = new Vector2(placed * (itemWidth + gap), 0f);
            w.Size = new Vector2(itemWidth, w.Size.Y);
            placed++;
        }
        RowWidth = placed == 0 ? 0f : placed * itemWidth + (placed - 1) * gap;
        float viewport = scroll.Rect.Width;
        float overflow = RowWidth - viewport;
        if (overflow <= 0f)
        {
            scroll.ScrollOffset = new Vector2(centerWhenFits ? -overflow / 2f : 0f, 0f);
            return;
        }
        float value = scrollbar?.Value ?? 0f;
        scroll.ScrollOffset = new Vector2(-overflow * value, 0f);
    }
}
