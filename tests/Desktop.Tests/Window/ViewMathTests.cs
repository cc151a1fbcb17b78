using System.Numerics;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Window;

/// <summary>The game's world is left-handed; the view must keep its right on the screen's right.</summary>
public class ViewMathTests
{
    private const float W = 1280f;
    private const float H = 720f;

    private static Matrix4x4 ViewProjection(Transform camera) =>
        ViewMath.View(camera.Position, camera.Forward, camera.Up) * ViewMath.Projection(60f, W / H, 0.1f, 500f);

    private static Transform Camera(Vector3 position, Vector3 euler)
    {
        var o = new SceneObject("Camera");
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        return o.Transform;
    }

    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(0, 0, 0, 0, 90)]
    [InlineData(0, 0, 0, 0, -135)]
    [InlineData(10, 3, -20, 15, 200)]
    [InlineData(-5, 8, 4, 30, 45)]
    [InlineData(0, 2, 0, -10, 310)]
    public void Camera_right_up_and_ahead_land_where_a_player_expects(float x, float y, float z, float pitch, float yaw)
    {
        Transform cam = Camera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        Matrix4x4 vp = ViewProjection(cam);
        Vector3 ahead = cam.Position + cam.Forward * 20f;

        Vector2 centre = ViewMath.Project(ahead, vp, W, H)!.Value;
        Vector2 right = ViewMath.Project(ahead + cam.Right * 4f, vp, W, H)!.Value;
        Vector2 left = ViewMath.Project(ahead - cam.Right * 4f, vp, W, H)!.Value;
        Vector2 up = ViewMath.Project(ahead + cam.Up * 4f, vp, W, H)!.Value;

        Assert.Equal(W / 2, centre.X, 2);
        Assert.Equal(H / 2, centre.Y, 2);
        Assert.True(right.X > W / 2 + 50, $"right of camera drawn at x={right.X}");
        Assert.True(left.X < W / 2 - 50, $"left of camera drawn at x={left.X}");
        Assert.Equal(H / 2, right.Y, 2);
        // Screen Y grows downwards.
        Assert.True(up.Y < H / 2 - 50, $"above camera drawn at y={up.Y}");
    }

    [Fact]
    public void World_plus_x_is_on_the_right_when_looking_along_plus_z()
    {
        Transform cam = Camera(Vector3.Zero, Vector3.Zero);
        Matrix4x4 vp = ViewProjection(cam);

        Assert.True(ViewMath.Project(new Vector3(5, 0, 10), vp, W, H)!.Value.X > W / 2);
        Assert.True(ViewMath.Project(new Vector3(-5, 0, 10), vp, W, H)!.Value.X < W / 2);
    }

    [Fact]
    public void Positive_yaw_turns_the_view_clockwise_seen_from_above()
    {
        // After turning right by 30 degrees, a point straight ahead on the old heading sits left of centre.
        Transform cam = Camera(Vector3.Zero, new Vector3(0, 30, 0));

        Vector2 p = ViewMath.Project(new Vector3(0, 0, 10), ViewProjection(cam), W, H)!.Value;

        Assert.True(p.X < W / 2 - 50, $"x={p.X}");
    }

    [Fact]
    public void Points_behind_the_camera_do_not_project()
    {
        Transform cam = Camera(Vector3.Zero, Vector3.Zero);

        Assert.Null(ViewMath.Project(new Vector3(0, 0, -5), ViewProjection(cam), W, H));
    }

    [Theory]
    [InlineData(0.1f, 500f)]
    [InlineData(0.5f, 80f)]
    public void Projection_maps_near_and_far_to_the_depth_range(float near, float far)
    {
        Matrix4x4 p = ViewMath.Projection(60f, 16f / 9f, near, far);

        // The eye looks down -Z after the view transform.
        Vector4 n = Vector4.Transform(new Vector4(0, 0, -near, 1), p);
        Vector4 f = Vector4.Transform(new Vector4(0, 0, -far, 1), p);

        Assert.Equal(-1f, n.Z / n.W, 3);
        Assert.Equal(1f, f.Z / f.W, 3);
    }

    [Fact]
    public void Field_of_view_is_vertical()
    {
        Transform cam = Camera(Vector3.Zero, Vector3.Zero);
        Matrix4x4 vp = ViewProjection(cam);
        // 30 degrees up at distance 10 is the top edge for a 60 degree vertical field of view.
        float edge = 10f * MathF.Tan(30f * MathF.PI / 180f);

        Vector2 top = ViewMath.Project(new Vector3(0, edge, 10), vp, W, H)!.Value;

        Assert.Equal(0f, top.Y, 1);
    }

    [Theory]
    // Straight ahead, inside the far plane.
    [InlineData(0, 0, 50, 1, true)]
    // Behind the camera.
    [InlineData(0, 0, -10, 1, false)]
    // Just behind, but big enough to reach in front of the near plane.
    [InlineData(0, 0, -2, 3, true)]
    // Far off to the side, outside the 60 degree view.
    [InlineData(60, 0, 20, 2, false)]
    [InlineData(-60, 0, 20, 2, false)]
    // Past the far plane (500), and a big one reaching back inside it.
    [InlineData(0, 0, 520, 5, false)]
    [InlineData(0, 0, 520, 30, true)]
    // Above the view.
    [InlineData(0, 40, 20, 2, false)]
    // Straddling the right edge.
    [InlineData(25, 0, 20, 6, true)]
    public void Frustum_keeps_what_the_camera_can_see(float x, float y, float z, float radius, bool visible)
    {
        Transform cam = Camera(Vector3.Zero, Vector3.Zero);
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(ViewProjection(cam), planes);

        Assert.Equal(visible, ViewMath.SphereVisible(planes, new Vector3(x, y, z), radius));
    }

    [Fact]
    public void Frustum_follows_a_turned_camera()
    {
        // Turned to face +X: what lies along +X is in view, what lies along +Z is not.
        Transform cam = Camera(new Vector3(0, 2, 0), new Vector3(0, 90, 0));
        Span<Vector4> planes = stackalloc Vector4[6];
        ViewMath.FrustumPlanes(ViewProjection(cam), planes);

        Assert.True(ViewMath.SphereVisible(planes, new Vector3(30, 2, 0), 1));
        Assert.False(ViewMath.SphereVisible(planes, new Vector3(0, 2, 30), 1));
    }

    /// <summary>
    /// Meshes wind their outside faces counter-clockwise in their own coordinates; after the mirror an
    /// outside face turned to the camera must come out clockwise on the screen, which is why the
    /// renderer culls OpenGL's front faces.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(10, 3, -20, 15, 200)]
    [InlineData(-5, 8, 4, 30, 45)]
    public void Outside_face_turned_to_the_camera_winds_clockwise_on_screen(float x, float y, float z, float pitch, float yaw)
    {
        Transform cam = Camera(new Vector3(x, y, z), new Vector3(pitch, yaw, 0));
        Matrix4x4 vp = ViewProjection(cam);
        Vector3 centre = cam.Position + cam.Forward * 10f;
        Vector3 right = cam.Right;
        Vector3 up = cam.Up;
        // Outward normal (b - a) x (c - a) points back at the camera.
        Vector3 a = centre - right - up;
        Vector3 b = centre - right + up;
        Vector3 c = centre + right - up;
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -cam.Forward) > 0f);

        Vector2 Ndc(Vector3 p)
        {
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), vp);
            return new Vector2(clip.X / clip.W, clip.Y / clip.W);
        }
        Vector2 na = Ndc(a), nb = Ndc(b), nc = Ndc(c);
        float area = (nb.X - na.X) * (nc.Y - na.Y) - (nb.Y - na.Y) * (nc.X - na.X);
        Assert.True(area < 0f, $"signed area {area}");
    }
}
