using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// A short, small shake of the camera it sits on when a hit lands. It runs after the camera's follower in the
/// late step and takes its offset back off at the start of the next frame, so the follower always works
/// from where it put the camera. Off when the player has turned shaking off (preference "CameraShakeOff").
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>Largest offset, metres, at full strength.</summary>
    public const float MaxOffset = 0.22f;

    public const float Seconds = 0.35f;

    private Vector3 _applied;
    private float _left;
    private float _strength;
    private float _clock;

    public bool IsShaking => _left > 0f;

    public static bool TurnedOff(Runtime runtime) => runtime.Prefs.GetInt(PrefKeys.CameraShakeOff) == 1;

    /// <summary>Starts a shake of 0..1 strength; a stronger shake replaces a weaker one under way.</summary>
    public void Kick(float strength)
    {
        if (TurnedOff(Runtime))
        {
            return;
        }
        strength = MathUtil.Clamp01(strength);
        if (_left <= 0f || strength >= _strength * (_left / Seconds))
        {
            _strength = strength;
            _left = Seconds;
        }
    }

    public override void OnFrameStep()
    {
        if (_applied != Vector3.Zero)
        {
            Transform.Position -= _applied;
            _applied = Vector3.Zero;
        }
    }

    public override void OnLateStep()
    {
        if (_left <= 0f)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _left -= dt;
        _clock += dt;
        float fade = MathUtil.Clamp01(_left / Seconds);
        float amount = MaxOffset * _strength * fade * fade;
        // Two unrelated wobbles across and up: shaky, not a regular swing.
        Vector3 right = Vector3.Transform(Vector3.UnitX, Transform.Rotation);
        Vector3 offset = right * (amount * MathF.Sin(_clock * 71f)) + Vector3.UnitY * (amount * MathF.Sin(_clock * 53f + 1.3f));
        Transform.Position += offset;
        _applied = offset;
    }
}
