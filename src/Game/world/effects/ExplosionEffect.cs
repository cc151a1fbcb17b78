using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

/// <summary>
/// Plays the fireball of <see cref="EffectModels.Explosion"/> each time its object is switched on: a white flash,
/// fire spheres that swell and burn out, smoke that rolls upward and debris thrown out under gravity. When the
/// time is up every part is hidden. Nothing is allocated once the parts are gathered at creation.
/// </summary>
public sealed class ExplosionEffect : Behaviour
{
    private const float Gravity = 14f;

    private Transform[] _transforms = Array.Empty<Transform>();
    private ShapeRenderer[] _shapes = Array.Empty<ShapeRenderer>();
    private Color[] _colours = Array.Empty<Color>();
    private Vector3[] _sizes = Array.Empty<Vector3>();
    private Vector3[] _velocity = Array.Empty<Vector3>();
    private Vector3[] _spinAxis = Array.Empty<Vector3>();
    private char[] _kind = Array.Empty<char>();
    private float _elapsed;
    private bool _detached;

    /// <summary>Seconds from the flash until every part is hidden.</summary>
    public float Duration { get; set; } = 1.3f;

    /// <summary>
    /// When the object it sits under is about to be destroyed (a struck car goes 0.3 s after its effect shows),
    /// the explosion steps out into the world so it can burn to the end, then removes itself.
    /// </summary>
    public bool OutliveParent { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the effect started.</summary>
    public float Elapsed => _elapsed;

    public override void OnCreated()
    {
        IReadOnlyList<SceneObject> parts = SceneObject.Children;
        int n = parts.Count;
        _transforms = new Transform[n];
        _shapes = new ShapeRenderer[n];
        _colours = new Color[n];
        _sizes = new Vector3[n];
        _velocity = new Vector3[n];
        _spinAxis = new Vector3[n];
        _kind = new char[n];
        for (int i = 0; i < n; i++)
        {
            _transforms[i] = parts[i].Transform;
            _shapes[i] = parts[i].GetComponent<ShapeRenderer>() ?? parts[i].AddComponent(new ShapeRenderer { Visible = false });
            _colours[i] = _shapes[i].Color;
            _sizes[i] = _shapes[i].Size;
            string name = parts[i].Name;
            _kind[i] = name.StartsWith("Flash", StringComparison.Ordinal) ? 'X' : name.Length > 0 ? name[0] : '?';
            // Debris leaves along a golden-angle spiral so no two pieces share a path.
            float angle = i * 2.39996f;
            float rise = 0.55f + 0.35f * Fraction(i * 0.618034f);
            float speed = 6f + 5f * Fraction(i * 0.414214f);
            var dir = new Vector3(MathF.Cos(angle) * (1f - rise), rise, MathF.Sin(angle) * (1f - rise));
            _velocity[i] = Vector3.Normalize(dir) * speed;
            _spinAxis[i] = Vector3.Normalize(new Vector3(MathF.Sin(angle * 3f), 1f, MathF.Cos(angle * 2f)));
        }
    }

    public override void OnEnabled() => Restart();

    /// <summary>Starts the fireball again from its flash.</summary>
    public void Restart()
    {
        _elapsed = 0f;
        IsPlaying = true;
        for (int i = 0; i < _transforms.Length; i++)
        {
            _transforms[i].LocalPosition = Vector3.Zero;
            _transforms[i].LocalRotation = Quaternion.Identity;
            _transforms[i].LocalScale = Vector3.Zero;
            _shapes[i].Visible = true;
        }
        Animate();
    }

    public override void OnFrameStep()
    {
        if (!IsPlaying)
        {
            return;
        }
        _elapsed += Time.DeltaTime;
        if (_elapsed >= Duration)
        {
            Finish();
            return;
        }
        Animate();
    }

    public override void OnLateStep()
    {
        if (!IsPlaying || !OutliveParent || _detached)
        {
            return;
        }
        for (SceneObject? p = SceneObject.Parent; p != null; p = p.Parent)
        {
            if (p.IsDestroyPending)
            {
                _detached = true;
                SceneObject.SetParent(null, keepWorldPosition: true);
                // A struck car tumbles; its fire should still go up.
                Transform.Rotation = Quaternion.Identity;
                Transform.LocalScale = Vector3.One;
                return;
            }
        }
    }

    private void Finish()
    {
        IsPlaying = false;
        for (int i = 0; i < _shapes.Length; i++)
        {
            _shapes[i].Visible = false;
        }
        if (_detached)
        {
            Runtime.Destroy(SceneObject);
        }
    }

    private void Animate()
    {
        float t = _elapsed;
        float life = MathF.Max(Duration, 0.1f);
        int fire = 0;
        int smoke = 0;
        for (int i = 0; i < _transforms.Length; i++)
        {
            Transform part = _transforms[i];
            ShapeRenderer shape = _shapes[i];
            switch (_kind[i])
            {
                case 'X':
                    {
                        // Flash: a blinding sphere that is gone in a tenth of the effect.
                        float k = MathUtil.Clamp01(t / (0.12f * life));
                        part.LocalPosition = new Vector3(0f, 0.8f, 0f);
                        part.LocalScale = Vector3.One * (1f + 5f * k);
                        shape.Color = _colours[i].WithAlpha((byte)(230 * (1f - k)));
                        shape.Visible = k < 1f;
                    }
                    break;
                case 'F':
                    {
                        float delay = 0.03f * fire;
                        float grow = EaseOut(MathUtil.Clamp01((t - delay) / (0.25f * life)));
                        float fade = MathUtil.Clamp01((t - 0.3f * life) / (0.5f * life));
                        Vector3 at = FireOffset(fire) + new Vector3(0f, 1.2f * t, 0f);
                        part.LocalPosition = at;
                        part.LocalScale = Vector3.One * ((0.3f + 0.7f * grow) * (1f - 0.35f * fade));
                        Color burnt = Color.Lerp(_colours[i], new Color(120, 30, 10), fade);
                        shape.Color = burnt.WithAlpha((byte)(255 * (1f - fade)));
                        shape.Visible = fade < 1f && t >= delay;
                        fire++;
                    }
                    break;
                case 'S':
                    {
                        float delay = (0.08f + 0.05f * smoke) * life;
                        float k = MathUtil.Clamp01((t - delay) / (life - delay));
                        float a = 2f * MathF.PI * smoke / 5f;
                        part.LocalPosition = new Vector3(MathF.Cos(a) * (0.5f + 1.2f * k), 0.8f + 3.2f * k, MathF.Sin(a) * (0.5f + 1.2f * k));
                        part.LocalScale = Vector3.One * (0.4f + 0.6f * EaseOut(k));
                        float alpha = k < 0.5f ? 1f : 1f - (k - 0.5f) * 2f;
                        shape.Color = _colours[i].WithAlpha((byte)(_colours[i].A * alpha));
                        shape.Visible = t >= delay;
                        smoke++;
                    }
                    break;
                case 'D':
                    {
                        Vector3 v = _velocity[i];
                        Vector3 p = new Vector3(v.X * t, 0.6f + v.Y * t - 0.5f * Gravity * t * t, v.Z * t);
                        if (p.Y < 0.1f)
                        {
                            p.Y = 0.1f;
                        }
                        part.LocalPosition = p;
                        part.LocalRotation = Quaternion.CreateFromAxisAngle(_spinAxis[i], t * 9f);
                        part.LocalScale = Vector3.One;
                        shape.Visible = true;
                    }
                    break;
                case 'G':
                    {
                        // Scorch mark on the ground, fading with the last of the smoke.
                        float k = MathUtil.Clamp01(t / (0.15f * life));
                        float fade = MathUtil.Clamp01((t - 0.7f * life) / (0.3f * life));
                        part.LocalPosition = new Vector3(0f, 0.03f, 0f);
                        part.LocalScale = new Vector3(k, 1f, k);
                        shape.Color = _colours[i].WithAlpha((byte)(_colours[i].A * (1f - fade)));
                    }
                    break;
                default:
                    part.LocalScale = Vector3.One;
                    break;
            }
        }
    }

    private static Vector3 FireOffset(int index) => index switch
    {
        0 => new Vector3(0f, 0.8f, 0f),
        1 => new Vector3(0.9f, 1.0f, 1.2f),
        2 => new Vector3(-0.8f, 0.9f, -1.3f),
        3 => new Vector3(-0.5f, 1.7f, 0.7f),
        _ => new Vector3(0.6f, 1.9f, -0.6f),
    };

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x);

    private static float Fraction(float x) => x - MathF.Floor(x);
}
