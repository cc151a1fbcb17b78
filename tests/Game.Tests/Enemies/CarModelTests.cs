/*
 * Builds the car, tank and enemy models without a running game and measures them. Make turns a
 * table entry into a model, and ModelKit.Bounds gives the box that sizes and ground contact are
 * read from. Models face +Z with their right side at +X, stand on Y = 0, and keep their moving
 * parts as named objects that are found by name.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Player;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Tests.Enemies;

public sealed class CarModelTests
{
    public static TheoryData<string, float, float, float> Cars => new()
    {
        // model, length, width, height (metres)
        { "limo", 7.5f, 2f, 1.5f },
        { "enemy", 4.2f, 1.9f, 1.3f },
        { "Car_1", 4.6f, 1.8f, 1.45f },
        { "Car_7", 10f, 2.5f, 3f },
        { "Car_8", 7f, 2.4f, 3.1f },
        { "Car_12", 4.6f, 1.8f, 1.45f }, // numbers wrap round to Car_1
    };

    /// <summary>
    /// Any kind other than the two named ones must have the form Car_n: the first four characters
    /// are cut off and the rest parsed, so "Car_12" gives 12 and a malformed name throws.
    /// </summary>
    private static SceneObject Make(string kind) => kind switch
    {
        "limo" => PlayerModels.Limo(),
        "enemy" => EnemyModels.EnemyCar(new Color(230, 30, 30)),
        _ => VehicleModels.TrafficCar(int.Parse(kind[4..])),
    };

    [Fact]
    public void There_is_a_traffic_car_for_every_template_name()
    {
        Assert.Equal(Enumerable.Range(1, 11).Select(n => "Car_" + n), Enumerable.Range(1, 11).Select(n => VehicleModels.TrafficCar(n).Name));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_has_its_size_and_four_wheels_at_its_corners_on_the_ground(string kind, float length, float width, float height)
    {
        SceneObject car = Make(kind);
        (Vector3 min, Vector3 max) = ModelKit.Bounds(car);
        Vector3 size = max - min;
        Assert.InRange(size.Z, length - 0.15f, length + 0.15f);
        // The width has more room above than below: a 2 m limo may measure from 1.85 to 2.25.
        Assert.InRange(size.X, width - 0.15f, width + 0.25f);
        Assert.InRange(size.Y, height - 0.1f, height + 0.1f);
        Assert.InRange(min.Y, -0.01f, 0.01f);

        foreach (string name in ModelKit.WheelNames)
        {
            SceneObject wheel = Assert.Single(car.SelfAndDescendants(), o => o.Name == name);
            Vector3 at = wheel.Transform.LocalPosition;
            // The last two letters of the name give the corner: "Wheel.RL" has R second to last,
            // so Z must be negative, and L last, so X must be negative. A wheel on a centre line
            // has sign 0 and fails.
            Assert.Equal(name[^2] == 'F' ? 1 : -1, Math.Sign(at.Z));
            Assert.Equal(name[^1] == 'R' ? 1 : -1, Math.Sign(at.X));
            Assert.Equal(Quaternion.Identity, wheel.Transform.LocalRotation); // free for spin and steer
            (Vector3 wMin, _) = ModelKit.Bounds(wheel);
            // Checked for each wheel, because the bounds of the whole car would still touch the
            // ground with one wheel hanging in the air.
            Assert.InRange(wMin.Y, -0.01f, 0.01f);
        }
        Assert.NotNull(car.GetComponent<BlobShadow>());
    }

    [Fact]
    public void The_tank_has_its_moving_parts_and_markers()
    {
        SceneObject tank = VehicleModels.Tank();
        Assert.Equal("PlayerTank", tank.Name);
        foreach (string name in new[] { "COM", "FPView", "DriverPoint", "LeftDoor", "Wheel.FL", "Wheel.FR", "Wheel.RL", "Wheel.RR" })
        {
            Assert.NotNull(tank.FindChild(name));
        }
        SceneObject barrel = ModelKit.Find(tank, "Barrel")!;
        // The barrel must hang under the turret, so that turning the turret carries the gun with
        // it.
        Assert.Equal("Turret", barrel.Parent!.Name);
        (Vector3 min, Vector3 max) = ModelKit.Bounds(tank);
        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Z, 4.5f, 6f); // the gun reaches past the nose

        // Swinging the side hatch about its hinge moves its panel out from the hull.
        SceneObject door = tank.FindChild("LeftDoor")!;
        float shut = ModelKit.Bounds(door).Min.X;
        door.Transform.LocalRotation = MathUtil.Euler(0f, 80f, 0f);
        // Left is negative X, so opening outwards lowers Min.X: a hatch shut at -1.5 must reach
        // below -2.3.
        Assert.True(ModelKit.Bounds(door).Min.X < shut - 0.8f);
    }

    [Fact]
    public void An_enemy_car_carries_its_explosion_switched_off_as_first_child()
    {
        SceneObject car = EnemyModels.EnemyCar(new Color(30, 90, 230));
        // Fetched by index, so adding another child ahead of the explosion breaks this.
        SceneObject effect = car.GetChild(0);
        Assert.Equal("Explosion", effect.Name);
        Assert.False(effect.ActiveSelf);
        Assert.NotNull(effect.GetComponent<ExplosionEffect>());
        Assert.DoesNotContain(EnemyModels.EnemyCar(Color.Red, withExplosion: false).Children, c => c.Name == "Explosion");
    }
}
