using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Progress;

/// <summary>What one win earned, and how it compares with the level's wins before it.</summary>
/// <param name="Stars">Stars of this win, 1..3.</param>
/// <param name="SecondsLeft">Whole seconds left on the countdown.</param>
/// <param name="SecondsTaken">Whole seconds the level took, from the play button to the win.</param>
/// <param name="NewBest">The level's first win, or more seconds left than any win before.</param>
/// <param name="StoredStars">The level's stars after this win (never fewer than before).</param>
/// <param name="StoredBest">The level's best after this win (never less than before).</param>
public sealed record WinRecord(int Level, int Stars, int SecondsLeft, int SecondsTaken, bool NewBest, int StoredStars, int StoredBest);

/// <summary>
/// Stars and best times of the levels, kept in the preference store as "LevelStars" and "LevelBest" followed by
/// the level number. A win earns 3 stars with half the countdown or more left, 2 with a quarter or more, else 1;
/// the countdown is the one the player had, the garage's extra seconds included. A worse win lowers neither.
/// </summary>
public static class LevelRecords
{
    public const int MaxStars = 3;

    /// <summary>Stars a mission's five levels can earn.</summary>
    public const int MissionMaxStars = MaxStars * LevelNumbers.LevelsPerMission;

    public static int StarsFor(float timeLeft, float countdown)
    {
        if (countdown <= 0f)
        {
            return 1;
        }
        if (timeLeft >= countdown / 2f)
        {
            return 3;
        }
        return timeLeft >= countdown / 4f ? 2 : 1;
    }

    /// <summary>Stores a win of <paramref name="level"/>, both values in one write, and says what it earned.</summary>
    public static WinRecord RecordWin(IPreferenceStore prefs, int level, float timeLeft, float countdown)
    {
        int stars = StarsFor(timeLeft, countdown);
        int left = Math.Max(0, (int)MathF.Floor(timeLeft));
        int taken = SecondsTaken(timeLeft, countdown);
        bool won = prefs.HasKey(PrefKeys.LevelBest(level));
        int oldStars = prefs.GetInt(PrefKeys.LevelStars(level));
        int oldBest = prefs.GetInt(PrefKeys.LevelBest(level));
        int newStars = Math.Max(oldStars, stars);
        int newBest = won ? Math.Max(oldBest, left) : left;
        prefs.SetInts(new KeyValuePair<string, int>[]
        {
            new(PrefKeys.LevelStars(level), newStars),
            new(PrefKeys.LevelBest(level), newBest),
        });
        return new WinRecord(level, stars, left, taken, !won || left > oldBest, newStars, newBest);
    }

    /// <summary>Whole seconds from the play button to the win, rounded up so they add up with the whole seconds left.</summary>
    public static int SecondsTaken(float timeLeft, float countdown) => Math.Max(0, (int)MathF.Ceiling(countdown - timeLeft - 1e-3f));

    /// <summary>The level's stored stars, 0 until it is won (a value out of range reads as the nearest one).</summary>
    public static int Stars(IPreferenceStore prefs, int level) => Math.Clamp(prefs.GetInt(PrefKeys.LevelStars(level)), 0, MaxStars);

    /// <summary>The level's best (seconds left), or null until it is won.</summary>
    public static int? Best(IPreferenceStore prefs, int level) =>
        prefs.HasKey(PrefKeys.LevelBest(level)) ? Math.Max(0, prefs.GetInt(PrefKeys.LevelBest(level))) : null;

    public static int MissionStars(IPreferenceStore prefs, int mission)
    {
        int sum = 0;
        for (int position = 1; position <= LevelNumbers.LevelsPerMission; position++)
        {
            sum += Stars(prefs, LevelNumbers.LevelOf(mission, position));
        }
        return sum;
    }

    /// <summary>Stars as text: earned ones filled, the rest hollow ("★★☆"). The window's font carries both glyphs.</summary>
    public static string StarsText(int stars)
    {
        int earned = Math.Clamp(stars, 0, MaxStars);
        return new string('★', earned) + new string('☆', MaxStars - earned);
    }

    /// <summary>Seconds as minutes and seconds: 72 reads "1:12".</summary>
    public static string Clock(int seconds)
    {
        int s = Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
