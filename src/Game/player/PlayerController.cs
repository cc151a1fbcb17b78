/*
 * Turns button calls and controller contacts into animator parameters, pushes on enemies and timed
 * follow-ups. Each action takes effect at once and starts a sequence that later undoes or finishes
 * it, so much of the behaviour sits in the enumerators near the end. A strike also sets the struck
 * object and shouldRotate, which the physics step reads to spin the car until the destruction
 * sequence's callback clears the flag. The robot and limo swap runs apart from this, on isRobot
 * and the shown state of the two objects and their controls.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Platform;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Player;

/// <summary>
/// The robot's actions and contact rules. The buttons only pick animations; enemies are struck by walking
/// into them: a struck car is knocked along the robot's forward, spins, shows its destruction effect after
/// 2 s and is removed 0.3 s later. In levels 4 to 10 an unreal effect object staggers the robot and hides its
/// controls for a while. <see cref="TransformPlayer"/> switches instantly between the robot and the limo.
/// </summary>
public sealed class PlayerController : Behaviour
{
    public const string UnrealEffectTag = "CreateUnrealEffect";
    public const float StrikeForce = 2_000_000f;

    /// <summary>The chosen levels in which an unreal effect object staggers the robot.</summary>
    public const int UnrealFirstLevel = 4, UnrealLastLevel = 10;

    /// <summary>
    /// Unit length is required here, because CreateFromAxisAngle expects a normalised axis.
    /// </summary>
    private static readonly Vector3 SpinAxis = Vector3.Normalize(new Vector3(1, 1, 1));

    private Animator? characterAnimator;
    /// <summary>
    /// While true, the stagger ends by itself: DisableUnrealEffect reads it after its first wait,
    /// before it resets the animator and shows the controls.
    /// </summary>
    public bool shouldRetain = true;
    /// <summary>
    /// Decides which way the next TransformPlayer goes, so it has to agree with the object that is
    /// shown.
    /// </summary>
    public bool isRobot = true;
    public SceneObject? _LimoRobotControls;
    public SceneObject? _RobotControls;
    public SceneObject? _Robot;
    public SceneObject? _LimoRobot;
    public VehicleCameraController? _VehicleCamera;
    public Transform? _robotTransform;
    public Transform? _limoRobotTransform;
    /// <summary>
    /// Keeps the last struck object even after its spin ends, so readers must check that it still
    /// exists.
    /// </summary>
    private SceneObject? _enemyHit;
    private HitFeedback? _feedback;
    public bool shouldRotate = false;

    /// <summary>The enemy struck last (for tests).</summary>
    public SceneObject? EnemyHit => _enemyHit;

    /// <summary>
    /// Until this has run the animator is null, and the actions skip their parameter writes but
    /// still start their sequences.
    /// </summary>
    public override void OnStarted()
    {
        characterAnimator = GetComponent<Animator>();
        _feedback = HitFeedback.Of(Runtime);
    }

    // ---- buttons -------------------------------------------------------------------------------

    public void PunchEnemy()
    {
        characterAnimator?.SetInteger("currentAnimation", 55);
        GameAudio.PlayEffect(Runtime, GameAudio.Whoosh, 0.8f);
        StartSequence(RestoreDefaultState(1.5f));
    }

    /// <summary>The kick button does nothing yet.</summary>
    public void KickEnemy()
    {
    }

    public void JumpEnemy()
    {
        characterAnimator?.SetInteger("currentAnimation", 6);
        StartSequence(RestoreDefaultState(1.5f));
    }

    public void TransformPlayer()
    {
        if (isRobot)
        {
            isRobot = false;
            _Robot.SetShown(false);
            _RobotControls.SetShown(false);
            _LimoRobot.SetShown(true);
            _LimoRobotControls.SetShown(true);
            if (_LimoRobot.Exists() && _Robot.Exists())
            {
                // Only the position is carried over; the limo keeps the rotation it had when it
                // was last shown.
                _LimoRobot.Transform.Position = _Robot.Transform.Position;
            }
            SetCamera(_limoRobotTransform, 8.0f, 2.0f);
        }
        else
        {
            isRobot = true;
            _Robot.SetShown(true);
            _RobotControls.SetShown(true);
            _LimoRobot.SetShown(false);
            _LimoRobotControls.SetShown(false);
            if (_LimoRobot.Exists() && _Robot.Exists())
            {
                _Robot.Transform.Position = _LimoRobot.Transform.Position;
            }
            SetCamera(_robotTransform, PlayerRig.RobotCameraDistance, PlayerRig.RobotCameraHeight);
        }
    }

    public void EnableJoyStick(bool status) => _RobotControls.SetShown(status);

    public void Jump(float time) => StartSequence(JumpAfter(time));

    // ---- contacts ------------------------------------------------------------------------------

    public override void OnControllerHit(ControllerHit hit)
    {
        SceneObject touched = hit.HitObject;
        if (touched.Tag == EnemyCars.EnemyTag)
        {
            Log.Write("OnColliderHit/.....");
            // The feedback, the push and the later spin all act on the touched object, with the
            // robot's forward at the moment of contact as the direction.
            _feedback?.Strike(touched, hit.Point, Transform.Forward);
            hit.RigidBody?.AddForce(Transform.Forward * StrikeForce, ForceMode.Force);
            _enemyHit = touched;
            NavAgent? agent = touched.GetComponent<NavAgent>();
            if (agent != null)
            {
                // Navigation and patrol are switched off so that they do not go on steering the
                // car while the push and the spin move it.
                agent.Enabled = false;
            }
            NavMeshMovement? patrol = touched.GetComponent<NavMeshMovement>();
            if (patrol != null)
            {
                patrol.Enabled = false;
            }
            shouldRotate = true;
            StartSequence(DestroyEnemy(2.0f, touched));
        }
        else if (LevelSelection.LevelSelect >= UnrealFirstLevel && LevelSelection.LevelSelect <= UnrealLastLevel && touched.Tag == UnrealEffectTag)
        {
            // Clearing the tag keeps further contact with the same object from starting a second
            // stagger; DisableUnrealEffect puts it back. The level range includes both ends, so 4
            // and 10 stagger and 3 and 11 do not.
            touched.Tag = "Untagged";
            EnableJoyStick(false);
            characterAnimator?.SetInteger("currentAnimation", 7);
            StartSequence(DisableUnrealEffect(4.0f, touched));
        }
    }

    public override void OnPhysicsStep()
    {
        if (_enemyHit.Exists() && shouldRotate)
        {
            Log.Write("nammSS");
            Transform spun = _enemyHit.Transform;
            // Turns at 100 degrees a second whatever the step length: a 0.02 s step adds 2
            // degrees. With the spin on the right of the product, the axis is the car's own and
            // tumbles with it.
            spun.LocalRotation = spun.LocalRotation * Quaternion.CreateFromAxisAngle(SpinAxis, 100f * Time.DeltaTime * MathUtil.Deg2Rad);
        }
    }

    // ---- timed sequences -------------------------------------------------------------------------

    public IEnumerator<object?> RestoreDefaultState(float time)
    {
        yield return Wait.Seconds(time);
        if (characterAnimator != null)
        {
            // All three parameters are reset together, so the robot returns to rest without
            // leftover movement values.
            characterAnimator.SetInteger("currentAnimation", 0);
            characterAnimator.SetFloat("Vertical", 0);
            characterAnimator.SetFloat("Horizontal", 0);
        }
    }

    /// <summary>
    /// The callback is what ends the spin in OnPhysicsStep, since nothing else here sets
    /// shouldRotate back to false.
    /// </summary>
    public IEnumerator<object?> DestroyEnemy(float time, SceneObject hit) =>
        EnemyCars.DestructionSequence(Runtime, time, hit, _feedback, () => shouldRotate = false);

    public IEnumerator<object?> DisableUnrealEffect(float time, SceneObject hit)
    {
        yield return Wait.Seconds(time);
        if (shouldRetain && characterAnimator != null)
        {
            characterAnimator.SetInteger("currentAnimation", 8);
            characterAnimator.SetFloat("Vertical", 0);
            characterAnimator.SetFloat("Horizontal", 0);
            EnableJoyStick(true);
        }
        // The second wait is twice the first: with 4 s, the animator and controls are restored at
        // 4 s and the tag at 12 s, which leaves 8 s in which the object cannot stagger the robot
        // again.
        yield return Wait.Seconds(2 * time);
        // The object may have been destroyed during the waits, so it is checked before the tag is
        // written.
        if (hit.Exists())
        {
            hit.Tag = UnrealEffectTag;
        }
    }

    private IEnumerator<object?> JumpAfter(float time)
    {
        // The delay comes before the animation, and the reset is timed from the jump itself:
        // Jump(2) sets 6 at 2 s and returns to 0 at 3.3 s.
        yield return Wait.Seconds(time);
        characterAnimator?.SetInteger("currentAnimation", 6);
        StartSequence(RestoreDefaultState(1.3f));
    }

    private void SetCamera(Transform? target, float distance, float height)
    {
        // Without a camera the swap between robot and limo still goes through; only the view is
        // left as it was.
        if (_VehicleCamera == null)
        {
            return;
        }
        _VehicleCamera.target = target;
        _VehicleCamera.FollowDistance = distance;
        _VehicleCamera.FollowHeight = height;
    }
}
