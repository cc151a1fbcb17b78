using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Level;

/// <summary>
/// The destination route of a level. Every frame it shows only the current destination (index
/// <see cref="reachCount"/>) with its entering marker and arrow, switches the ramps once the third destination
/// is current, and when the last one has been reached plays the finish: the action camera on the player's
/// vehicle for <see cref="FinishSeconds"/> s, then the level is won. The finish is started once per
/// completion, not on every frame the route stays complete.
/// </summary>
public sealed class GamePlay : Behaviour
{
    public const float FinishSeconds = 3f;
    public const string ActionCameraName = "ActionCamera";
    public const string ReachedClip = "destinationReached";

    /// <summary>Index of the route's current destination; 0 when the route starts.</summary>
    public static int reachCount = 0;

    public int maxReachCount;
    public SceneObject?[] destinations = Array.Empty<SceneObject?>();
    public SceneObject?[] entering = Array.Empty<SceneObject?>();
    public SceneObject?[] arrow = Array.Empty<SceneObject?>();

    /// <summary>The player's vehicle; it carries the child "ActionCamera".</summary>
    public SceneObject? Truck;

    public SceneObject? upperRamp;
    public SceneObject? LowerRamp;

    /// <summary>The level is played in the vehicle: the finish cuts to the action camera and leaves the time scale alone.</summary>
    public bool isCarPLay = true;

    /// <summary>The finish has been started for the route's current completion.</summary>
    public bool finishStarted;

    /// <summary>Shown over the finish shot, until the level's own dialogue takes over.</summary>
    public SceneObject? completeMessage;

    public override void OnStarted()
    {
        reachCount = 0;
        finishStarted = false;
    }

    public override void OnFrameStep()
    {
        for (int i = 0; i < entering.Length; i++)
        {
            if (i != reachCount)
            {
                SetShown(entering[i], false);
                SetShown(i < arrow.Length ? arrow[i] : null, false);
            }
            else if (DriverPlay.shouldShowArrow)
            {
                SetShown(entering[i], true);
                SetShown(i < arrow.Length ? arrow[i] : null, true);
            }
        }
        for (int i = 0; i < destinations.Length; i++)
        {
            SetShown(destinations[i], i == reachCount);
        }
        if (upperRamp.Exists() && LowerRamp.Exists() && reachCount == 2)
        {
            upperRamp.SetActive(true);
            LowerRamp.SetActive(false);
        }
        if (reachCount != maxReachCount)
        {
            finishStarted = false;
        }
        else if (!finishStarted)
        {
            finishStarted = true;
            Log.Write("Route complete");
            FinishDelay(FinishSeconds);
        }
    }

    /// <summary>The route's vehicle is being driven: it is out and its controls answer the player (a parked tank's do not).</summary>
    public bool TruckIsRidden() =>
        Truck.Exists() && Truck.ActiveInHierarchy && Truck.GetComponent<VehicleController>() is { Driven: true, Enabled: true };

    /// <summary>Called by a destination when the ridden vehicle drives into it: the next destination becomes current.</summary>
    public void DestinationReached(int index)
    {
        if (index != reachCount || reachCount >= maxReachCount)
        {
            return;
        }
        reachCount++;
        Log.Write("Destination reached: " + reachCount + "/" + maxReachCount);
        if (GetComponent<AudioSource>() is AudioSource source)
        {
            source.PlayOneShot(Runtime.Resources.Load<AudioClip>(ReachedClip));
        }
    }

    public void FinishDelay(float time) => StartSequence(FinishDelayRoutine(time));

    private IEnumerator<object?> FinishDelayRoutine(float time)
    {
        SceneObject? mainCamera = Runtime.Find("MainCamera");
        if (isCarPLay)
        {
            SceneObject? action = Truck.Exists() ? Truck.FindChild(ActionCameraName) : null;
            SetShown(action, true);
            // A vehicle that is not out (a route complete before the player ever drove) cannot show the shot;
            // the level's own view then stays rather than leaving the screen without a camera.
            if (action != null && action.ActiveInHierarchy && mainCamera?.GetComponent<Camera>() is Camera camera)
            {
                camera.Enabled = false;
            }
        }
        // The driving controls go with the rest of the interface, so the vehicle is held where it reached the last
        // destination: rolling on during the finish shot it could still find a mountain or water and turn the
        // win into a crash.
        if (Truck.Exists() && Truck.GetComponent<Platform.RigidBodyPause>() is Platform.RigidBodyPause hold)
        {
            hold.pause = true;
        }
        else if (Truck.Exists() && Truck.GetComponent<Platform.VehicleController>() is Platform.VehicleController kit)
        {
            kit.Driven = false;
        }
        GameSetup? setup = mainCamera?.GetComponent<GameSetup>();
        if (setup != null)
        {
            setup.ClearUI();
        }
        else
        {
            Log.Write("GamePlay: no level controller on MainCamera");
        }
        SetShown(completeMessage, true);
        yield return Wait.Seconds(time);
        SetShown(completeMessage, false);
        if (!isCarPLay)
        {
            Time.Scale = 0;
        }
        GameSetup.isLevelFinish = true;
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o.Exists())
        {
            o.SetActive(shown);
        }
    }
}
