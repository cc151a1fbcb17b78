using System.Numerics;
using LimoStrike.Engine;

namespace LimoStrike.Game.Tests.Vehicles;

/// <summary>A vehicle that meets a wall at a slant keeps rolling along it instead of stopping dead against it.</summary>
public sealed class WallSlideTests
{
    [Theory]
    [InlineData(25f)]
    [InlineData(-25f)]
    public void A_tank_driven_at_a_slant_into_a_wall_slides_along_it(float wallYaw)
    {
        using var w = new KitWorld(scene => KitWorld.Wall(scene, "Wall", new Vector3(0, 2, 25), new Vector3(80, 4, 1), wallYaw));
        w.Throttle(1);
        w.Seconds(3);
        Vector3 atWall = w.Tank.Transform.Position;

        w.Seconds(2);
        Vector3 later = w.Tank.Transform.Position;

        // Two more seconds of throttle carry it metres further, along the wall's face and not through it.
        float along = Vector3.Distance(atWall, later);
        Assert.True(along > 6f, $"the tank moved only {along:F1} m in two seconds against the wall");
        Assert.True(MathF.Sign(later.X - atWall.X) == -MathF.Sign(wallYaw), $"the tank went {later - atWall} along a wall turned {wallYaw}");
        Assert.True(w.Kit.Speed > 3f, $"the tank is down to {w.Kit.Speed:F1} m/s");
    }

    // Nosed into a corner, neither forward nor back gets a wheeled car out; the tank's tracks turn it on the spot.
    [Fact]
    public void A_tank_wedged_in_a_corner_turns_on_the_spot_and_drives_out()
    {
        using var w = new KitWorld(scene =>
        {
            KitWorld.Wall(scene, "Ahead", new Vector3(0, 2, 4.2f), new Vector3(12, 4, 1));
            KitWorld.Wall(scene, "Behind", new Vector3(0, 2, -4.2f), new Vector3(12, 4, 1));
        });
        Vector3 start = w.Tank.Transform.Position;

        w.Runtime.Input.SetAxisOverride("Horizontal", 1f);
        w.Seconds(1.6f);
        w.Runtime.Input.SetAxisOverride("Horizontal", null);
        float turned = MathUtil.ToEuler(w.Tank.Transform.Rotation).Y;

        Assert.InRange(turned, 85f, 115f);
        Assert.True(Vector3.Distance(start, w.Tank.Transform.Position) < 0.5f);
        w.Throttle(1);
        w.Seconds(2f);
        Assert.True(w.Tank.Transform.Position.X > 5f, $"the tank is still at {w.Tank.Transform.Position}");
    }
}
