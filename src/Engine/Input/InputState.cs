using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>
/// The keys the game and the automation know. Names are what scripts write ("key tap Escape"). The numbers
/// are kept in the preferences for remapped keys, so new names go at the end, before <see cref="Count"/>.
/// </summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>A gamepad's back (select) button; it counts as the back key.</summary>
    GamepadBack,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadStart,
    /// <summary>The gamepad's d-pad.</summary>
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    /// <summary>The gamepad's triggers pressed past half way; <see cref="InputState.Trigger"/> reads how far.</summary>
    GamepadLeftTrigger, GamepadRightTrigger,
    Minus, Equal, LeftBracket, RightBracket, Backslash, Semicolon, Apostrophe, Comma, Period, Slash, Grave,
    LeftAlt, RightAlt, Insert, Delete, Home, End, PageUp, PageDown,
    Count,
}

/// <summary>
/// Keys, virtual axes, pointer, gamepad sticks and on-screen joystick overrides for the current frame. Hosts and
/// scripts feed it between frames; the runtime latches the edges (down this frame, released this frame) at the
/// start of each frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _prev = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _pendingTapRelease = new bool[(int)Key.Count];
    private readonly bool[] _swallowed = new bool[(int)Key.Count];
    private readonly Dictionary<string, float> _axisOverride = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (Key Negative, Key Positive)> _axisKeys = new(StringComparer.Ordinal)
    {
        ["Horizontal"] = (Key.A, Key.D),
        ["Vertical"] = (Key.S, Key.W),
    };
    private readonly Dictionary<string, Vector2> _joystickOverride = new(StringComparer.Ordinal);
    private readonly List<Vector2> _pendingTaps = new();
    private readonly List<Vector2> _taps = new();
    private readonly HashSet<string> _joystickReleases = new(StringComparer.Ordinal);
    private readonly HashSet<string> _releasedThisFrame = new(StringComparer.Ordinal);
    private Vector2? _leftStickOverride;
    private Vector2? _rightStickOverride;

    /// <summary>The gamepad's left stick as the device reports it, -1..1 on each axis (+Y is up / forward).</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>The gamepad's right stick as the device reports it.</summary>
    public Vector2 GamepadRightStick { get; set; }

    /// <summary>How far the left and right triggers are pulled, 0..1, as the device reports them.</summary>
    public float GamepadLeftTriggerPull { get; set; }

    public float GamepadRightTriggerPull { get; set; }

    /// <summary>
    /// While a menu has the focus, the pad's B goes back as well as its back button (in play B is an action of
    /// its own). The interface's focus sets it when B goes down.
    /// </summary>
    public bool GamepadBIsBack { get; set; }

    /// <summary>Pointer position in the interface's reference space.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public long Frame { get; private set; }

    /// <summary>Taps (pointer presses) of this frame, in reference space.</summary>
    public IReadOnlyList<Vector2> Taps => _taps;

    // ---- feeding ---------------------------------------------------------------------------------

    public void SetKey(Key key, bool held) => _held[(int)key] = held;

    /// <summary>Down this frame, up the next (automation's "key tap").</summary>
    public void TapKey(Key key)
    {
        _held[(int)key] = true;
        _pendingTapRelease[(int)key] = true;
    }

    public void AddTap(Vector2 referencePoint) => _pendingTaps.Add(referencePoint);

    /// <summary>Holds a virtual axis at a value until cleared with null.</summary>
    public void SetAxisOverride(string axis, float? value)
    {
        if (value is float v)
        {
            _axisOverride[axis] = Math.Clamp(v, -1f, 1f);
        }
        else
        {
            _axisOverride.Remove(axis);
        }
    }

    /// <summary>The keys that push a virtual axis down and up (besides the arrow keys, the d-pad and the stick).</summary>
    public void SetAxisKeys(string axis, Key negative, Key positive) => _axisKeys[axis] = (negative, positive);

    public (Key Negative, Key Positive) AxisKeys(string axis) => _axisKeys.TryGetValue(axis, out var keys) ? keys : (Key.None, Key.None);

    /// <summary>Holds a gamepad stick at a position (automation's "pad stick"), or lets it go with null.</summary>
    public void SetStickOverride(bool right, Vector2? axes)
    {
        Vector2? clamped = axes is Vector2 a ? Vector2.Clamp(a, -Vector2.One, Vector2.One) : null;
        if (right)
        {
            _rightStickOverride = clamped;
        }
        else
        {
            _leftStickOverride = clamped;
        }
    }

    /// <summary>Holds an on-screen joystick at (x, y), or releases it with null.</summary>
    public void SetJoystick(string name, Vector2? axes)
    {
        if (axes is Vector2 a)
        {
            _joystickOverride[name] = Vector2.Clamp(a, -Vector2.One, Vector2.One);
        }
        else if (_joystickOverride.Remove(name))
        {
            _joystickReleases.Add(name);
        }
    }

    public bool TryGetJoystick(string name, out Vector2 axes) => _joystickOverride.TryGetValue(name, out axes);

    /// <summary>The joystick was released (by a script or the pointer) at the start of this frame.</summary>
    public bool JoystickReleasedThisFrame(string name) => _releasedThisFrame.Contains(name);

    // ---- reading ---------------------------------------------------------------------------------

    /// <summary>Held; a press something on top has taken (<see cref="Consume"/>) does not count while it is held.</summary>
    public bool GetKey(Key key) => Held(key);

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>The gamepad's left stick (a script's held position first), -1..1 on each axis, +Y up.</summary>
    public Vector2 LeftStick => _leftStickOverride ?? GamepadStick;

    public Vector2 RightStick => _rightStickOverride ?? GamepadRightStick;

    /// <summary>How far a trigger is pulled, 0..1; its button (a script's "pad down LT") counts as all the way.</summary>
    public float Trigger(bool right)
    {
        Key key = right ? Key.GamepadRightTrigger : Key.GamepadLeftTrigger;
        float pull = right ? GamepadRightTriggerPull : GamepadLeftTriggerPull;
        return Held(key) ? 1f : MathUtil.Clamp01(pull);
    }

    /// <summary>The back key (Escape, or the gamepad's back button; its B in a menu) went down this frame.</summary>
    public bool BackKeyDown => _down[(int)Key.Escape] || _down[(int)Key.GamepadBack] || (GamepadBIsBack && _down[(int)Key.GamepadB]);

    public bool BackKeyHeld => Held(Key.Escape) || Held(Key.GamepadBack) || (GamepadBIsBack && Held(Key.GamepadB));

    /// <summary>The back key was let go this frame.</summary>
    public bool BackKeyUp => _up[(int)Key.Escape] || _up[(int)Key.GamepadBack] || (GamepadBIsBack && _up[(int)Key.GamepadB]);

    /// <summary>
    /// Something on top (an advertisement being closed) has used this press of the back key: nothing else
    /// sees it go down for the rest of the frame, nor held, nor let go later.
    /// </summary>
    public void ConsumeBackKey()
    {
        Consume(Key.Escape);
        Consume(Key.GamepadBack);
        Consume(Key.GamepadB);
    }

    /// <summary>
    /// This press of <paramref name="key"/> has been used (a menu moved its focus, a button was pressed): for
    /// the rest of the frame it is not down, and until it is let go it is neither held nor seen let go.
    /// </summary>
    public void Consume(Key key)
    {
        int i = (int)key;
        if (_down[i] || _held[i])
        {
            _down[i] = false;
            _swallowed[i] = true;
        }
    }

    /// <summary>
    /// "Horizontal" and "Vertical" from their keys (WASD unless remapped), the arrow keys, the d-pad and the
    /// gamepad's left stick; -1..1.
    /// </summary>
    public float GetAxis(string name)
    {
        if (_axisOverride.TryGetValue(name, out float v))
        {
            return v;
        }
        (Key negative, Key positive) = AxisKeys(name);
        switch (name)
        {
            case "Horizontal":
                {
                    float k = (Held(positive) || Held(Key.Right) || Held(Key.GamepadRight) ? 1f : 0f) - (Held(negative) || Held(Key.Left) || Held(Key.GamepadLeft) ? 1f : 0f);
                    return Math.Clamp(k + LeftStick.X, -1f, 1f);
                }
            case "Vertical":
                {
                    float k = (Held(positive) || Held(Key.Up) || Held(Key.GamepadUp) ? 1f : 0f) - (Held(negative) || Held(Key.Down) || Held(Key.GamepadDown) ? 1f : 0f);
                    return Math.Clamp(k + LeftStick.Y, -1f, 1f);
                }
            default:
                return 0f;
        }
    }

    private bool Held(Key k) => k != Key.None && _held[(int)k] && !_swallowed[(int)k];

    // ---- frame edges -------------------------------------------------------------------------------

    internal void BeginFrame(long frame)
    {
        Frame = frame;
        for (int i = 0; i < _held.Length; i++)
        {
            _down[i] = _held[i] && !_prev[i];
            _up[i] = !_held[i] && _prev[i] && !_swallowed[i];
            if (!_held[i])
            {
                _swallowed[i] = false;
            }
            _prev[i] = _held[i];
        }
        _taps.Clear();
        if (_pendingTaps.Count > 0)
        {
            _taps.AddRange(_pendingTaps);
            _pendingTaps.Clear();
        }
        _releasedThisFrame.Clear();
        if (_joystickReleases.Count > 0)
        {
            foreach (string name in _joystickReleases)
            {
                _releasedThisFrame.Add(name);
            }
            _joystickReleases.Clear();
        }
    }

    internal void EndFrame()
    {
        for (int i = 0; i < _pendingTapRelease.Length; i++)
        {
            if (_pendingTapRelease[i])
            {
                _pendingTapRelease[i] = false;
                _held[i] = false;
            }
        }
    }

    public static bool TryParseKey(string text, out Key key)
    {
        string t = text.Trim();
        if (t.Length == 1 && char.IsDigit(t[0]))
        {
            t = "Alpha" + t;
        }
        t = t.ToLowerInvariant() switch
        {
            "esc" => "Escape",
            "return" => "Enter",
            "back" => "Escape",
            "uparrow" => "Up",
            "downarrow" => "Down",
            "leftarrow" => "Left",
            "rightarrow" => "Right",
            _ => t,
        };
        // Only names: Enum.TryParse would also take numbers ("12") and lists ("A, B").
        if (t.Length == 0 || !char.IsLetter(t[0]) || t.Contains(','))
        {
            key = Key.None;
            return false;
        }
        return Enum.TryParse(t, ignoreCase: true, out key) && key != Key.None && key != Key.Count;
    }
}
