using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Player;

/// <summary>
/// Poses the robot of <see cref="PlayerModels.Robot"/> by hand-made curves, so no clip files are needed. Each call
/// computes a whole pose and writes the joints; the animator picks the call from its state and feeds it time.
/// Angles follow the engine's axes: a negative X turn swings a hanging limb forward, a positive one bends a knee,
/// a negative one bends an elbow forward; positive Z roll moves a hanging limb toward +X.
/// </summary>
public sealed class RobotPoser
{
    private const int Hips = 0, Spine = 1, Chest = 2, Head = 3;
    // 6 and 9 are the hands: they ride their lower arms and are never posed on their own.
    private const int UpperArmL = 4, LowerArmL = 5, UpperArmR = 7, LowerArmR = 8;
    private const int UpperLegL = 10, LowerLegL = 11, FootL = 12, UpperLegR = 13, LowerLegR = 14, FootR = 15;
    private const int JointCount = 16;

    private readonly Transform[] _joints = new Transform[JointCount];
    private readonly Vector3 _hipsRest;
    private readonly Vector3[] _pose = new Vector3[JointCount];
    private readonly Vector3[] _from = new Vector3[JointCount];
    private float _lift;
    private float _fromLift;

    public RobotPoser(SceneObject robot)
    {
        for (int i = 0; i < JointCount; i++)
        {
            SceneObject joint = ModelKit.Find(robot, PlayerModels.RobotPivots[i])
                ?? throw new ArgumentException($"'{robot.Name}' has no joint '{PlayerModels.RobotPivots[i]}'");
            _joints[i] = joint.Transform;
        }
        _hipsRest = _joints[Hips].LocalPosition;
    }

    /// <summary>
    /// How far each call moves the joints toward its pose: 1 snaps, smaller values ease in over a few frames,
    /// which is enough of a cross-fade when the animator changes state.
    /// </summary>
    public float Blend { get; set; } = 1f;

    /// <summary>How high the body rises at the top of <see cref="Jump"/>; 0 when the controller moves the root itself.</summary>
    public float JumpHeight { get; set; } = 0.9f;

    /// <summary>Steps per second of the walk cycle (one full cycle is a left and a right step).</summary>
    public static float StrideFrequency(float speed01) => MathUtil.Lerp(0.9f, 1.45f, MathF.Abs(speed01));

    /// <summary>Standing tall with every joint at rest.</summary>
    public void Rest()
    {
        Array.Clear(_pose);
        _lift = 0f;
        Apply();
    }

    /// <summary>A loose fighting stance that breathes and looks around; <paramref name="t"/> in seconds.</summary>
    public void Idle(float t)
    {
        IdlePose(t);
        Apply();
    }

    /// <summary>
    /// Walk cycle at <paramref name="t"/> seconds; <paramref name="speed01"/> 0 walks, 1 runs, and a negative
    /// value plays the same cycle backwards for backing off.
    /// </summary>
    public void Walk(float t, float speed01)
    {
        float s = MathUtil.Clamp01(MathF.Abs(speed01));
        float back = speed01 < 0f ? -1f : 1f;
        float phase = 2f * MathF.PI * StrideFrequency(s) * t * back;
        float sin = MathF.Sin(phase);
        float cos = MathF.Cos(phase);
        Array.Clear(_pose);

        float stride = MathUtil.Lerp(22f, 42f, s);
        float kneeLift = MathUtil.Lerp(25f, 75f, s);
        float kneeBase = MathUtil.Lerp(6f, 14f, s);
        float thighL = -stride * sin;
        float thighR = stride * sin;
        // A knee folds while its leg swings forward, which is when the thigh angle is falling.
        float kneeL = kneeBase + kneeLift * MathF.Max(0f, cos);
        float kneeR = kneeBase + kneeLift * MathF.Max(0f, -cos);
        _pose[UpperLegL] = new Vector3(thighL, 0f, 0f);
        _pose[LowerLegL] = new Vector3(kneeL, 0f, 0f);
        _pose[FootL] = new Vector3(-0.6f * (thighL + kneeL), 0f, 0f);
        _pose[UpperLegR] = new Vector3(thighR, 0f, 0f);
        _pose[LowerLegR] = new Vector3(kneeR, 0f, 0f);
        _pose[FootR] = new Vector3(-0.6f * (thighR + kneeR), 0f, 0f);

        // Arms swing against the legs, and bend more the faster it goes.
        float armSwing = MathUtil.Lerp(18f, 50f, s);
        float elbow = -MathUtil.Lerp(15f, 80f, s);
        _pose[UpperArmL] = new Vector3(armSwing * sin, 0f, -5f);
        _pose[LowerArmL] = new Vector3(elbow, 0f, 0f);
        _pose[UpperArmR] = new Vector3(-armSwing * sin, 0f, 5f);
        _pose[LowerArmR] = new Vector3(elbow, 0f, 0f);

        float hipTurn = MathUtil.Lerp(5f, 9f, s) * sin;
        float lean = back > 0f ? MathUtil.Lerp(3f, 13f, s) : -3f;
        _pose[Hips] = new Vector3(0f, hipTurn, 0f);
        _pose[Spine] = new Vector3(lean, 0f, 0f);
        _pose[Chest] = new Vector3(0f, -2.2f * hipTurn, 0f);
        _pose[Head] = new Vector3(-0.7f * lean, 1.2f * hipTurn, 0f);
        // Lowest where the legs are furthest apart.
        _lift = -MathUtil.Lerp(0.03f, 0.08f, s) * MathF.Abs(sin);
        Apply();
    }

