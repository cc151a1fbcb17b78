using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's controller for a flying car: it always flies forward along +Z, faster the further it has
/// come, and the player steers it left and right and climbs or dives within a lane box around
/// <see cref="LaneCenter"/>. It moves through its character controller, so what it runs into is reported to the
/// behaviours of its object. Input comes from the keyboard and gamepad axes and from on-screen buttons while
/// held; a parked car (disabled) reads nothing.
/// </summary>
public sealed class FlyingCarController : Behaviour
{
    /// <summary>The lane's centre line: x and y of the middle of the lane (it runs along +Z).</summary>
    public Vector2 LaneCenter { get; set; }

    /// <summary>How far from the centre line the car may stray sideways and up or down, in metres.</summary>
    public Vector2 LaneHalfExtent { get; set; } = new(11f, 3.5f);

    public float StartSpeed { get; set; } = 28f;

    public float MaxSpeed { get; set; } = 50f;

    /// <summary>Metres per second gained for every kilometre flown.</summary>
    public float SpeedPerKilometre { get; set; } = 12f;

    /// <summary>Sideways and vertical speed at full deflection at the start speed, metres per second.</summary>
    public float SteerSpeed { get; set; } = 16f;

    /// <summary>Sideways speed gained per metre per second of forward speed, so dodges stay possible flat out.</summary>
    public float SteerGain { get; set; } = 0.3f;

    /// <summary>How quickly the steering answers the input, per second.</summary>
    public float SteerResponse { get; set; } = 6f;

    public Button? LeftButton { get; set; }

    public Button? RightButton { get; set; }

    public Button? UpButton { get; set; }

    public Button? DownButton { get; set; }

    /// <summary>Forward speed in metres per second.</summary>
    public float Speed { get; private set; }

    /// <summary>Metres flown along the lane since the start.</summary>
    public float Distance { get; private set; }

    private CharacterController? _controller;
    private Vector2 _steer;
    private float _startZ;

    public override void OnStarted()
    {
        _controller = GetComponent<CharacterController>();
        _startZ = Transform.Position.Z;
        Speed = StartSpeed;
    }

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || _controller is null)
        {
            return;
        }
        // The pad's left stick steers and climbs; its right stick climbs and dives too.
        Vector2 wanted = new(Input.GetAxis("Horizontal") + Held(RightButton) - Held(LeftButton),
            Input.GetAxis("Vertical") + Input.RightStick.Y + Held(UpButton) - Held(DownButton));
        wanted = Vector2.Clamp(wanted, -Vector2.One, Vector2.One);
        _steer += (wanted - _steer) * MathUtil.Clamp01(SteerResponse * dt);

        Speed = MathF.Min(MaxSpeed, StartSpeed + Distance / 1000f * SpeedPerKilometre);
        Vector3 at = Transform.Position;
        float steer = SteerSpeed + SteerGain * (Speed - StartSpeed);
        Vector3 motion = new(_steer.X * steer * dt, _steer.Y * steer * dt, Speed * dt);
        // Keep inside the lane box: the move is cut at its walls rather than bounced off them.
        motion.X = Math.Clamp(at.X + motion.X, LaneCenter.X - LaneHalfExtent.X, LaneCenter.X + LaneHalfExtent.X) - at.X;
        motion.Y = Math.Clamp(at.Y + motion.Y, LaneCenter.Y - LaneHalfExtent.Y, LaneCenter.Y + LaneHalfExtent.Y) - at.Y;
        _controller.Move(motion);
        Distance = MathF.Max(Distance, Transform.Position.Z - _startZ);

        // Bank into the turn and pitch with the climb, so the steering reads on screen.
        Transform.Rotation = MathUtil.Euler(-_steer.Y * 8f, 0f, -_steer.X * 18f);
    }

    private static float Held(Button? b) => b is not null && b.Held ? 1f : 0f;
}
