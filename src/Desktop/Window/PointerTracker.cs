using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// What the mouse does to the interface: a press is a tap (the runtime hands it to the topmost button);
/// a press on an on-screen joystick or a scroll bar captures it until release, dragging its knob or handle;
/// the topmost button under a held pointer is <see cref="Button.Held"/>. Only what the pointer itself
/// caused is written back, so scripted joysticks and buttons are left alone.
/// </summary>
internal sealed class PointerTracker
{
    public const float ScrollbarHandleFraction = 0.25f;

    private readonly Runtime _runtime;
    private readonly InterfaceWalk _walk = new();
    private bool _lastPointerHeld;
    private OnScreenJoystick? _joystick;
    private string _joystickName = "";
    private Button? _heldButton;
    private Scrollbar? _scrollbar;

    public PointerTracker(Runtime runtime) => _runtime = runtime;

    /// <summary>One frame of the pointer, in reference space: whether it moved, went down this frame, is down.</summary>
    public void Update(Vector2 point, bool moved, bool pressed, bool held)
    {
        InputState input = _runtime.Input;
        if (moved || pressed)
        {
            input.PointerPosition = point;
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

        // A drag that began on a joystick or a scroll bar holds no button it passes over.
        Button? hit = held && _joystick == null && _scrollbar == null ? InterfaceQuery.HitTest(_runtime, point) : null;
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

}
