using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using Camera = LimoStrike.Engine.Camera;
using Color = LimoStrike.Engine.Color;
using GpuTexture = Raylib_cs.Texture2D;
using RlColor = Raylib_cs.Color;
using Transform = LimoStrike.Engine.Transform;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Draws the 3D part of a frame: sky, every visible shape of the active objects (lit, fogged, painted with
/// their surface patterns), the shadows of the robot and the cars, particles, then the world texts.
/// Plain opaque shapes are drawn instanced, one call per mesh (merging the static city into cell meshes was
/// measured and did not pay on a software rasterizer); see-through and textured ones each get a DrawMesh with their own
/// matrix. Lists are reused so a steady frame allocates nothing. The walk is in SceneRenderer.Collect.cs.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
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

    private static readonly SceneLighting DefaultLighting = new();
    private static readonly Vector3 SunColor = new(0.92f, 0.88f, 0.80f);
    private static readonly Comparison<DrawItem> FarthestFirst = (a, b) => b.Distance.CompareTo(a.Distance);

    // Raylib's cylinder and cone stand on y = 0; the game's unit shapes are centred.
    private static readonly Matrix4x4 StandingToCentred = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

    // Batches of one-sided shapes come first, then the same meshes drawn from both sides.
    private const int SidedBatches = (int)MeshKind.Count;

    // Low quality sees this fraction of the way to where the fog is full, and no further.
    private const float LowViewFraction = 0.65f;
    private const float LowViewMinimum = 120f;

    private readonly Mesh[] _meshes = new Mesh[(int)MeshKind.Count];
    private readonly Mesh[] _shadowMeshes = new Mesh[(int)MeshKind.Count];
    private const int FamilyBatches = SidedBatches * 2;
    private readonly Matrix4x4[][] _batches = new Matrix4x4[FamilyBatches * ShapeProgram.Families][];
    private readonly int[] _batchCounts = new int[FamilyBatches * ShapeProgram.Families];
    private readonly float[][] _batchKeys = new float[FamilyBatches * ShapeProgram.Families][];
    private readonly RenderSettings _settings;
    private readonly ShapeProgram?[] _programs = new ShapeProgram?[2];
    private ShapeProgram _program = null!;
    private Material _instancedMaterial;
    private readonly SkyRenderer _sky = new();
    private Material _material;
    private readonly GpuTexture _white;

    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly ShadowRenderer _shadows = new((int)MeshKind.Count);
    private int _caster = -1;
    private readonly WorldLabels _labels = new();
    private Func<string, float, float>? _measureBold;
    private readonly ParticleRenderer _particles = new();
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
        MakeMeshes(_meshes);
        // A mesh keeps the attribute layout of the shader it was last drawn with, so the shadows, drawn
        // with another shader, get copies of their own.
        MakeMeshes(_shadowMeshes);

        for (int i = 0; i < _batches.Length; i++)
        {
            _batches[i] = new Matrix4x4[64];
            _batchKeys[i] = new float[64];
        }



        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        _instancedMaterial = Raylib.LoadMaterialDefault();
        UseProgram(low: settings.Effective == RenderQuality.Low);
    }

    private static void MakeMeshes(Mesh[] into)
    {
        into[(int)MeshKind.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        into[(int)MeshKind.Cylinder] = RoundMeshes.Upload(RoundMeshes.Cylinder(28));
        into[(int)MeshKind.Sphere] = RoundMeshes.Upload(RoundMeshes.Sphere(16, 28));
        into[(int)MeshKind.Cone] = RoundMeshes.Upload(RoundMeshes.Cone(28));
        into[(int)MeshKind.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        into[(int)MeshKind.CylinderFar] = RoundMeshes.Upload(RoundMeshes.Cylinder(10));
        into[(int)MeshKind.SphereFar] = RoundMeshes.Upload(RoundMeshes.Sphere(7, 12));
        into[(int)MeshKind.ConeFar] = RoundMeshes.Upload(RoundMeshes.Cone(10));
        foreach (Mesh m in into)
        {
            GpuResources.Add(m);
        }
    }

    /// <summary>The shaders of one quality, compiled the first time that quality is drawn.</summary>
    private void UseProgram(bool low)
    {
        int k = low ? 0 : 1;
        _programs[k] ??= new ShapeProgram(low);
        _program = _programs[k]!;
        _material.Shader = _program.Plain;
        _low = low;
    }

    /// <summary>Draws sky and world for the current camera, or only the sky when there is none.</summary>
    public void Draw(Runtime runtime, int width, int height, TextureCache textures, TextRenderer text)
    {
        _lighting = null;
        Camera? camera = FindCamera(runtime);
        _opaque.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _labels.Clear();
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

        _sky.DrawBehind(lighting, viewProjection);
        Begin3D(view, projection, camera.Near, _far);
        SetFrameUniforms(lighting);
        DrawBatches();
        foreach (DrawItem item in _opaque)
        {
            DrawShape(item, textures);
        }
        Rlgl.EnableBackfaceCulling();
        if (low)
        {
            _sky.DrawLowOver(lighting, viewProjection, _camPos, _camForward, SunDirection(lighting), width, height);
        }
        else
        {
            _sky.DrawOver(lighting, viewProjection, _camPos, SunDirection(lighting), _time);
        }
        if (_shadows.Any)
        {
            _particles.SetFog(_camPos, ToVec3(lighting.FogColor), new Vector2(_fogStart, _fogEnd));
            _shadows.Draw(_shadowMeshes, (int)MeshKind.Plane, _particles, _camPos, SunDirection(lighting));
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

        DrawWorldTexts(runtime, viewProjection, camera, width, height, text);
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
        bool culling = true;
        for (int k = 0; k < _batches.Length; k++)
        {
            if (_batchCounts[k] == 0)
            {
                continue;
            }
            bool oneSided = k % FamilyBatches < SidedBatches;
            if (oneSided != culling)
            {
                Rlgl.DrawRenderBatchActive();
                if (oneSided)
                {
                    Rlgl.EnableBackfaceCulling();
                }
                else
                {
                    Rlgl.DisableBackfaceCulling();
                }
                culling = oneSided;
            }
            var mesh = (MeshKind)(k % SidedBatches);
            int family = k / FamilyBatches;
            _instancedMaterial.Shader = mesh is MeshKind.Box or MeshKind.Plane ? _program.Faceted[family] : _program.Instanced[family];
            Array.Sort(_batchKeys[k], _batches[k], 0, _batchCounts[k]);
            Raylib.DrawMeshInstanced(_meshes[(int)mesh], _instancedMaterial, _batches[k], _batchCounts[k]);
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

    // ---- helpers ---------------------------------------------------------------------------------

    internal static RlColor ToRl(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVec3(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private static void SetVec3(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec3);

    private static void SetVec2(Shader shader, int loc, Vector2 v) => Raylib.SetShaderValue(shader, loc, v, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        foreach (Mesh m in _meshes)
        {
            GpuResources.Unload(m);
        }
        foreach (Mesh m in _shadowMeshes)
        {
            GpuResources.Unload(m);
        }
        _particles.Dispose();
        foreach (ShapeProgram? p in _programs)
        {
            p?.Dispose();
        }
        _sky.Dispose();
        // The materials' maps point at shared textures; only their map arrays are ours.
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_instancedMaterial.Maps);
    }
}
