using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Shadows of the objects that carry a <see cref="BlobShadow"/> (the robot, the cars): every shape of the
/// object is flattened onto the ground below it along the sun's direction and drawn dark and see-through,
/// all of one mesh kind in one call. The stencil lets each pixel darken once, so parts that overlap in the
/// shadow do not stack up. Higher objects cast fainter shadows, as the blobs did.
/// </summary>
internal sealed class ShadowRenderer
{
    private struct Ground
    {
        public Matrix4x4 Model;
        public Matrix4x4 Inverse;
        public float LocalTop;
        public SceneObject Owner;
        public bool Inverted;
        public Vector2 Centre;
        public float ReachSquared;
    }

    private struct Caster
    {
        public Vector3 Position;
        public BlobShadow Shadow;
        public SceneObject Owner;
    }

    private struct Part
    {
        public int Caster;
        public int Mesh;
        public Matrix4x4 Model;
    }

    // Flatter than this the shadows would stretch across the whole street.
    private const float MinSunHeight = 0.45f;
    // Past this a car's shadow is a few pixels under it; the fog has mostly taken it anyway.
    private const float MaxDistance = 50f;

    private readonly List<Ground> _ground = new();
    private readonly List<Caster> _casters = new();
    private readonly List<Part> _parts = new();
    private readonly Matrix4x4[][] _batches;
    private readonly int[] _counts;
    private float[] _alpha = new float[64];
    private float[] _height = new float[64];

    public ShadowRenderer(int meshKinds)
    {
        _batches = new Matrix4x4[meshKinds][];
        _counts = new int[meshKinds];
        for (int i = 0; i < meshKinds; i++)
        {
            _batches[i] = new Matrix4x4[64];
        }
    }

    public bool Any => _casters.Count > 0;

    public void Clear()
    {
        _ground.Clear();
        _casters.Clear();
        _parts.Clear();
    }

    /// <summary>An upright box (local top 0.5) or plane (0) that shadows may land on.</summary>
    public void AddGround(in Matrix4x4 placed, float localTop, SceneObject owner)
    {
        Vector3 up = new(placed.M21, placed.M22, placed.M23);
        if (up.LengthSquared() < 1e-12f || Vector3.Normalize(up).Y < 0.8f)
        {
            return;
        }
        _ground.Add(new Ground { Model = placed, LocalTop = localTop, Owner = owner, Centre = new(placed.M41, placed.M43), ReachSquared = ReachSquared(placed) });
    }

    // How far from its middle, across the ground, a box or plane can reach: half its diagonal.
    private static float ReachSquared(in Matrix4x4 m) =>
        0.25f * (new Vector3(m.M11, m.M12, m.M13).LengthSquared() + new Vector3(m.M31, m.M32, m.M33).LengthSquared()) * 2f;

    public void AddGround(in Matrix4x4 placed, in Matrix4x4 inverse, float localTop, SceneObject owner) =>
        _ground.Add(new Ground { Model = placed, Inverse = inverse, LocalTop = localTop, Owner = owner, Inverted = true, Centre = new(placed.M41, placed.M43), ReachSquared = ReachSquared(placed) });

    /// <summary>Starts an object that casts a shadow; its shapes follow with <see cref="AddPart"/>.</summary>
    public int AddCaster(Vector3 position, BlobShadow shadow)
    {
        _casters.Add(new Caster { Position = position, Shadow = shadow, Owner = shadow.SceneObject });
        return _casters.Count - 1;
    }

    public void AddPart(int caster, int mesh, in Matrix4x4 model) => _parts.Add(new Part { Caster = caster, Mesh = mesh, Model = model });

