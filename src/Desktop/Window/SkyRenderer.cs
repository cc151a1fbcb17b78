using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The sky behind the world, drawn after the opaque world at the far plane so that only the pixels the
/// world left uncovered are shaded. High quality shades each from its view ray: gradient, sun, clouds.
/// Low quality paints the same gradient in screen rows, with the horizon where the camera sees it and the
/// sun as a soft disc: painted first under the world, as it once was, the whole screen cost a software
/// rasterizer about a tenth of a frame's processor time.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private readonly Shader _sky;
    private readonly Shader _lowSky;
    private Material _lowMaterial;
    private readonly int _locHeight, _locLowHorizon, _locLowTop, _locLowMid, _locLowHorizonColor, _locLowGround, _locLowSun;
    private readonly Mesh _quad;
    private Material _material;
    private readonly int _locInv, _locRes, _locCam, _locTop, _locHorizon, _locGround, _locSun, _locCloud, _locTime;

    public SkyRenderer()
    {
        _sky = GpuResources.Add(Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment));
        _locInv = Raylib.GetShaderLocation(_sky, "invViewProj");
        _locRes = Raylib.GetShaderLocation(_sky, "resolution");
        _locCam = Raylib.GetShaderLocation(_sky, "camPos");
        _locTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _locHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _locGround = Raylib.GetShaderLocation(_sky, "groundColor");
        _locSun = Raylib.GetShaderLocation(_sky, "sunDir");
        _locCloud = Raylib.GetShaderLocation(_sky, "cloudColor");
        _locTime = Raylib.GetShaderLocation(_sky, "time");
        _quad = GpuResources.Add(Raylib.GenMeshPlane(1f, 1f, 1, 1));
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _sky;
        _lowSky = GpuResources.Add(Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.LowSkyFragment));
        _locHeight = Raylib.GetShaderLocation(_lowSky, "height");
        _locLowHorizon = Raylib.GetShaderLocation(_lowSky, "horizon");
        _locLowTop = Raylib.GetShaderLocation(_lowSky, "skyTop");
        _locLowMid = Raylib.GetShaderLocation(_lowSky, "skyMid");
        _locLowHorizonColor = Raylib.GetShaderLocation(_lowSky, "skyHorizon");
        _locLowGround = Raylib.GetShaderLocation(_lowSky, "groundColor");
        _locLowSun = Raylib.GetShaderLocation(_lowSky, "sun");
        _lowMaterial = Raylib.LoadMaterialDefault();
        _lowMaterial.Shader = _lowSky;
    }

    /// <summary>Clouds take the horizon's colour, whitened by day and darkened by night.</summary>
    public static Vector3 CloudColor(SceneLighting l)
    {
        Vector3 horizon = Rgb(l.SkyHorizon);
        float day = Math.Clamp(Vector3.Dot(horizon, new Vector3(0.3f, 0.59f, 0.11f)) * 1.6f, 0f, 1f);
        return Vector3.Lerp(horizon * 0.8f + Rgb(l.SkyTop) * 0.3f, Vector3.Lerp(horizon, Vector3.One, 0.65f), day);
    }

    /// <summary>Before the world: a plain horizon colour when the view cannot be inverted (nothing is drawn over it then).</summary>
    public void DrawBehind(SceneLighting l, Matrix4x4 viewProjection)
    {
        if (!Matrix4x4.Invert(viewProjection, out _))
        {
            Raylib.ClearBackground(SceneRenderer.ToRl(l.SkyHorizon));
        }
    }

    /// <summary>Inside the 3D view, after the opaque world: the low-quality sky where nothing stands.</summary>
    public void DrawLowOver(SceneLighting l, Matrix4x4 viewProjection, Vector3 camPos, Vector3 camForward, Vector3 sunDir, int width, int height)
    {
        if (!Matrix4x4.Invert(viewProjection, out _))
        {
            return;
        }
        // The horizon: a point far off straight ahead at eye height.
        var flat = new Vector3(camForward.X, 0f, camForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float horizon = ViewMath.Project(camPos + flat * 1000f, viewProjection, width, height) is Vector2 h ? h.Y : height * 0.5f;
        // The sun, where it is in view: its glow's radius, 0 for none.
        Vector3 sun = Vector3.Zero;
        Vector3 toSun = -sunDir;
        if (Vector3.Dot(toSun, camForward) > 0.2f && ViewMath.Project(camPos + toSun * 1000f, viewProjection, width, height) is Vector2 at)
        {
            sun = new Vector3(at.X, at.Y, height * 0.09f);
        }
        Raylib.SetShaderValue(_lowSky, _locHeight, (float)height, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lowSky, _locLowHorizon, horizon, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_lowSky, _locLowTop, Rgb(l.SkyTop), ShaderUniformDataType.Vec3);
        // Most of the way from the horizon colour to the top one, 0.3 of the view above the horizon.
        Raylib.SetShaderValue(_lowSky, _locLowMid, Vector3.Lerp(Rgb(l.SkyHorizon), Rgb(l.SkyTop), 0.68f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lowSky, _locLowHorizonColor, Rgb(l.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lowSky, _locLowGround, Rgb(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lowSky, _locLowSun, sun, ShaderUniformDataType.Vec3);
        DrawFarQuad(_lowMaterial);
    }

    /// <summary>Inside the 3D view, after the opaque world: the high-quality sky where nothing stands.</summary>
    public void DrawOver(SceneLighting l, Matrix4x4 viewProjection, Vector3 camPos, Vector3 sunDir, float time)
    {
        if (!Matrix4x4.Invert(viewProjection, out Matrix4x4 inverse))
        {
            return;
        }
        var resolution = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetShaderValueMatrix(_sky, _locInv, Matrix4x4.Transpose(inverse));
        Raylib.SetShaderValue(_sky, _locRes, resolution, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_sky, _locCam, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locTop, Rgb(l.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locHorizon, Rgb(l.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locGround, Rgb(l.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locSun, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locCloud, CloudColor(l), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_sky, _locTime, time, ShaderUniformDataType.Float);
        DrawFarQuad(_material);
    }

    private void DrawFarQuad(Material material)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_quad, material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public unsafe void Dispose()
    {
        GpuResources.Unload(_quad);
        GpuResources.Unload(_sky);
        GpuResources.Unload(_lowSky);
        Raylib.MemFree(_material.Maps);
        Raylib.MemFree(_lowMaterial.Maps);
    }
}
