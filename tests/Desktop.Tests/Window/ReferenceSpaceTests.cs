/*
 * Checks how windows of several sizes map to and from the 1280 by 720 reference area. Each test
 * builds a ReferenceSpace with ForWindow, then reads its scale and origin or sends points and
 * rectangles through ToScreen and ToReference. The cases cover an exact fit, bars on either axis
 * and a window of size zero.
 */
using System.Numerics;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Window;

public class ReferenceSpaceTests
{
    /// <summary>
    /// The smaller of width / 1280 and height / 720 sets the scale, and the spare room is halved:
    /// 1920 by 1200 gives 1.5, a used height of 1080 and so 60 above.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(2560, 1440, 2.0, 0, 0)]
    [InlineData(640, 360, 0.5, 0, 0)]
    // Wider than 16:9: full height, centred horizontally.
    [InlineData(1920, 720, 1.0, 320, 0)]
    // Taller: full width, centred vertically.
    [InlineData(1280, 1024, 1.0, 0, 152)]
    [InlineData(1920, 1200, 1.5, 0, 60)]
    public void Reference_space_scales_uniformly_and_centres(int width, int height, double scale, double originX, double originY)
    {
        ReferenceSpace s = ReferenceSpace.ForWindow(width, height);

        Assert.Equal(scale, s.Scale, 4);
        Assert.Equal(originX, s.Origin.X, 3);
        Assert.Equal(originY, s.Origin.Y, 3);
        // The reference area's far corner lands inside the window, touching at least one side.
        Vector2 corner = s.ToScreen(new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight));
        Assert.True(corner.X <= width + 0.01f && corner.Y <= height + 0.01f);
        Assert.True(MathF.Abs(corner.X - width) < 0.01f || MathF.Abs(corner.Y - height) < 0.01f);
    }

    [Theory]
    [InlineData(1920, 720, 320, 0, 0, 0)]
    [InlineData(1920, 720, 1600, 720, 1280, 720)]
    [InlineData(1920, 720, 960, 360, 640, 360)]
    [InlineData(2560, 1440, 100, 50, 50, 25)]
    [InlineData(1280, 1024, 640, 152, 640, 0)]
    // Outside the reference area (in the side bars) gives points outside 0..1280.
    [InlineData(1920, 720, 100, 10, -220, 10)]
    public void Pointer_converts_to_reference_space(int width, int height, float mouseX, float mouseY, float refX, float refY)
    {
        ReferenceSpace s = ReferenceSpace.ForWindow(width, height);

        Vector2 p = s.ToReference(new Vector2(mouseX, mouseY));

        Assert.Equal(refX, p.X, 3);
        Assert.Equal(refY, p.Y, 3);
        // Nothing is clamped on the way, so a point in the side bars survives the round trip too:
        // 100 becomes -220 and comes back as 100.
        Vector2 back = s.ToScreen(p);
        Assert.Equal(mouseX, back.X, 3);
        Assert.Equal(mouseY, back.Y, 3);
    }

    [Fact]
    public void Rectangles_scale_about_the_origin()
    {
        ReferenceSpace s = ReferenceSpace.ForWindow(1920, 1200);

        // The origin shifts the position but not the size: y is 200 * 1.5 + 60 = 360, height is 40
        // * 1.5 = 60.
        UiRect r = s.ToScreen(new UiRect(100, 200, 300, 40));

        Assert.Equal(new UiRect(150, 360, 450, 60), r);
    }

    [Fact]
    public void Degenerate_window_still_maps_points()
    {
        ReferenceSpace s = ReferenceSpace.ForWindow(0, 0);

        // The scale falls back to 1 here, since a scale of zero could not be inverted.
        Assert.Equal(1f, s.Scale);
        Assert.False(float.IsNaN(s.ToReference(new Vector2(5, 5)).X));
    }
}