    /// <summary>Draws the shadows; <paramref name="openMesh"/> is the one mesh kind that is not closed (the plane).</summary>
    public void Draw(Mesh[] meshes, int openMesh, ParticleRenderer flat, Vector3 camPos, Vector3 sunDir)
    {
        if (_casters.Count > _alpha.Length)
        {
            _alpha = new float[_casters.Count * 2];
            _height = new float[_casters.Count * 2];
        }
        float[] alpha = _alpha;
        float[] height = _height;
        for (int i = 0; i < _casters.Count; i++)
        {
            Caster c = _casters[i];
            alpha[i] = 0f;
            if (Vector3.DistanceSquared(c.Position, camPos) > MaxDistance * MaxDistance)
            {
                continue;
            }
            float ground = GroundBelow(c.Position, c.Owner);
            float above = MathF.Max(c.Position.Y - ground, 0f);
            float fade = MathUtil.Clamp01(1f - above / (c.Shadow.Radius * 8f + 4f));
            alpha[i] = MathUtil.Clamp01(c.Shadow.Opacity * fade * 1.15f);
            height[i] = ground + 0.035f;
        }

        Vector3 l = sunDir;
        if (l.Y > -MinSunHeight)
        {
            // Keep the sun's bearing, raise it so the shadow stays near its caster.
            var flatDir = new Vector3(l.X, 0f, l.Z);
            flatDir = flatDir.LengthSquared() > 1e-8f ? Vector3.Normalize(flatDir) : Vector3.UnitX;
            float across = MathF.Sqrt(1f - MinSunHeight * MinSunHeight);
            l = flatDir * across - Vector3.UnitY * MinSunHeight;
        }
        float a = l.X / l.Y;
        float b = l.Z / l.Y;

        Array.Clear(_counts);
        foreach (Part p in _parts)
        {
            float al = alpha[p.Caster];
            if (al <= 0.01f)
            {
                continue;
            }
            float h = height[p.Caster];
            // Along the light onto the plane y = h (row vectors: x' = x - a (y - h), y' = h, z' = z - b (y - h)).
            var onto = new Matrix4x4(1f, 0f, 0f, 0f, -a, 0f, -b, 0f, 0f, 0f, 1f, 0f, a * h, h, b * h, 1f);
            Matrix4x4 m = Matrix4x4.Transpose(p.Model * onto);
            m.M41 = 0f;
            m.M42 = 0f;
            m.M43 = 0.02f;
            m.M44 = al;
            ref Matrix4x4[] batch = ref _batches[p.Mesh];
            if (_counts[p.Mesh] == batch.Length)
            {
                Array.Resize(ref batch, batch.Length * 2);
            }
            batch[_counts[p.Mesh]++] = m;
        }
        flat.BeginFlat();
        GlState.BeginStencilOnce();
        for (int k = 0; k < _batches.Length; k++)
        {
            if (_counts[k] > 0)
            {
                flat.DrawFlat(meshes[k], _batches[k], _counts[k], closed: k != openMesh);
            }
        }
        GlState.EndStencil();
        flat.EndFlat();
    }

    /// <summary>Highest upright box top or plane under the point (not the object's own parts); 0 when none.</summary>
    private float GroundBelow(Vector3 p, SceneObject owner)
    {
        float best = float.NegativeInfinity;
        for (int i = 0; i < _ground.Count; i++)
        {
            Ground g = _ground[i];
            // Most of the city lies nowhere near the point: skipped before any matrix work.
            if (Vector2.DistanceSquared(g.Centre, new Vector2(p.X, p.Z)) > g.ReachSquared)
            {
                continue;
            }
            if (!g.Inverted)
            {
                if (!Matrix4x4.Invert(g.Model, out g.Inverse))
                {
                    continue;
                }
                g.Inverted = true;
                _ground[i] = g;
            }
            Vector3 local = Vector3.Transform(p, g.Inverse);
            if (MathF.Abs(local.X) > 0.5f || MathF.Abs(local.Z) > 0.5f)
            {
                continue;
            }
            float top = Vector3.Transform(new Vector3(local.X, g.LocalTop, local.Z), g.Model).Y;
            if (top > p.Y + 0.3f || top <= best || IsPartOf(g.Owner, owner))
            {
                continue;
            }
            best = top;
        }
        return float.IsNegativeInfinity(best) ? 0f : best;
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }
        return false;
    }
}
