using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's camera controller: trails its target at a follow distance and height, swinging round to the
/// target's heading with some lag, or, when a fixed viewpoint is set and <see cref="SeatView"/> is on, rides at
/// that viewpoint looking the way it faces (a seat in the vehicle). <see cref="ToggleView"/> switches between the
/// seat and the chase view.
/// </summary>
public sealed class VehicleCameraController : Behaviour
{
    /// <summary>What the camera follows.</summary>
    public Transform? target;

    public float FollowDistance { get; set; } = 8f;

    public float FollowHeight { get; set; } = 2f;

    /// <summary>How quickly the camera swings round behind the target, per second.</summary>
    public float RotationDamping { get; set; } = 3f;

    public float HeightDamping { get; set; } = 2.5f;

    /// <summary>When set, the camera rides at this point, turned as it is (a seat view).</summary>
    public Transform? targetFixedPosition;

    /// <summary>The fixed viewpoint is used when there is one; off, the camera trails the target.</summary>
    public bool SeatView { get; set; } = true;

    /// <summary>Where the camera aims above the target's origin, so the horizon is not cut through the roof.</summary>
    public float LookHeight { get; set; } = 1.2f;

    private bool _placed;

    public override void OnEnabled() => _placed = false;

    /// <summary>The view button: from the seat to the chase view and back.</summary>
    public void ToggleView()
    {
        SeatView = !SeatView;
        _placed = false;
    }

    public override void OnLateStep() => Follow();

    /// <summary>
    /// Puts the camera straight behind its target at once. A camera switched on during a frame gets its first
    /// late step only on the next one, so whoever switches it on places it, and no frame is drawn from where
    /// it was left (or from the origin).
    /// </summary>
    public void PlaceNow()
    {
        _placed = false;
        Follow();
    }

    private void Follow()
    {
        Transform? followed = target;
        if (followed == null || followed.Owner.IsDestroyed)
        {
            return;
        }
        Vector3 aim = followed.Position + new Vector3(0, LookHeight, 0);
        Transform? seat = targetFixedPosition;
        if (SeatView && seat != null && !seat.Owner.IsDestroyed)
        {
            Transform.Position = seat.Position;
            Transform.Rotation = seat.Rotation;
            return;
        }
        float wantedHeading = followed.EulerAngles.Y;
        float wantedHeight = followed.Position.Y + FollowHeight;
        float heading;
        float height;
        if (!_placed)
        {
            // First frame after a switch: jump straight behind instead of sweeping across the level.
            heading = wantedHeading;
            height = wantedHeight;
            _placed = true;
        }
        else
        {
            float dt = Time.DeltaTime;
            heading = CameraFollow.InterpolateAngle(Transform.EulerAngles.Y, wantedHeading, RotationDamping * dt);
            height = MathUtil.Lerp(Transform.Position.Y, wantedHeight, HeightDamping * dt);
        }
        float rad = heading * MathUtil.Deg2Rad;
        Vector3 position = followed.Position - FollowDistance * new Vector3(MathF.Sin(rad), 0, MathF.Cos(rad));
        position.Y = height;
        Transform.Position = position;
        Transform.LookAt(aim);
    }
}
