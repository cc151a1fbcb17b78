using LimoStrike.Engine;

namespace LimoStrike.Game.Level;

/// <summary>The destination route of a level. Only its shared index lives here so far.</summary>
public class GamePlay : Behaviour
{
    /// <summary>Index of the route's current destination; 0 when the route starts.</summary>
    public static int reachCount = 0;

    public override void OnStarted() => reachCount = 0;
}
