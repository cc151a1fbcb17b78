/*
 * Flies the sky run, ends it through the game-over dialogue and checks what the next run makes of
 * the recording left in the data folder. The first test flies a scripted path, restarts and
 * compares the ghost's positions with the sampled ones. The second puts a damaged recording in
 * place before the scene loads, expects no ghost and one kind of log line, then ends a short
 * flight to see the recording replaced. Each test gets its own game, so recordings and preferences
 * do not carry over between cases.
 */
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Endless;

/// <summary>The best flight recorded, stored in the data folder and flown again by the ghost on the next run.</summary>
public sealed class SkyRunGhostTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private SceneObject Car => _game.Object(EndlessRunScene.CarName);

    private string RecordingPath => BestFlightFile.PathIn(_game.Runtime);

    [Fact]
    public void The_next_run_s_ghost_flies_the_stored_best_flight_along_its_path_to_the_same_distance()
    {
        _game.Load(SceneCatalogue.EndlessRun);
        Assert.Null(_game.Runtime.Scenes.FindAny(GhostFlight.CarName));
        SkyLane.Clear(_game);
        // A weaving, climbing and diving flight, ended after 12 s; where the car was every half second is kept.
        var path = new List<Vector3>();
        // 720 frames at 60 a second make 12 s. A position is kept on every 30th frame, which gives
        // 24 samples.
        for (int frame = 1; frame <= 720; frame++)
        {
            // Time comes from the frame number, so the steering is the same on every run of the
            // test. The car climbs until t reaches 6 and sinks after that.
            float t = frame / 60f;
            _game.Runtime.Input.SetAxisOverride("Horizontal", MathF.Sin(t * 1.3f));
            _game.Runtime.Input.SetAxisOverride("Vertical", t < 6f ? 1f : -0.6f);
            _game.Tick();
            if (frame % 30 == 0)
            {
                path.Add(Car.Transform.Position);
            }
        }
        // Ending the run is what stores the best distance and writes the recording, so both are
        // read only after this and one more frame.
        _game.Find<GamePlayUIHandler>().ShowGameOverDialog(true);
        _game.Tick();
        int best = _game.Prefs.GetInt(PrefKeys.BestFlightDistance);
        Assert.True(best > 300, $"best {best} m");
        Assert.True(File.Exists(RecordingPath));

        // The next run, flown without touching anything: the ghost takes the recorded flight's way.
        _game.Runtime.Input.SetAxisOverride("Horizontal", null);
        // With both axes released the second run's own car is not steered, so any weaving the
        // ghost does comes from the recording.
        _game.Runtime.Input.SetAxisOverride("Vertical", null);
        _game.TapButton("RESTART");
        // The scene is laid at the end of this frame and flies its first frame in the next, as the first run did in its load.
        _game.Tick(2);
        SceneObject ghost = _game.Object(GhostFlight.CarName);
        GhostFlight flight = ghost.GetComponent<GhostFlight>()!;
        // The marker stands at the start's Z plus the whole metres stored as the best distance.
        Assert.Equal(EndlessRunScene.Start.Z + best, _game.Object(GhostFlight.MarkerName).Transform.Position.Z);
        var flown = new List<Vector3>();
        // 780 frames are 13 s, one second longer than the recording, so the ghost has reached its
        // end when the loop stops. Sampling on the same frames as the first run and stopping at
        // the same count lets the two lists be compared index by index.
        for (int frame = 1; frame <= 780; frame++)
        {
            _game.Tick();
            if (frame % 30 == 0 && flown.Count < path.Count)
            {
                flown.Add(ghost.Transform.Position);
            }
        }
        Assert.All(path.Zip(flown), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1f, $"the ghost at {p.Second}, the best flight at {p.First}"));
        Assert.True(flight.Finished);
        Assert.InRange(flight.Distance, best - 1f, best + 1f);
        // It hovers at the best distance once the recording ends.
        Vector3 end = ghost.Transform.Position;
        _game.TickSeconds(1f);
        Assert.Equal(end, ghost.Transform.Position);
    }

    public static TheoryData<string> Damages() => new() { "cut short", "one byte changed", "another lane", "not a recording", "empty", "a folder" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_recording_that_cannot_be_read_is_ignored_with_a_log_line_and_a_new_best_replaces_it(string damage)
    {
        var tape = new FlightTape { Metres = 400 };
        // The tape holds 90 steps of 1/60 s, 1.5 s in all, steering on the first axis for the
        // first half only.
        for (int i = 0; i < 90; i++)
        {
            tape.Add(1f / 60f, new Vector2(i < 45 ? 1f : 0f, 0f));
        }
        byte[] whole = tape.ToBytes(SkyRoute.CourseVersion, EndlessRunScene.LayoutSeed);
        switch (damage)
        {
            case "cut short":
                // Drops the last seven bytes, so the start of the recording is still intact.
                File.WriteAllBytes(RecordingPath, whole[..^7]);
                break;
            case "one byte changed":
                // Flips a single bit and keeps the length, so the size alone cannot give the
                // damage away.
                whole[whole.Length / 2] ^= 0x10;
                File.WriteAllBytes(RecordingPath, whole);
                break;
            case "another lane":
                // These bytes are whole and well formed; only the course version differs from the
                // one the scene flies.
                File.WriteAllBytes(RecordingPath, tape.ToBytes(SkyRoute.CourseVersion + 1, EndlessRunScene.LayoutSeed));
                break;
            case "not a recording":
                File.WriteAllText(RecordingPath, "{ \"best\": 400 }");
                break;
            case "empty":
                File.WriteAllBytes(RecordingPath, []);
                break;
            default:
                // A folder at the recording's path cannot be read as a file, nor can a file be
                // written over it.
                Directory.CreateDirectory(RecordingPath);
                break;
        }

        _game.Load(SceneCatalogue.EndlessRun);
        _game.TickSeconds(2f);

        Assert.Null(_game.Runtime.Scenes.FindAny(GhostFlight.CarName));
        Assert.Contains(_game.Log, l => l.StartsWith("Best flight recording ignored: " + RecordingPath, StringComparison.Ordinal));
        _game.Find<GamePlayUIHandler>().ShowGameOverDialog(true);
        _game.Tick();
        // The tape's 400 metres were never put into the preferences, so the two-second flight
        // counts as a new best and is stored.
        int best = _game.Prefs.GetInt(PrefKeys.BestFlightDistance);
        if (damage == "a folder")
        {
            // The folder still blocks the path at the end of the run, so here the save is logged
            // as failed and there is no new recording to load.
            Assert.Contains(_game.Log, l => l.StartsWith("Best flight recording not saved: " + RecordingPath, StringComparison.Ordinal));
            return;
        }
        FlightTape? stored = BestFlightFile.Load(_game.Runtime);
        Assert.NotNull(stored);
        Assert.Equal(best, stored.Metres);
        // A finished save leaves no .part file behind in the data folder.
        Assert.Empty(Directory.GetFiles(_game.DataDirectory, "*.part"));
    }
}
