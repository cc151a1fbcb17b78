using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>The level screen. Only its run-wide choice lives here so far; the screen itself comes with the front end.</summary>
public class LevelSelection : Behaviour
{
    /// <summary>The level number chosen (1 to 25); a level's next button raises it by one. 0 until the first choice. Never reset.</summary>
    public static int LevelSelect = 0;
}
