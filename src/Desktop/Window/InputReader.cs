using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Feeds the runtime's input from the keyboard, the first gamepad and the mouse. Only changes are written,
/// so keys and joysticks that an automation script holds are not released behind its back.
/// </summary>
internal sealed class InputReader
{
    private const float StickDeadZone = 0.15f;

    private readonly Runtime _runtime;
    private readonly bool[] _physical = new bool[(int)Key.Count];
    private readonly bool[] _lastPhysical = new bool[(int)Key.Count];
    private readonly InterfaceWalk _walk = new();
    private bool _gamepadSeen;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);
    private bool _lastPointerHeld;
    private OnScreenJoystick? _joystick;
    private string _joystickName = "";
    private Button? _heldButton;
    private Scrollbar? _scrollbar;

    public InputReader(Runtime runtime) => _runtime = runtime;

    public void Read(ReferenceSpace space)
    {
        ReadKeys();
        ReadGamepadStick();
        ReadPointer(space);
    }

    private void ReadKeys()
    {
        Array.Clear(_physical);
        foreach ((Key key, KeyboardKey k) in KeyMap.Keyboard)
        {
            if (Raylib.IsKeyDown(k))
            {
                _physical[(int)key] = true;
            }
        }
        if (Raylib.IsGamepadAvailable(0))
        {
            foreach ((Key key, GamepadButton b) in KeyMap.Gamepad)
            {
                if (Raylib.IsGamepadButtonDown(0, b))
                {
                    _physical[(int)key] = true;
                }
            }
        }
        InputState input = _runtime.Input;
        for (int i = 0; i < _physical.Length; i++)
        {
            if (_physical[i] != _lastPhysical[i])
            {
                input.SetKey((Key)i, _physical[i]);
                _lastPhysical[i] = _physical[i];
            }
        }
        // A key pressed and let go between two frames never shows as held; raylib still queues the press,
        // so it becomes a one-frame tap.
        int queued;
        while ((queued = Raylib.GetKeyPressed()) != 0)
        {
            Key key = KeyMap.FromKeyboard(queued);
            if (key != Key.None && !_physical[(int)key])
            {
                input.TapKey(key);
            }
        }
    }

    private void ReadGamepadStick()
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            if (_gamepadSeen)
            {
                _gamepadSeen = false;
                _runtime.Input.GamepadStick = Vector2.Zero;
            }
            return;
        }
        _gamepadSeen = true;
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        // Raylib's stick Y grows downwards; the game's grows upwards.
        float y = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        _runtime.Input.GamepadStick = ApplyDeadZone(new Vector2(x, y));
    }

    internal static Vector2 ApplyDeadZone(Vector2 stick)
    {
        float len = stick.Length();
        if (len < StickDeadZone)
        {
            return Vector2.Zero;
        }
        // Rescale so the stick still reaches full travel just outside the dead zone.
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return stick / len * scaled;
    }

    private void ReadPointer(ReferenceSpace space)
    {
        InputState input = _runtime.Input;
        Vector2 mouse = Raylib.GetMousePosition();
        Vector2 point = space.ToReference(mouse);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouse != _lastMouse || pressed)
        {
            input.PointerPosition = point;
            _lastMouse = mouse;
        }
        if (held != _lastPointerHeld)
        {
            input.PointerHeld = held;
            _lastPointerHeld = held;
        }
        if (!pressed && !held && _joystick == null && _heldButton == null && _scrollbar == null)
        {
            return;
        }

        _walk.Collect(_runtime);
        if (pressed)
        {
            input.AddTap(point);
            Capture(point);
        }

        if (_joystick != null)
        {
            if (held && _joystick.Exists() && _joystick.SceneObject.ActiveInHierarchy)
            {
                Vector2 axes = JoystickMath.Axes(_joystick.Rect, point);
                input.SetJoystick(_joystickName, axes);
                _joystick.Knob = axes;
            }
            else
            {
                ReleaseJoystick();
            }
        }

        if (_scrollbar != null)
        {
            if (held && _scrollbar.Exists() && _scrollbar.SceneObject.ActiveInHierarchy)
            {
                _scrollbar.Value = ScrollbarValueAt(_scrollbar, point);
            }
            else
            {
                _scrollbar = null;
            }
        }

        Button? hit = held ? InterfaceQuery.HitTest(_runtime, point) : null;
        if (hit != _heldButton)
        {
            if (_heldButton != null)
            {
                _heldButton.Held = false;
            }
            _heldButton = hit;
        }
        if (_heldButton != null)
        {
            _heldButton.Held = true;
        }
    }

    private void Capture(Vector2 point)
    {
        List<Widget> widgets = _walk.Widgets;
        for (int i = widgets.Count - 1; i >= 0; i--)
        {
            Widget w = widgets[i];
            if (!w.Rect.Contains(point))
            {
                continue;
            }
            if (w is OnScreenJoystick j)
            {
                ReleaseJoystick();
                _joystick = j;
                _joystickName = j.JoystickName;
                return;
            }
            if (w is Scrollbar s)
            {
                _scrollbar = s;
                return;
            }
            if (w is Button)
            {
                return;
            }
        }
    }

    private void ReleaseJoystick()
    {
        if (_joystick == null)
        {
            return;
        }
        _runtime.Input.SetJoystick(_joystickName, null);
        _joystick.Knob = Vector2.Zero;
        _joystick = null;
        _joystickName = "";
    }

    /// <summary>Scroll bar value under the pointer: 0 at the left or top end, 1 at the other.</summary>
    internal static float ScrollbarValueAt(Scrollbar bar, Vector2 point)
    {
        UiRect r = bar.Rect;
        float length = bar.Vertical ? r.Height : r.Width;
        float handle = length * ScrollbarHandleFraction;
        float travel = length - handle;
        if (travel <= 0f)
        {
            return 0f;
        }
        float along = bar.Vertical ? point.Y - r.Y : point.X - r.X;
        return MathUtil.Clamp01((along - handle / 2f) / travel);
    }

    public const float ScrollbarHandleFraction = 0.25f;
}
