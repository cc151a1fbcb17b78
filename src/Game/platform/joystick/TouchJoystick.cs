using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>What a joystick reports: its name and its two axes (x sideways, y forward, each -1..1).</summary>
public readonly record struct JoystickMove(string JoystickName, Vector2 Axis);

/// <summary>
/// The touch-joystick kit: an on-screen stick whose movement is raised to every listener as move and move-end
/// events, carrying the stick's name. The pointer drags it; for the stick that listens to the keyboard
/// (<see cref="FollowsKeyboard"/>) the arrow keys, WASD and a gamepad's left stick drive the same events.
/// </summary>
public sealed class TouchJoystick : Behaviour
{
    /// <summary>Raised every frame while a stick is off centre, for every stick.</summary>
    public static event Action<JoystickMove>? Moved;

    /// <summary>Raised once when a stick comes back to rest (the finger left it).</summary>
    public static event Action<JoystickMove>? MoveEnded;

    /// <summary>How fast the keyboard's axes fall back to rest, per second; 0 snaps back at once.</summary>
    public float YAxisGravity { get; set; }

    /// <summary>The keyboard and gamepad drive this stick too.</summary>
    public bool FollowsKeyboard { get; set; } = true;

    public string JoystickName => SceneObject.Name;

    /// <summary>The stick's axes this frame.</summary>
    public Vector2 Axis { get; private set; }

    private bool _moving;
    private float _keyboardY;

    public override void OnFrameStep()
    {
        Vector2 axis;
        if (Input.TryGetJoystick(JoystickName, out Vector2 dragged))
        {
            axis = dragged;
        }
        else if (FollowsKeyboard)
        {
            float x = Input.GetAxis("Horizontal");
            float y = Input.GetAxis("Vertical");
            // With gravity the forward axis eases back to rest instead of dropping at once.
            if (y == 0 && YAxisGravity > 0)
            {
                _keyboardY = MathUtil.MoveTowards(_keyboardY, 0, YAxisGravity * Time.UnscaledDeltaTime);
            }
            else
            {
                _keyboardY = y;
            }
            axis = new Vector2(x, _keyboardY);
        }
        else
        {
            axis = Vector2.Zero;
        }
        Axis = axis;
        if (SceneObject.GetComponent<OnScreenJoystick>() is OnScreenJoystick widget)
        {
            widget.Knob = axis;
        }
        if (axis != Vector2.Zero)
        {
            _moving = true;
            Moved?.Invoke(new JoystickMove(JoystickName, axis));
        }
        else if (_moving)
        {
            _moving = false;
            MoveEnded?.Invoke(new JoystickMove(JoystickName, Vector2.Zero));
        }
    }

    public override void OnDisabled()
    {
        if (_moving)
        {
            _moving = false;
            MoveEnded?.Invoke(new JoystickMove(JoystickName, Vector2.Zero));
        }
        Axis = Vector2.Zero;
    }
}
