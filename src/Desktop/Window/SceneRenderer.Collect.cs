using System.Numerics;
using LimoStrike.Engine;
using Color = LimoStrike.Engine.Color;
using Transform = LimoStrike.Engine.Transform;

namespace LimoStrike.Desktop.Window;

// The walk over the scene: each shape into a batch, a one-by-one list, the merged scenery or a shadow.
internal sealed partial class SceneRenderer
{
    // ---- collecting ------------------------------------------------------------------------------

    private void Collect(SceneObject o, in Matrix4x4 parentWorld)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        // Built down the walk: each object's matrix costs one multiply, not a walk up its parents.
        Transform t = o.Transform;
        Matrix4x4 world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        if (o.GetComponent<RigidBody>() is RigidBody body && body.TryGetDrawPose(_stepFraction, out Vector3 drawAt, out Quaternion drawTurn))
        {
            // Moved by the fixed steps: drawn part way through the last one, its children with it.
            Matrix4x4 actual = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            if (Matrix4x4.Invert(actual, out Matrix4x4 undo))
            {
                world = world * undo * Matrix4x4.CreateFromQuaternion(drawTurn) * Matrix4x4.CreateTranslation(drawAt);
            }
        }
        int outerCaster = _caster;
        if (o.GetComponent<BlobShadow>() is BlobShadow shadow && shadow.Opacity > 0f && shadow.Radius > 0f)
        {
            // Everything this object carries is flattened into its shadow.
            _caster = _shadows.AddCaster(world.Translation, shadow);
        }
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeRenderer shape when shape.Visible && shape.Color.A > 0:
                    AddShape(shape, world);
                    break;
                case WorldText wt when wt.Text.Length > 0:
                    _labels.Add(world.Translation, wt);
                    break;
                case SceneLighting l when _lighting == null:
                    _lighting = l;
                    break;
                case ParticleEmitter pe when pe.AliveCount > 0:
                    if (pe.Material == ParticleMaterial.Chunk)
                    {
                        AddChunks(pe);
                    }
                    else
                    {
                        _particles.Add(pe);
                    }
                    break;
            }
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], world);
        }
        _caster = outerCaster;
    }

    /// <summary>Debris rides in the box batch: lit like the scenery and free of draw calls of its own.</summary>
    private void AddChunks(ParticleEmitter emitter)
    {
        ReadOnlySpan<Particle> alive = emitter.Alive;
        for (int i = 0; i < alive.Length; i++)
        {
            ref readonly Particle p = ref alive[i];
            if (p.Size <= 0f || !ViewMath.SphereVisible(_frustum, p.Position, p.Size))
            {
                continue;
            }
            Matrix4x4 model = Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateFromAxisAngle(p.SpinAxis, p.Spin) * Matrix4x4.CreateTranslation(p.Position);
            AddInstance((int)MeshKind.Box, model, emitter.ColorAt(p.Progress), unlit: false, SurfacePattern.None, default);
        }
    }

    private static Vector3 SafeSize(Vector3 s) => new(NonZero(s.X), NonZero(s.Y), NonZero(s.Z));

    private static float NonZero(float v) => MathF.Abs(v) < 1e-4f ? (v < 0 ? -1e-4f : 1e-4f) : v;

    private void AddShape(ShapeRenderer shape, Matrix4x4 world)
    {
        Vector3 size = SafeSize(shape.Size);
        if (shape.Kind == ShapeKind.Plane)
        {
            // A plane has no thickness; keep its Y scale 1 so its normals stay sound.
            size.Y = 1f;
        }
        Matrix4x4 placed = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(shape.Offset) * world;

        // Shapes whose bounding sphere lies outside the view are skipped.
        Vector3 centre = placed.Translation;
        float radius = 0.5f * MathF.Sqrt(
            new Vector3(placed.M11, placed.M12, placed.M13).LengthSquared() +
            new Vector3(placed.M21, placed.M22, placed.M23).LengthSquared() +
            new Vector3(placed.M31, placed.M32, placed.M33).LengthSquared());
        float distance = Vector3.Distance(centre, _camPos);
        if (!ViewMath.SphereVisible(_frustum, centre, radius))
        {
            AddGround(shape, placed);
            return;
        }

        // Under about a pixel across it would only flicker; every instance costs the rasterizer alike.
        if (distance > radius * _lodDistancePerRadius * TinyFactor)
        {
            AddGround(shape, placed);
            return;
        }
        bool coarse = distance > radius * _lodDistancePerRadius;
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                Add(shape, MeshKind.Box, placed, distance);
                break;
            case ShapeKind.Sphere:
                Add(shape, coarse ? MeshKind.SphereFar : MeshKind.Sphere, placed, distance);
                break;
            case ShapeKind.Plane:
                Add(shape, MeshKind.Plane, placed, distance);
                break;
            case ShapeKind.Cylinder:
                Add(shape, coarse ? MeshKind.CylinderFar : MeshKind.Cylinder, StandingToCentred * placed, distance);
                break;
            case ShapeKind.Cone:
                Add(shape, coarse ? MeshKind.ConeFar : MeshKind.Cone, StandingToCentred * placed, distance);
                break;
            case ShapeKind.Capsule:
                AddCapsule(shape, size, Matrix4x4.CreateTranslation(shape.Offset) * world, distance, coarse);
                break;
        }
        AddGround(shape, placed);
    }

    /// <summary>A capsule inside its size box: a cylinder with a half-sphere cap at each end (along Y).</summary>
    private void AddCapsule(ShapeRenderer shape, Vector3 size, Matrix4x4 offsetWorld, float distance, bool coarse)
    {
        MeshKind cylinder = coarse ? MeshKind.CylinderFar : MeshKind.Cylinder;
        MeshKind sphere = coarse ? MeshKind.SphereFar : MeshKind.Sphere;
        float diameter = MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Z));
        float body = MathF.Max(MathF.Abs(size.Y) - diameter, 0f);
        if (body > 1e-4f)
        {
            Matrix4x4 cyl = StandingToCentred * Matrix4x4.CreateScale(size.X, body, size.Z) * offsetWorld;
            Add(shape, cylinder, cyl, distance);
        }
        Matrix4x4 capScale = Matrix4x4.CreateScale(size.X, diameter, size.Z);
        Add(shape, sphere, capScale * Matrix4x4.CreateTranslation(0f, body / 2f, 0f) * offsetWorld, distance);
        Add(shape, sphere, capScale * Matrix4x4.CreateTranslation(0f, -body / 2f, 0f) * offsetWorld, distance);
    }

    // Shapes spanning under 24 / TinyFactor pixels are left out.
    private const float TinyFactor = 20f;
    private const float ShadowPartMinimum = 0.25f;

    private static float LargestAxis(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    private void Add(ShapeRenderer shape, MeshKind mesh, Matrix4x4 model, float distance)
    {
        // A plane has one face, a mirrored matrix turns a shape inside out, and some shapes are seen
        // from inside: those are drawn from both sides, everything else only from the outside.
        bool twoSided = shape.TwoSided || mesh == MeshKind.Plane || model.GetDeterminant() < 0f;
        // The shadow's outline comes from the larger parts; lights, bolts and trim add nothing to it.
        if (_caster >= 0 && shape.Color.A > 160 && LargestAxis(model) >= ShadowPartMinimum)
        {
            // A shadow's outline needs no more than the coarse meshes.
            MeshKind coarse = mesh switch
            {
                MeshKind.Cylinder => MeshKind.CylinderFar,
                MeshKind.Sphere => MeshKind.SphereFar,
                MeshKind.Cone => MeshKind.ConeFar,
                _ => mesh,
            };
            _shadows.AddPart(_caster, (int)coarse, model);
        }
        if (shape.Color.A == 255 && shape.Texture == null)
        {
            int family = ShapeProgram.FamilyOf(shape.Pattern) * FamilyBatches;
            AddInstance(family + (int)mesh + (twoSided ? SidedBatches : 0), model, shape.Color, shape.Unlit, shape.Pattern, shape.PatternColor);
            return;
        }
        var item = new DrawItem { Model = model, Shape = shape, Mesh = mesh, Distance = distance, TwoSided = twoSided };
        if (shape.Color.A < 255)
        {
            _transparent.Add(item);
        }
        else
        {
            _opaque.Add(item);
        }
    }

    private void AddInstance(int k, Matrix4x4 model, Color color, bool unlit, SurfacePattern pattern, Color patternColor)
    {
        if (_batchCounts[k] == _batches[k].Length)
        {
            Array.Resize(ref _batches[k], _batches[k].Length * 2);
            Array.Resize(ref _batchKeys[k], _batches[k].Length);
        }
        // Nearest first, so hidden pixels fail the depth test before they are shaded; a shape far larger
        // than the view (the ground) goes last, whatever its middle's distance.
        Vector3 centre = model.Translation;
        float radius = new Vector3(model.M11, model.M12, model.M13).Length() + new Vector3(model.M31, model.M32, model.M33).Length();
        _batchKeys[k][_batchCounts[k]] = MathF.Max(Vector3.Distance(centre, _camPos), radius * 0.5f);
        // In raylib's layout; the colour rides in the projective row the shader clears (see the shader).
        Matrix4x4 m = Matrix4x4.Transpose(model);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f + (unlit ? 2f : 0f) + 4f * (int)pattern;
        m.M44 = patternColor.R * 65536f + patternColor.G * 256f + patternColor.B;
        _batches[k][_batchCounts[k]++] = m;
    }

    /// <summary>Upright boxes and planes are what shadows can land on.</summary>
    private void AddGround(ShapeRenderer shape, Matrix4x4 placed)
    {
        if (shape.Kind == ShapeKind.Box || shape.Kind == ShapeKind.Plane)
        {
            _shadows.AddGround(placed, shape.Kind == ShapeKind.Box ? 0.5f : 0f, shape.SceneObject);
        }
    }
}
