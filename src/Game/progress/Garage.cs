using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Progress;

/// <summary>The garage's two upgrades, each bought grade by grade.</summary>
public enum Upgrade
{
    /// <summary>More armour at the start for every vehicle the player rides.</summary>
    Armour,

    /// <summary>More seconds on every level's countdown.</summary>
    Clock,
}

public enum PurchaseResult
{
    Bought,
    TooFewCoins,
    AtTopGrade,
    AlreadyOwned,
    NoSuchPaint,
}

/// <summary>
/// What the garage sells and what it costs. Coins go down only through the level controller's
/// <see cref="GameSetup.CoinsDeduction(IPreferenceStore, int, KeyValuePair{string, int}[])"/>, and only when the
/// balance covers the price; the price and what it bought are stored in one write before anything says "bought".
/// <para>
/// The economy: a win pays 100 coins, so winning all 25 levels once pays 2,500. Everything together costs 5,000
/// (armour 300 + 600 + 900, clock 300 + 600 + 900, paints 200 + 300 + 400 + 500): a first pass through the
/// game buys about half of it, and a second win of every level (chasing the stars) buys the rest.
/// </para>
/// </summary>
public static class Garage
{
    public const int MaxGrade = 3;
    public const int ArmourPerGrade = 20;
    public const int SecondsPerGrade = 10;

    private static readonly int[] ArmourPrices = { 300, 600, 900 };
    private static readonly int[] ClockPrices = { 300, 600, 900 };

    public static string KeyOf(Upgrade upgrade) => upgrade == Upgrade.Armour ? PrefKeys.UpgradeArmour : PrefKeys.UpgradeClock;

    /// <summary>The grade bought so far, 0..3; a stored value out of range reads as the nearest grade.</summary>
    public static int Grade(IPreferenceStore prefs, Upgrade upgrade) => Math.Clamp(prefs.GetInt(KeyOf(upgrade)), 0, MaxGrade);

    /// <summary>The price of grade <paramref name="grade"/> (1..3).</summary>
    public static int PriceOf(Upgrade upgrade, int grade) => (upgrade == Upgrade.Armour ? ArmourPrices : ClockPrices)[grade - 1];

    /// <summary>The price of the next grade, or null once the top grade is bought.</summary>
    public static int? NextPrice(IPreferenceStore prefs, Upgrade upgrade)
    {
        int grade = Grade(prefs, upgrade);
        return grade >= MaxGrade ? null : PriceOf(upgrade, grade + 1);
    }

    /// <summary>Armour added to the start of every ridden vehicle.</summary>
    public static int ArmourBonus(IPreferenceStore prefs) => ArmourPerGrade * Grade(prefs, Upgrade.Armour);

    /// <summary>Seconds added to every level's countdown.</summary>
    public static int ClockBonus(IPreferenceStore prefs) => SecondsPerGrade * Grade(prefs, Upgrade.Clock);

    public static int Balance(IPreferenceStore prefs) => prefs.GetInt(PrefKeys.CashPref);

    public static PurchaseResult Buy(IPreferenceStore prefs, Upgrade upgrade)
    {
        int grade = Grade(prefs, upgrade);
        if (grade >= MaxGrade)
        {
            return PurchaseResult.AtTopGrade;
        }
        return Pay(prefs, PriceOf(upgrade, grade + 1), new KeyValuePair<string, int>(KeyOf(upgrade), grade + 1));
    }

    /// <summary>Buys a paint and puts it on at once.</summary>
    public static PurchaseResult BuyPaint(IPreferenceStore prefs, int paint)
    {
        if (paint < 0 || paint >= LimoPaints.All.Count)
        {
            return PurchaseResult.NoSuchPaint;
        }
        if (LimoPaints.Owned(prefs, paint))
        {
            return PurchaseResult.AlreadyOwned;
        }
        return Pay(prefs, LimoPaints.All[paint].Price, new(PrefKeys.PaintOwned(paint), 1), new(PrefKeys.LimoPaint, paint));
    }

    /// <summary>Puts on a paint already owned; false for one that is not.</summary>
    public static bool ChoosePaint(IPreferenceStore prefs, int paint)
    {
        if (!LimoPaints.Owned(prefs, paint))
        {
            return false;
        }
        prefs.SetInt(PrefKeys.LimoPaint, paint);
        return true;
    }

    private static PurchaseResult Pay(IPreferenceStore prefs, int price, params KeyValuePair<string, int>[] bought)
    {
        if (Balance(prefs) < price)
        {
            return PurchaseResult.TooFewCoins;
        }
        GameSetup.CoinsDeduction(prefs, price, bought);
        return PurchaseResult.Bought;
    }
}
