using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The driving kit's impact effect: a handful of hot sparks thrown off the surface where a contact began, falling
/// and burning out within half a second. One set of sparks is reused for every impact, so nothing is allocated.
/// </summary>
public sealed class ImpactSparks : Behaviour
{
    public const int SparkCount = 10;
    private const float Gravity = 12f;

    private readonly Transform[] _sparks = new Transform[SparkCount];
    private readonly Vector3[] _velocity = new Vector3[SparkCount];
    private ShapeRenderer[] _shapes = Array.Empty<ShapeRenderer>();
    private float _elapsed;
    private int _plays;

    public float Duration { get; set; } = 0.45f;

    public bool IsPlaying { get; private set; }

    /// <summary>Impacts shown since the scene started.</summary>
    public int Plays => _plays;

    /// <summary>Builds the effect's object with its sparks, switched off until the first impact.</summary>
    public static ImpactSparks Create(string name = "ImpactSparks")
    {
        var root = new SceneObject(name);
        for (int i = 0; i < SparkCount; i++)
        {
            var spark = root.CreateChild("Spark." + i);
            Color c = i % 3 == 0 ? new Color(255, 250, 200) : new Color(255, 170, 40);
            spark.AddComponent(new ShapeRenderer { Kind = ShapeKind.Box, Size = new Vector3(0.06f, 0.06f, 0.28f), Color = c, Unlit = true, Visible = false });
        }
        return root.AddComponent<ImpactSparks>();
    }

    public override void OnCreated()
    {
        IReadOnlyList<SceneObject> parts = SceneObject.Children;
        _shapes = new ShapeRenderer[Math.Min(SparkCount, parts.Count)];
        for (int i = 0; i < _shapes.Length; i++)
        {
            _sparks[i] = parts[i].Transform;
            _shapes[i] = parts[i].GetComponent<ShapeRenderer>()!;
        }
    }

    /// <summary>Throws the sparks from <paramref name="point"/>, off the surface whose normal is <paramref name="normal"/>.</summary>
    public void Play(Vector3 point, Vector3 normal)
    {
        _plays++;
        Transform.Position = point;
        Vector3 n = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        Vector3 side = Vector3.Cross(n, Vector3.UnitY);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) : Vector3.UnitX;
        for (int i = 0; i < _shapes.Length; i++)
        {
            // A fixed fan of directions: each spark leaves at its own angle and speed.
            float a = (i * 2.39996f) % MathF.Tau;
            float spread = MathF.Sin(a) * 0.8f;
            float rise = 0.4f + 0.5f * MathF.Abs(MathF.Cos(a));
            float speed = 4f + (i % 4) * 1.5f;
            _velocity[i] = (n + side * spread + Vector3.UnitY * rise) * speed;
            _sparks[i].LocalPosition = Vector3.Zero;
            _shapes[i].Visible = true;
        }
        _elapsed = 0;
        IsPlaying = true;
        if (!SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(true);
        }
    }

    public override void OnFrameStep()
    {
        if (!IsPlaying)
        {
            return;
        }
        float dt = Time.DeltaTime;
        _elapsed += dt;
        bool done = _elapsed >= Duration;
        for (int i = 0; i < _shapes.Length; i++)
        {
            _velocity[i].Y -= Gravity * dt;
            Transform spark = _sparks[i];
            spark.LocalPosition += _velocity[i] * dt;
            if (_velocity[i].LengthSquared() > 1e-4f)
            {
                spark.LocalRotation = MathUtil.LookRotation(_velocity[i], Vector3.UnitY);
            }
            _shapes[i].Visible = !done;
        }
        if (done)
        {
            IsPlaying = false;
        }
    }
}
