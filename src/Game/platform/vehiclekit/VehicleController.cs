using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's vehicle controller, arcade style: throttle, brake (reverse once stopped) and steering move
/// the vehicle through its character controller, so it stops at buildings and reports what it runs into. Input
/// comes from the keyboard and gamepad axes and from the on-screen buttons while they are held, and only while
/// the vehicle is <see cref="Driven"/>: a parked vehicle never answers them.
/// The long body ahead of and behind the capsule is kept out of walls by rays along the move.
///
/// Contacts: the character controller reports what it touches on every move, so the controller keeps the set
/// of colliders in touch and raises <see cref="CollisionEntered"/> once when a contact begins (the ground it
/// drives on does not count). A contact ends once it has not been touched for <see cref="ContactGrace"/>
/// seconds. On each begun contact the kit plays its impact sound and sparks, and then rams enemy cars.
/// </summary>
public sealed class VehicleController : Behaviour
{
    public const float RamForce = 2_000_000f;

    public float MaxSpeed { get; set; } = 22f;

    public float MaxReverseSpeed { get; set; } = 6f;

    /// <summary>Metres per second gained each second at full throttle.</summary>
    public float Acceleration { get; set; } = 8f;

    public float BrakeDeceleration { get; set; } = 16f;

    /// <summary>Yaw rate at full lock and speed, degrees per second.</summary>
    public float SteerRate { get; set; } = 70f;

    /// <summary>Distance from the vehicle's origin to its nose (and its tail), for the wall rays.</summary>
    public float HalfLength { get; set; } = 3.75f;

    public float HalfWidth { get; set; } = 0.9f;

    public float WheelRadius { get; set; } = 0.38f;

    /// <summary>The keys and pedals move this vehicle. A parked vehicle coasts to a stop and ignores them.</summary>
    public bool Driven { get; set; } = true;

    /// <summary>Seconds a touch may lapse and still be the same contact: scraping along a wall is one contact.</summary>
    public float ContactGrace { get; set; } = 0.5f;

    /// <summary>Turns on the spot when nearly still and only steered (tracks), instead of needing speed to steer (wheels).</summary>
    public bool TurnsInPlace { get; set; }

    public Button? SteerLeftButton { get; set; }

    public Button? SteerRightButton { get; set; }

    public Button? ThrottleButton { get; set; }

    public Button? BrakeButton { get; set; }

    /// <summary>The kit's impact sound, louder the faster the vehicle goes.</summary>
    public AudioClip? ImpactSound { get; set; }

    /// <summary>The kit's small impact effect, played where a contact begins.</summary>
    public ImpactSparks? ImpactEffect { get; set; }

    /// <summary>Forward speed in metres per second; negative when reversing.</summary>
    public float Speed { get; private set; }

    public float Steering { get; private set; }

    /// <summary>The last thing a begun contact was with (ground excluded).</summary>
    public Collider? LastHit { get; private set; }

    /// <summary>The enemy rammed last (for tests and the debug overlay).</summary>
    public SceneObject? LastRammed { get; private set; }

    /// <summary>Contacts begun since the vehicle started.</summary>
    public int ContactsBegun { get; private set; }

    /// <summary>Raised once when a contact with a collider begins, after the kit's own handling and the ramming rule.</summary>
    public event Action<ControllerHit>? CollisionEntered;

    private CharacterController? _controller;
    private HitFeedback? _feedback;
    private RigidBodyPause? _pause;
    private readonly List<Transform> _wheels = new();
    private readonly List<Transform> _frontWheels = new();
    private readonly List<Collider> _touching = new();
    private readonly List<double> _lastTouched = new();
    private float _wheelTurn;

    public override void OnStarted()
    {
        _controller = GetComponent<CharacterController>();
        _pause = GetComponent<RigidBodyPause>();
        _feedback = HitFeedback.Of(Runtime);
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
        ForgetLapsedContacts();
        if (_pause != null && _pause.pause)
        {
            // Frozen in place: no move, so nothing is touched either.
            Speed = 0;
            return;
        }
        float steer = 0;
        float throttle = 0;
        bool brake = false;
        if (Driven)
        {
            steer = Input.GetAxis("Horizontal") + (Held(SteerRightButton) ? 1 : 0) - (Held(SteerLeftButton) ? 1 : 0);
            // A pad's triggers are gas and brake; its right stick can push either too.
            float axis = Math.Clamp(Input.GetAxis("Vertical") + Input.Trigger(right: true) - Input.Trigger(right: false) + Input.RightStick.Y, -1f, 1f);
            throttle = MathUtil.Clamp01(MathF.Max(axis, Held(ThrottleButton) ? 1 : 0));
            brake = axis < -0.1f || Held(BrakeButton);
        }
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

        // Wheels need speed to turn the body; tracks turn it on the spot when only steered, so a tank wedged in a
        // corner can always pivot free, where backing and filling would get it nowhere.
        bool pivot = TurnsInPlace && MathF.Abs(Speed) < 1f && throttle <= 0 && !brake;
        float grip = pivot ? 1f : MathUtil.Clamp01(MathF.Abs(Speed) / 4f);
        float yaw = Steering * SteerRate * grip * (pivot ? 1f : MathF.Sign(Speed)) * dt;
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
        Touched(hit);
    }

