using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>
/// Keeps the unreal effect marker alive: its sparks spiral up the pillar and the glow breathes. While the
/// object is spent (tagged "Untagged") it turns slowly and dims, so the player can see it is harmless for now.
/// </summary>
public sealed class HazardSwirl : Behaviour
{
    private Transform[] _wisps = Array.Empty<Transform>();
    private Vector3[] _home = Array.Empty<Vector3>();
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
        // The sparks are moved one by one: they have no children, so moving them touches nothing else.
        SceneObject? swirl = SceneObject.FindChild("Swirl");
        int n = swirl?.ChildCount ?? 0;
        _wisps = new Transform[n];
        _home = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            _wisps[i] = swirl!.GetChild(i).Transform;
            _home[i] = _wisps[i].LocalPosition;
        }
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
        Quaternion turn = MathUtil.Euler(0f, _angle, 0f);
        float bob = 0.25f * MathF.Sin(_time * 2.2f);
        for (int i = 0; i < _wisps.Length; i++)
        {
            _wisps[i].LocalPosition = Vector3.Transform(_home[i], turn) + new Vector3(0f, bob, 0f);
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
