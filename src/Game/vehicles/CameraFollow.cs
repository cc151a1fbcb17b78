using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// Trails the player on foot from "MainCamera": a fixed distance behind and a fixed height above the target,
/// swinging smoothly round to its heading and always looking at it. Runs in the late step, after the target moved.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public float distance = 6.4f;
    public float height = 1.4f;
    public float heightDamping = 2.0f;
    public float rotationDamping = 3.0f;
    public int angle;

    /// <summary>How far the camera pulls back, and up, while it keeps a blast in view.</summary>
    public const float WidenBy = 4.5f;

    private Vector3 _focus;
    private float _focusLeft;
    private float _widen;
    private float _lift;
    private float _heading;

    /// <summary>For <paramref name="seconds"/> the camera pulls back and turns part way toward <paramref name="point"/>, so a blast beside the player is seen.</summary>
    public void KeepInView(Vector3 point, float seconds)
    {
        _focus = point;
        _focusLeft = MathF.Max(_focusLeft, seconds);
    }

    public bool IsKeepingInView => _focusLeft > 0f;

    public override void OnLateStep()
    {
        if (target == null || target.Owner.IsDestroyed)
        {
            return;
        }
        float step = Time.DeltaTime;
        _focusLeft = MathF.Max(0f, _focusLeft - step);
        // Ease out to the wider view and back, never jump.
        _widen = MathUtil.Lerp(_widen, _focusLeft > 0f ? 1f : 0f, MathUtil.Clamp01(3f * step));
        float dt = Time.DeltaTime;
        float wantedHeading = target.EulerAngles.Y + angle;
        float turnRate = rotationDamping;
        if (_focusLeft > 0f)
        {
            // Swing round behind the player as seen from the blast, so both are in the picture even when the
            // car flew off behind; quicker than the usual trailing, as it is over in a couple of seconds.
            Vector3 toBlast = _focus - target.Position;
            toBlast.Y = 0f;
            if (toBlast.LengthSquared() > 1f)
            {
                wantedHeading = MathF.Atan2(toBlast.X, toBlast.Z) * MathUtil.Rad2Deg;
                turnRate = 2.5f * rotationDamping;
            }
        }
        float wantedHeight = target.Position.Y + height;
        // While a blast is framed the camera looks off its heading, so the heading it keeps is used instead.
        float currentHeading = _lift > 0f ? _heading : Transform.EulerAngles.Y;
        // The lift of a widened view is taken off first, so the height smoothing does not feed on itself.
        float currentHeight = Transform.Position.Y - _lift;

        float heading = InterpolateAngle(currentHeading, wantedHeading, turnRate * dt);
        float t = MathUtil.Clamp01(heightDamping * dt);
        float newHeight = currentHeight + (wantedHeight - currentHeight) * t;

        _heading = heading;
        float rad = heading * MathUtil.Deg2Rad;
        var back = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        Vector3 position = target.Position - (distance + WidenBy * _widen) * back;
        _lift = 0.5f * WidenBy * _widen;
        position.Y = newHeight + _lift;
        Transform.Position = position;
        Vector3 look = target.Position;
        if (_widen > 0.001f)
        {
            // Aim between the player and the blast; the wider view takes in both.
            look = Vector3.Lerp(target.Position, _focus, 0.45f * _widen);
        }
        Transform.LookAt(look, Vector3.UnitY);
    }

    /// <summary>Angle interpolation the short way round: the difference is wrapped into [0, 360), then past 180 taken negative.</summary>
    public static float InterpolateAngle(float a, float b, float fraction)
    {
        float d = (b - a) % 360f;
        if (d < 0)
        {
            d += 360f;
        }
        if (d > 180f)
        {
            d -= 360f;
        }
        return a + d * MathUtil.Clamp01(fraction);
    }
}
