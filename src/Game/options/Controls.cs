using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Options;

/// <summary>What a key or a pad button does in play.</summary>
public enum PlayAction
{
    Forward,
    Back,
    Left,
    Right,
    Punch,
    Jump,
    ChangeForm,
    Transform,
    Ride,
    View,
    Pause,
}

/// <summary>One action of play: its name on the settings screen, its default key, where its key is kept, its pad button.</summary>
public sealed record ControlInfo(PlayAction Action, string Name, Key DefaultKey, string PrefKey, Key PadButton, string PadName);

/// <summary>
/// The keys of play, each changeable and kept in the preferences (as the key's number; missing means the
/// default). A key already used by another action swaps with it, so every action keeps a key. The arrow keys
/// always move (and go through the menus), Escape is always the back key and F11 always switches full
/// screen, so none of them can be taken. The pad's layout is fixed.
/// </summary>
public sealed class Controls
{
    public static readonly IReadOnlyList<ControlInfo> Actions = new[]
    {
        new ControlInfo(PlayAction.Forward, "FORWARD / GAS", Key.W, PrefKeys.KeyForward, Key.GamepadRightTrigger, "LEFT STICK UP, RT"),
        new ControlInfo(PlayAction.Back, "BACK / BRAKE", Key.S, PrefKeys.KeyBack, Key.GamepadLeftTrigger, "LEFT STICK DOWN, LT"),
        new ControlInfo(PlayAction.Left, "TURN LEFT", Key.A, PrefKeys.KeyLeft, Key.None, "LEFT STICK"),
        new ControlInfo(PlayAction.Right, "TURN RIGHT", Key.D, PrefKeys.KeyRight, Key.None, "LEFT STICK"),
        new ControlInfo(PlayAction.Punch, "PUNCH", Key.Space, PrefKeys.KeyPunch, Key.GamepadA, "A"),
        new ControlInfo(PlayAction.Jump, "JUMP", Key.J, PrefKeys.KeyJump, Key.GamepadB, "B"),
        new ControlInfo(PlayAction.ChangeForm, "CHANGE FORM", Key.T, PrefKeys.KeyChangeForm, Key.GamepadY, "Y"),
        new ControlInfo(PlayAction.Transform, "TRANSFORM", Key.R, PrefKeys.KeyTransform, Key.GamepadX, "X"),
        new ControlInfo(PlayAction.Ride, "RIDE / GET OUT", Key.E, PrefKeys.KeyRide, Key.GamepadRightBumper, "RB"),
        new ControlInfo(PlayAction.View, "VIEW", Key.C, PrefKeys.KeyView, Key.GamepadLeftBumper, "LB"),
        new ControlInfo(PlayAction.Pause, "PAUSE", Key.P, PrefKeys.KeyPause, Key.GamepadStart, "START"),
    };

    private readonly Runtime _runtime;

    // The keys as stored, read once: play asks for them every frame, and only this class writes them.
    private readonly Key[] _keys = new Key[Actions.Count];

    private Controls(Runtime runtime)
    {
        _runtime = runtime;
        foreach (ControlInfo info in Actions)
        {
            int stored = runtime.Prefs.GetInt(info.PrefKey);
            _keys[(int)info.Action] = stored > (int)Key.None && stored < (int)Key.Count && !Reserved((Key)stored) ? (Key)stored : info.DefaultKey;
        }
        ApplyAxes();
    }

    /// <summary>The runtime's one set of controls; making it puts the movement keys on the input's axes.</summary>
    public static Controls Of(Runtime runtime) => runtime.Services.GetOrAdd(runtime, static r => new Controls(r));

    public static ControlInfo Info(PlayAction action) => Actions[(int)action];

    /// <summary>Kept for their own jobs: a key press that cannot be given to an action.</summary>
    public static bool Reserved(Key key) =>
        key is Key.Escape or Key.F11 or Key.Up or Key.Down or Key.Left or Key.Right || key >= Key.GamepadBack && key <= Key.GamepadRightTrigger;

    public Key KeyOf(PlayAction action) => _keys[(int)action];

    /// <summary>
    /// Gives <paramref name="key"/> to <paramref name="action"/>; the action that had it takes the old key in
    /// exchange. A reserved key is refused (false).
    /// </summary>
    public bool Bind(PlayAction action, Key key)
    {
        if (Reserved(key) || key == Key.None || key >= Key.Count)
        {
            return false;
        }
        Key old = KeyOf(action);
        foreach (ControlInfo other in Actions)
        {
            if (other.Action != action && KeyOf(other.Action) == key)
            {
                Store(other, old);
            }
        }
        Store(Info(action), key);
        ApplyAxes();
        return true;
    }

    public void ResetToDefaults()
    {
        foreach (ControlInfo info in Actions)
        {
            Store(info, info.DefaultKey);
        }
        ApplyAxes();
    }

    private void Store(ControlInfo info, Key key)
    {
        _runtime.Prefs.SetInt(info.PrefKey, (int)key);
        _keys[(int)info.Action] = key;
    }

    /// <summary>The action's key or its pad button went down this frame.</summary>
    public bool Pressed(PlayAction action)
    {
        InputState input = _runtime.Input;
        Key pad = Info(action).PadButton;
        return input.GetKeyDown(KeyOf(action)) || (pad != Key.None && input.GetKeyDown(pad));
    }

    private void ApplyAxes()
    {
        InputState input = _runtime.Input;
        input.SetAxisKeys("Horizontal", KeyOf(PlayAction.Left), KeyOf(PlayAction.Right));
        input.SetAxisKeys("Vertical", KeyOf(PlayAction.Back), KeyOf(PlayAction.Forward));
    }

    /// <summary>A key as the settings screen writes it: "SPACE", "J", "LEFT SHIFT".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        Key.LeftShift => "LEFT SHIFT",
        Key.RightShift => "RIGHT SHIFT",
        Key.LeftControl => "LEFT CTRL",
        Key.RightControl => "RIGHT CTRL",
        Key.LeftAlt => "LEFT ALT",
        Key.RightAlt => "RIGHT ALT",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.Escape => "ESC",
        _ => key.ToString().ToUpperInvariant(),
    };
}
