using System.Numerics;

namespace LimoStrike.Engine;

/// <summary>The keys the game and the automation know. Names are what scripts write ("key tap Escape").</summary>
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
    Count,
}

/// <summary>
/// Keys, virtual axes, pointer and on-screen joystick overrides for the current frame. Hosts and scripts feed
/// it between frames; the runtime latches the edges (down this frame, released this frame) at the start of each frame.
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
    private readonly Dictionary<string, Vector2> _joystickOverride = new(StringComparer.Ordinal);
    private readonly List<Vector2> _pendingTaps = new();
    private readonly List<Vector2> _taps = new();
    private readonly HashSet<string> _joystickReleases = new(StringComparer.Ordinal);
    private readonly HashSet<string> _releasedThisFrame = new(StringComparer.Ordinal);

    /// <summary>The gamepad's left stick, -1..1 on each axis (+Y is up / forward).</summary>
    public Vector2 GamepadStick { get; set; }

    /// <summary>Pointer position in the interface's 1280 x 720 reference space.</summary>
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

    public bool GetKey(Key key) => _held[(int)key];

    public bool GetKeyDown(Key key) => _down[(int)key];

    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>The back key (Escape, or the gamepad's back button) went down this frame.</summary>
    public bool BackKeyDown => _down[(int)Key.Escape] || _down[(int)Key.GamepadBack];

    public bool BackKeyHeld => _held[(int)Key.Escape] || _held[(int)Key.GamepadBack];

    /// <summary>
    /// Something on top (an advertisement being closed) has used this press of the back key: nothing else
    /// sees it go down for the rest of the frame, nor sees it let go later.
    /// </summary>
    public void ConsumeBackKey()
    {
        foreach (Key key in BackKeys)
        {
            if (_down[(int)key] || _held[(int)key])
            {
                _down[(int)key] = false;
                _swallowed[(int)key] = true;
            }
        }
    }

    private static readonly Key[] BackKeys = { Key.Escape, Key.GamepadBack };

    /// <summary>"Horizontal" and "Vertical" from WASD, the arrow keys and the gamepad stick; -1..1.</summary>
    public float GetAxis(string name)
    {
        if (_axisOverride.TryGetValue(name, out float v))
        {
            return v;
        }
        switch (name)
        {
            case "Horizontal":
                {
                    float k = (Held(Key.D) || Held(Key.Right) ? 1f : 0f) - (Held(Key.A) || Held(Key.Left) ? 1f : 0f);
                    return Math.Clamp(k + GamepadStick.X, -1f, 1f);
                }
            case "Vertical":
                {
                    float k = (Held(Key.W) || Held(Key.Up) ? 1f : 0f) - (Held(Key.S) || Held(Key.Down) ? 1f : 0f);
                    return Math.Clamp(k + GamepadStick.Y, -1f, 1f);
                }
            default:
                return 0f;
        }
    }

    private bool Held(Key k) => _held[(int)k];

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
