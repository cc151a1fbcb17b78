using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.World;

public enum ParticleKind
{
    /// <summary>Hot, bright, small and quick; they do not bounce.</summary>
    Spark,

    /// <summary>Pieces of the car: tumble, fall and settle on the ground.</summary>
    Debris,
}

/// <summary>
/// A fixed pool of small flying pieces for hits: sparks and debris thrown out, pulled down by gravity and
/// gone after their life. Nothing is allocated after creation; a burst that finds the pool full takes the
/// oldest pieces. This is the one place where particles are drawn, so moving to a batched renderer
/// touches only <see cref="Show"/> and <see cref="Hide"/>.
/// </summary>
public sealed class HitParticles : Behaviour
{
    public const int Capacity = 64;
    private const float Gravity = 16f;

    private readonly Transform[] _pieces = new Transform[Capacity];
    private readonly ShapeRenderer[] _shapes = new ShapeRenderer[Capacity];
    private readonly Vector3[] _position = new Vector3[Capacity];
    private readonly Vector3[] _velocity = new Vector3[Capacity];
    private readonly Vector3[] _spinAxis = new Vector3[Capacity];
    private readonly Vector3[] _size = new Vector3[Capacity];
    private readonly float[] _age = new float[Capacity];
    private readonly float[] _life = new float[Capacity];
    private readonly ParticleKind[] _kind = new ParticleKind[Capacity];
    private readonly bool[] _alive = new bool[Capacity];
    private int _next;
    private int _aliveCount;
    private uint _seed = 0x9E3779B9u;

    public int AliveCount => _aliveCount;

    /// <summary>The pool's pieces, built hidden under <paramref name="root"/>.</summary>
    public static HitParticles Build(SceneObject root)
    {
        for (int i = 0; i < Capacity; i++)
        {
            SceneObject piece = root.CreateChild("Piece" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            piece.AddComponent(new ShapeRenderer { Kind = ShapeKind.Box, Visible = false });
        }
        return root.AddComponent<HitParticles>();
    }

    public override void OnCreated()
    {
        IReadOnlyList<SceneObject> children = SceneObject.Children;
        for (int i = 0; i < Capacity && i < children.Count; i++)
        {
            _pieces[i] = children[i].Transform;
            _shapes[i] = children[i].GetComponent<ShapeRenderer>()!;
        }
    }

    /// <summary>Throws <paramref name="count"/> pieces out from <paramref name="at"/>, mostly along <paramref name="direction"/> (any length; zero throws them all round).</summary>
    public void Burst(ParticleKind kind, Vector3 at, Vector3 direction, int count, Color colour, float speed)
    {
        Vector3 along = direction.LengthSquared() > 1e-6f ? Vector3.Normalize(direction) : Vector3.Zero;
        for (int n = 0; n < count; n++)
        {
            int i = _next;
            _next = (_next + 1) % Capacity;
            if (_pieces[i] == null)
            {
                continue;
            }
            if (!_alive[i])
            {
                _aliveCount++;
            }
            Vector3 scatter = new Vector3(Random() * 2 - 1, Random() * 0.8f + 0.3f, Random() * 2 - 1);
            Vector3 v = Vector3.Normalize(along * 1.2f + scatter) * speed * (0.6f + 0.6f * Random());
            _alive[i] = true;
            _kind[i] = kind;
            _age[i] = 0f;
            _position[i] = at;
            _velocity[i] = v;
            _spinAxis[i] = Vector3.Normalize(scatter + new Vector3(0.1f, 0, 0));
            float s = kind == ParticleKind.Spark ? 0.08f + 0.06f * Random() : 0.18f + 0.2f * Random();
            _size[i] = kind == ParticleKind.Spark ? new Vector3(s, s, s * 3f) : new Vector3(s * 1.6f, s * 0.5f, s);
            _life[i] = kind == ParticleKind.Spark ? 0.35f + 0.3f * Random() : 1.2f + 0.6f * Random();
            Show(i, kind == ParticleKind.Spark ? Color.Lerp(colour, Color.White, Random() * 0.5f) : Color.Lerp(colour, new Color(40, 40, 44), Random() * 0.6f), kind == ParticleKind.Spark);
        }
    }

    public override void OnFrameStep()
    {
        if (_aliveCount == 0)
        {
            return;
        }
        float dt = Time.DeltaTime;
        for (int i = 0; i < Capacity; i++)
        {
            if (!_alive[i])
            {
                continue;
            }
            _age[i] += dt;
            if (_age[i] >= _life[i])
            {
                _alive[i] = false;
                _aliveCount--;
                Hide(i);
                continue;
            }
            Vector3 v = _velocity[i];
            v.Y -= (_kind[i] == ParticleKind.Spark ? 0.5f : 1f) * Gravity * dt;
            Vector3 p = _position[i] + v * dt;
            if (p.Y < 0.05f)
            {
                // Debris skids to rest on the road; sparks simply die there.
                p.Y = 0.05f;
                v = _kind[i] == ParticleKind.Debris ? new Vector3(v.X * 0.5f, -v.Y * 0.25f, v.Z * 0.5f) : Vector3.Zero;
            }
            _velocity[i] = v;
            _position[i] = p;
            float left = 1f - _age[i] / _life[i];
            float scale = _kind[i] == ParticleKind.Spark ? left : MathF.Min(1f, left * 4f);
            Transform piece = _pieces[i];
            piece.LocalPosition = p;
            piece.LocalRotation = _kind[i] == ParticleKind.Spark ? LookAlong(v) : Quaternion.CreateFromAxisAngle(_spinAxis[i], _age[i] * 11f);
            piece.LocalScale = Vector3.One * scale;
        }
    }

    private void Show(int i, Color colour, bool unlit)
    {
        ShapeRenderer shape = _shapes[i];
        shape.Color = colour;
        shape.Unlit = unlit;
        shape.Size = _size[i];
        shape.Visible = true;
        _pieces[i].LocalPosition = _position[i];
        _pieces[i].LocalScale = Vector3.One;
    }

    private void Hide(int i) => _shapes[i].Visible = false;

    private static Quaternion LookAlong(Vector3 v)
    {
        if (v.LengthSquared() < 1e-6f)
        {
            return Quaternion.Identity;
        }
        float yaw = MathF.Atan2(v.X, v.Z);
        float pitch = -MathF.Atan2(v.Y, MathF.Sqrt(v.X * v.X + v.Z * v.Z));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    // A small fixed-seed generator: bursts look varied but runs repeat.
    private float Random()
    {
        _seed ^= _seed << 13;
        _seed ^= _seed >> 17;
        _seed ^= _seed << 5;
        return (_seed & 0xFFFFFF) / (float)0x1000000;
    }
}
