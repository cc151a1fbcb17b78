using LimoStrike.Engine;

namespace LimoStrike.Game.Enemies;

/// <summary>Crash rules of the endless run. Only the near-miss flag lives here so far.</summary>
public class CollisionHanlerTestcript : Behaviour
{
    /// <summary>The player has passed a near-miss zone; the traffic remover clears it when it reads it set.</summary>
    public static bool closeCall = false;
}
