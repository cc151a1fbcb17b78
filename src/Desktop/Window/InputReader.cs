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
    private bool _gamepadSeen;
    private Vector2 _lastMouse = new(float.NaN, float.NaN);

    private readonly PointerTracker _pointer;

    public InputReader(Runtime runtime)
    {
        _runtime = runtime;
        _pointer = new PointerTracker(runtime);
    }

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
        InputState input = _runtime.Input;
        if (!Raylib.IsGamepadAvailable(0))
        {
            if (_gamepadSeen)
            {
                _gamepadSeen = false;
                input.GamepadStick = Vector2.Zero;
                input.GamepadRightStick = Vector2.Zero;
                input.GamepadLeftTriggerPull = 0f;
                input.GamepadRightTriggerPull = 0f;
            }
            return;
        }
        _gamepadSeen = true;
        // Raylib's stick Y grows downwards; the game's grows upwards.
        input.GamepadStick = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        input.GamepadRightStick = ApplyDeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        input.GamepadLeftTriggerPull = TriggerPull(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        input.GamepadRightTriggerPull = TriggerPull(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
    }

    /// <summary>Raylib reports a trigger from -1 (let go) to 1 (pulled all the way); the game reads 0..1.</summary>
    internal static float TriggerPull(float axis) => Math.Clamp((axis + 1f) / 2f, 0f, 1f);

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
        Vector2 mouse = Raylib.GetMousePosition();
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        _pointer.Update(space.ToReference(mouse), mouse != _lastMouse, pressed, held);
        _lastMouse = mouse;
    }

}
