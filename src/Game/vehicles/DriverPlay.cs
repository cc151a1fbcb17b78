using LimoStrike.Engine;

namespace LimoStrike.Game.Vehicles;

/// <summary>Vehicle entry and exit. Only its run-wide flags live here so far; the behaviour comes with the vehicles.</summary>
public class DriverPlay : Behaviour
{
    /// <summary>The route still shows the entering marker and arrow; true once per run, cleared on the first step into an entering zone.</summary>
    public static bool shouldShowArrow = true;

    /// <summary>The player is driving a vehicle; cleared when a vehicle-entry component starts.</summary>
    public static bool isRiding = false;

    public override void OnStarted() => isRiding = false;
}
