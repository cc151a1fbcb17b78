using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>Resources (sounds, pictures, templates) and services the game registers at start-up.</summary>
public static class GameContent
{
    public static void Install(Runtime runtime)
    {
    }
}
