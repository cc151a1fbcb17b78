using System.Numerics;

namespace LimoStrike.Engine.Automation;

/// <summary>One line of an automation script, already read and checked for form.</summary>
public abstract record ScriptCommand
{
    /// <summary>The line of the script it came from, for error messages.</summary>
    public int Line { get; init; }
}

/// <summary>Lets this many frames run before the next command.</summary>
public sealed record WaitCommand(int Frames) : ScriptCommand;

public sealed record TapCommand(string Text) : ScriptCommand;

/// <summary>A public operation of a component on the object at a name path, with at most one argument.</summary>
public sealed record CallCommand(string ObjectPath, string ComponentName, string Operation, string? Argument) : ScriptCommand;

public enum KeyAction { Down, Up, Tap }

public sealed record KeyCommand(KeyAction Action, Key Key) : ScriptCommand;

/// <summary>Presses, lets go or taps a gamepad button (held in the input as its <see cref="Key"/>).</summary>
public sealed record PadCommand(KeyAction Action, Key Button) : ScriptCommand;

/// <summary>Holds a gamepad stick at a position; null lets it go.</summary>
public sealed record PadStickCommand(bool Right, Vector2? Axes) : ScriptCommand;

/// <summary>Holds a virtual axis at a value; null lets it go.</summary>
public sealed record AxisCommand(string Axis, float? Value) : ScriptCommand;

/// <summary>Holds an on-screen joystick at a position; null releases it.</summary>
public sealed record JoystickCommand(string Joystick, Vector2? Axes) : ScriptCommand;

/// <summary>Loads a scene by name or, when <see cref="BuildIndex"/> is set, by build index.</summary>
public sealed record SceneCommand(string Name, int? BuildIndex) : ScriptCommand;

public sealed record PrefCommand(string Key, int Value) : ScriptCommand;

public sealed record DumpCommand : ScriptCommand;

public sealed record ScreenshotCommand(string Path) : ScriptCommand;

public sealed record QuitCommand : ScriptCommand;
