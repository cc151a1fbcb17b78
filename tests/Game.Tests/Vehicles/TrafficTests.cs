/*
 * Checks the road traffic: the car templates, the factory that sends them out in timed waves, the
 * sensors that slow a car and the sweepers that switch cars off. The wave, sensor and sweeper
 * tests run on a bare stretch that TrafficGame registers and each test then loads; the others use
 * real levels or a RideWorld. Tests that place their own cars stop the factory's timer first, so
 * no wave mixes with them. Several pick cars out by position in the Cars list and so depend on it
 * being in order of creation.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;
using Timer = LimoStrike.Game.Level.Timer;

namespace LimoStrike.Game.Tests.Vehicles;

public sealed class TrafficTests
{
    /// <summary>
    /// The factory's wave offsets count from here, so an offset of 40 puts a car at z 52.
    /// </summary>
    private const float PlayerZ = 12f;

    // A flat stretch with a player standing at z 12 and the traffic factory, its first wave due after 1 s.
    private static TestGame TrafficGame(Action<SceneContent>? more = null)
    {
        // The caller must dispose the returned game. Registering only records the stretch, so the
        // caller also has to load it before looking for the factory or a car.
        var game = new TestGame();
        game.Runtime.Scenes.Register("TrafficStretch", content =>
        {
            // Must stay the first object added, as the test of the moving sweeper finds the player
            // as content.Roots[0].
            var player = content.Add(new SceneObject("Player"));
            player.Transform.LocalPosition = new Vector3(LevelScenery.AvenueX, 0f, PlayerZ);
            TrafficScene.Build(content, player, startWave: 0, firstWave: 1f);
            more?.Invoke(content);
        });
        return game;
    }

    /// <summary>
    /// Lists whole cars only, leaving out tagged children, and includes cars that are switched off.
    /// Callers that care filter on ActiveSelf.
    /// </summary>
    private static List<SceneObject> Cars(TestGame game) =>
        game.Runtime.Scenes.AllObjects().Where(o => o.Tag == TrafficTemplates.CarTag && o.Parent == null).ToList();

    [Fact]
    public void Every_car_template_carries_its_speed_sensor_and_its_sweep_marker()
    {
        using var game = new TestGame();
        for (int n = 1; n <= CarHandler.TemplateCount; n++)
        {
            SceneObject car = game.Runtime.Resources.Load<Template>("Car_" + n)!.Build();
            Assert.Equal("Car_" + n, car.Name);
            // A kinematic body is moved by script and not by forces, and its solid collider is
            // what the tank runs into. The sensor is a trigger, so it notices other cars without
            // blocking them.
            Assert.True(car.GetComponent<RigidBody>()!.IsKinematic);
            Assert.False(car.GetComponent<BoxCollider>()!.IsTrigger);
            SceneObject sensor = Assert.Single(car.Children, c => c.Tag == CarSpeedHandler.SensorTag);
            Assert.NotNull(sensor.GetComponent<CarSpeedHandler>());
            Assert.True(sensor.GetComponent<BoxCollider>()!.IsTrigger);
            SceneObject marker = Assert.Single(car.Children, c => c.Tag == DestroyCrossedVehicles.MarkerTag);
            Assert.NotNull(marker.GetComponent<Collider>());
        }
        // The templates run from 1 to 11, and the waves wrap from 11 back to 1.
        Assert.False(game.Runtime.Resources.Contains("Car_12"));
    }

    [Fact]
    public void A_traffic_level_rolls_its_cars_up_the_avenue_ahead_of_its_tank()
    {
        using var game = new TestGame();
        game.Load("level16");
        game.TapButton("PLAY");
        game.TickSeconds(8f);

        Assert.NotNull(game.Runtime.Find("Scenery/City/Avenue/AvenueRoad"));
        SceneObject tank = game.Object("PlayerTank");
        // Drops the car the factory makes at its start and puts away, which is not on the road.
        List<SceneObject> cars = Cars(game).Where(c => c.ActiveSelf).ToList();
        Assert.NotEmpty(cars);
        Assert.All(cars, c =>
        {
            Assert.InRange(c.Transform.Position.X, LevelScenery.AvenueX - LevelScenery.AvenueWidth / 2, LevelScenery.AvenueX + LevelScenery.AvenueWidth / 2);
            // 40 is the smallest offset in any wave. Cars roll on towards +Z and this tank is not
            // driven, so none should be nearer.
            Assert.InRange(c.Transform.Position.Z, tank.Transform.Position.Z + 40f, LevelScenery.HalfSize);
        });

        // After the sky run has put its flying cars under the template names, the level's traffic is road cars again.
        game.Load(LimoStrike.Game.State.SceneCatalogue.EndlessRun);
        Assert.Equal(LimoStrike.Game.Endless.SkyTraffic.CarName, game.Runtime.Resources.Load<Template>("Car_1")!.Build().Name);
        game.Load("level16");
        SceneObject road = game.Runtime.Resources.Load<Template>("Car_1")!.Build();
        // Both scenes use the same template names, so loading the level has to replace what the
        // sky run left under Car_1.
        Assert.Equal("Car_1", road.Name);
        Assert.Equal(TrafficTemplates.LaneX(1, new Vector3(LevelScenery.AvenueX, 0, 0)), road.Transform.LocalPosition.X);
        Assert.Equal(0f, road.Transform.LocalPosition.Y);

        // A level without traffic has neither the avenue nor the factory.
        game.Load("level5");
        Assert.Null(game.Runtime.Find("Scenery/City/Avenue"));
        Assert.Null(game.Runtime.Scenes.FindComponent<CarHandler>());
    }

    [Fact]
    public void CarHandler_puts_wave_1_ahead_of_the_player_when_the_timer_first_runs_out()
    {
        using TestGame game = TrafficGame();
        game.Load("TrafficStretch");
        CarHandler handler = game.Runtime.Scenes.FindComponent<CarHandler>()!;
        Timer timer = handler._gtimer!;

        // The start makes one car from template 1 and puts it away without moving it.
        SceneObject parked = Assert.Single(Cars(game));
        Assert.Equal("Car_1", parked.Name);
        Assert.False(parked.ActiveSelf);
        Assert.Equal(0, handler.start);

        game.TickSeconds(1f);
        // Skips the parked car, which was created before the wave.
        List<SceneObject> wave = Cars(game).Skip(1).ToList();
        Assert.Equal(new[] { "Car_1", "Car_2" }, wave.Select(c => c.Name));
        // Placed in the frame the timer ran out, then rolled 0.1 a frame since.
        float rolled = wave[0].GetComponent<MoveCarTestScript>()!.speed - (PlayerZ + 40f);
        // Leaves room for up to three steps of 0.1 plus rounding.
        Assert.True(rolled >= 0f && rolled < 0.31f, $"rolled {rolled}");
        // Both cars were placed in the same frame and step alike, so they stay 25 apart.
        Assert.Equal(PlayerZ + 65f + rolled, wave[1].Transform.Position.Z, 3);
        Assert.Equal(0.1f, wave[0].GetComponent<MoveCarTestScript>()!.speedCount);
        Assert.Equal(TrafficTemplates.LaneX(1, new Vector3(LevelScenery.AvenueX, 0, 0)), wave[0].Transform.Position.X, 3);
        Assert.Equal(1, handler.currentState);
        // The timer has been set again, now with the wait that follows wave 1.
        Assert.Equal(5f, timer.time);
        Assert.True(timer.timerEnabled);
        Assert.False(parked.ActiveSelf);
    }

    [Fact]
    public void CarHandler_runs_the_seven_waves_and_wraps_the_template_numbers()
    {
        using TestGame game = TrafficGame();
        game.Load("TrafficStretch");
        CarHandler handler = game.Runtime.Scenes.FindComponent<CarHandler>()!;
        // With the timer stopped, waves come only from the direct calls below.
        handler._gtimer!.EnableTimer(false);

        // Each row gives the template numbers, the offsets from the player's z and the seconds
        // until the next wave. A cycle makes 2 + 3 + 4 + 5 + 4 + 4 + 5 = 27 cars; two rounds of 11
        // templates use 22, so it ends on template 5 and the next cycle opens with 6.
        var expected = new (int[] Templates, float[] Offsets, float Duration)[]
        {
            (new[] { 1, 2 }, new[] { 40f, 65f }, 5f),
            (new[] { 3, 4, 5 }, new[] { 40f, 55f, 75f }, 4f),
            (new[] { 6, 7, 8, 9 }, new[] { 55f, 70f, 100f, 40f }, 8f),
            (new[] { 10, 11, 1, 2, 3 }, new[] { 50f, 60f, 70f, 80f, 90f }, 7f),
            (new[] { 4, 5, 6, 7 }, new[] { 100f, 70f, 60f, 70f }, 10f),
            (new[] { 8, 9, 10, 11 }, new[] { 50f, 60f, 80f, 100f }, 8f),
            (new[] { 1, 2, 3, 4, 5 }, new[] { 100f, 80f, 110f, 70f, 60f }, 4f),
            // The cycle starts again at wave 1 with the next templates.
            (new[] { 6, 7 }, new[] { 40f, 65f }, 5f),
        };
        // The state after each call is the zero-based index of the wave to come, so it returns to
        // 0 after the seventh.
        int[] states = { 1, 2, 3, 4, 5, 6, 0, 1 };
        for (int w = 0; w < expected.Length; w++)
        {
            int before = Cars(game).Count;
            handler.CreateVehicle();
            List<SceneObject> wave = Cars(game).Skip(before).ToList();

            Assert.Equal(expected[w].Templates.Select(n => "Car_" + n), wave.Select(c => c.Name));
            // No tick runs between the calls, so neither the cars nor the player have moved and
            // the offsets match exactly.
            Assert.Equal(expected[w].Offsets, wave.Select(c => c.Transform.Position.Z - PlayerZ));
            Assert.Equal(expected[w].Duration, handler._gtimer.time);
            Assert.Equal(expected[w].Duration, handler._gtimer.CurrentTime);
            Assert.True(handler._gtimer.timerEnabled);
            Assert.Equal(states[w], handler.currentState);
            Assert.Equal(expected[w].Templates.Length, handler.totalCarsToCreate);
            // Slot 0 is overwritten with each car made, so it ends up holding the last one of the
            // wave.
            Assert.Same(wave[^1], handler._CarPrefabDummy[0]);
        }
    }

    [Fact]
    public void Cars_keep_rolling_while_paused_but_the_next_wave_waits()
    {
        using TestGame game = TrafficGame();
        game.Load("TrafficStretch");
        CarHandler handler = game.Runtime.Scenes.FindComponent<CarHandler>()!;
        game.TickSeconds(1f);
        // Index 0 is the parked car, so this is the first car of wave 1.
        SceneObject car = Cars(game)[1];
        float z = car.Transform.Position.Z;
        float left = handler._gtimer!.GetRemaingSeconds();

        game.Runtime.Time.Scale = 0;
        game.Tick(600);

        // Cars step per frame whatever the time scale: 600 frames of 0.1 make 60. One decimal is
        // compared because 600 small additions build up rounding error.
        Assert.Equal(z + 60f, car.Transform.Position.Z, 1);
        Assert.Equal(3, Cars(game).Count);
        // The wave timer runs on scaled time, so at scale 0 it must not lose anything.
        Assert.Equal(left, handler._gtimer.GetRemaingSeconds());

        game.Runtime.Time.Scale = 1;
        game.TickSeconds(5f);
        // Wave 1 is followed by a 5 s wait, so wave 2 falls due in this time: 3 + 3 = 6 cars.
        Assert.Equal(6, Cars(game).Count);
        Assert.Equal(2, handler.currentState);
    }

    /// <summary>
    /// The first case closes in at 0.3 on a car doing 0.1 and ends at -0.05. In the second the
    /// speeds are equal, which does not count as slower, so nothing changes and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.05f, true)]
    [InlineData(0.1f, 0.1f, false)]
    public void A_car_whose_sensor_meets_a_slower_car_drops_below_it(float rearSpeed, float expected, bool logged)
    {
        using TestGame game = TrafficGame();
        game.Load("TrafficStretch");
        game.Runtime.Scenes.FindComponent<CarHandler>()!._gtimer!.EnableTimer(false);
        // Cars 1 and 4 share a lane; the rear one's sensor reaches the front one's tail.
        SceneObject front = Car(game, 4, z: 40f, speed: 0.1f);
        // Puts the rear car at z 34.4, that is 5.6 behind the front one.
        SceneObject rear = Car(game, 1, z: 40f - 4.6f - 1f, speed: rearSpeed);

        game.Tick(3);

        Assert.Equal(expected, rear.GetComponent<MoveCarTestScript>()!.speedCount, 4);
        Assert.Equal(0.1f, front.GetComponent<MoveCarTestScript>()!.speedCount);
        Assert.Equal(logged, game.Runtime.Log.Lines.Any(l => l.StartsWith("Speed Reduced: Car_1", StringComparison.Ordinal)));
        if (logged)
        {
            float z = rear.Transform.Position.Z;
            game.Tick(60);
            // A negative step moves the car towards -Z: 60 frames of 0.05 make 3, checked against
            // 2.9 to allow for rounding.
            Assert.True(rear.Transform.Position.Z < z - 2.9f, "the slowed car does not roll backwards");
        }
    }

    [Fact]
    public void A_sweeping_trigger_switches_off_the_cars_that_enter_it_and_reports_a_close_call_once()
    {
        using TestGame game = TrafficGame(content =>
            TrafficScene.Sweeper(content, "AvenueEnd", new Vector3(LevelScenery.AvenueX, 1f, PlayerZ + 50f), new Vector3(14f, 3f, 2f)));
        game.Load("TrafficStretch");
        // The flag is static and the report clears it, so it has to be set here whatever an
        // earlier test left behind.
        CollisionHanlerTestcript.closeCall = true;
        game.Runtime.Scenes.FindComponent<CarHandler>()!._gtimer!.EnableTimer(false);
        // The sweeper stands at z 62. This car starts at 57 and reaches it in the first wait; the
        // other starts at 32 and needs the second.
        SceneObject near = Car(game, 2, z: PlayerZ + 45f, speed: 0.1f);
        SceneObject far = Car(game, 3, z: PlayerZ + 20f, speed: 0.1f);

        game.TickSeconds(1.5f);
        Assert.False(near.ActiveSelf);
        // A swept car is only switched off and its object lives on.
        Assert.False(near.IsDestroyed);
        Assert.True(far.ActiveSelf);
        Assert.Single(game.Runtime.Log.Lines, "Close Call");
        Assert.False(CollisionHanlerTestcript.closeCall);

        game.TickSeconds(5f);
        Assert.False(far.ActiveSelf);
        // The second car is swept with the flag already cleared, so the count of lines stays at
        // one.
        Assert.Single(game.Runtime.Log.Lines, "Close Call");
    }

    [Fact]
    public void The_sweeper_behind_the_player_takes_the_cars_the_player_has_passed()
    {
        // Filled in when the stretch is loaded and null until then.
        SceneObject? sweeper = null;
        using TestGame game = TrafficGame(content =>
        {
            sweeper = TrafficScene.Sweeper(content, "TrafficSweeper", new Vector3(LevelScenery.AvenueX, 1f, 0f), new Vector3(14f, 3f, 2f));
            sweeper.AddComponent(new SweepBehind { target = content.Roots[0].Transform, distance = 20f });
        });
        game.Load("TrafficStretch");
        game.Runtime.Scenes.FindComponent<CarHandler>()!._gtimer!.EnableTimer(false);
        SceneObject player = game.Object("Player");
        SceneObject car = Car(game, 2, z: PlayerZ + 10f, speed: 0.1f);
        // The sweeper settles 20 behind the player, at z -8, while the car is near z 22 and must
        // be left alone.
        game.Tick(5);
        Assert.True(car.ActiveSelf);

        // The player races past: 60 m ahead puts the car 50 m behind, well past the sweeper.
        for (int i = 0; i < 60; i++)
        {
            // Steps of 1 are shorter than the sweeper's depth of 2, so it cannot jump over the car
            // between two frames.
            player.Transform.Position += new Vector3(0, 0, 1f);
            game.Tick();
        }
        Assert.Equal(player.Transform.Position.Z - 20f, sweeper!.Transform.Position.Z, 3);
        Assert.False(car.ActiveSelf);
    }

    [Fact]
    public void A_traffic_car_stops_the_driven_tank_and_costs_it_health()
    {
        using var world = new RideWorld();
        world.GetIn();
        float health = world.Health.currentHealth;
        // A bus standing across the tank's way, 14 m ahead.
        SceneObject bus = world.Runtime.Instantiate(world.Runtime.Resources.Load<Template>("Car_7")!);
        bus.Transform.Position = new Vector3(RideWorld.TankAt.X, 0f, RideWorld.TankAt.Y + 14f);
        world.Game.Tick();

        world.Runtime.Input.SetAxisOverride("Vertical", 1f);
        world.Seconds(3f);
        // Null lifts the override and gives the axis back to normal input.
        world.Runtime.Input.SetAxisOverride("Vertical", null);

        // The tank pushes against the bus for the rest of the 3 s, yet exactly one hit is charged.
        Assert.Equal(health - world.Health.hitDamage, world.Health.currentHealth);
        // The tank's body stops at the bus's tail (5 m behind its middle); it does not drive through.
        Assert.True(world.Tank.Transform.Position.Z < bus.Transform.Position.Z - 5f, $"the tank drove through the bus: {world.Tank.Transform.Position}");
        // A tank that stayed frozen would also pass the check before this one, so this asks for
        // real progress.
        Assert.True(world.Tank.Transform.Position.Z > RideWorld.TankAt.Y + 4f, "the tank never got going");
        Assert.True(bus.ActiveSelf);
    }

    /// <summary>
    /// Places one car by hand, keeping the template's own x, and with it the lane, and changing
    /// only z. The speed is in units per frame, not per second.
    /// </summary>
    private static SceneObject Car(TestGame game, int number, float z, float speed)
    {
        SceneObject car = game.Runtime.Instantiate(game.Runtime.Resources.Load<Template>("Car_" + number)!);
        Vector3 p = car.Transform.Position;
        car.Transform.Position = new Vector3(p.X, p.Y, z);
        car.AddComponent<MoveCarTestScript>().speedCount = speed;
        return car;
    }
}
