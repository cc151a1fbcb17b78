/*
 * Steps the endless-run scene through its rules: chunks laid and removed, fences and traffic that
 * end the run, close calls, menus, steering and score. Some tests call OnTriggerEntered with a
 * chosen collider to check one rule alone, while others place the car just short of something and
 * tick the game so that the flight itself sets the rule off. The first class starts from the scene
 * as it loads, the second from a cleared lane with the car steering right, so that traffic can be
 * watched. Both load the scene in their constructor, and the static closeCall flag links the
 * collision rules to the sweeper behind the player.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Endless;

/// <summary>The endless run as the player gets it: the real scene, stepped frame by frame.</summary>
public sealed class EndlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test inherits chunks, a stopped
    /// clock or preferences from another.
    /// </summary>
    private readonly TestGame _game = new();

    public EndlessRunTests()
    {
        _game.Load(SceneCatalogue.EndlessRun);
    }

    // The harness fails the test on any exception line in the engine log.
    public void Dispose() => _game.Dispose();

    private SceneObject Car => _game.Object(EndlessRunScene.CarName);

    private CollisionHanlerTestcript Rules => Car.GetComponent<CollisionHanlerTestcript>()!;

    private GamePlayUIHandler Menus => _game.Object("Canvas").GetComponent<GamePlayUIHandler>()!;

    /// <summary>
    /// Takes chunks by name at the root of the scene, so equally named children would not count.
    /// Sorting by Z makes the comparisons depend on where chunks stand, not on the order they were
    /// made in.
    /// </summary>
    private List<float> ChunkZs() => _game.Runtime.Scenes.AllObjects()
        .Where(o => o.Name == CollisionHanlerTestcript.ChunkResource && o.Parent == null)
        .Select(o => o.Transform.Position.Z).OrderBy(z => z).ToList();

    /// <summary>
    /// Finds a trigger by its tag among the direct children of the chunk at exactly this Z. Exact
    /// float comparison works because chunks stand at whole numbers 499 apart: 246, 745, 1244.
    /// First throws when there is no such chunk, which fails the test at once.
    /// </summary>
    private Collider TriggerOf(float chunkZ, string tag) => _game.Runtime.Scenes.AllObjects()
        .First(o => o.Tag == tag && o.Parent is { Name: CollisionHanlerTestcript.ChunkResource } p && p.Transform.Position.Z == chunkZ)
        .GetComponent<Collider>()!;

    [Fact]
    public void EndlessRun_starts_in_one_chunk_at_its_place_with_the_clock_running()
    {
        Assert.Equal(new[] { 246f }, ChunkZs());
        SceneObject chunk = _game.Runtime.Scenes.AllObjects().First(o => o.Name == CollisionHanlerTestcript.ChunkResource);
        Assert.Equal(new Vector3(-71.268f, 84f, 246f), chunk.Transform.Position);
        Assert.Equal(1f, _game.Runtime.Time.Scale);
        Assert.True(TriggerOf(246f, CollisionHanlerTestcript.CreateTag).SceneObject.ActiveSelf);
        Assert.Equal(SceneCatalogue.EndlessRunBuildIndex, _game.Runtime.Scenes.CurrentBuildIndex);
        Assert.Equal(29, SceneCatalogue.EndlessRunBuildIndex);
    }

    [Fact]
    public void DestroyEnv_before_any_CreateEnv_does_nothing()
    {
        // This is the trigger of the one chunk there is, so acting on it would take away the
        // ground the car is flying over.
        Collider destroy = TriggerOf(246f, CollisionHanlerTestcript.DestroyTag);
        Rules.OnTriggerEntered(destroy);

        Assert.Equal(new[] { 246f }, ChunkZs());
        Assert.True(destroy.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Two_CreateEnv_leave_three_chunks_and_the_next_DestroyEnv_drops_only_the_oldest()
    {
        // The first call lays the chunk at 246 + 499 = 745 and the second the one at 1244. There
        // is no tick between them, so a new chunk and its triggers must be in the scene as soon as
        // the rule returns.
        Rules.OnTriggerEntered(TriggerOf(246f, CollisionHanlerTestcript.CreateTag));
        Rules.OnTriggerEntered(TriggerOf(745f, CollisionHanlerTestcript.CreateTag));
        _game.Tick();
        Assert.Equal(new[] { 246f, 745f, 1244f }, ChunkZs());

        Rules.OnTriggerEntered(TriggerOf(1244f, CollisionHanlerTestcript.DestroyTag));
        _game.Tick();
        // The chunk at 745 is no longer tracked, so it stays: the rules as they are written.
        Assert.Equal(new[] { 745f, 1244f }, ChunkZs());
    }

    [Fact]
    public void Flying_through_a_chunk_lays_the_next_one_and_entering_it_removes_the_one_behind()
    {
        // Skip ahead to just before each trigger, with the lane cleared so nothing ends the run on the way.
        foreach (SceneObject o in _game.Runtime.Scenes.FindAllWithTag("Fence").Concat(_game.Runtime.Scenes.FindAllWithTag("GameOver")))
        {
            o.SetActive(false);
        }
        // The trigger's offset is measured from its chunk, so adding the chunk's Z gives its place
        // in the world, and 6 units less leaves the car to fly in by itself. The half second that
        // follows has to be long enough for that stretch.
        Teleport(246f + EnvironmentChunk.CreateTriggerZ - 6f);
        _game.TickSeconds(0.5f);
        Assert.Equal(new[] { 246f, 745f }, ChunkZs());

        Teleport(745f + EnvironmentChunk.DestroyTriggerZ - 6f);
        _game.TickSeconds(0.3f);
        Assert.Equal(new[] { 745f }, ChunkZs());
        // No jump this time: the car flies on from the removing trigger to the laying one inside
        // the same chunk, which shows their order along the way.
        _game.TickSeconds(1f);
        Assert.Equal(new[] { 745f, 1244f }, ChunkZs());
        Assert.Equal(1244f, Rules.NewestChunkZ);
    }

    [Fact]
    public void A_fence_flown_into_is_hidden_and_ends_the_run_with_the_best_distance_kept()
    {
        // The nearest fence is taken, so no other fence stands before it on the way.
        SceneObject fence = _game.Runtime.Scenes.FindAllWithTag("Fence").OrderBy(f => f.Transform.Position.Z).First();
        Vector3 at = fence.Transform.Position;
        // Line the car up with the fence a little way short of it and let it fly on.
        Car.GetComponent<CharacterController>()!.Enabled = false;
        Car.Transform.Position = new Vector3(at.X, at.Y, at.Z - 8f);
        Car.GetComponent<CharacterController>()!.Enabled = true;

        _game.TickSeconds(1.5f);

        Assert.False(fence.ActiveSelf);
        Assert.True(_game.Shown("GameOverDialogue"));
        Assert.Equal(0f, _game.Runtime.Time.Scale);
        // The clock is stopped by now, so the record no longer grows and can be compared with the
        // stored best. The store began empty, which makes any distance above 0 a new best and
        // brings the message checked below.
        int flown = Car.GetComponent<FlightRecord>()!.Metres;
        Assert.True(flown > 0);
        Assert.Equal(flown, _game.Prefs.GetInt(PrefKeys.BestFlightDistance));
        Assert.Contains("a new best", _game.Object("GameOverDialogue").FindPath("Box/Message")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_GameOver_trigger_and_other_tags_do_nothing_but_a_CloseCall_raises_the_flag()
    {
        // An object tagged as game over ends nothing when it arrives through the trigger rule. The
        // same object is then given the close-call tag, so the tag alone accounts for the
        // different result.
        var trigger = new SceneObject("Odd", CollisionHanlerTestcript.GameOverTag);
        BoxCollider c = trigger.AddComponent(new BoxCollider { IsTrigger = true });
        _game.Runtime.Instantiate(trigger);
        Rules.OnTriggerEntered(c);
        Assert.True(trigger.ActiveSelf);
        Assert.False(_game.Shown("GameOverDialogue"));
        // The flag is static and outlives a game, so this also needs the run to have begun with it
        // down.
        Assert.False(CollisionHanlerTestcript.closeCall);

        trigger.Tag = CollisionHanlerTestcript.CloseCallTag;
        Rules.OnTriggerEntered(c);
        Assert.True(CollisionHanlerTestcript.closeCall);
    }

    [Fact]
    public void Menus_pause_resume_and_game_over_as_their_buttons_say()
    {
        _game.TapButton("PAUSE");
        Assert.Equal(0f, _game.Runtime.Time.Scale);
        Assert.True(_game.Shown("PauseDialogue"));
        _game.TapButton("RESUME");
        Assert.Equal(1f, _game.Runtime.Time.Scale);
        Assert.False(_game.Shown("PauseDialogue"));
        // The run opens without a banner; pausing shows it and resuming hides it again.
        Assert.Equal(new[] { "ads.hideBanner()", "ads.showBanner(1)", "ads.hideBanner()" }, _game.Calls("ads").Where(c => c.Contains("Banner")));

        // Hiding the game-over dialogue still stops the run.
        Menus.ShowGameOverDialog(false);
        Assert.Equal(0f, _game.Runtime.Time.Scale);
        Assert.False(_game.Shown("GameOverDialogue"));

        Menus.ShowGameOverDialog(true);
        // The tap works with the clock at 0, and the next tick brings up the menu. Time must run
        // again there, since the scale would otherwise carry the stop over from the finished run.
        _game.TapButton("HOME");
        _game.Tick();
        Assert.Equal(SceneCatalogue.MainMenu, _game.Runtime.Scenes.CurrentName);
        Assert.Equal(1f, _game.Runtime.Time.Scale);
    }

    [Fact]
    public void Back_key_pauses_and_resumes_but_not_after_the_game_is_over()
    {
        _game.BackKey();
        Assert.True(_game.Shown("PauseDialogue"));
        _game.Tick();
        _game.BackKey();
        Assert.False(_game.Shown("PauseDialogue"));
        Assert.Equal(1f, _game.Runtime.Time.Scale);

        // Game over has stopped the clock just as a pause does, so the back key must tell the two
        // apart and not open the pause dialogue over the result.
        Menus.ShowGameOverDialog(true);
        _game.Tick();
        _game.BackKey();
        Assert.False(_game.Shown("PauseDialogue"));
    }

    [Fact]
    public void Steering_moves_the_car_within_the_lane_and_speed_grows_with_distance()
    {
        foreach (SceneObject o in _game.Runtime.Scenes.FindAllWithTag("Fence").Concat(_game.Runtime.Scenes.FindAllWithTag("GameOver")))
        {
            o.SetActive(false);
        }
        FlyingCarController flight = Car.GetComponent<FlyingCarController>()!;
        float startSpeed = flight.Speed;
        _game.Runtime.Input.SetAxisOverride("Horizontal", 1f);
        _game.Runtime.Input.SetAxisOverride("Vertical", 1f);
        // Four seconds of full steering are enough to reach the corner of the lane, so the
        // position must equal the start plus the half extent on both axes: the car is held at the
        // edge, not merely slowed.
        _game.TickSeconds(4f);

        Vector3 p = Car.Transform.Position;
        Assert.Equal(EndlessRunScene.Start.X + flight.LaneHalfExtent.X, p.X, 2);
        Assert.Equal(EndlessRunScene.Start.Y + flight.LaneHalfExtent.Y, p.Y, 2);
        Assert.True(flight.Distance > 100f);
        Assert.True(flight.Speed > startSpeed);
        // The cast comes first and the division is between integers, so the text rounds down to
        // tens: 137.8 becomes 137, then 13, then "130 m".
        Assert.Equal($"{(int)flight.Distance / 10 * 10} m", _game.Object("DistanceText").GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Sets the car down at the given Z in the middle of its starting lane, dropping any sideways
    /// offset. The controller is off during the move and on again before the next tick, so the
    /// flight resumes from the new place.
    /// </summary>
    private void Teleport(float z)
    {
        CharacterController cc = Car.GetComponent<CharacterController>()!;
        cc.Enabled = false;
        Car.Transform.Position = new Vector3(EndlessRunScene.Start.X, EndlessRunScene.Start.Y, z);
        cc.Enabled = true;
    }
}

/// <summary>
/// Follows the sky traffic through its life: it appears ahead of the player, is hidden once swept
/// behind, and is later destroyed. The constructor's lane clearing and steering hold for every test
/// here, so one that needs contact with a car must release the steering first.
/// </summary>
public sealed class EndlessRunTrafficTests : IDisposable
{
    private readonly TestGame _game = new();

    public EndlessRunTrafficTests()
    {
        _game.Load(SceneCatalogue.EndlessRun);
        // A clear lane, and the player keeping to its right-hand edge, out of the traffic's way.
        foreach (SceneObject o in _game.Runtime.Scenes.FindAllWithTag("Fence").Concat(_game.Runtime.Scenes.FindAllWithTag("GameOver")))
        {
            o.SetActive(false);
        }
        _game.Runtime.Input.SetAxisOverride("Horizontal", 1f);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Includes hidden cars, so callers filter on ActiveSelf when they want those in flight.
    /// </summary>
    private List<SceneObject> TrafficCars() => _game.Runtime.Scenes.Roots.Where(o => o.Tag == TrafficTemplates.CarTag).ToList();

    [Fact]
    public void Sky_traffic_comes_in_waves_ahead_is_swept_behind_with_a_close_call_and_is_then_removed()
    {
        SceneObject car = _game.Object(EndlessRunScene.CarName);
        _game.TickSeconds(3.1f);
        // The list is fixed here, so the later checks follow these same two cars although newer
        // waves arrive in the meantime.
        List<SceneObject> wave = TrafficCars().Where(c => c.ActiveSelf).ToList();
        Assert.Equal(2, wave.Count);
        Assert.All(wave, c => Assert.InRange(c.Transform.Position.Z - car.Transform.Position.Z, 30f, 70f));
        Assert.All(wave, c => Assert.InRange(c.Transform.Position.Y, 80f, 88f));

        // A near miss is pending when the first car passes the sweeper behind the player.
        CollisionHanlerTestcript.closeCall = true;
        // Being swept hides the cars but does not yet destroy them. The first one swept uses up
        // the pending near miss: it is logged and the flag comes down.
        _game.TickSeconds(5f);
        Assert.All(wave, c => Assert.False(c.ActiveSelf));
        Assert.Contains("Close Call", _game.Log);
        Assert.False(CollisionHanlerTestcript.closeCall);

        _game.TickSeconds(4.5f);
        // The references still work after removal, which is how IsDestroyed can be read. By now
        // 9.5 s have passed since the wave was noted.
        Assert.All(wave, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void Flying_into_a_traffic_car_ends_the_run()
    {
        // Passing null lifts the constructor's steering. With it in force the car would drift to
        // the right and could miss the target.
        _game.Runtime.Input.SetAxisOverride("Horizontal", null);
        _game.TickSeconds(3.1f);
        SceneObject target = TrafficCars().First(c => c.ActiveSelf);
        SceneObject car = _game.Object(EndlessRunScene.CarName);
        CharacterController cc = car.GetComponent<CharacterController>()!;
        cc.Enabled = false;
        // The same X and Y as the target and 8 units behind it, since the car flies towards larger
        // Z.
        car.Transform.Position = target.Transform.Position - new Vector3(0f, 0f, 8f);
        cc.Enabled = true;

        _game.TickSeconds(1f);

        Assert.True(_game.Shown("GameOverDialogue"));
        Assert.False(target.ActiveSelf);
    }
}
