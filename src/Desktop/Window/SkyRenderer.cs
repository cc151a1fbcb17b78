using System.Numerics;
using LimoStrike.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// The sky behind the world. High quality shades each pixel the world left uncovered from its view ray:
/// gradient, sun, clouds; it is drawn after the world, at the far plane. Low quality paints the same
/// gradient first, as a few screen bands with the horizon where the camera sees it and the sun as a soft
/// disc: a software rasterizer fills them at the cost of a clear.
/// </summary>
internal sealed class SkyRenderer : IDisposable
{
    private readonly Shader _sky;
    private readonly Mesh _quad;
    private Material _material;
    private readonly int _locInv, _locRes, _locCam, _locTop, _locHorizon, _locGround, _locSun, _locCloud, _locTime;

    public SkyRenderer()
    {
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _locInv = Raylib.GetShaderLocation(_sky, "invViewProj");
        _locRes = Raylib.GetShaderLocation(_sky, "resolution");
        _locCam = Raylib.GetShaderLocation(_sky, "camPos");
        _locTop = Raylib.GetShaderLocation(_sky, "skyTop");
        _locHorizon = Raylib.GetShaderLocation(_sky, "skyHorizon");
        _locGround = Raylib.GetShaderLocation(_sky, "groundColor");
        _locSun = Raylib.GetShaderLocation(_sky, "sunDir");
        _locCloud = Raylib.GetShaderLocation(_sky, "cloudColor");
        _locTime = Raylib.GetShaderLocation(_sky, "time");
        _quad = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _sky;
    }

    /// <summary>Clouds take the horizon's colour, whitened by day and darkened by night.</summary>
    public static Vector3 CloudColor(SceneLighting l)
    {
        Vector3 horizon = Rgb(l.SkyHorizon);
        float day = Math.Clamp(Vector3.Dot(horizon, new Vector3(0.3f, 0.59f, 0.11f)) * 1.6f, 0f, 1f);
        return Vector3.Lerp(horizon * 0.8f + Rgb(l.SkyTop) * 0.3f, Vector3.Lerp(horizon, Vector3.One, 0.65f), day);
    }

    /// <summary>Before the world: the low-quality bands (or a plain horizon colour when the view cannot be inverted).</summary>
    public void DrawBehind(SceneLighting l, Matrix4x4 viewProjection, Vector3 camPos, Vector3 camForward, Vector3 sunDir, bool low, int width, int height)
    {
        if (!Matrix4x4.Invert(viewProjection, out _))
        {
            Raylib.ClearBackground(SceneRenderer.ToRl(l.SkyHorizon));
            return;
        }
        if (low)
        {
            DrawBands(l, viewProjection, camPos, camForward, sunDir, width, height);
        }
    }

    /// <summary>Inside the 3D view, after the opaque world: the high-quality sky where nothing stands.</summary>
    public unsafe void DrawOver(SceneLighting l, Matrix4x4 viewProjection, Vector3 camPos, Vector3 sunDir, float time)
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_quad, _material, Matrix4x4.Identity);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void DrawBands(SceneLighting l, Matrix4x4 viewProjection, Vector3 camPos, Vector3 camForward, Vector3 sunDir, int width, int height)
    {
        // The horizon: a point far off straight ahead at eye height.
        var flat = new Vector3(camForward.X, 0f, camForward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        float horizon = ViewMath.Project(camPos + flat * 1000f, viewProjection, width, height) is Vector2 h ? h.Y : height * 0.5f;
        // Up is the sky's gradient: halfway up the view from the horizon it is most of the way to the top colour.
        float top = horizon - height * 1.2f;
        RlColor skyTop = SceneRenderer.ToRl(l.SkyTop);
        RlColor skyHorizon = SceneRenderer.ToRl(l.SkyHorizon);
        RlColor mid = SceneRenderer.ToRl(Engine.Color.Lerp(l.SkyHorizon, l.SkyTop, 0.68f));
        RlColor ground = SceneRenderer.ToRl(l.FogColor);
        float midY = horizon - height * 0.3f;
        Band(top, midY, skyTop, mid, width, height);
        Band(midY, horizon, mid, skyHorizon, width, height);
        Band(horizon, horizon + height * 0.1f, skyHorizon, ground, width, height);
        Band(horizon + height * 0.1f, height, ground, ground, width, height);

        // The sun, where it is in view.
        Vector3 toSun = -sunDir;
        if (Vector3.Dot(toSun, camForward) > 0.2f && ViewMath.Project(camPos + toSun * 1000f, viewProjection, width, height) is Vector2 sun)
        {
            float r = height * 0.09f;
            Raylib.DrawCircleGradient((int)sun.X, (int)sun.Y, r, new RlColor(255, 238, 190, 90), new RlColor(255, 238, 190, 0));
            Raylib.DrawCircle((int)sun.X, (int)sun.Y, height * 0.012f, new RlColor(255, 248, 225, 255));
        }
    }

    private static void Band(float y0, float y1, RlColor from, RlColor to, int width, int height)
    {
        float a = MathF.Max(y0, 0f);
        float b = MathF.Min(y1, height);
        if (b <= a)
        {
            return;
        }
        // Colours at the clipped ends, so a band cut by the screen edge keeps its gradient.
        float span = MathF.Max(y1 - y0, 1e-3f);
        RlColor ca = Mix(from, to, (a - y0) / span);
        RlColor cb = Mix(from, to, (b - y0) / span);
        Raylib.DrawRectangleGradientV(0, (int)a, width, (int)MathF.Ceiling(b - a) + 1, ca, cb);
    }

    private static RlColor Mix(RlColor a, RlColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);

    private static Vector3 Rgb(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public unsafe void Dispose()
    {
        Raylib.UnloadMesh(_quad);
        Raylib.UnloadShader(_sky);
        Raylib.MemFree(_material.Maps);
    }
}
