using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Options;
using LimoStrike.Game.Player;
using LimoStrike.Game.Progress;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.Level;

/// <summary>
/// Turns a level's data into its scene: "MainCamera" with <see cref="GameSetup"/>, the level's canvas
/// (briefing, pause button and dialogues, the in-play group, the two control sets), the city around
/// the action, the player robot "FinalRobot" and the enemies tagged "EnemyCar".
/// </summary>
public static class LevelSceneBuilder
{
    /// <summary>
    /// Name of the label object, as opposed to GoalLabel, which is the text it shows.
    /// </summary>
    public const string GoalLabelName = "GoalLabel";
    public const string GoalLabel = "ENEMY CARS SMASHED";
    public const string EnemyArrowName = "EnemyArrow";

    public static void Build(SceneContent content, int level, LevelData data)
    {
        Runtime runtime = content.Runtime;

        SceneObject camera = Camera(content, data);
        // The goal counter goes first so the controller shows this frame's count.
        camera.AddComponent<EnemyGoalCounter>();
        GameSetup setup = camera.AddComponent<GameSetup>();
        camera.AddComponent<AudioSource>();

        LevelCity.Build(content, level, data);

        List<SceneObject?> enemies = EnemyCars.BuildAll(content, data.Enemies);

        SceneObject goalCounter = new("GoalCounter");
        WorldText goalText = UiKit.WorldLabel(goalCounter, "", 0.5f, Color.Yellow);
        // Upper right of the view, riding along with the camera.
        goalCounter.Transform.LocalPosition = new Vector3(4.6f, 2.6f, 7.5f);
        // What the numbers count, just above them.
        SceneObject goalLabel = goalCounter.CreateChild(GoalLabelName);
        UiKit.WorldLabel(goalLabel, GoalLabel, 0.26f, Color.White);
        goalLabel.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        goalCounter.SetActive(false);
        camera.AddChild(goalCounter);

        SceneObject canvas = content.Add(new SceneObject("Canvas"));
        canvas.AddComponent(new Canvas { SortOrder = 0 });
        SceneObject robotControls = Group(canvas, "RobotControls");
        SceneObject limoControls = Group(canvas, "LimoControls");
        // The robot, the limo, the transformation, their cameras and control sets.
        var start = new Vector3(data.PlayerPosition.X, 0, data.PlayerPosition.Y);
        PlayerRig.Parts player = PlayerRig.Build(content, start, data.PlayerYaw, camera, robotControls, limoControls);
        RideRig.Parts ride = RideRig.Build(content, canvas, player.Robot, robotControls, data.Vehicles);
        HitFeedback feedback = HitFeedback.Build(content);
        feedback.Follow = camera.GetComponent<CameraFollow>();
        feedback.Shakers = new[] { camera.GetComponent<CameraShake>(), player.VehicleCamera.GetComponent<CameraShake>() };
        PlayerRigUnrealEffects.Build(content, data);
        RepairKit.Build(content, data.Repairs);
        if (data.Route is RoutePlan route && Named(content, route.Truck) is SceneObject truck)
        {
            LevelRoute.Build(content, route, truck, canvas);
        }
        if (data.Traffic is TrafficPlan traffic && Named(content, traffic.Player) is SceneObject trafficPlayer)
        {
            LevelTraffic.Build(content, traffic, trafficPlayer);
        }
        (SceneObject inPlay, Text timeText) = InPlay(canvas);
        (Image arrow, Text arrowDistance) = EnemyArrow(inPlay);
        SceneObject pauseButton = PauseButton(canvas, setup);
        SceneObject swipeHint = SwipeHint(canvas);
        (SceneObject instruction, Text instructionText) = InstructionPanel(canvas);
        // The garage's clock adds its seconds to every countdown.
        int extraSeconds = Garage.ClockBonus(runtime.Prefs);
        SceneObject briefing = Briefing(canvas, level, data, setup, extraSeconds);

        var main = new UiKit.ButtonPlan("MainMenuButton", "MAIN MENU", UiKit.ButtonGrey, setup.btn_main);
        var restart = new UiKit.ButtonPlan("RestartButton", "RESTART", UiKit.ButtonOrange, setup.btn_restart);
        SceneObject success = LevelCompleteDialogue.Build(content, canvas, setup,
            new UiKit.ButtonPlan("NextButton", "NEXT", UiKit.ButtonGreen, setup.btn_next), restart, main);
        SceneObject crash = UiKit.Dialogue(canvas, "CrashDialogue", "CRASHED", UiKit.Warning, "Your ride is wrecked.", restart, main);
        SceneObject over = UiKit.Dialogue(canvas, "GameOverDialogue", "GAME OVER", UiKit.Warning, "The mission has failed.", restart, main);
        SceneObject timeUp = UiKit.Dialogue(canvas, "TimeUpDialogue", "TIME UP", new Color(255, 200, 80), "The countdown ran out.", restart, main);
        foreach (SceneObject failure in new[] { crash, over, timeUp })
        {
            PromoSpots.EndDialogue(runtime, failure, NativeAdIDs.LevelFail);
        }
        PromoSpots.Prefetch(canvas);
        // Last, so it draws over an end dialogue when the back key pauses after a failure.
        SceneObject pause = UiKit.Dialogue(canvas, "PauseDialogue", "PAUSED", Color.White, "",
            new UiKit.ButtonPlan("ResumeButton", "RESUME", UiKit.ButtonGreen, setup.Resume), restart,
            new UiKit.ButtonPlan(PauseSettings.SettingsButton, "SETTINGS", UiKit.ButtonBlue, () => SettingsScreen.Open(runtime)), main);
        PauseSettings.Build(pause);
        // The controls of play are pressed by their own keys and pad buttons; the menu keys leave them alone.
        foreach (SceneObject controls in new[] { robotControls, limoControls, pauseButton, ride.VehicleControls })
        {
            UiKit.PlayControls(controls);
        }

        camera.AddComponent(new LevelHud
        {
            Setup = setup,
            TimeText = timeText,
            GoalText = goalText,
            Arrow = arrow,
            ArrowDistance = arrowDistance,
            Players = new SceneObject?[] { player.Robot, player.Limo }.Concat(ride.Vehicles).ToArray(),
            // Every camera that can show the level, the vehicles' seat and crew views too, so the counter rides along.
            Cameras = new Camera?[] { camera.GetComponent<Camera>(), player.VehicleCamera.GetComponent<Camera>(), player.TransformationCamera.GetComponent<Camera>(), ride.Camera.GetComponent<Camera>() }
                .Concat(ride.Vehicles.SelectMany(v => v.GetComponentsInChildren<Camera>(includeInactive: true)))
                .Distinct()
                .ToArray(),
        });

        setup._enemies = enemies.ToArray();
        setup.missionStatementDialogue = briefing;
        setup.pauseButton = pauseButton;
        setup.pauseDialogue = pause;
        setup.successDialogue = success;
        setup.crashDialogue = crash;
        setup.gameOverDialogue = over;
        setup.timeUpDialogue = timeUp;
        setup.GamePlayObjects = new SceneObject?[] { inPlay, pauseButton, goalCounter };
        setup._robot = robotControls;
        setup.limo = limoControls;
        setup.driver = ride.Driver;
        setup.goalCountText = goalText;
        setup.timeText = timeText;
        setup.maxTime = data.MaxTime + extraSeconds;
        setup.maxGoalCount = data.Enemies.Count;
        setup.buttonSound = runtime.Resources.Load<AudioClip>(GameContent.ButtonSound);
        setup.swipeSprite = swipeHint;
        setup.levelInstruction = instruction;
        setup.instructionText = instructionText;
        LevelInstruction line = data.Instruction ?? DefaultInstruction(data);
        camera.AddComponent(new LevelEvents { Setup = setup, InstructionLine = line.Text, InstructionSeconds = line.Seconds });
    }

