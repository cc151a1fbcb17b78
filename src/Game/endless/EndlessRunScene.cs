using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.Level;
using LimoStrike.Game.Options;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The endless flying-car run, "GamePlayFinal 2": the player's flying car with the kit's flying controller and
/// the crash rules, the chase camera, the sky lane laid chunk by chunk ahead of the car, the distance on
/// screen, steering buttons, and the pause and game-over menus of <see cref="GamePlayUIHandler"/>.
/// </summary>
public static class EndlessRunScene
{
    public const string CarName = "FlyingCar";

    /// <summary>Where the run starts: in the first chunk, before its triggers, in the middle of the lane.</summary>
    public static readonly Vector3 Start = new(CollisionHanlerTestcript.ChunkPosition.X, CollisionHanlerTestcript.ChunkPosition.Y, 246f + 4f);

    public static void Build(SceneContent content)
    {
        Runtime runtime = content.Runtime;
        // Each run lays out the same sequence of stretches, so a run can be practised and replayed.
        int seed = 0;
        EnvironmentChunk.Register(runtime, () => ++seed);

        SceneObject world = content.Add(new SceneObject("World"));
        world.AddComponent(new SceneLighting
        {
            SkyTop = new(18, 22, 70),
            SkyHorizon = new(255, 120, 150),
            Ambient = new(120, 110, 150),
            SunDirection = Vector3.Normalize(new Vector3(0.3f, -0.6f, 0.7f)),
            FogColor = new(150, 96, 150),
            FogStart = 160f,
            FogEnd = 440f,
        });

        SceneObject canvas = content.Add(new SceneObject("Canvas"));
        canvas.AddComponent(new Canvas { SortOrder = 0 });
        GamePlayUIHandler menus = canvas.AddComponent<GamePlayUIHandler>();
        canvas.AddComponent(new EndlessBackKey { Menus = menus });
        // The run is flown without the menus' banner; pausing shows it again.
        canvas.AddComponent<BannerHideLevels>();

        SceneObject car = VehicleModels.FlyingCar();
        car.Name = CarName;
        car.Tag = "Player";
        car.Transform.LocalPosition = Start;
        car.AddComponent(new CharacterController { Height = 1.3f, Radius = 1f, Center = new Vector3(0f, 0.65f, 0f), StepOffset = 0f });
        FlyingCarController flight = car.AddComponent(new FlyingCarController
        {
            LaneCenter = new Vector2(Start.X, Start.Y),
            LaneHalfExtent = new Vector2(SkyRoute.LaneHalfWidth - 2f, 3.5f),
        });
        CollisionHanlerTestcript crash = car.AddComponent<CollisionHanlerTestcript>();
        crash._GamePlayUIHandler = menus;
        car.AddComponent(new SkyTrafficCrash { Menus = menus });
        car.AddComponent<AudioSource>();
        content.Add(car);
        SkyTraffic.Build(content, car, new Vector3(Start.X, Start.Y, 0f));

        SceneObject camera = content.Add(new SceneObject("MainCamera", "MainCamera"));
        camera.AddComponent(new Camera { FieldOfView = 65, Far = 600 });
        camera.AddComponent(new ChaseCamera { Target = car.Transform });
        camera.Transform.LocalPosition = Start + new Vector3(0f, 3.4f, -11f);

        Text distance = UiKit.Text(canvas, "DistanceText", "0 m", Rect.Top(0, 16, 320, 56), 44, Color.White, bold: true);
        Button pause = UiKit.Button(canvas, "PauseButton", "PAUSE", Rect.TopLeft(20, 18, 140, 56), UiKit.ButtonBlue, menus.PauseGame, 24);
        pause.SceneObject.Name = "PauseButton";
        UiKit.PlayControls(pause.SceneObject);
        SteeringButtons(canvas, flight);

        SceneObject pauseDialog = UiKit.Dialogue(canvas, "PauseDialogue", "PAUSED", Color.White, "",
            new UiKit.ButtonPlan("ResumeButton", "RESUME", UiKit.ButtonGreen, menus.ResumeGame),
            new UiKit.ButtonPlan("RestartButton", "RESTART", UiKit.ButtonOrange, menus.Restart),
            new UiKit.ButtonPlan(PauseSettings.SettingsButton, "SETTINGS", UiKit.ButtonBlue, () => SettingsScreen.Open(runtime)),
            new UiKit.ButtonPlan("HomeButton", "HOME", UiKit.ButtonGrey, menus.GoToHome));
        // The same volume, shake and picture rows as the levels' pause.
        PauseSettings.Build(pauseDialog);
        SceneObject gameOver = UiKit.Dialogue(canvas, "GameOverDialogue", "GAME OVER", UiKit.Warning, " ",
            new UiKit.ButtonPlan("RestartButton", "RESTART", UiKit.ButtonOrange, menus.Restart),
            new UiKit.ButtonPlan("HomeButton", "HOME", UiKit.ButtonGrey, menus.GoToHome));
        menus._PauseDialog = pauseDialog;
        menus._GameOverDialog = gameOver;

        car.AddComponent(new FlightRecord
        {
            Car = flight,
            DistanceText = distance,
            GameOverDialog = gameOver,
            GameOverText = gameOver.FindPath("Box/Message")?.GetComponent<Text>(),
        });
    }

    // Touch controls: steer with the left pair, climb and dive with the right pair.
    private static void SteeringButtons(SceneObject canvas, FlyingCarController flight)
    {
        Color c = new(30, 40, 70, 190);
        flight.LeftButton = UiKit.Button(canvas, "SteerLeft", "<", Rect.BottomLeft(30, -30, 120, 120), c, null, 54);
        flight.RightButton = UiKit.Button(canvas, "SteerRight", ">", Rect.BottomLeft(170, -30, 120, 120), c, null, 54);
        flight.DownButton = UiKit.Button(canvas, "Dive", "DIVE", Rect.BottomRight(-30, -30, 130, 100), c, null, 28);
        flight.UpButton = UiKit.Button(canvas, "Climb", "CLIMB", Rect.BottomRight(-30, -150, 130, 100), c, null, 28);
        foreach (Button b in new[] { flight.LeftButton, flight.RightButton, flight.DownButton, flight.UpButton })
        {
            UiKit.PlayControls(b.SceneObject);
        }
    }
}
