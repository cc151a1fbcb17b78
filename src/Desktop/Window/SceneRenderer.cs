using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using Camera = LimoStrike.Engine.Camera;
using Color = LimoStrike.Engine.Color;
using GpuTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;
using RlImage = Raylib_cs.Image;
using Transform = LimoStrike.Engine.Transform;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Draws the 3D part of a frame: sky, every visible shape of the active objects (lit, fogged), blob
/// shadows on the ground below their objects, then the world texts. One mesh per primitive, built once.
/// Plain opaque shapes are drawn instanced, one call per primitive; see-through and textured ones each get
/// a DrawMesh with their own matrix. Lists are reused so a steady frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // The "Far" kinds are coarser copies for shapes that cover few pixels.
    private enum MeshKind { Box, Cylinder, Sphere, Cone, Plane, CylinderFar, SphereFar, ConeFar, Count }

    private struct DrawItem
    {
        public Matrix4x4 Model;
        public ShapeRenderer Shape;
        public MeshKind Mesh;
        public float Distance;
        public bool TwoSided;
    }

    private struct GroundCandidate
    {
        public Matrix4x4 Model;
        public Matrix4x4 Inverse;
        public float LocalTop;
        public SceneObject Owner;
    }

    private struct ShadowItem
    {
        public Vector3 Position;
        public BlobShadow Shadow;
    }

    private struct TextItem
    {
        public Vector3 Position;
        public WorldText Text;
    }

    private static readonly SceneLighting DefaultLighting = new();
    private static readonly Vector3 SunColor = new(0.92f, 0.88f, 0.80f);
    private static readonly Comparison<DrawItem> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    // Raylib's cylinder and cone stand on y = 0; the game's unit shapes are centred.
    private static readonly Matrix4x4 StandingToCentred = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    // Batches of one-sided shapes come first, then the same meshes drawn from both sides.
    private const int SidedBatches = (int)MeshKind.Count;

    // Low quality sees this fraction of the way to where the fog is full, and no further.
    private const float LowViewFraction = 0.75f;
    private const float LowViewMinimum = 120f;

    private readonly Mesh[] _meshes = new Mesh[(int)MeshKind.Count];
    private readonly Matrix4x4[][] _batches = new Matrix4x4[SidedBatches * 2][];
    private readonly int[] _batchCounts = new int[SidedBatches * 2];
    private readonly RenderSettings _settings;
    private readonly ShapeProgram?[] _programs = new ShapeProgram?[2];
    private ShapeProgram _program = null!;
    private Material _instancedMaterial;
    private readonly SkyRenderer _sky = new();
    private Material _material;
    private readonly GpuTexture _white;
    private readonly GpuTexture _shadowTexture;

    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<GroundCandidate> _ground = new();
    private readonly List<ShadowItem> _shadows = new();
    private readonly List<TextItem> _texts = new();
    private readonly ParticleRenderer _particles = new();
    private readonly StaticBatcher _batcher;
    private Material _bakedMaterial;
    private SceneLighting? _lighting;
    private bool _low;

    private Vector3 _camPos;
    private Vector3 _camForward;
    private float _far;
    private float _stepFraction;
    private float _time;
    private float _fogStart;
    private float _fogEnd;
    private float _lodDistancePerRadius;
    private readonly Vector4[] _frustum = new Vector4[6];

    public SceneRenderer(RenderSettings settings)
    {
        _settings = settings;
        _meshes[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)MeshKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        _meshes[(int)MeshKind.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 28);
        _meshes[(int)MeshKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 28);
        _meshes[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _meshes[(int)MeshKind.CylinderFar] = Raylib.GenMeshCylinder(0.5f, 1f, 10);
        _meshes[(int)MeshKind.SphereFar] = Raylib.GenMeshSphere(0.5f, 7, 12);
        _meshes[(int)MeshKind.ConeFar] = Raylib.GenMeshCone(0.5f, 1f, 10);

        for (int i = 0; i < _batches.Length; i++)
        {
            _batches[i] = new Matrix4x4[64];
        }



        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        _bakedMaterial = Raylib.LoadMaterialDefault();
        _batcher = new StaticBatcher(UnitParts);
        _shadowTexture = MakeShadowTexture();
        UseProgram(low: settings.Effective == RenderQuality.Low);
    }

    /// <summary>The shaders of one quality, compiled the first time that quality is drawn.</summary>
    private void UseProgram(bool low)
    {
        int k = low ? 0 : 1;
        _programs[k] ??= new ShapeProgram(low);
        _program = _programs[k]!;
        _material.Shader = _program.Plain;
        _instancedMaterial.Shader = _program.Instanced;
        _bakedMaterial.Shader = _program.Baked;
        _low = low;
    }

    /// <summary>A soft round blob: opaque in the middle, fading to nothing at the rim.</summary>
    private static GpuTexture MakeShadowTexture()
    {
        const int size = 64;
        byte[] px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f;
                float dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.Clamp01((1f - d) / 0.45f);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        }
        fixed (byte* data = px)
        {
            var image = new RlImage { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            GpuTexture t = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            return t;
        }
    }

    /// <summary>Draws sky and world for the current camera, or only the sky when there is none.</summary>
    public void Draw(Runtime runtime, int width, int height, TextureCache textures, TextRenderer text)
    {
        _lighting = null;
        Camera? camera = FindCamera(runtime);
        _opaque.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _texts.Clear();
        _ground.Clear();
        _particles.Clear();
        Array.Clear(_batchCounts);

        if (camera == null)
        {
            FindLighting(runtime);
            SceneLighting l = _lighting ?? DefaultLighting;
            Raylib.DrawRectangleGradientV(0, 0, width, height, ToRl(l.SkyTop), ToRl(l.SkyHorizon));
            return;
        }

        bool low = _settings.Effective == RenderQuality.Low;
        if (low != _low || _program == null)
        {
            UseProgram(low);
        }
        _stepFraction = runtime.Time.StepFraction;
        // Kept small so the shaders' float keeps its precision through a long session.
        _time = (float)(runtime.Time.TimeSinceStart % 3600.0);
        Transform ct = camera.SceneObject.Transform;
        _camPos = ct.Position;
        _camForward = ct.Forward;
        SceneLighting lit = FindLightingFast(runtime) ?? DefaultLighting;
        _far = camera.Far;
        _fogStart = lit.FogStart;
        _fogEnd = lit.FogEnd;
        if (low)
        {
            // A shorter view: the fog is pulled in so that it is full where the view stops.
            float cut = MathF.Min(_far, MathF.Max(LowViewMinimum, lit.FogEnd * LowViewFraction));
            if (cut < _far)
            {
                float k = cut / MathF.Max(lit.FogEnd, cut);
                _fogEnd = MathF.Min(lit.FogEnd, cut);
                _fogStart = MathF.Min(lit.FogStart * k, _fogEnd * 0.9f);
                _far = cut;
            }
        }
        // Past this many radii away a shape spans under ~48 pixels and the coarse mesh looks the same.
        _lodDistancePerRadius = height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f)) / 24f;
        float aspect = height > 0 ? width / (float)height : 1f;
        Matrix4x4 view = ViewMath.View(_camPos, _camForward, ct.Up);
        Matrix4x4 projection = ViewMath.Projection(camera.FieldOfView, aspect, camera.Near, _far);
        Matrix4x4 viewProjection = view * projection;
        ViewMath.FrustumPlanes(viewProjection, _frustum);

        IReadOnlyList<SceneObject> roots = runtime.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], Matrix4x4.Identity);
        }
        SceneLighting lighting = _lighting ?? DefaultLighting;

        _sky.Draw(lighting, viewProjection, _camPos, _camForward, SunDirection(lighting), _time, low, width, height);
        Begin3D(view, projection, camera.Near, _far);
        SetFrameUniforms(lighting);
        _batcher.Draw(_frustum, _camPos, _far, _bakedMaterial);
        DrawBatches();
        foreach (DrawItem item in _opaque)
        {
            DrawShape(item, textures);
        }
        Rlgl.EnableBackfaceCulling();
        if (_shadows.Count > 0)
        {
            DrawShadows();
        }
        if (_transparent.Count > 1)
        {
            _transparent.Sort(FarthestFirst);
        }
        foreach (DrawItem item in _transparent)
        {
            DrawShape(item, textures);
        }
        Rlgl.EnableBackfaceCulling();
        if (_particles.Any)
        {
            _particles.Draw(_camPos, ct.Right, ct.Up, _frustum, ToVec3(lighting.FogColor), new Vector2(_fogStart, _fogEnd));
        }
        End3D();

        _batcher.EndFrame();
        if (_texts.Count > 0)
        {
            DrawWorldTexts(viewProjection, camera, width, height, lighting, text);
        }
    }

    /// <summary>
    /// The same choice as <see cref="Camera.Current"/> (enabled, on an active object, highest depth, the
    /// first one on a tie), walked without the allocations of enumerating every object.
    /// </summary>
    private static Camera? FindCamera(Runtime runtime)
    {
        Camera? best = null;
        IReadOnlyList<SceneObject> roots = runtime.Scenes.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            FindCamera(roots[i], ref best);
        }
        return best;
    }

    private static void FindCamera(SceneObject o, ref Camera? best)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.GetComponent<Camera>() is Camera c && c.Enabled && (best == null || c.Depth > best.Depth))
        {
            best = c;
        }
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            FindCamera(children[i], ref best);
        }
    }

    /// <summary>The scene's lighting before the walk: the last frame's while its object stays active.</summary>
    private SceneLighting? FindLightingFast(Runtime runtime)
    {
        if (_lastLighting != null && _lastLighting.SceneObject.ActiveInHierarchy && _lastLighting.SceneObject.Runtime == runtime)
        {
            return _lastLighting;
        }
        _lighting = null;
        FindLighting(runtime);
        _lastLighting = _lighting;
        _lighting = null;
        return _lastLighting;
    }

    private SceneLighting? _lastLighting;

    private void FindLighting(Runtime runtime)
    {
        foreach (SceneObject root in runtime.Scenes.Roots)
        {
            FindLighting(root);
            if (_lighting != null)
            {
                return;
            }
        }
    }

    private void FindLighting(SceneObject o)
    {
        if (!o.ActiveInHierarchy || _lighting != null)
        {
            return;
        }
        _lighting = o.GetComponent<SceneLighting>();
        IReadOnlyList<SceneObject> children = o.Children;
        for (int i = 0; i < children.Count && _lighting == null; i++)
        {
            FindLighting(children[i]);
        }
    }

    // ---- collecting ------------------------------------------------------------------------------

    private void Collect(SceneObject o, in Matrix4x4 parentWorld)
    {
        if (!o.ActiveInHierarchy)
        {
            return;
        }
        if (o.GetComponent<StaticScenery>() != null && _batcher.Use(o, parentWorld) is StaticBatcher.Bake bake)
        {
            // Merged: only the parts that may move and the shapes that cannot be merged go the usual way.
            foreach ((SceneObject live, Matrix4x4 liveParent) in bake.LiveRoots)
            {
                Collect(live, liveParent);
            }
            foreach ((ShapeRenderer shape, Matrix4x4 shapeWorld) in bake.LiveShapes)
            {
                AddShape(shape, shapeWorld);
            }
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
        IReadOnlyList<Component> components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case ShapeRenderer shape when shape.Visible && shape.Color.A > 0:
                    AddShape(shape, world);
                    break;
                case BlobShadow shadow when shadow.Opacity > 0f && shadow.Radius > 0f:
                    _shadows.Add(new ShadowItem { Position = world.Translation, Shadow = shadow });
                    break;
                case WorldText wt when wt.Text.Length > 0:
                    _texts.Add(new TextItem { Position = world.Translation, Text = wt });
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

    /// <summary>A shape as unit meshes and their models, as the merged scenery needs them.</summary>
    private (Mesh Mesh, Matrix4x4 Model)[] UnitParts(ShapeRenderer shape, Matrix4x4 world, bool coarse)
    {
        Vector3 size = SafeSize(shape.Size);
        if (shape.Kind == ShapeKind.Plane)
        {
            size.Y = 1f;
        }
        Matrix4x4 placed = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(shape.Offset) * world;
        Mesh M(MeshKind k) => _meshes[(int)k];
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                return new[] { (M(MeshKind.Box), placed) };
            case ShapeKind.Plane:
                return new[] { (M(MeshKind.Plane), placed) };
            case ShapeKind.Sphere:
                return new[] { (M(coarse ? MeshKind.SphereFar : MeshKind.Sphere), placed) };
            case ShapeKind.Cylinder:
                return new[] { (M(coarse ? MeshKind.CylinderFar : MeshKind.Cylinder), StandingToCentred * placed) };
            case ShapeKind.Cone:
                return new[] { (M(coarse ? MeshKind.ConeFar : MeshKind.Cone), StandingToCentred * placed) };
            case ShapeKind.Capsule:
                {
                    Matrix4x4 offsetWorld = Matrix4x4.CreateTranslation(shape.Offset) * world;
                    float diameter = MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Z));
                    float body = MathF.Max(MathF.Abs(size.Y) - diameter, 0f);
                    Matrix4x4 capScale = Matrix4x4.CreateScale(size.X, diameter, size.Z);
                    Mesh sphere = M(coarse ? MeshKind.SphereFar : MeshKind.Sphere);
                    var parts = new List<(Mesh, Matrix4x4)>
                    {
                        (sphere, capScale * Matrix4x4.CreateTranslation(0f, body / 2f, 0f) * offsetWorld),
                        (sphere, capScale * Matrix4x4.CreateTranslation(0f, -body / 2f, 0f) * offsetWorld),
                    };
                    if (body > 1e-4f)
                    {
                        parts.Insert(0, (M(coarse ? MeshKind.CylinderFar : MeshKind.Cylinder), StandingToCentred * Matrix4x4.CreateScale(size.X, body, size.Z) * offsetWorld));
                    }
                    return parts.ToArray();
                }
        }
        return Array.Empty<(Mesh, Matrix4x4)>();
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

    private void Add(ShapeRenderer shape, MeshKind mesh, Matrix4x4 model, float distance)
    {
        // A plane has one face, a mirrored matrix turns a shape inside out, and some shapes are seen
        // from inside: those are drawn from both sides, everything else only from the outside.
        bool twoSided = shape.TwoSided || mesh == MeshKind.Plane || model.GetDeterminant() < 0f;
        if (shape.Color.A == 255 && shape.Texture == null)
        {
            AddInstance((int)mesh + (twoSided ? SidedBatches : 0), model, shape.Color, shape.Unlit, shape.Pattern, shape.PatternColor);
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
        }
        // In raylib's layout; the colour rides in the projective row the shader clears (see the shader).
        Matrix4x4 m = Matrix4x4.Transpose(model);
        m.M41 = color.R / 255f;
        m.M42 = color.G / 255f;
        m.M43 = color.B / 255f + (unlit ? 2f : 0f) + 4f * (int)pattern;
        m.M44 = patternColor.R * 65536f + patternColor.G * 256f + patternColor.B;
        _batches[k][_batchCounts[k]++] = m;
    }

    /// <summary>Upright boxes and planes are what blob shadows can land on.</summary>
    private void AddGround(ShapeRenderer shape, Matrix4x4 placed)
    {
        if (shape.Kind != ShapeKind.Box && shape.Kind != ShapeKind.Plane)
        {
            return;
        }
        Vector3 up = Vector3.Normalize(new Vector3(placed.M21, placed.M22, placed.M23));
        if (up.Y < 0.8f)
        {
            return;
        }
        _ground.Add(new GroundCandidate
        {
            Model = placed,
            LocalTop = shape.Kind == ShapeKind.Box ? 0.5f : 0f,
            Owner = shape.SceneObject,
        });
    }

    // ---- drawing ---------------------------------------------------------------------------------

    private static Vector3 SunDirection(SceneLighting l)
    {
        Vector3 d = l.SunDirection;
        return d.LengthSquared() < 1e-8f ? -Vector3.UnitY : Vector3.Normalize(d);
    }

    private static void Begin3D(Matrix4x4 view, Matrix4x4 projection, float near, float far)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(near, far);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        // System.Numerics keeps row-vector matrices, whose memory is exactly OpenGL's column-major order.
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
        // The mirror flips every triangle's winding, so the faces OpenGL takes for front ones are the backs.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private const int CullFront = 0;
    private const int CullBack = 1;

    private static void End3D()
    {
        Raylib.EndMode3D();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
    }

    private void SetFrameUniforms(SceneLighting l)
    {
        _program.SetFrame(SunDirection(l), SunColor, ToVec3(l.Ambient), _camPos, ToVec3(l.FogColor), new Vector2(_fogStart, _fogEnd), _time);
    }

    private void DrawBatches()
    {
        for (int k = 0; k < _batches.Length; k++)
        {
            if (_batchCounts[k] == 0)
            {
                continue;
            }
            if (k == SidedBatches)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
            }
            Raylib.DrawMeshInstanced(_meshes[k % SidedBatches], _instancedMaterial, _batches[k], _batchCounts[k]);
        }
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawShape(in DrawItem item, TextureCache textures)
    {
        ShapeRenderer shape = item.Shape;
        _program.SetMode(shape.Unlit ? 1f : 0f);
        _program.SetPattern((int)shape.Pattern, ToVec3(shape.PatternColor));
        if (item.TwoSided)
        {
            Rlgl.DisableBackfaceCulling();
        }
        else
        {
            Rlgl.EnableBackfaceCulling();
        }
        MaterialMap* map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(shape.Color);
        map->Texture = shape.Texture != null ? textures.Get(shape.Texture) : _white;
        // Raylib's Matrix is laid out transposed from System.Numerics'.
        Raylib.DrawMesh(_meshes[(int)item.Mesh], _material, Matrix4x4.Transpose(item.Model));
    }

    private void DrawShadows()
    {
        for (int i = 0; i < _ground.Count; i++)
        {
            GroundCandidate g = _ground[i];
            if (Matrix4x4.Invert(g.Model, out Matrix4x4 inverse))
            {
                g.Inverse = inverse;
                _ground[i] = g;
            }
        }
        _batcher.CollectGround();
        foreach ((Matrix4x4 model, Matrix4x4 inv, float top, SceneObject owner) in _batcher.Ground)
        {
            _ground.Add(new GroundCandidate { Model = model, Inverse = inv, LocalTop = top, Owner = owner });
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        _program.SetMode(2f);
        _program.SetPattern(0f, default);
        Rlgl.DisableBackfaceCulling();
        MaterialMap* map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _shadowTexture;
        Mesh plane = _meshes[(int)MeshKind.Plane];
        foreach (ShadowItem s in _shadows)
        {
            Vector3 p = s.Position;
            if (Vector3.DistanceSquared(p, _camPos) > _far * _far)
            {
                continue;
            }
            float ground = GroundBelow(p, s.Shadow.SceneObject);
            float height = MathF.Max(p.Y - ground, 0f);
            float radius = s.Shadow.Radius;
            // Higher objects cast fainter, slightly larger blobs.
            float fade = MathUtil.Clamp01(1f - height / (radius * 8f + 4f));
            if (fade <= 0f)
            {
                continue;
            }
            float diameter = 2f * radius * (1f + height * 0.05f);
            byte alpha = (byte)(MathUtil.Clamp01(s.Shadow.Opacity * fade) * 255f);
            map->Color = new RlColor(0, 0, 0, (int)alpha);
            Matrix4x4 model = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(p.X, ground + 0.04f, p.Z);
            Raylib.DrawMesh(plane, _material, Matrix4x4.Transpose(model));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Highest upright box top or plane under the point (not the object's own parts); 0 when none.</summary>
    private float GroundBelow(Vector3 p, SceneObject owner)
    {
        float best = float.NegativeInfinity;
        foreach (GroundCandidate g in _ground)
        {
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

    private void DrawWorldTexts(Matrix4x4 viewProjection, Camera camera, int width, int height, SceneLighting l, TextRenderer text)
    {
        float focal = height / (2f * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        foreach (TextItem t in _texts)
        {
            // A text that rides on a camera (the level's goal counter) belongs to that camera's view only.
            Camera? rider = t.Text.SceneObject.GetComponentInParent<Camera>();
            if (rider != null && rider != camera)
            {
                continue;
            }
            float depth = Vector3.Dot(t.Position - _camPos, _camForward);
            if (depth <= camera.Near || depth > _far)
            {
                continue;
            }
            if (ViewMath.Project(t.Position, viewProjection, width, height) is not Vector2 screen)
            {
                continue;
            }
            float px = t.Text.Size * focal / depth;
            if (px < 5f)
            {
                continue;
            }
            px = MathF.Min(px, height * 0.3f);
            float fog = MathUtil.Clamp01((depth - _fogStart) / MathF.Max(_fogEnd - _fogStart, 0.001f));
            byte alpha = (byte)(t.Text.Color.A * (1f - fog));
            if (alpha < 8)
            {
                continue;
            }
            string s = t.Text.Text;
            float w = text.Measure(s, px, bold: true);
            var box = new UiRect(screen.X - w / 2f - 4f, screen.Y - px / 2f, w + 8f, px);
            float shadow = MathF.Max(1f, px / 16f);
            text.DrawBlock(s, box with { X = box.X + shadow, Y = box.Y + shadow }, px, true, TextAlign.Center, false, new RlColor(0, 0, 0, alpha * 3 / 5));
            text.DrawBlock(s, box, px, true, TextAlign.Center, false, ToRl(t.Text.Color.WithAlpha(alpha)));
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------

    internal static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVec3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static void SetVec3(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader shader, int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        foreach (Mesh m in _meshes)
        {
            Raylib.UnloadMesh(m);
        }
        Raylib.UnloadTexture(_shadowTexture);
        _particles.Dispose();
        foreach (ShapeProgram? p in _programs)
        {
            p?.Dispose();
        }
        _sky.Dispose();
        // The materials' maps point at shared textures; only their map arrays are ours.
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
        Raylib.MemFree(_bakedMaterial.Maps);
        _batcher.Dispose();
    }
}