    /// <summary>What to do, said from what the level holds, for a file that gives no instruction of its own.</summary>
    public static LevelInstruction DefaultInstruction(LevelData data)
    {
        // A route takes precedence over enemies: with a MaxReachCount of 3 the line reads "Drive
        // through all 3 destinations before the clock runs out.", even if the level also has enemy
        // cars. Without a route, the enemy count is used instead.
        string line = data.Route != null
            ? string.Format(CultureInfo.InvariantCulture, "Drive through all {0} destinations before the clock runs out.", data.Route.MaxReachCount)
            : string.Format(CultureInfo.InvariantCulture, "Walk into all {0} enemy cars to smash them.", data.Enemies.Count);
        // Added to either line as soon as one vehicle is parked, so the leading space is needed to
        // separate the sentences.
        if (data.Vehicles.Count > 0)
        {
            line += " A tank waits nearby: walk to its side and press RIDE.";
        }
        return new LevelInstruction(line, LevelInstruction.DefaultSeconds);
    }

    // The objects a level file names are the player's forms and vehicles, all roots of the scene.
    private static SceneObject? Named(SceneContent content, string name)
    {
        // Compares names exactly, including case, and looks at roots only, not their children.
        // When several roots share a name, the first one in the scene's order is returned.
        foreach (SceneObject root in content.Roots)
        {
            if (root.Name == name)
            {
                return root;
            }
        }
        // A missing name is logged rather than thrown, and the null makes the caller skip just the
        // feature that needed the object.
        content.Runtime.Log.Write("Level: no object named " + name);
        return null;
    }

