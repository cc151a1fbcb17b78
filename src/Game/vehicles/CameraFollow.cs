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

    public override void OnLateStep()
    {
        if (target == null || target.Owner.IsDestroyed)
        {
            return;
        }
        float dt = Time.DeltaTime;
        float wantedHeading = target.EulerAngles.Y + angle;
        float wantedHeight = target.Position.Y + height;
        float currentHeading = Transform.EulerAngles.Y;
        float currentHeight = Transform.Position.Y;

        float heading = InterpolateAngle(currentHeading, wantedHeading, rotationDamping * dt);
        float t = MathUtil.Clamp01(heightDamping * dt);
        float newHeight = currentHeight + (wantedHeight - currentHeight) * t;

        float rad = heading * MathUtil.Deg2Rad;
        var back = new Vector3(MathF.Sin(rad), 0f, MathF.Cos(rad));
        Vector3 position = target.Position - distance * back;
        position.Y = newHeight;
        Transform.Position = position;
        Transform.LookAt(target.Position, Vector3.UnitY);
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
