using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Window;

/// <summary>Turns a pointer inside an on-screen joystick into stick axes.</summary>
internal static class JoystickMath
{
    /// <summary>
    /// The pointer's offset from the rectangle's centre over its half size, each axis clamped to -1..1,
    /// with +Y up (the interface's Y grows downwards).
    /// </summary>
    public static Vector2 Axes(UiRect rect, Vector2 pointer)
    {
        float halfW = rect.Width / 2f;
        float halfH = rect.Height / 2f;
        if (halfW <= 0f || halfH <= 0f)
        {
            return Vector2.Zero;
        }
        Vector2 c = rect.Center;
        float x = Math.Clamp((pointer.X - c.X) / halfW, -1f, 1f);
        float y = Math.Clamp((c.Y - pointer.Y) / halfH, -1f, 1f);
        return new Vector2(x, y);
    }

    /// <summary>Where the knob sits for drawing: the axes pulled back inside the unit circle.</summary>
    public static Vector2 KnobOffset(Vector2 axes)
    {
        float len = axes.Length();
        return len > 1f ? axes / len : axes;
    }
}
