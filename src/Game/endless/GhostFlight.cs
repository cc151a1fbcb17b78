using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;
using static LimoStrike.Game.World.ModelKit;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The best flight flown again: a see-through car that takes the recorded steering frame by frame through the
/// player's car's own arithmetic, so it flies where the best flight flew, beside the player (both go forward
/// at the speed the distance gives). Where the recording ends it hovers on, at the best distance, under the
/// marker that stands there.
/// </summary>
public sealed class GhostFlight : Behaviour
{
    public const string CarName = "GhostCar";
    public const string MarkerName = "GhostMarker";

    public FlightTape? Tape { get; set; }

    /// <summary>The player's car: the ghost flies by its handling and in its lane.</summary>
    public FlyingCarController? Car { get; set; }

    /// <summary>Metres the ghost has flown.</summary>
    public float Distance { get; private set; }

    /// <summary>The recording has been flown to its end.</summary>
    public bool Finished => Tape is null || _run >= Tape.RunCount;

    private Vector3 _at;
    private Vector2 _steer;
    private float _startZ;
    private double _runTime;
    private double _tapeTime;
    private int _run;
    private int _inRun;

    public override void OnStarted()
    {
        _at = Transform.Position;
        _startZ = _at.Z;
    }

    public override void OnFrameStep()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || Tape is null || Car is null)
        {
            return;
        }
        // Recorded frames are flown as the run's own time reaches them: one for one in a headless run, as many
        // as fit when the window's frames come at another pace.
        _runTime += dt;
        while (_run < Tape.RunCount)
        {
            FlightTape.Run run = Tape.RunAt(_run);
            if (_tapeTime + run.Dt > _runTime + 1e-7)
            {
                break;
            }
            _tapeTime += run.Dt;
            _at += Car.PlanMove(_at, run.Input, Distance, run.Dt, ref _steer);
            Distance = MathF.Max(Distance, _at.Z - _startZ);
            if (++_inRun >= run.Frames)
            {
                _run++;
                _inRun = 0;
            }
        }
        Transform.Position = _at;
        Transform.Rotation = FlyingCarController.BankFor(_steer);
    }

    /// <summary>
    /// The ghost car at <paramref name="start"/> and the marker of the best distance across the lane, both in the
    /// scene of <paramref name="content"/>.
    /// </summary>
    public static GhostFlight Build(SceneContent content, FlightTape tape, FlyingCarController car, Vector3 start)
    {
        SceneObject ghost = Model();
        ghost.Transform.LocalPosition = start;
        SceneObject label = Pivot(ghost, "GhostLabel", new Vector3(0f, 2.4f, 0f));
        UiKit.WorldLabel(label, "BEST", 0.8f, GhostTint);
        GhostFlight flight = ghost.AddComponent(new GhostFlight { Tape = tape, Car = car });
        content.Add(ghost);

        // The best distance as a gate over the lane, seen from far off.
        var marker = new SceneObject(MarkerName);
        marker.Transform.LocalPosition = start + new Vector3(0f, 0f, tape.Metres);
        var beam = new Color(GhostTint.R, GhostTint.G, GhostTint.B, 120);
        Box(marker, "Beam", new Vector3(SkyRoute.LaneHalfWidth * 2f, 0.35f, 0.35f), new Vector3(0f, SkyRoute.FenceHeight * 0.5f + 1.5f, 0f), beam, unlit: true);
        Box(marker, "Post.L", new Vector3(0.3f, SkyRoute.FenceHeight + 3f, 0.3f), new Vector3(-SkyRoute.LaneHalfWidth, 0f, 0f), beam, unlit: true);
        Box(marker, "Post.R", new Vector3(0.3f, SkyRoute.FenceHeight + 3f, 0.3f), new Vector3(SkyRoute.LaneHalfWidth, 0f, 0f), beam, unlit: true);
        SceneObject text = Pivot(marker, "MarkerLabel", new Vector3(0f, SkyRoute.FenceHeight * 0.5f + 3f, 0f));
        UiKit.WorldLabel(text, "BEST " + tape.Metres.ToString(CultureInfo.InvariantCulture) + " m", 1.6f, GhostTint);
        content.Add(marker);
        return flight;
    }

    private static readonly Color GhostTint = new(170, 235, 255);

    // The flying car's outline in a few see-through shapes, drawn with the clouds after everything solid: each
    // see-through shape is drawn on its own, and the car's full model has two dozen.
    private static SceneObject Model()
    {
        var ghost = new SceneObject(CarName);
        Color body = GhostTint.WithAlpha(110);
        Box(ghost, "Body", new Vector3(1.9f, 0.45f, 4.4f), new Vector3(0f, 0.6f, 0f), body);
        TiltedBox(ghost, "Nose", new Vector3(1.8f, 0.12f, 1.4f), new Vector3(0f, 0.8f, 1.7f), new Vector3(10f, 0f, 0f), body);
        Part(ghost, "Canopy", ShapeKind.Sphere, new Vector3(1.3f, 0.7f, 2f), new Vector3(0f, 0.95f, -0.2f), new Color(220, 245, 255, 90));
        TiltedBox(ghost, "Fin.L", new Vector3(0.06f, 0.7f, 0.9f), new Vector3(-0.75f, 1.05f, -1.9f), new Vector3(-20f, 0f, -12f), body);
        TiltedBox(ghost, "Fin.R", new Vector3(0.06f, 0.7f, 0.9f), new Vector3(0.75f, 1.05f, -1.9f), new Vector3(-20f, 0f, 12f), body);
        Box(ghost, "Thruster", new Vector3(0.9f, 0.25f, 0.05f), new Vector3(0f, 0.55f, -2.22f), GhostTint.WithAlpha(170), unlit: true);
        return ghost;
    }
}
