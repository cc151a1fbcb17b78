using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>The mission screen. Only its run-wide choice lives here so far; the screen itself comes with the front end.</summary>
public class MissionSelection : Behaviour
{
    /// <summary>The mission chosen on the mission screen (1 to 5); 0 until the first choice. Never reset during a run.</summary>
    public static int MissionSelect = 0;
}