    /// <summary>A right jab over <paramref name="t01"/> from 0 to 1: guard up, wind up, strike, hold, draw back.</summary>
    public void Punch(float t01)
    {
        float t = MathUtil.Clamp01(t01);
        IdlePose(t * 1.5f);
        float guard = Ramp(t, 0f, 0.12f) * (1f - Ramp(t, 0.85f, 1f));
        float reach = t < 0.15f ? -0.15f * Ramp(t, 0f, 0.15f)
            : t < 0.35f ? MathUtil.Lerp(-0.15f, 1f, Ramp(t, 0.15f, 0.35f))
            : 1f - Ramp(t, 0.5f, 0.85f);

        BlendInto(UpperArmL, new Vector3(-45f, 0f, 8f), guard);
        BlendInto(LowerArmL, new Vector3(-105f, 0f, 0f), guard);
        BlendInto(UpperArmR, new Vector3(-40f, 0f, -8f), guard);
        BlendInto(LowerArmR, new Vector3(-105f, 0f, 0f), guard);
        BlendInto(UpperLegL, new Vector3(-14f, 0f, 0f), guard);
        BlendInto(LowerLegL, new Vector3(12f, 0f, 0f), guard);
        BlendInto(FootL, new Vector3(2f, 0f, 0f), guard);
        BlendInto(UpperLegR, new Vector3(12f, 0f, 0f), guard);
        BlendInto(LowerLegR, new Vector3(16f, 0f, 0f), guard);
        BlendInto(FootR, new Vector3(-22f, 0f, 0f), guard);

        // The right shoulder drives forward as the arm straightens.
        float e = MathF.Max(0f, reach) * guard;
        float w = MathF.Min(0f, reach) * guard;
        _pose[UpperArmR] = new Vector3(_pose[UpperArmR].X - 48f * e - 40f * w, 0f, _pose[UpperArmR].Z - 4f * e);
        _pose[LowerArmR] = new Vector3(_pose[LowerArmR].X + 100f * e, 0f, 0f);
        _pose[Chest] += new Vector3(0f, -22f * e + 15f * w, 0f);
        _pose[Hips] += new Vector3(0f, -8f * e, 0f);
        _pose[Spine] += new Vector3(7f * e, 0f, 0f);
        _pose[Head] += new Vector3(0f, 18f * e, 0f);
        Apply();
    }

    /// <summary>A jump over <paramref name="t01"/>: crouch, spring up and tuck, land and absorb.</summary>
    public void Jump(float t01)
    {
        float t = MathUtil.Clamp01(t01);
        Array.Clear(_pose);
        float crouch = t < 0.18f ? Ramp(t, 0f, 0.18f)
            : t < 0.28f ? 1f - Ramp(t, 0.18f, 0.28f)
            : t < 0.82f ? 0f
            : t < 0.9f ? 0.8f * Ramp(t, 0.82f, 0.9f)
            : 0.8f * (1f - Ramp(t, 0.9f, 1f));
        float air = t > 0.22f && t < 0.82f ? MathF.Sin(MathF.PI * (t - 0.22f) / 0.6f) : 0f;

        _pose[UpperLegL] = new Vector3(-50f * crouch - 50f * air, 0f, 0f);
        _pose[LowerLegL] = new Vector3(90f * crouch + 80f * air, 0f, 0f);
        _pose[FootL] = new Vector3(-40f * crouch - 20f * air, 0f, 0f);
        _pose[UpperLegR] = new Vector3(-50f * crouch - 20f * air, 0f, 0f);
        _pose[LowerLegR] = new Vector3(90f * crouch + 55f * air, 0f, 0f);
        _pose[FootR] = new Vector3(-40f * crouch - 10f * air, 0f, 0f);
        _pose[Spine] = new Vector3(18f * crouch - 4f * air, 0f, 0f);
        _pose[Head] = new Vector3(-10f * crouch, 0f, 0f);
        _pose[UpperArmL] = new Vector3(35f * crouch - 150f * air, 0f, -10f * air);
        _pose[LowerArmL] = new Vector3(-20f * crouch - 25f * air, 0f, 0f);
        _pose[UpperArmR] = new Vector3(35f * crouch - 150f * air, 0f, 10f * air);
        _pose[LowerArmR] = new Vector3(-20f * crouch - 25f * air, 0f, 0f);
        _lift = -0.25f * crouch + JumpHeight * air;
        Apply();
    }

    /// <summary>The reaction to an unreal effect over <paramref name="t01"/>: thrown back, shaking, then slumped.</summary>
    public void Stagger(float t01)
    {
        StaggerPose(MathUtil.Clamp01(t01));
        Apply();
    }

