using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Player;

/// <summary>
/// The limo's engine: a hum that loops while the limo is out, its pitch rising with the speed. Silent while
/// the game is paused.
/// </summary>
public sealed class LimoEngineSound : Behaviour
{
    public const float IdlePitch = 0.7f;
    public const float TopPitch = 2.1f;
    public const float Volume = 0.45f;

    private VehicleController? _driving;
    private AudioLoop? _loop;

    public AudioLoop? Loop => _loop;

    public override void OnEnabled()
    {
        _driving = GetComponent<VehicleController>();
        if (Runtime.Resources.Load<AudioClip>(GameAudio.LimoEngine) is AudioClip clip)
        {
            _loop = Runtime.Audio.StartLoop(clip);
            Follow();
        }
    }

    public override void OnDisabled() => Stop();

    public override void OnDestroyed() => Stop();

    public override void OnFrameStep() => Follow();

    /// <summary>The pitch for a speed: idle at rest, <see cref="TopPitch"/> at the limo's top speed either way.</summary>
    public static float PitchFor(float speed, float maxSpeed) =>
        IdlePitch + (TopPitch - IdlePitch) * MathUtil.Clamp01(MathF.Abs(speed) / MathF.Max(maxSpeed, 0.1f));

    private void Follow()
    {
        if (_loop == null)
        {
            return;
        }
        _loop.Pitch = _driving == null ? IdlePitch : PitchFor(_driving.Speed, _driving.MaxSpeed);
        _loop.Volume = Time.Scale == 0 ? 0f : Volume;
    }

    private void Stop()
    {
        if (_loop != null)
        {
            SceneObject.Runtime?.Audio.StopLoop(_loop);
            _loop = null;
        }
    }
}
