using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using Color = LimoStrike.Engine.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Draws the soft and glowing particles of every emitter in view: one instanced call per material,
/// whatever the number of emitters and particles. Chunks are lit boxes and go with the shape batches.
/// </summary>
internal sealed unsafe class ParticleRenderer : IDisposable
{
    private readonly Shader _shader;
    private Material _material;
    private const int CullFront = 0;
    private readonly Shader _flatShader;
    private Material _flatMaterial;
    private readonly int _locFlatCamPos, _locFlatFogRange;
    private readonly Mesh _quad;
    private readonly int _locCamPos, _locFogColor, _locFogRange, _locGlow;
    private readonly List<ParticleEmitter> _emitters = new();
    private Matrix4x4[] _soft = new Matrix4x4[256];
    private Matrix4x4[] _glow = new Matrix4x4[256];

    public ParticleRenderer()
    {
        _shader = GpuResources.Add(Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ParticleFragment));
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _locCamPos = Raylib.GetShaderLocation(_shader, "camPos");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locGlow = Raylib.GetShaderLocation(_shader, "glow");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        // A unit square in X and Z; the instance matrix stands it up facing the camera.
        _quad = GpuResources.Add(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        _flatShader = GpuResources.Add(Raylib.LoadShaderFromMemory(Shaders.ParticleVertex, Shaders.ShadowFragment));
        _flatShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_flatShader, "instanceTransform");
        _locFlatCamPos = Raylib.GetShaderLocation(_flatShader, "camPos");
        _locFlatFogRange = Raylib.GetShaderLocation(_flatShader, "fogRange");
        _flatMaterial = Raylib.LoadMaterialDefault();
        _flatMaterial.Shader = _flatShader;
    }

    /// <summary>Draw calls of the last frame (for the benches and tests of batching).</summary>
    public int DrawCalls { get; private set; }

    public void Clear() => _emitters.Clear();

    public void Add(ParticleEmitter emitter) => _emitters.Add(emitter);

    public bool Any => _emitters.Count > 0;

    /// <summary>Builds both batches and draws them; the 3D view and the frustum are the current ones.</summary>
    public void Draw(Vector3 camPos, Vector3 camRight, Vector3 camUp, ReadOnlySpan<Vector4> frustum, Vector3 fogColor, Vector2 fogRange)
    {
        DrawCalls = 0;
        int soft = 0, glow = 0;
        Vector3 toCam = Vector3.Normalize(Vector3.Cross(camRight, camUp));
        foreach (ParticleEmitter e in _emitters)
        {
            bool isGlow = e.Material == ParticleMaterial.Glow;
            ReadOnlySpan<Particle> alive = e.Alive;
            for (int i = 0; i < alive.Length; i++)
            {
                ref readonly Particle p = ref alive[i];
                float size = p.Size;
                if (size <= 0f || !ViewMath.SphereVisible(frustum, p.Position, size))
                {
                    continue;
                }
                Color c = e.ColorAt(p.Progress);
                if (c.A == 0)
                {
                    continue;
                }
                // The plane's X runs along the camera's right, its Z along its up, its Y at the camera.
                var m = new Matrix4x4(
                    camRight.X * size, camRight.Y * size, camRight.Z * size, 0f,
                    toCam.X, toCam.Y, toCam.Z, 0f,
                    camUp.X * size, camUp.Y * size, camUp.Z * size, 0f,
                    p.Position.X, p.Position.Y, p.Position.Z, 1f);
                m = Matrix4x4.Transpose(m);
                m.M41 = c.R / 255f;
                m.M42 = c.G / 255f;
                m.M43 = c.B / 255f;
                m.M44 = c.A / 255f;
                if (isGlow)
                {
                    Put(ref _glow, ref glow, m);
                }
                else
                {
                    Put(ref _soft, ref soft, m);
                }
            }
        }
        if (soft == 0 && glow == 0)
        {
            return;
        }
        SetFog(camPos, fogColor, fogRange);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (soft > 0)
        {
            Raylib.SetShaderValue(_shader, _locGlow, 0f, ShaderUniformDataType.Float);
            Raylib.DrawMeshInstanced(_quad, _material, _soft, soft);
            DrawCalls++;
        }
        if (glow > 0)
        {
            Raylib.SetShaderValue(_shader, _locGlow, 1f, ShaderUniformDataType.Float);
            Raylib.BeginBlendMode(BlendMode.Additive);
            Raylib.DrawMeshInstanced(_quad, _material, _glow, glow);
            Raylib.EndBlendMode();
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Flat see-through shapes (the shadows), after <see cref="SetFog"/>: call between Begin and End.</summary>
    public void BeginFlat()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
    }

    public void SetFog(Vector3 camPos, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(_shader, _locCamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_flatShader, _locFlatCamPos, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_flatShader, _locFlatFogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// A batch of flattened shapes. A closed mesh flattened covers its outline twice, once with the faces
    /// that wind one way and once with the others, so only one way is drawn: half the pixels, the same
    /// shadow. A mesh with one face (a plane) is drawn both ways.
    /// </summary>
    public void DrawFlat(Mesh mesh, Matrix4x4[] instances, int count, bool closed)
    {
        if (closed)
        {
            // Either winding covers the outline; the front faces are culled, as the scene culls them.
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }
        else
        {
            Rlgl.DisableBackfaceCulling();
        }
        Raylib.DrawMeshInstanced(mesh, _flatMaterial, instances, count);
    }

    public void EndFlat()
    {
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Put(ref Matrix4x4[] into, ref int count, in Matrix4x4 m)
    {
        if (count == into.Length)
        {
            Array.Resize(ref into, into.Length * 2);
        }
        into[count++] = m;
    }

    public void Dispose()
    {
        GpuResources.Unload(_quad);
        GpuResources.Unload(_shader);
        GpuResources.Unload(_flatShader);
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_flatMaterial.Maps);
    }
}