    // ---- contacts ------------------------------------------------------------------------------

    /// <summary>Counts a touch: a collider not already in touch begins a contact.</summary>
    private void Touched(ControllerHit hit)
    {
        double now = Time.TimeSinceStart;
        int i = _touching.IndexOf(hit.Collider);
        if (i >= 0)
        {
            _lastTouched[i] = now;
            return;
        }
        _touching.Add(hit.Collider);
        _lastTouched.Add(now);
        ContactBegan(hit);
    }

    private void ForgetLapsedContacts()
    {
        double now = Time.TimeSinceStart;
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            if (now - _lastTouched[i] > ContactGrace || _touching[i].IsDestroyed)
            {
                _touching.RemoveAt(i);
                _lastTouched.RemoveAt(i);
            }
        }
    }

    private void ContactBegan(ControllerHit hit)
    {
        ContactsBegun++;
        LastHit = hit.Collider;
        // The kit's own handling first: a knock and a few sparks where the contact began.
        float hardness = MathUtil.Clamp01(0.35f + MathF.Abs(Speed) / MaxSpeed);
        if (ImpactSound != null)
        {
            Runtime.Audio.Play(ImpactSound, hardness);
        }
        if (ImpactEffect.Exists())
        {
            ImpactEffect.Play(hit.Point, hit.Normal);
        }
        Ram(hit);
        CollisionEntered?.Invoke(hit);
    }

    /// <summary>An enemy car run into is knocked along the vehicle's forward, stops patrolling and is destroyed shortly after.</summary>
    private void Ram(ControllerHit hit)
    {
        SceneObject other = hit.HitObject;
        if (other.Tag != EnemyCars.EnemyTag)
        {
            return;
        }
        LastRammed = other;
        _feedback?.Strike(other, hit.Point, Transform.Forward);
        hit.RigidBody?.AddForce(Transform.Forward * RamForce, ForceMode.Force);
        NavAgent? agent = other.GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
        }
        NavMeshMovement? patrol = other.GetComponent<NavMeshMovement>();
        if (patrol != null)
        {
            patrol.Enabled = false;
        }
        StartSequence(DestroyEnemy(2.0f, other));
    }

    /// <summary>Shows the enemy's destruction effect (its first child) after <paramref name="time"/> seconds and removes it 0.3 s later.</summary>
    public IEnumerator<object?> DestroyEnemy(float time, SceneObject hit) => EnemyCars.DestructionSequence(Runtime, time, hit, _feedback);

    // ---- driving -------------------------------------------------------------------------------

    private static readonly Vector3[] RayOffsets = { Vector3.Zero, Vector3.UnitX, -Vector3.UnitX };

    /// <summary>Cosine of the angle to a wall's normal beyond which a vehicle counts as running straight into it (about 18°).</summary>
    public const float HeadOn = 0.95f;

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
        Vector3 wall = Vector3.Zero;
        foreach (Vector3 offset in RayOffsets)
        {
            Vector3 origin = centre + side * offset.X;
            if (Runtime.Physics.Raycast(origin, dir, ahead + length, staticOnly: true, out RaycastHit hit))
            {
                float free = MathF.Max(0, hit.Distance - ahead - 0.05f);
                if (free < allowed)
                {
                    allowed = free;
                    wall = hit.Normal;
                }
                if (hit.Normal.Y <= 0.7f)
                {
                    Touched(new ControllerHit(hit.Collider, hit.Point, hit.Normal, dir));
                }
            }
        }
        if (allowed >= length)
        {
            return move;
        }
        // The nose has met a wall. Nearly head on, the vehicle stops against it; at a slant, what is left of the move
        // goes along the wall, as the robot's does, so a car that meets a building at an angle rolls on beside it
        // (the slant itself slows it: only the part of the move along the wall is made).
        var normal = new Vector3(wall.X, 0, wall.Z);
        float n = normal.Length();
        float into = n < 1e-4f ? 1f : -Vector3.Dot(dir, normal / n);
        if (into > HeadOn)
        {
            Speed *= 0.3f;
            return dir * allowed;
        }
        normal /= n;
        Vector3 rest = dir * (length - allowed);
        return dir * allowed + (rest - normal * Vector3.Dot(rest, normal));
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
