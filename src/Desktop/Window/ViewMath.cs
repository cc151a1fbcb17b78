using System.Numerics;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Camera matrices for the renderer. The game's world is left-handed (+X right, +Y up, +Z forward) and
/// OpenGL's is right-handed, so the view mirrors X first: whatever is on the camera's right in the game
/// ends up on the right of the screen. Matrices are System.Numerics (row vectors, v * M); they are handed
/// to OpenGL as they lie in memory, which is the column-major layout it expects.
/// </summary>
internal static class ViewMath
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 MirrorX(Vector3 v) => new(-v.X, v.Y, v.Z);

    /// <summary>Game world to eye space, mirror included.</summary>
    public static Matrix4x4 View(Vector3 position, Vector3 forward, Vector3 up)
    {
        Vector3 p = MirrorX(position);
        Vector3 f = MirrorX(forward);
        Vector3 u = MirrorX(up);
        if (f.LengthSquared() < 1e-12f)
        {
            f = Vector3.UnitZ;
        }
        if (Vector3.Cross(f, u).LengthSquared() < 1e-10f)
        {
            u = MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ;
        }
        return Mirror * Matrix4x4.CreateLookAt(p, p + f, u);
    }

    /// <summary>OpenGL perspective (depth to -1..1), vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float fov = Math.Clamp(fovDegrees, 1f, 179f) * MathF.PI / 180f;
        float f = 1f / MathF.Tan(fov / 2f);
        if (aspect <= 0f)
        {
            aspect = 1f;
        }
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        var m = new Matrix4x4();
        m.M11 = f / aspect;
        m.M22 = f;
        m.M33 = (far + near) / (near - far);
        m.M34 = -1f;
        m.M43 = 2f * far * near / (near - far);
        return m;
    }

    /// <summary>Screen pixel (origin top-left) of a world point, or null when it lies behind the camera.</summary>
    public static Vector2? Project(Vector3 world, Matrix4x4 viewProjection, float width, float height)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-5f)
        {
            return null;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        return new Vector2((x + 1f) * 0.5f * width, (1f - y) * 0.5f * height);
    }

    /// <summary>
    /// The six planes of the view volume (left, right, bottom, top, near, far) in world space, each as
    /// (normal, distance) with the normal pointing inwards.
    /// </summary>
    public static void FrustumPlanes(Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        Matrix4x4 m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalise(c4 + c1);
        planes[1] = Normalise(c4 - c1);
        planes[2] = Normalise(c4 + c2);
        planes[3] = Normalise(c4 - c2);
        planes[4] = Normalise(c4 + c3);
        planes[5] = Normalise(c4 - c3);
    }

    private static Vector4 Normalise(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0f ? p / len : p;
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (Vector4 p in planes)
        {
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius)
            {
                return false;
            }
        }
        return true;
    }
}
