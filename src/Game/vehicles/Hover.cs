using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>Bobs its object up and down about where it started and turns it slowly, so a marker catches the eye.</summary>
public sealed class Hover : Behaviour
{
    public float Amplitude { get; set; } = 0.3f;

    /// <summary>Bobs per second, in radians of the wave.</summary>
    public float Rate { get; set; } = 2f;

    /// <summary>Degrees per second about the vertical.</summary>
    public float SpinRate { get; set; }

    private Vector3 _rest;
    private float _phase;

    public override void OnStarted() => _rest = Transform.LocalPosition;

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        _phase = (_phase + Rate * dt) % MathF.Tau;
        Transform.LocalPosition = _rest + new Vector3(0f, MathF.Sin(_phase) * Amplitude, 0f);
        if (SpinRate != 0)
        {
            Transform.LocalRotation = Transform.LocalRotation * MathUtil.Euler(0f, SpinRate * dt, 0f);
        }
    }
}
