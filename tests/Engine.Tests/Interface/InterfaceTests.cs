/*
 * Covers the basic behaviour of widgets: which button takes a tap, how listeners run, how
 * rectangles come from anchors and parents, and how image and scrollbar values are held in range.
 * The hit tests build canvases with the two helpers, add them to the world's scene and query
 * InterfaceQuery at the centre point. The layout tests read Rect from canvases that were never
 * added to a scene, and the image and scrollbar tests use bare widgets.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Interface;

public sealed class InterfaceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The sort order ranks whole canvases against each other; within one canvas the order of the
    /// children decides.
    /// </summary>
    private static SceneObject CanvasObject(string name, int sortOrder)
    {
        var o = new SceneObject(name);
        o.AddComponent(new Canvas { SortOrder = sortOrder });
        return o;
    }

    /// <summary>A 200 x 100 button centred on the screen (540..740, 310..410).</summary>
    private static Button CentreButton(SceneObject parent, string name, List<string>? taps = null)
    {
        // The one string serves as object name, label and tap record, so a test can recognise the
        // button by whichever of them it reads. Without a taps list the listener does nothing.
        var o = new SceneObject(name);
        parent.AddChild(o);
        Button b = o.AddComponent(new Button { Label = name, Size = new Vector2(200, 100) });
        b.AddListener(() => taps?.Add(name));
        return b;
    }

    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void The_topmost_active_interactable_button_takes_the_tap()
    {
        var taps = new List<string>();
        SceneObject high = CanvasObject("High", 5);
        SceneObject low = CanvasObject("Low", 0);
        CentreButton(low, "Below", taps);
        Button hidden = CentreButton(high, "Hidden", taps);
        Button top = CentreButton(high, "Top", taps);
        Button dead = CentreButton(high, "Dead", taps);
        // Dead is the last child and so lies above Top, but a button that is not interactable is
        // passed over and does not swallow the tap.
        dead.Interactable = false;
        hidden.SceneObject.SetActive(false);
        // The higher sort order is listed first in the scene but still lies on top.
        _world.Scene(s =>
        {
            s.Add(high);
            s.Add(low);
        });

        Assert.Same(top, InterfaceQuery.HitTest(_world.Runtime, Centre));
        Assert.Null(InterfaceQuery.HitTest(_world.Runtime, new Vector2(100, 100)));

        // A tap arriving before frame 1 is delivered in frame 1, to one button only.
        _world.Runtime.Input.AddTap(Centre);
        _world.Step();
        Assert.Equal(new[] { "Top" }, taps);

        top.SceneObject.SetActive(false);
        // Switching off the canvas object takes its whole subtree out of the search, so the tap
        // point falls through to the lower canvas.
        high.SetActive(false);
        Assert.Equal("Below", InterfaceQuery.HitTest(_world.Runtime, Centre)?.Label);
    }

    [Fact]
    public void Within_one_canvas_later_siblings_lie_on_top()
    {
        SceneObject canvas = CanvasObject("Canvas", 0);
        CentreButton(canvas, "First");
        SceneObject group = new("Group");
        canvas.AddChild(group);
        // Depth in the tree does not matter: Nested lies on top because its group comes after
        // First, and the draw order visits a group's children at the group's place.
        Button nested = CentreButton(group, "Nested");
        _world.Scene(s => s.Add(canvas));

        Assert.Same(nested, InterfaceQuery.HitTest(_world.Runtime, Centre));
        Assert.Equal(new[] { "First", "Nested" }, InterfaceQuery.WidgetsInDrawOrder(_world.Runtime).OfType<Button>().Select(b => b.Label));
        Assert.Same(nested, InterfaceQuery.FindButton(_world.Runtime, "Nested"));
    }

    [Fact]
    public void Listeners_run_in_order_and_a_throwing_one_does_not_stop_the_rest()
    {
        SceneObject canvas = CanvasObject("Canvas", 0);
        var order = new List<int>();
        Button b = CentreButton(canvas, "Go");
        b.RemoveAllListeners();
        b.AddListener(() => order.Add(1));
        b.AddListener(() => throw new InvalidOperationException("boom"));
        b.AddListener(() => order.Add(3));
        _world.Scene(s => s.Add(canvas));

        // Tap still returns true when a listener throws; the exception ends up in the world's log
        // and goes no further.
        Assert.True(b.Tap());
        Assert.Equal(new[] { 1, 3 }, order);
        Assert.Contains(_world.Log, l => l.Contains("boom"));

        b.Interactable = false;
        // A refused tap returns false and runs no listener, so the count stays at the two entries
        // from before.
        Assert.False(b.Tap());
        Assert.Equal(2, order.Count);
    }

    /// <summary>
    /// The anchor picks the same relative point in parent and widget: position = anchor * (parent
    /// size - widget size) + offset. For the second row x is 1 * (1280 - 100) - 10 = 1170 and y is
    /// 1 * (720 - 40) - 20 = 660.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 20f, 10f, 20f)]
    [InlineData(1f, 1f, -10f, -20f, 1280f - 10f - 100f, 720f - 20f - 40f)]
    [InlineData(0.5f, 0.5f, 0f, 0f, 590f, 340f)]
    [InlineData(1f, 0f, 0f, 0f, 1180f, 0f)]
    public void Place_anchors_to_the_point_of_the_parent(float ax, float ay, float ox, float oy, float x, float y)
    {
        SceneObject canvas = CanvasObject("Canvas", 0);
        var o = new SceneObject("W");
        canvas.AddChild(o);
        Panel p = o.AddComponent(new Panel());

        p.Place(ax, ay, ox, oy, 100, 40);

        Assert.Equal(new UiRect(x, y, 100, 40), p.Rect);
    }

    [Fact]
    public void Child_widgets_lay_out_inside_their_parent_widget()
    {
        SceneObject canvas = CanvasObject("Canvas", 0);
        var frame = new SceneObject("Frame");
        canvas.AddChild(frame);
        frame.AddComponent(new Panel()).Place(0, 0, 100, 50, 400, 300);
        var fill = new SceneObject("Fill");
        frame.AddChild(fill);
        // With Stretch the offset insets every side: the corner goes to 100 + 10 and 50 + 10, and
        // the size shrinks by twice the offset, 400 - 20 and 300 - 20.
        Image image = fill.AddComponent(new Image { Stretch = true, Offset = new Vector2(10, 10) });

        Assert.Equal(new UiRect(110, 60, 380, 280), image.Rect);
        Assert.Equal(new UiRect(0, 0, 1280, 720), Canvas.Screen);
    }

    [Fact]
    public void Image_clamps_its_fill_and_takes_its_sprites_native_size()
    {
        var image = new Image { Sprite = new Sprite(Texture2D.Solid(64, 32, Color.White)) };
        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        image.FillAmount = -1f;
        Assert.Equal(0f, image.FillAmount);

        // The size is taken in texture pixels, one interface unit to a pixel.
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.Size);
    }

    [Fact]
    public void Scrollbar_value_stays_in_range_and_reports_changes()
    {
        var bar = new Scrollbar();
        var seen = new List<float>();
        bar.ValueChanged += seen.Add;

        bar.Value = 0.25f;
        bar.Value = 0.25f;
        // The event carries the value after clamping, 1 and not 7. Setting 0.25 a second time
        // changes nothing and raises no event.
        bar.Value = 7f;

        Assert.Equal(new[] { 0.25f, 1f }, seen);
    }
}
