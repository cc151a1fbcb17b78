/*
 * Pins the arithmetic between a pointer position and an on-screen stick. Axes turns a screen point
 * into a value from -1 to 1 on each axis, and KnobOffset then limits such a pair to the unit
 * circle for the knob.
 */
using System.Numerics;
using LimoStrike.Desktop.Window;
using LimoStrike.Engine;

namespace LimoStrike.Desktop.Tests.Window;

public class JoystickMathTests
{
    private static readonly UiRect Square = new(100, 400, 200, 200);

    /// <summary>
    /// The square's centre is (200, 500) and its half size 100, so (250, 450) gives 50 / 100 = 0.5
    /// right and 0.5 up.
    /// </summary>
    [Theory]
    [InlineData(200, 500, 0, 0)]
    [InlineData(300, 500, 1, 0)]
    [InlineData(100, 500, -1, 0)]
    // Up on the screen (smaller Y) is +Y for the stick.
    [InlineData(200, 400, 0, 1)]
    [InlineData(200, 600, 0, -1)]
    [InlineData(250, 450, 0.5, 0.5)]
    // Dragged past the rim: each axis stops at full travel.
    [InlineData(900, 500, 1, 0)]
    [InlineData(200, -100, 0, 1)]
    [InlineData(-500, 2000, -1, -1)]
    public void Axes_are_offset_over_half_size_with_y_up(float px, float py, float x, float y)
    {
        Vector2 a = JoystickMath.Axes(Square, new Vector2(px, py));

        Assert.Equal(x, a.X, 4);
        Assert.Equal(y, a.Y, 4);
    }

    [Fact]
    public void Wide_rectangle_normalises_each_axis_by_its_own_half()
    {
        var wide = new UiRect(0, 0, 400, 100);

        // From the centre (200, 50): 100 / 200 across and 25 / 50 up, both 0.5.
        Vector2 a = JoystickMath.Axes(wide, new Vector2(300, 25));

        Assert.Equal(0.5f, a.X, 4);
        Assert.Equal(0.5f, a.Y, 4);
    }

    [Fact]
    public void Empty_rectangle_gives_no_axes()
    {
        // A half size of zero would otherwise be a divisor.
        Assert.Equal(Vector2.Zero, JoystickMath.Axes(new UiRect(10, 10, 0, 0), new Vector2(50, 50)));
    }

    /// <summary>
    /// (1, 1) has length 1.414 and is scaled to length 1; (0.5, 0.25) is already inside and stays
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.25, 0.5, 0.25)]
    [InlineData(1, 1, 0.70710678, 0.70710678)]
    [InlineData(1, 0, 1, 0)]
    public void Knob_stays_inside_the_circle(float x, float y, float kx, float ky)
    {
        Vector2 k = JoystickMath.KnobOffset(new Vector2(x, y));

        Assert.Equal(kx, k.X, 4);
        Assert.Equal(ky, k.Y, 4);
    }
}
