using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's vehicle controller, arcade style: throttle, brake (reverse once stopped) and steering move
/// the car through its character controller, so it stops at buildings and reports what it runs into. Input
/// comes from the keyboard and gamepad axes and from the on-screen buttons while they are held.
/// The long body ahead of and behind the capsule is kept out of walls by rays along the move.
/// </summary>
public sealed class VehicleController : Behaviour
{
    public float MaxSpeed { get; set; } = 22f;

    public float MaxReverseSpeed { get; set; } = 6f;

    /// <summary>Metres per second gained each second at full throttle.</summary>
    public float Acceleration { get; set; } = 8f;

    public float BrakeDeceleration { get; set; } = 16f;

    /// <summary>Yaw rate at full lock and speed, degrees per second.</summary>
    public float SteerRate { get; set; } = 70f;

    /// <summary>Distance from the car's origin to its nose (and its tail), for the wall rays.</summary>
    public float HalfLength { get; set; } = 3.75f;

    public float HalfWidth { get; set; } = 0.9f;

    public float WheelRadius { get; set; } = 0.38f;

    public Button? SteerLeftButton { get; set; }

    public Button? SteerRightButton { get; set; }

    public Button? ThrottleButton { get; set; }

    public Button? BrakeButton { get; set; }

    /// <summary>Forward speed in metres per second; negative when reversing.</summary>
    public float Speed { get; private set; }

    public float Steering { get; private set; }

    /// <summary>The last thing the car ran into (ground excluded).</summary>
    public Collider? LastHit { get; private set; }

    /// <summary>Raised for everything the car runs into, every move, ground excluded.</summary>
    public event Action<Collider>? Collided;

    private CharacterController? _controller;
    private readonly List<Transform> _wheels = new();
    private readonly List<Transform> _frontWheels = new();
    private float _wheelTurn;

    public override void OnStarted()
    {
        _controller = GetComponent<CharacterController>();
        foreach (string name in ModelKit.WheelNames)
        {
            if (ModelKit.Find(SceneObject, name) is SceneObject wheel)
            {
                _wheels.Add(wheel.Transform);
                if (name.Contains(".F", StringComparison.Ordinal))
                {
                    _frontWheels.Add(wheel.Transform);
                }
            }
        }
    }

    public override void OnEnabled() => Speed = 0;

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0)
        {
            return;
        }
        float steer = Input.GetAxis("Horizontal") + (Held(SteerRightButton) ? 1 : 0) - (Held(SteerLeftButton) ? 1 : 0);
        float axis = Input.GetAxis("Vertical");
        float throttle = MathUtil.Clamp01(MathF.Max(axis, Held(ThrottleButton) ? 1 : 0));
        bool brake = axis < -0.1f || Held(BrakeButton);
        Steering = Math.Clamp(steer, -1f, 1f);

        if (throttle > 0)
        {
            Speed += throttle * Acceleration * dt;
        }
        if (brake)
        {
            // Brake to a stop, then back up while it is still held.
            Speed = Speed > 0.1f ? MathF.Max(0, Speed - BrakeDeceleration * dt) : Speed - Acceleration * 0.6f * dt;
        }
        if (throttle <= 0 && !brake)
        {
            Speed = MathUtil.MoveTowards(Speed, 0, 3f * dt);
        }
        Speed = Math.Clamp(Speed, -MaxReverseSpeed, MaxSpeed);

        float grip = MathUtil.Clamp01(MathF.Abs(Speed) / 4f);
        float yaw = Steering * SteerRate * grip * MathF.Sign(Speed) * dt;
        Transform.Rotation = Transform.Rotation * MathUtil.Euler(0, yaw, 0);

        Vector3 move = Transform.Forward * (Speed * dt);
        move = KeepBodyOutOfWalls(move);
        _controller?.SimpleMove(move / dt);
        SpinWheels(dt);
    }

    public override void OnControllerHit(ControllerHit hit)
    {
        if (hit.Normal.Y > 0.7f)
        {
            return; // the ground it drives on
        }
        Report(hit.Collider);
    }

    private Vector3 KeepBodyOutOfWalls(Vector3 move)
    {
        float length = move.Length();
        if (length < 1e-5f)
        {
            return move;
        }
        Vector3 dir = move / length;
        float ahead = HalfLength;
        Vector3 side = Transform.Right * HalfWidth;
        Vector3 centre = Transform.Position + new Vector3(0, 0.6f, 0);
        float allowed = length;
        foreach (Vector3 offset in new[] { Vector3.Zero, side, -side })
        {
            if (Runtime.Physics.Raycast(centre + offset, dir, ahead + length, staticOnly: true, out RaycastHit hit))
            {
                allowed = MathF.Min(allowed, MathF.Max(0, hit.Distance - ahead - 0.05f));
                Report(hit.Collider);
            }
        }
        if (allowed < length)
        {
            Speed *= 0.3f;
        }
        return dir * allowed;
    }

    private void Report(Collider other)
    {
        LastHit = other;
        Collided?.Invoke(other);
    }

    private void SpinWheels(float dt)
    {
        _wheelTurn = (_wheelTurn + Speed * dt / WheelRadius * MathUtil.Rad2Deg) % 360f;
        foreach (Transform wheel in _wheels)
        {
            float steerAngle = _frontWheels.Contains(wheel) ? Steering * 25f : 0f;
            wheel.LocalRotation = MathUtil.Euler(0, steerAngle, 0) * MathUtil.Euler(_wheelTurn, 0, 0);
        }
    }

    private static bool Held(Button? button) => button != null && button.Held && button.SceneObject.ActiveInHierarchy;
}