    /// <summary>What a level scene shows when its file cannot be used: the reason and a way back.</summary>
    /// <param name="reason">The full reason, for the log.</param>
    /// <param name="shown">The reason as the screen shows it (the file by its name); the full reason when null.</param>
    public static void BuildUnavailable(SceneContent content, string reason, string? shown = null)
    {
        content.Runtime.Log.Write(reason);
        var camera = content.Add(new SceneObject("MainCamera", "MainCamera"));
        camera.AddComponent<Camera>();
        camera.Transform.LocalPosition = new Vector3(0, 5, -10);
        SceneObject canvas = content.Add(new SceneObject("Canvas"));
        canvas.AddComponent(new Canvas());
        // Back to choosing a level: the other levels still play.
        var levels = new UiKit.ButtonPlan("LevelsButton", "LEVELS", UiKit.ButtonGreen, () => content.Runtime.Scenes.Load(SceneCatalogue.LevelSelection));
        var back = new UiKit.ButtonPlan("MainMenuButton", "MAIN MENU", UiKit.ButtonGrey, () => content.Runtime.Scenes.Load(0));
        SceneObject dialogue = UiKit.Dialogue(canvas, "LevelUnavailable", "LEVEL UNAVAILABLE", UiKit.Warning, "This level's file could not be read.", levels, back);
        // Below the box: which file and which fields, for whoever made the file.
        UiKit.Text(dialogue, "Reason", shown ?? reason, Rect.Bottom(0, -30, 1160, 170), 22, new Color(255, 225, 215));
        dialogue.SetActive(true);
    }

    /// <summary>
    /// Places the main camera behind and above the player's start, looking at the player. The
    /// position is in world space, so the player's ground point is added to the offset.
    /// </summary>
    private static SceneObject Camera(SceneContent content, LevelData data)
    {
        var camera = content.Add(new SceneObject("MainCamera", "MainCamera"));
        camera.AddComponent(new Camera { FieldOfView = 60, Far = 600 });
        Quaternion facing = MathUtil.Euler(0, data.PlayerYaw, 0);
        var player = new Vector3(data.PlayerPosition.X, 0, data.PlayerPosition.Y);
        // The offset of 6 up and 10 back is turned by the player's yaw so that the camera starts
        // behind the player whichever way they face. With the player at the origin and yaw 0 it
        // stands at (0, 6, -10).
        camera.Transform.LocalPosition = player + Vector3.Transform(new Vector3(0, 6, -10), facing);
        // Aims 1.5 above the ground point rather than at it. The position must be set first, since
        // the aim is worked out from it.
        camera.Transform.LookAt(player + new Vector3(0, 1.5f, 0));
        return camera;
    }

    /// <summary>
    /// Makes a canvas child that starts switched off; whoever receives it decides when it appears.
    /// </summary>
    private static SceneObject Group(SceneObject canvas, string name)
    {
        SceneObject group = UiKit.Child(canvas, name);
        group.SetActive(false);
        return group;
    }

    private static (SceneObject Group, Text Time) InPlay(SceneObject canvas)
    {
        SceneObject inPlay = Group(canvas, "InPlay");
        SceneObject bar = UiKit.Panel(inPlay, "TopBar", Rect.Top(0, 12, 300, 64), UiKit.HudBox, 14, border: UiKit.DialogueBorder).SceneObject;
        UiKit.Text(bar, "TimeLabel", "TIME", Rect.Left(18, 0, 80, 40), 22, UiKit.Amber, bold: true, align: TextAlign.Left, wrap: false);
        Text time = UiKit.Text(bar, "TimeText", "", Rect.Right(-18, 0, 190, 50), 38, Color.White, bold: true, align: TextAlign.Right, wrap: false);
        return (inPlay, time);
    }

