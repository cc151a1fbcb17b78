/*
 * Checks what the input state of a running world reports from frame to frame. Each test writes raw
 * input (keys, taps, the stick) into the world's InputState, steps the world and then reads edges,
 * taps or axes, so the order of write, step and read is what matters. Taps show only after a step,
 * while the axis override test reads a held key without stepping at all. Name parsing is static
 * and needs no world.
 */
using System.Numerics;

namespace LimoStrike.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so no held key or override
    /// carries over from one case to the next.
    /// </summary>
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private InputState Input => _world.Runtime.Input;

    [Fact]
    public void Keys_go_down_hold_and_come_up_on_frame_edges()
    {
        Input.SetKey(Key.Space, true);
        _world.Step();
        Assert.Equal((true, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));

        // No second SetKey call is made: the key stays held until it is set to false, and only the
        // down edge lapses.
        _world.Step();
        Assert.Equal((false, true, false), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));

        Input.SetKey(Key.Space, false);
        _world.Step();
        Assert.Equal((false, false, true), (Input.GetKeyDown(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)));

        _world.Step();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void A_tapped_key_is_down_for_one_frame_and_up_the_next()
    {
        Input.TapKey(Key.Escape);
        _world.Step();
        Assert.True(Input.BackKeyDown);
        // The tap releases itself: no SetKey with false is sent, yet this frame reports the up
        // edge.
        _world.Step();
        Assert.Equal((false, true, false), (Input.BackKeyDown, Input.GetKeyUp(Key.Escape), Input.GetKey(Key.Escape)));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.GamepadBack)]
    public void Back_key_is_escape_or_the_gamepads_back_button(Key key)
    {
        Input.SetKey(key, true);
        _world.Step();

        Assert.True(Input.BackKeyDown);
        Assert.True(Input.BackKeyHeld);
    }

    [Fact]
    public void A_consumed_back_press_is_seen_by_nothing_after_it_nor_on_its_release_and_the_next_press_counts()
    {
        // The overlay, first in the frame, takes the first press; the menu after it records what it sees.
        bool consume = true;
        var seen = new List<string>();
        _world.Scene(content =>
        {
            content.Add(new SceneObject("Overlay")).AddComponent(new Probe(() =>
            {
                if (consume && Input.BackKeyDown)
                {
                    Input.ConsumeBackKey();
                }
            }));
            content.Add(new SceneObject("Menu")).AddComponent(new Probe(() =>
            {
                if (Input.BackKeyDown)
                {
                    seen.Add("down");
                }
                if (Input.GetKeyUp(Key.Escape))
                {
                    seen.Add("up");
                }
            }));
        });

        Input.SetKey(Key.Escape, true);
        // Two frames each for hold and release. Consuming the press in the first frame must also
        // hide the up edge later, when the overlay itself does nothing because BackKeyDown is
        // false.
        _world.Step(2);
        Input.SetKey(Key.Escape, false);
        _world.Step(2);
        Assert.Empty(seen);

        // The effect of consuming must end with that release, so a fresh press gives the menu both
        // edges, one entry each.
        consume = false;
        Input.SetKey(Key.Escape, true);
        _world.Step();
        Input.SetKey(Key.Escape, false);
        _world.Step();
        Assert.Equal(new[] { "down", "up" }, seen);
    }

    private sealed class Probe(Action step) : Behaviour
    {
        public override void OnFrameStep() => step();
    }

    /// <summary>
    /// Keys and stick are summed and then clamped: S with the stick at 0.25 gives -1 + 0.25 =
    /// -0.75, and D with 0.5 gives 1.5, cut to 1. D and Right together count as 1, opposite keys
    /// cancel to 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 0f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.Left }, 0f, 0f, -1f, 0f)]
    [InlineData(new[] { Key.W, Key.A }, 0f, 0f, -1f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, 0f, 0f, -1f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.Right }, 0f, 0f, 1f, 0f)]
    [InlineData(new Key[0], 0.4f, -0.6f, 0.4f, -0.6f)]
    [InlineData(new[] { Key.D }, 0.5f, 0f, 1f, 0f)]
    [InlineData(new[] { Key.S }, 0f, 0.25f, 0f, -0.75f)]
    [InlineData(new Key[0], 3f, -3f, 1f, -1f)]
    public void Axes_combine_keys_and_stick_within_minus_one_to_one(Key[] held, float stickX, float stickY, float horizontal, float vertical)
    {
        foreach (Key k in held)
        {
            Input.SetKey(k, true);
        }
        Input.GamepadStick = new Vector2(stickX, stickY);
        _world.Step();

        Assert.Equal(horizontal, Input.GetAxis("Horizontal"), 5);
        Assert.Equal(vertical, Input.GetAxis("Vertical"), 5);
        Assert.Equal(0f, Input.GetAxis("Jump"));
    }

    [Fact]
    public void Axis_overrides_win_until_cleared()
    {
        Input.SetKey(Key.D, true);
        Input.SetAxisOverride("Horizontal", -5f);
        // The override is clamped too, from -5 to -1, and beats the held D; null hands the axis
        // back to the key.
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));

        Input.SetAxisOverride("Horizontal", null);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Taps_belong_to_the_frame_after_they_arrive()
    {
        Input.AddTap(new Vector2(10, 20));
        Assert.Empty(Input.Taps);

        _world.Step();
        Assert.Equal(new[] { new Vector2(10, 20) }, Input.Taps);

        _world.Step();
        Assert.Empty(Input.Taps);
    }

    [Theory]
    [InlineData("Escape", Key.Escape)]
    [InlineData("esc", Key.Escape)]
    [InlineData("back", Key.Escape)]
    [InlineData("w", Key.W)]
    [InlineData(" Space ", Key.Space)]
    [InlineData("3", Key.Alpha3)]
    [InlineData("uparrow", Key.Up)]
    [InlineData("GamepadBack", Key.GamepadBack)]
    public void Key_names_parse(string text, Key expected)
    {
        Assert.True(InputState.TryParseKey(text, out Key key));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// Enum.TryParse by itself accepts numbers such as 12 and -1 and comma lists such as "A, B", so
    /// the parser needs checks beyond it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("None")]
    [InlineData("Count")]
    [InlineData("Hyperdrive")]
    [InlineData("12")]
    [InlineData("-1")]
    [InlineData("A, B")]
    public void Unknown_key_names_do_not_parse(string text)
    {
        Assert.False(InputState.TryParseKey(text, out _));
    }
}
