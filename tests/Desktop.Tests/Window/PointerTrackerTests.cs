/*
 * Drives PointerTracker against a real Runtime holding one canvas with a stick, two overlapping
 * buttons, a gas pedal and a scrollbar. The constructor loads that scene before creating the
 * tracker. Tests then send pointer states through Press, Drag and Release, and read the result
 * from the widgets and from the runtime's input. Update calls are made directly, and Tick runs
 * only where a test needs a frame to pass.
 */
using System.Numerics;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Window;

public sealed class PointerTrackerTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "limostrike-pointer-tests", Guid.NewGuid().ToString("N"));
    private readonly Runtime _runtime;
    private readonly PointerTracker _pointer;
    /// <summary>
    /// Build fills these widget fields while the scene loads in the constructor, so no test sees
    /// the null they start with.
    /// </summary>
    private OnScreenJoystick _stick = null!;
    private Button _gas = null!;
    private Button _under = null!;
    private Button _over = null!;
    private Scrollbar _bar = null!;
    private int _gasTaps;

    // Rectangles in reference space.
    private static readonly Vector2 StickCentre = new(140, 580);
    /// <summary>
    /// The pedal covers x 1050 to 1250 and y 570 to 690 in a 1280 by 720 space, so this point and a
    /// drag of (5, 5) from it both lie inside.
    /// </summary>
    private static readonly Vector2 OnGas = new(1150, 620);
    /// <summary>
    /// Lies inside both _under (y 50 to 150) and _over (y 60 to 140).
    /// </summary>
    private static readonly Vector2 OnOverlap = new(640, 100);

    public PointerTrackerTests()
    {
        // xUnit creates a new instance for each test, so each gets its own runtime and data
        // folder.
        _runtime = new Runtime(new RuntimeOptions { DataDirectory = _dir, LogToConsole = false, LogToFile = false });
        _runtime.Scenes.Register("Controls", Build);
        _runtime.Scenes.LoadNow("Controls");
        _pointer = new PointerTracker(_runtime);
    }

    private void Build(SceneContent scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent(new Canvas());
        _stick = Add(canvas, new OnScreenJoystick { JoystickName = "Move" });
        _stick.Place(0, 1, 40, -40, 200, 200);
        _gas = Add(canvas, new Button { Label = "Gas" });
        _gas.Place(1, 1, -30, -30, 200, 120);
        _gas.AddListener(() => _gasTaps++);
        _under = Add(canvas, new Button { Label = "Under" });
        _under.Place(0.5f, 0, 0, 50, 300, 100);
        // Added after _under, which puts it on top where the two overlap.
        _over = Add(canvas, new Button { Label = "Over" });
        _over.Place(0.5f, 0, 0, 60, 200, 80);
        _bar = Add(canvas, new Scrollbar());
        _bar.Place(0.5f, 0.5f, 0, 0, 400, 20);
        scene.Add(canvas);
    }

    private static T Add<T>(SceneObject parent, T widget) where T : Widget
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent(widget);
        parent.AddChild(o);
        return widget;
    }

    /// <summary>
    /// Only a press sets the pressed flag; a drag keeps held without it, which is why dragging on
    /// the pedal adds no second tap.
    /// </summary>
    private void Press(Vector2 p) => _pointer.Update(p, moved: true, pressed: true, held: true);

    private void Drag(Vector2 p) => _pointer.Update(p, moved: true, pressed: false, held: true);

    private void Release(Vector2 p) => _pointer.Update(p, moved: false, pressed: false, held: false);

    [Fact]
    public void A_press_taps_the_button_and_holds_it_until_release()
    {
        Press(OnGas);
        _runtime.Tick(1f / 60f);

        Assert.Equal(1, _gasTaps);
        Assert.True(_gas.Held);
        Assert.True(_runtime.Input.PointerHeld);
        Assert.Equal(OnGas, _runtime.Input.PointerPosition);

        Drag(OnGas + new Vector2(5, 5));
        _runtime.Tick(1f / 60f);
        Assert.Equal(1, _gasTaps);
        Assert.True(_gas.Held);

        // Sliding off the pedal lets go of it even with the button still down.
        Drag(new Vector2(700, 400));
        // Read without another tick, so Update itself must drop the hold.
        Assert.False(_gas.Held);

        Release(new Vector2(700, 400));
        Assert.False(_gas.Held);
        Assert.False(_runtime.Input.PointerHeld);
    }

    [Fact]
    public void Only_the_topmost_of_overlapping_buttons_is_held()
    {
        Press(OnOverlap);

        Assert.True(_over.Held);
        Assert.False(_under.Held);
    }

    [Fact]
    public void Dragging_the_joystick_feeds_its_axes_until_release()
    {
        Press(StickCentre);
        Assert.True(_runtime.Input.TryGetJoystick("Move", out Vector2 a));
        Assert.Equal(Vector2.Zero, a);

        // Half the stick's size is 100, so 50 to the right gives 0.5 and 100 towards the top of
        // the screen gives +1.
        Drag(StickCentre + new Vector2(50, -100));
        Assert.True(_runtime.Input.TryGetJoystick("Move", out a));
        Assert.Equal(0.5f, a.X, 4);
        Assert.Equal(1f, a.Y, 4);
        Assert.Equal(a, _stick.Knob);

        // Far outside the stick it stays captured, clamped at full travel.
        Drag(new Vector2(900, 580));
        Assert.True(_runtime.Input.TryGetJoystick("Move", out a));
        Assert.Equal(new Vector2(1, 0), a);

        Release(new Vector2(900, 580));
        Assert.False(_runtime.Input.TryGetJoystick("Move", out _));
        Assert.Equal(Vector2.Zero, _stick.Knob);
        // The axes disappear with the release itself, while the released flag is checked in the
        // frame that follows.
        _runtime.Tick(1f / 60f);
        Assert.True(_runtime.Input.JoystickReleasedThisFrame("Move"));
    }

    [Fact]
    public void A_joystick_drag_holds_no_button_it_crosses()
    {
        // The press landed on the stick, so the stick owns the pointer until release and the pedal
        // under it gets nothing.
        Press(StickCentre);
        Drag(OnGas);

        Assert.False(_gas.Held);
        Assert.True(_runtime.Input.TryGetJoystick("Move", out _));
    }

    [Fact]
    public void A_joystick_that_disappears_mid_drag_is_released()
    {
        Press(StickCentre);
        _stick.SceneObject.SetActive(false);
        // The pointer is still held here, so the release has to come from the tracker noticing
        // that its captured stick is inactive.
        Drag(StickCentre + new Vector2(30, 0));

        Assert.False(_runtime.Input.TryGetJoystick("Move", out _));
    }

    [Fact]
    public void An_idle_pointer_leaves_scripted_input_alone()
    {
        // These values are set directly, as a script would; an update with no movement, press or
        // hold must overwrite none of them, even though its position differs.
        _runtime.Input.SetJoystick("Move", new Vector2(0.3f, -0.2f));
        _runtime.Input.PointerPosition = new Vector2(500, 500);
        _gas.Held = true;

        _pointer.Update(new Vector2(10, 10), moved: false, pressed: false, held: false);

        Assert.True(_runtime.Input.TryGetJoystick("Move", out Vector2 a));
        Assert.Equal(new Vector2(0.3f, -0.2f), a);
        Assert.Equal(new Vector2(500, 500), _runtime.Input.PointerPosition);
        Assert.True(_gas.Held);
    }

    /// <summary>
    /// The bar spans x 440 to 840, so 790 is 0.875 of its length yet already gives the full value
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(440, 0)]
    [InlineData(640, 0.5)]
    [InlineData(790, 1)]
    public void Dragging_the_scrollbar_moves_its_handle(float x, float value)
    {
        Press(new Vector2(640, 360));
        // Y 500 is far below the 20-high bar, so the drag must stay captured by it after the
        // press.
        Drag(new Vector2(x, 500));

        Assert.Equal(value, _bar.Value, 3);
    }

    public void Dispose()
    {
        _runtime.Dispose();
        try
        {
            // A missing folder also raises an IOException subclass, so a test that wrote nothing
            // still ends cleanly.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
