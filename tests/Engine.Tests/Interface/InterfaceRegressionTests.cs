/*
 * Pins down cases where the widget tree, draw order and tap hit test must agree: tap blockers,
 * nested canvases, scrolled content and clipped viewports. Each test builds a canvas tree, puts it
 * into the world's scene and then asks InterfaceQuery what lies at a screen point. Rectangles
 * follow later changes of activity or scroll offset, so the tests alter the tree and query again
 * without stepping a frame.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Interface;

public sealed class InterfaceRegressionTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Parents the object before adding the widget and returns the widget, so calls can be nested
    /// by passing its SceneObject as the next parent.
    /// </summary>
    private static T Widget<T>(SceneObject parent, string name, T widget) where T : Widget
    {
        var o = new SceneObject(name);
        parent.AddChild(o);
        return o.AddComponent(widget);
    }

    [Fact]
    public void A_translucent_backdrop_with_a_tap_blocker_still_stops_taps()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        Button under = Widget(canvas, "Under", new Button { Size = new Vector2(200, 100) });
        Panel dim = Widget(canvas, "Dim", new Panel { Color = new Color(0, 0, 0, 120), Stretch = true });
        dim.SceneObject.AddComponent<TapBlocker>();
        _world.Scene(s => s.Add(canvas));

        // The point is the middle of the 1280 x 720 screen, inside the button. Null means the
        // blocker ended the search there, and did not merely lose to the button below.
        Assert.Null(InterfaceQuery.HitTest(_world.Runtime, new Vector2(640, 360)));

        dim.SceneObject.SetActive(false);
        Assert.Same(under, InterfaceQuery.HitTest(_world.Runtime, new Vector2(640, 360)));
    }

    [Fact]
    public void A_nested_canvas_is_listed_once_and_draws_by_its_own_sort_order()
    {
        var outer = new SceneObject("Outer");
        outer.AddComponent(new Canvas { SortOrder = 10 });
        var inner = new SceneObject("Inner");
        outer.AddChild(inner);
        inner.AddComponent(new Canvas { SortOrder = 0 });
        Button low = Widget(inner, "Low", new Button { Size = new Vector2(200, 100) });
        Button high = Widget(outer, "High", new Button { Size = new Vector2(200, 100) });
        _world.Scene(s => s.Add(outer));

        List<Widget> drawn = InterfaceQuery.WidgetsInDrawOrder(_world.Runtime);

        // The exact list matters: Low must not appear a second time through the outer canvas, and
        // it comes first because 0 sorts before 10, although its canvas is nested in the other.
        Assert.Equal(new Widget[] { low, high }, drawn);
        Assert.Same(high, InterfaceQuery.HitTest(_world.Runtime, new Vector2(640, 360)));
    }

    [Fact]
    public void Scrolled_content_moves_its_children_for_drawing_and_hitting()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        ScrollContent content = Widget(canvas, "Content", new ScrollContent());
        content.Place(0, 0, 0, 0, 400, 2000);
        Button item = Widget(content.SceneObject, "Item", new Button());
        item.Place(0, 0, 0, 1000, 400, 100);
        _world.Scene(s => s.Add(canvas));
        Assert.Null(InterfaceQuery.HitTest(_world.Runtime, new Vector2(200, 350)));

        // The item starts at y 1000..1100, so the point at y 350 misses it. The offset is added to
        // the children's positions: 1000 - 700 = 300, which puts the item at 300..400 under the
        // same point.
        content.ScrollOffset = new Vector2(0, -700);

        Assert.Equal(new UiRect(0, 300, 400, 100), item.Rect);
        Assert.Same(item, InterfaceQuery.HitTest(_world.Runtime, new Vector2(200, 350)));
    }

    [Fact]
    public void A_button_scrolled_out_of_its_viewport_is_not_hit_where_it_would_lie()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        Panel viewport = Widget(canvas, "Viewport", new Panel());
        viewport.Place(0, 0, 100, 100, 300, 100);
        ScrollContent content = Widget(viewport.SceneObject, "Content", new ScrollContent { Stretch = true });
        Button inside = Widget(content.SceneObject, "Inside", new Button());
        inside.Place(0, 0, 0, 0, 100, 100);
        Button beyond = Widget(content.SceneObject, "Beyond", new Button());
        beyond.Place(0, 0, 400, 0, 100, 100);
        _world.Scene(s => s.Add(canvas));

        // "Beyond" lies at x 500..600, right of the viewport's 100..400: drawn clipped away, so not tappable.
        Assert.Same(inside, InterfaceQuery.HitTest(_world.Runtime, new Vector2(150, 150)));
        Assert.Null(InterfaceQuery.HitTest(_world.Runtime, new Vector2(550, 150)));

        // Beyond moves from x 500..600 to 200..300, inside the viewport, and Inside moves to
        // -200..-100. The point at x 50 therefore meets no button.
        content.ScrollOffset = new Vector2(-300, 0);
        Assert.Same(beyond, InterfaceQuery.HitTest(_world.Runtime, new Vector2(250, 150)));
        Assert.Null(InterfaceQuery.HitTest(_world.Runtime, new Vector2(50, 150)));
    }
}
