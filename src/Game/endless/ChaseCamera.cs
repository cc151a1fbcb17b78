using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The run's camera: behind and above the flying car, looking down the lane ahead of it. It follows the car's
/// sideways and vertical moves with a little lag, so a dodge is seen as a dodge; forward it is locked, since the
/// car never slows. Runs in the late step, after the car moved.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? Target { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 3.4f, -11f);

    /// <summary>How far ahead of the car the camera looks.</summary>
    public float LookAhead { get; set; } = 18f;

    /// <summary>How quickly the camera catches up sideways and vertically, per second.</summary>
    public float Follow { get; set; } = 5f;

    private bool _placed;

    public override void OnLateStep()
    {
        if (Target is null || Target.Owner.IsDestroyed)
        {
            return;
        }
        Vector3 car = Target.Position;
        Vector3 wanted = car + Offset;
        Vector3 at = Transform.Position;
        if (!_placed)
        {
            at = wanted;
            _placed = true;
        }
        float t = MathUtil.Clamp01(Follow * Time.DeltaTime);
        at = new Vector3(at.X + (wanted.X - at.X) * t, at.Y + (wanted.Y - at.Y) * t, wanted.Z);
        Transform.Position = at;
        Transform.LookAt(new Vector3(car.X, car.Y + 1f, car.Z + LookAhead), Vector3.UnitY);
    }
}
