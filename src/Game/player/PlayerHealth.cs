using LimoStrike.Engine;

namespace LimoStrike.Game.Player;

/// <summary>Health of the player's vehicle. Only the values the level controller adds to live here so far.</summary>
public class PlayerHealth : Behaviour
{
    public float maxHealth = 100f;

    public float currentHealth = 100f;
}
