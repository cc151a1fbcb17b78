using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// Keeps the unreal effect marker alive: its sparks spiral up the pillar and the glow breathes. While the
/// object is spent (tagged "Untagged") it turns slowly and dims, so the player can see it is harmless for now.
/// </summary>
public sealed class HazardSwirl : Behaviour
{
    private Transform? _swirl;
    private ShapeRenderer? _pillar;
    private ShapeRenderer? _base;
    private Color _pillarColour;
    private Color _baseColour;
    private float _angle;
    private float _time;
    private float _glow = 1f;

    public float DegreesPerSecond { get; set; } = 120f;

    public bool IsArmed => SceneObject.Tag == "CreateUnrealEffect";

    public override void OnCreated()
    {
        _swirl = SceneObject.FindChild("Swirl")?.Transform;
        _pillar = SceneObject.FindChild("Pillar")?.GetComponent<ShapeRenderer>();
        _base = SceneObject.FindChild("Base")?.GetComponent<ShapeRenderer>();
        _pillarColour = _pillar?.Color ?? Color.White;
        _baseColour = _base?.Color ?? Color.White;
    }

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        _time += dt;
        float target = IsArmed ? 1f : 0.25f;
        _glow = MathUtil.MoveTowards(_glow, target, dt * 1.5f);
        _angle = MathUtil.Wrap360(_angle + DegreesPerSecond * (0.3f + 0.7f * _glow) * dt);
        if (_swirl != null)
        {
            _swirl.LocalRotation = MathUtil.Euler(0f, _angle, 0f);
            _swirl.LocalPosition = new Vector3(0f, 0.25f * MathF.Sin(_time * 2.2f), 0f);
        }
        float pulse = (0.75f + 0.25f * MathF.Sin(_time * 4f)) * _glow;
        if (_pillar != null)
        {
            _pillar.Color = _pillarColour.WithAlpha((byte)(_pillarColour.A * pulse));
        }
        if (_base != null)
        {
            _base.Color = _baseColour.WithAlpha((byte)(_baseColour.A * (0.4f + 0.6f * pulse)));
        }
    }
}
