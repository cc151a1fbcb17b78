/*
 * Checks how the runtime's interface focus reacts to keys, pad, stick and pointer, by building
 * button canvases in a test world and stepping frames. A test sets input, steps the world, then
 * reads the focused button's name, the list of pressed buttons or the keys that a probe component
 * saw. Input only takes effect when a frame runs, so the order of set, step and assert matters.
 * AddButton and Menu supply the layout whose positions decide the expected moves. Probe and
 * KeyProbe sit in the scene and show what is left of the input once the interface has had its
 * turn.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Interface;

public sealed class FocusTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the world and the tap list
    /// start fresh and Dispose ends that case's world.
    /// </summary>
    private readonly TestWorld _world = new();
    private readonly List<string> _taps = new();

    public void Dispose() => _world.Dispose();

    private InputState Input => _world.Runtime.Input;

    private InterfaceFocus Focus => _world.Runtime.Focus;

    /// <summary>
    /// Null when nothing holds the focus. AddButton gives the scene object and the label the same
    /// name, so comparing names is enough to tell buttons apart.
    /// </summary>
    private string? Focused => Focus.Current?.SceneObject.Name;

    /// <summary>
    /// Offsets run from the top left with y growing downwards, as the Menu positions show. The
    /// listener writes the button's name to _taps, so a test can tell a press from a mere move of
    /// the focus.
    /// </summary>
    private Button AddButton(SceneObject parent, string name, float x, float y, float w = 160, float h = 60)
    {
        SceneObject o = parent.CreateChild(name);
        Button b = o.AddComponent(new Button { Label = name });
        b.Place(0, 0, x, y, w, h);
        b.AddListener(() => _taps.Add(name));
        return b;
    }

    /// <summary>
    /// A menu laid out as a page:      Exit (top left)                       Privacy (top right)
    ///                                            Play (wide, middle)
    ///                                   More            Feedback
    ///                                            Quit (low middle)
    /// </summary>
    private SceneObject Menu(Action<SceneObject>? more = null)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddButton(canvas, "Exit", 24, 24);
        AddButton(canvas, "Privacy", 1096, 24);
        AddButton(canvas, "Play", 450, 280, 380, 100);
        AddButton(canvas, "More", 355, 410, 270, 66);
        AddButton(canvas, "Feedback", 655, 410, 270, 66);
        AddButton(canvas, "Quit", 560, 560);
        // Runs before the canvas joins the scene, so added components and children are there from
        // the first frame.
        more?.Invoke(canvas);
        _world.Scene(s => s.Add(canvas));
        // Focus is settled while a frame runs; tests read it straight after this call and expect
        // Exit.
        _world.Step();
        return canvas;
    }

    /// <summary>A key's frame down, then a frame with it up (so the next tap is a new press).</summary>
    private void Tap(Key key)
    {
        Input.TapKey(key);
        _world.Step(2);
    }

    /// <summary>
    /// Distances explain the less obvious rows. Play's centre is (640, 330), and More (490, 443)
    /// and Feedback (790, 443) are equally far below it; the expected winner, More, is the one
    /// added first. From Exit (104, 54), Right goes to Play, about 600 away, and not to Privacy,
    /// which is level with it but 1072 away. Exit has nothing to its left, so it keeps the focus.
    /// </summary>
    [Theory]
    [InlineData("Play", Key.Down, "More")]
    [InlineData("More", Key.Right, "Feedback")]
    [InlineData("Feedback", Key.Up, "Play")]
    [InlineData("More", Key.Down, "Quit")]
    [InlineData("Play", Key.Up, "Exit")]
    [InlineData("Play", Key.Left, "Exit")]
    [InlineData("Exit", Key.Right, "Play")]
    [InlineData("Privacy", Key.Down, "Feedback")]
    [InlineData("Exit", Key.Left, "Exit")]
    [InlineData("Quit", Key.GamepadUp, "More")]
    public void Arrows_and_the_d_pad_move_to_the_nearest_button_that_way(string from, Key key, string expected)
    {
        SceneObject canvas = Menu();
        // Places the focus directly, so a row does not depend on which button is focused at the
        // start.
        Focus.Focus(canvas.FindChild(from)!.GetComponent<Button>()!);

        Tap(key);

        Assert.Equal(expected, Focused);
        Assert.Empty(_taps);
    }

    /// <summary>
    /// Six tabs over six buttons give seven names with the starting one, and the last tab wraps
    /// from Quit to Exit.
    /// </summary>
    [Fact]
    public void Tab_goes_through_the_buttons_in_reading_order_and_shift_tab_goes_back()
    {
        Menu();
        var seen = new List<string?> { Focused };
        for (int i = 0; i < 6; i++)
        {
            Tap(Key.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(new[] { "Exit", "Privacy", "Play", "More", "Feedback", "Quit", "Exit" }, seen);

        // SetKey keeps Shift down through the following Tap, while TapKey would let it go. Going
        // back from Exit wraps to Quit.
        Input.SetKey(Key.LeftShift, true);
        Tap(Key.Tab);
        Assert.Equal("Quit", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.GamepadA)]
    public void Enter_space_and_pad_a_press_the_focused_button_and_nothing_else_sees_the_key(Key key)
    {
        var seen = new List<Key>();
        Menu(canvas => canvas.AddComponent(new KeyProbe(Input, seen)));
        // Moves from Exit to More, so the press is shown to follow the focus and not the starting
        // button.
        Tap(Key.Down);

        Tap(key);

        Assert.Equal(new[] { "More" }, _taps);
        // KeyProbe watches the three keys used here, so their absence means the press was taken
        // before the canvas's own frame step.
        Assert.DoesNotContain(key, seen);
    }

    [Fact]
    public void The_marked_main_action_is_focused_first_and_otherwise_the_first_button()
    {
        Menu();
        Assert.Equal("Exit", Focused);

        // Quit comes after Exit in this canvas, so only its FocusFirst mark can explain why it
        // gets the focus.
        _world.Scene(s => s.Add(Rebuilt(quitFirst: true)));
        _world.Step();
        Assert.Equal("Quit", Focused);
    }

    private SceneObject Rebuilt(bool quitFirst)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        AddButton(canvas, "Exit", 24, 24);
        AddButton(canvas, "Quit", 560, 560).FocusFirst = quitFirst;
        return canvas;
    }

    [Fact]
    public void A_dialogue_over_the_screen_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        // Assigned inside the callback, which Menu runs before it returns, so it is set by the
        // time the test uses it.
        SceneObject dialogue = null!;
        Menu(canvas =>
        {
            dialogue = canvas.CreateChild("Dialogue", active: false);
            dialogue.AddComponent(new Panel { Stretch = true });
            dialogue.AddComponent<TapBlocker>();
            AddButton(dialogue, "Yes", 400, 300);
            AddButton(dialogue, "No", 700, 300).FocusFirst = true;
        });
        // Leaves the starting button, so that getting Feedback back later proves the old focus was
        // remembered and not chosen afresh.
        Tap(Key.Down);
        Tap(Key.Right);
        Assert.Equal("Feedback", Focused);

        dialogue.SetActive(true);
        _world.Step();
        Assert.Equal("No", Focused);
        Assert.Equal(new[] { "Yes", "No" }, Focus.Navigable.Select(b => b.SceneObject.Name));
        // Feedback and Quit lie below No on the screen, yet the focus stays, because only the
        // dialogue's buttons can be reached while it is open.
        Tap(Key.Down);
        Assert.Equal("No", Focused);

        dialogue.SetActive(false);
        _world.Step();
        Assert.Equal("Feedback", Focused);
    }

    [Fact]
    public void Play_controls_take_no_focus_so_the_keys_stay_with_play()
    {
        var seen = new List<Key>();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent(new KeyProbe(Input, seen));
        SceneObject controls = canvas.CreateChild("Controls");
        // The mark is on the parent and still covers the Punch button below it, which leaves no
        // button to focus.
        controls.AddComponent<NoFocus>();
        AddButton(controls, "Punch", 1000, 500);
        _world.Scene(s => s.Add(canvas));

        Tap(Key.Space);
        Input.SetKey(Key.Up, true);
        _world.Step();

        Assert.Null(Focus.Current);
        // Each key appears once although Space ran for two frames: GetKeyDown is true only in the
        // frame where the key goes down.
        Assert.Equal(new[] { Key.Space, Key.Up }, seen);
        Assert.True(Input.GetKey(Key.Up));
        Assert.Empty(_taps);
    }

    [Fact]
    public void The_topmost_back_action_takes_the_press_and_the_screen_sees_neither_it_nor_its_hold()
    {
        var backs = new List<string>();
        var screenSaw = new List<string>();
        SceneObject panel = null!;
        Menu(canvas =>
        {
            canvas.AddComponent(new BackAction { OnBack = () => backs.Add("screen") });
            // Looks at the back key in each frame step, so a leak during the hold shows up as well
            // as one at the first press.
            canvas.AddComponent(new Probe(() =>
            {
                if (Input.BackKeyDown || Input.BackKeyHeld)
                {
                    screenSaw.Add("back");
                }
            }));
            panel = canvas.CreateChild("Panel");
            panel.AddComponent(new BackAction { OnBack = () => backs.Add("panel") });
        });

        // Held for three frames, yet the panel's action is expected once: holding does not repeat
        // it. The frame after the release makes the later tap a new press.
        Input.SetKey(Key.Escape, true);
        _world.Step(3);
        Input.SetKey(Key.Escape, false);
        _world.Step();
        panel.SetActive(false);
        Tap(Key.Escape);

        Assert.Equal(new[] { "panel", "screen" }, backs);
        Assert.Empty(screenSaw);
    }

    [Fact]
    public void The_pads_b_goes_back_in_a_menu_and_stays_an_action_in_play()
    {
        var backs = new List<string>();
        SceneObject menu = Menu(canvas => canvas.AddComponent(new BackAction { OnBack = () => backs.Add("menu") }));
        Tap(Key.GamepadB);
        Assert.Equal(new[] { "menu" }, backs);

        // With no button left to interact with, the canvas counts as play. The BackAction is still
        // there but must not run.
        foreach (Button b in menu.GetComponentsInChildren<Button>())
        {
            b.Interactable = false;
        }
        _world.Step();
        // Steps one frame instead of using Tap, whose second frame would end the key's down state
        // before the asserts read it.
        Input.TapKey(Key.GamepadB);
        _world.Step();
        Assert.False(Input.BackKeyDown);
        Assert.True(Input.GetKeyDown(Key.GamepadB));
        Assert.Equal(new[] { "menu" }, backs);
    }

    [Fact]
    public void Moving_the_mouse_hides_the_focus_and_the_next_key_shows_it_where_the_pointer_left_it()
    {
        Menu();
        Assert.True(Focus.Visible);

        // Inside Feedback, which spans x 655 to 925 and y 410 to 476. The focus follows the
        // pointer there while it is hidden.
        Input.PointerPosition = new Vector2(700, 440);
        _world.Step();
        Assert.False(Focus.Visible);
        Assert.Equal("Feedback", Focused);

        // The first key after the mouse only brings the focus back into view. The same key moves
        // it to More once it is visible.
        Tap(Key.Left);
        Assert.True(Focus.Visible);
        Assert.Equal("Feedback", Focused);
        Tap(Key.Enter);
        Tap(Key.Left);
        Assert.Equal("More", Focused);
        Assert.Equal(new[] { "Feedback" }, _taps);
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_a_pause()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 6; i++)
        {
            AddButton(canvas, "Item" + i, 40 + i * 200, 300);
        }
        _world.Scene(s => s.Add(canvas));
        _world.Step();

        Input.SetStickOverride(right: false, new Vector2(0.9f, 0.1f));
        _world.Step();
        Assert.Equal("Item1", Focused);
        // Counted at 60 frames a second, this ends just short of the repeat delay, so the first
        // move must still be the only one.
        _world.Step((int)(InterfaceFocus.RepeatDelay * 60) - 2);
        Assert.Equal("Item1", Focused);
        // Passes the end of the delay, which moves to Item2, and then one repeat interval, which
        // moves to Item3.
        _world.Step(2 + (int)(InterfaceFocus.RepeatEvery * 60) + 1);
        Assert.Equal("Item3", Focused);

        Input.SetStickOverride(right: false, null);
        _world.Step(60);
        Assert.Equal("Item3", Focused);
    }

    [Fact]
    public void A_key_capture_takes_the_next_key_before_the_menu_and_declined_keys_keep_it_waiting()
    {
        Menu();
        var got = new List<Key>();
        // The callback's result decides: false for GamepadA declines the key and keeps the capture
        // waiting, true for Enter ends it. Both keys would otherwise press the focused Exit, so an
        // empty _taps shows that the declined key was kept from the menu too.
        Focus.CaptureNextKey(k =>
        {
            got.Add(k);
            return k != Key.GamepadA;
        });

        Tap(Key.GamepadA);
        Assert.True(Focus.Capturing);
        Tap(Key.Enter);

        Assert.False(Focus.Capturing);
        Assert.Equal(new[] { Key.GamepadA, Key.Enter }, got);
        Assert.Empty(_taps);
        Assert.Equal("Exit", Focused);
    }

    private sealed class Probe(Action step) : Behaviour
    {
        public override void OnFrameStep() => step();
    }

    /// <summary>Records the keys the frame step sees go down.</summary>
    private sealed class KeyProbe(InputState input, List<Key> seen) : Behaviour
    {
        public override void OnFrameStep()
        {
            // Only these four keys are recorded; a test that looks for another key in the list has
            // to add it here.
            foreach (Key k in new[] { Key.Enter, Key.Space, Key.GamepadA, Key.Up })
            {
                if (input.GetKeyDown(k))
                {
                    seen.Add(k);
                }
            }
        }
    }
}