    /// <summary>Getting back up from the end of <see cref="Stagger"/> to the idle stance over <paramref name="t01"/>.</summary>
    public void Recover(float t01)
    {
        float t = MathUtil.Clamp01(t01);
        StaggerPose(1f);
        Array.Copy(_pose, _from, JointCount);
        _fromLift = _lift;
        IdlePose(t * 2f);
        float k = Smooth(t);
        for (int i = 0; i < JointCount; i++)
        {
            _pose[i] = Vector3.Lerp(_from[i], _pose[i], k);
        }
        _lift = MathUtil.Lerp(_fromLift, _lift, k);
        // A shake of the shoulders halfway up.
        _pose[Chest] += new Vector3(0f, 0f, 6f * MathF.Sin(t * MathF.PI * 6f) * (1f - t));
        Apply();
    }

    private void IdlePose(float t)
    {
        Array.Clear(_pose);
        float breath = MathF.Sin(t * 2f * MathF.PI * 0.35f);
        _pose[Spine] = new Vector3(2f + 1.5f * breath, 0f, 0f);
        _pose[Chest] = new Vector3(-1f * breath, 0f, 0f);
        _pose[Head] = new Vector3(-2f, 6f * MathF.Sin(t * 0.7f), 0f);
        _pose[UpperArmL] = new Vector3(-6f, 0f, -8f - 2f * breath);
        _pose[LowerArmL] = new Vector3(-22f, 0f, 0f);
        _pose[UpperArmR] = new Vector3(-6f, 0f, 8f + 2f * breath);
        _pose[LowerArmR] = new Vector3(-22f, 0f, 0f);
        _pose[UpperLegL] = new Vector3(-8f, 0f, -3f);
        _pose[LowerLegL] = new Vector3(14f, 0f, 0f);
        _pose[FootL] = new Vector3(-6f, 0f, 3f);
        _pose[UpperLegR] = new Vector3(-8f, 0f, 3f);
        _pose[LowerLegR] = new Vector3(14f, 0f, 0f);
        _pose[FootR] = new Vector3(-6f, 0f, -3f);
        _lift = -0.02f;
    }

    private void StaggerPose(float t)
    {
        Array.Clear(_pose);
        float recoil = Ramp(t, 0f, 0.08f) * (1f - Ramp(t, 0.35f, 0.6f));
        float slump = Ramp(t, 0.35f, 0.65f);
        float shake = MathF.Sin(t * 2f * MathF.PI * 7f) * (0.3f + 0.7f * recoil) * (1f - 0.6f * slump);

        _pose[Spine] = new Vector3(-18f * recoil + 22f * slump, 0f, 4f * shake);
        _pose[Chest] = new Vector3(-10f * recoil + 8f * slump, 10f * shake, 3f * shake);
        _pose[Head] = new Vector3(-28f * recoil + 25f * slump, -12f * shake, 10f * shake);
        _pose[UpperArmL] = new Vector3(-30f * recoil - 5f * slump, 0f, -55f * recoil - 4f * slump);
        _pose[LowerArmL] = new Vector3(-45f * recoil - 8f * slump + 10f * shake, 0f, 0f);
        _pose[UpperArmR] = new Vector3(-30f * recoil - 5f * slump, 0f, 55f * recoil + 4f * slump);
        _pose[LowerArmR] = new Vector3(-45f * recoil - 8f * slump - 10f * shake, 0f, 0f);
        _pose[UpperLegL] = new Vector3(-10f * recoil - 22f * slump, 0f, -4f);
        _pose[LowerLegL] = new Vector3(18f * recoil + 40f * slump, 0f, 0f);
        _pose[FootL] = new Vector3(-8f * recoil - 18f * slump, 0f, 4f);
        _pose[UpperLegR] = new Vector3(22f * recoil - 22f * slump, 0f, 4f);
        _pose[LowerLegR] = new Vector3(20f * recoil + 40f * slump, 0f, 0f);
        _pose[FootR] = new Vector3(-30f * recoil - 18f * slump, 0f, -4f);
        _lift = -0.05f * recoil - 0.12f * slump;
    }

    private void BlendInto(int joint, Vector3 target, float weight) => _pose[joint] = Vector3.Lerp(_pose[joint], target, weight);

    private void Apply()
    {
        float k = MathUtil.Clamp01(Blend);
        for (int i = 0; i < JointCount; i++)
        {
            Quaternion target = MathUtil.Euler(_pose[i]);
            Transform joint = _joints[i];
            joint.LocalRotation = k >= 1f ? target : Quaternion.Slerp(joint.LocalRotation, target, k);
        }
        Vector3 hips = _hipsRest + new Vector3(0f, _lift, 0f);
        Transform hipsJoint = _joints[Hips];
        hipsJoint.LocalPosition = k >= 1f ? hips : Vector3.Lerp(hipsJoint.LocalPosition, hips, k);
    }

    private static float Ramp(float t, float from, float to) => Smooth((t - from) / (to - from));

    private static float Smooth(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3f - 2f * x);
    }
}
