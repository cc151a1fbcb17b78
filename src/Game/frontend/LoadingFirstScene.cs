using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The first-load overlay. Only its run-wide flag lives here so far; the overlay comes with the front end.</summary>
public class LoadingFirstScene : Behaviour
{
    /// <summary>The overlay has already run once in this run. Never reset.</summary>
    public static bool isFirstLoading = false;
}
