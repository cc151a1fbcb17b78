using LimoStrike.Engine;
using LimoStrike.Game.Player;

namespace LimoStrike.Game.Vehicles;

/// <summary>
/// The armour over 100 on the health bar: the bar itself reads out of 100, so a vehicle that starts with more
/// (a heavy tank, the garage's armour) shows the rest as a gold band over the full bar, on the same scale, that
/// wears away first.
/// </summary>
public sealed class ArmourBar : Behaviour
{
    public const float Scale = 100f;

    public Image? extra;
    public PlayerHealth?[] vehicles = Array.Empty<PlayerHealth?>();

    public override void OnFrameStep()
    {
        if (!extra.Exists())
        {
            return;
        }
        // The ridden vehicle's health is the one switched on.
        foreach (PlayerHealth? health in vehicles)
        {
            if (health.Exists() && health.Enabled)
            {
                extra.FillAmount = (health.currentHealth - Scale) / Scale;
                return;
            }
        }
    }
}
