/*
 * Checks single building and mountain models by finding their named children and measuring bounds,
 * so renaming "Walls", "Peak" or "Snow" in the models breaks these tests.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.World;

public sealed class SceneryModelTests
{
    [Theory]
    [InlineData(8f, 6f, 8f, false)]
    [InlineData(12f, 21f, 10f, true)]
    [InlineData(20f, 55f, 16f, false)]
    [InlineData(18f, 120f, 18f, true)]
    public void A_building_wears_its_windows_on_its_walls_and_lights_them_at_night(float w, float h, float d, bool night)
    {
        var glass = new Color(110, 226, 255);
        SceneObject building = SceneryModels.Building(w, h, d, Color.Grey, litWindows: night, glass: glass);
        ShapeRenderer walls = building.FindChild("Walls")!.GetComponent<ShapeRenderer>()!;

        Assert.Equal(night ? SurfacePattern.LitFacade : SurfacePattern.Facade, walls.Pattern);
        Assert.Equal(glass, walls.PatternColor);
        // One shape spans the whole width, height and depth, so the pattern on it covers the full
        // facade.
        Assert.Equal(new Vector3(w, h, d), walls.Size);
        // The windows are painted, not built: no shape of the building glows by itself.
        Assert.DoesNotContain(building.Children, c => c.GetComponent<ShapeRenderer>()?.Unlit == true);
        (Vector3 min, Vector3 max) = ModelKit.Bounds(building);
        Assert.InRange(min.Y, -0.01f, 0.01f);
        // Whatever stands on the roof may rise at most 2 m above the walls.
        Assert.InRange(max.Y, h, h + 2f);
    }

    [Theory]
    [InlineData(10f, 20f, 0.3f)]
    [InlineData(14f, 40f, 0.5f)]
    public void A_mountain_wears_its_snow_on_its_peak(float radius, float height, float snowLine)
    {
        SceneObject mountain = SceneryModels.Mountain(radius, height, snowLine: snowLine);
        (Vector3 peakMin, Vector3 peakMax) = ModelKit.Bounds(mountain.FindChild("Peak")!);
        (Vector3 snowMin, Vector3 snowMax) = ModelKit.Bounds(mountain.FindChild("Snow")!);

        Assert.InRange(peakMax.Y, height - 0.01f, height + 0.01f);
        Assert.InRange(snowMax.Y, height - 0.02f * height, height + 0.02f * height);
        // The snow line is the share of the height covered, counted from the top: 20 m with 0.3
        // puts the lower edge at 14 m, give or take 1 m.
        Assert.InRange(snowMin.Y, height * (1f - snowLine) - 0.05f * height, height * (1f - snowLine) + 0.05f * height);
        Assert.InRange(peakMax.X - peakMin.X, radius * 1.99f, radius * 2.01f);
        // A snow line of zero must leave the child out altogether, not add an empty one.
        Assert.Null(SceneryModels.Mountain(radius, height, snowLine: 0f).FindChild("Snow"));
    }
}
