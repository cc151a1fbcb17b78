/*
 * Pairs the game's keys with raylib keyboard keys and gamepad buttons, in tables built once when
 * the class is first used. The pair lists serve callers that go through the game's keys and ask
 * about the device, while FromKeyboard goes the other way, from a raylib code to a game key,
 * through an array indexed by that code. That array is filled from the keyboard list, so a pair
 * added in BuildKeyboard reaches both directions.
 */
using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>Which physical key or gamepad button feeds each of the game's keys.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Keyboard)[] Keyboard = BuildKeyboard();

    /// <summary>
    /// Face buttons are matched by position, so GamepadA is the bottom one. In raylib's naming
    /// Trigger1 is the bumper and Trigger2 the trigger below it, read here as a plain button.
    /// </summary>
    public static readonly (Key Key, GamepadButton Button)[] Gamepad =
    {
        (Key.GamepadA, GamepadButton.RightFaceDown),
        (Key.GamepadB, GamepadButton.RightFaceRight),
        (Key.GamepadX, GamepadButton.RightFaceLeft),
        (Key.GamepadY, GamepadButton.RightFaceUp),
        (Key.GamepadBack, GamepadButton.MiddleLeft),
        (Key.GamepadStart, GamepadButton.MiddleRight),
        (Key.GamepadLeftBumper, GamepadButton.LeftTrigger1),
        (Key.GamepadRightBumper, GamepadButton.RightTrigger1),
        (Key.GamepadLeftTrigger, GamepadButton.LeftTrigger2),
        (Key.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (Key.GamepadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadRight, GamepadButton.LeftFaceRight),
    };

    /// <summary>
    /// Must stay below Keyboard: static fields are initialized in textual order, and BuildReverse
    /// would loop over null if this ran first.
    /// </summary>
    private static readonly Key[] ByKeyboard = BuildReverse();

    /// <summary>The game's key for a raylib key code, or None.</summary>
    public static Key FromKeyboard(int keyboardKey) =>
        keyboardKey >= 0 && keyboardKey < ByKeyboard.Length ? ByKeyboard[keyboardKey] : Key.None;

    private static Key[] BuildReverse()
    {
        // Slots no pair fills keep default(Key), so unmapped codes read as None only while None is
        // the enum's zero value. A listed code of 400 or more would throw here and make the whole
        // class unusable; the highest now is RightAlt, 346.
        var map = new Key[400];
        foreach ((Key key, KeyboardKey k) in Keyboard)
        {
            // If two pairs shared a raylib key, the later one would win.
            map[(int)k] = key;
        }
        return map;
    }

    private static (Key, KeyboardKey)[] BuildKeyboard()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++)
        {
            // Adding i relies on both enums numbering the letters consecutively: for i = 2,
            // raylib's 65 + 2 is 67, its C.
            list.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (int i = 0; i < 10; i++)
        {
            list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        }
        for (int i = 0; i < 12; i++)
        {
            list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }
        list.Add((Key.Space, KeyboardKey.Space));
        list.Add((Key.Enter, KeyboardKey.Enter));
        // Second pair for Key.Enter, so a game key can occur more than once in the list; codes 257
        // and 335 both map back to it.
        list.Add((Key.Enter, KeyboardKey.KpEnter));
        list.Add((Key.Escape, KeyboardKey.Escape));
        list.Add((Key.Backspace, KeyboardKey.Backspace));
        list.Add((Key.Tab, KeyboardKey.Tab));
        list.Add((Key.LeftShift, KeyboardKey.LeftShift));
        list.Add((Key.RightShift, KeyboardKey.RightShift));
        list.Add((Key.LeftControl, KeyboardKey.LeftControl));
        list.Add((Key.RightControl, KeyboardKey.RightControl));
        list.Add((Key.Up, KeyboardKey.Up));
        list.Add((Key.Down, KeyboardKey.Down));
        list.Add((Key.Left, KeyboardKey.Left));
        list.Add((Key.Right, KeyboardKey.Right));
        list.Add((Key.Minus, KeyboardKey.Minus));
        list.Add((Key.Equal, KeyboardKey.Equal));
        list.Add((Key.LeftBracket, KeyboardKey.LeftBracket));
        list.Add((Key.RightBracket, KeyboardKey.RightBracket));
        list.Add((Key.Backslash, KeyboardKey.Backslash));
        list.Add((Key.Semicolon, KeyboardKey.Semicolon));
        list.Add((Key.Apostrophe, KeyboardKey.Apostrophe));
        list.Add((Key.Comma, KeyboardKey.Comma));
        list.Add((Key.Period, KeyboardKey.Period));
        list.Add((Key.Slash, KeyboardKey.Slash));
        list.Add((Key.Grave, KeyboardKey.Grave));
        list.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        list.Add((Key.RightAlt, KeyboardKey.RightAlt));
        list.Add((Key.Insert, KeyboardKey.Insert));
        list.Add((Key.Delete, KeyboardKey.Delete));
        list.Add((Key.Home, KeyboardKey.Home));
        list.Add((Key.End, KeyboardKey.End));
        list.Add((Key.PageUp, KeyboardKey.PageUp));
        list.Add((Key.PageDown, KeyboardKey.PageDown));
        return list.ToArray();
    }
}