    private static (Image Arrow, Text Distance) EnemyArrow(SceneObject inPlay)
    {
        Image arrow = UiKit.Image(inPlay, EnemyArrowName, HudArrow.For(0f), Rect.Center(0, 0, HudArrow.Size, HudArrow.Size), active: false);
        Text distance = UiKit.RimmedText(inPlay, "EnemyDistance", "", Rect.Center(0, 0, 120, 30), 22, Color.White);
        distance.SceneObject.SetActive(false);
        return (arrow, distance);
    }

    private static SceneObject PauseButton(SceneObject canvas, GameSetup setup)
    {
        SceneObject o = UiKit.Button(canvas, "PauseButton", "PAUSE", Rect.TopLeft(20, 18, 140, 56), UiKit.ButtonBlue, setup.Pause, 24).SceneObject;
        o.SetActive(false);
        return o;
    }

    private static SceneObject SwipeHint(SceneObject canvas)
    {
        // Upper left under the pause button: clear of every control and of the goal counter at the upper right.
        SceneObject o = UiKit.Panel(canvas, "SwipeHint", Rect.TopLeft(20, 88, 600, 52), new Color(0, 0, 0, 150), 16, active: false).SceneObject;
        UiKit.Text(o, "Text", "Walk into the enemy cars to smash them!", Rect.Center(0, 0, 580, 48), 26, Color.White, wrap: false);
        return o;
    }

    /// <summary>
    /// The instruction panel of play's first seconds, high in the middle under the top bar: clear of the robot,
    /// whom the camera keeps low in the middle, of the hint and the goal counter beside it and of every button of
    /// the control sets. The level's events show and clear it.
    /// </summary>
    private static (SceneObject Panel, Text Line) InstructionPanel(SceneObject canvas)
    {
        SceneObject o = UiKit.Panel(canvas, "LevelInstruction", Rect.Top(0, 150, 620, 80), new Color(20, 30, 60, 200), 16, border: UiKit.DialogueBorder, active: false).SceneObject;
        Text line = UiKit.Text(o, "InstructionText", "", Rect.Center(0, 0, 596, 74), 23, new Color(255, 236, 170));
        return (o, line);
    }

    private static SceneObject Briefing(SceneObject canvas, int level, LevelData data, GameSetup setup, int extraSeconds)
    {
        SceneObject briefing = UiKit.Cover(canvas, "MissionStatement", new Color(0, 0, 0, 110)).SceneObject;
        SceneObject box = UiKit.Panel(briefing, "Box", Rect.Center(0, 0, 760, 440), UiKit.DialogueBox, 18, border: UiKit.DialogueBorder).SceneObject;
        box.AddComponent<TapBlocker>();
        string title = string.Format(CultureInfo.InvariantCulture, "MISSION {0}  -  LEVEL {1}", LevelNumbers.MissionOf(level), LevelNumbers.PositionInMission(level));
        UiKit.Text(box, "Title", title, Rect.Top(0, 26, 700, 56), 42, UiKit.Amber, bold: true, wrap: false);
        UiKit.Text(box, "MissionText", data.Briefing, Rect.Top(0, 96, 680, data.WhatsNew == null ? 170 : 124), 27, Color.White);
        if (data.WhatsNew != null)
        {
            UiKit.Text(box, "WhatsNew", "NEW: " + data.WhatsNew, Rect.Top(0, 222, 700, 58), 24, new Color(255, 210, 90), bold: true);
        }
        string facts = string.Format(CultureInfo.InvariantCulture, "Enemy cars: {0}      Time: {1} s", data.Enemies.Count, data.MaxTime + extraSeconds);
        if (extraSeconds > 0)
        {
            facts += string.Format(CultureInfo.InvariantCulture, " (+{0})", extraSeconds);
        }
        if (data.Route != null)
        {
            facts += string.Format(CultureInfo.InvariantCulture, "      Destinations: {0}", data.Route.MaxReachCount);
        }
        UiKit.Text(box, "Facts", facts, Rect.Top(0, 280, 680, 40), 26, new Color(150, 200, 255), bold: true, wrap: false);
        UiKit.FocusFirst(UiKit.Button(box, "PlayButton", "PLAY", Rect.Bottom(0, -28, 300, 72), UiKit.ButtonGreen, setup.btn_Play, 34));
        return briefing;
    }
}
