using LimoStrike.Engine;
using LimoStrike.Game.Audio;

namespace LimoStrike.Game.Progress;

/// <summary>The clips of the garage and the win's celebration, registered by name with the game's other sounds.</summary>
public static class GarageSounds
{
    public const string Purchase = "purchase";
    public const string Refused = "purchaseRefused";
    public const string CoinTick = "coinTick";

    /// <summary>The ding of the n-th star (1..3) landing.</summary>
    public static string Star(int n) => "star" + Math.Clamp(n, 1, LevelRecords.MaxStars).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static void Register(Resources resources)
    {
        resources.RegisterLazy(Purchase, () => Jingles.Purchase(Purchase));
        resources.RegisterLazy(Refused, () => Jingles.Refused(Refused));
        resources.RegisterLazy(CoinTick, () => Jingles.CoinTick(CoinTick));
        for (int n = 1; n <= LevelRecords.MaxStars; n++)
        {
            string name = Star(n);
            int step = n - 1;
            resources.RegisterLazy(name, () => Jingles.Star(name, step));
        }
    }
}
