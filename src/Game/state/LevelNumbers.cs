using LimoStrike.Engine;

namespace LimoStrike.Game.State;

/// <summary>
/// How level numbers, missions, scene names and button texts relate. 25 levels in 5 missions of 5;
/// the level controller, the selection screens and the route all go through here so they agree.
/// </summary>
public static class LevelNumbers
{
    public const int LevelsPerMission = 5;
    public const int MissionCount = 5;
    public const int LevelCount = MissionCount * LevelsPerMission;

    /// <summary>Level scene names are "level" followed by the number; the number is read back after these characters.</summary>
    public const string ScenePrefix = "level";

    /// <summary>Characters a level button's text carries before the position in the mission.</summary>
    public const int LevelButtonPrefixLength = 5;

    /// <summary>Characters a mission button's text carries before the mission number.</summary>
    public const int MissionButtonPrefixLength = 7;

    public static int MissionOf(int level) => (level - 1) / LevelsPerMission + 1;

    public static int PositionInMission(int level) => level - LevelsPerMission * (MissionOf(level) - 1);

    /// <summary>L = n + 5 × mission − 5.</summary>
    public static int LevelOf(int mission, int position) => position + LevelsPerMission * mission - LevelsPerMission;

    public static string SceneNameOf(int level) => ScenePrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The level number of a level scene: its name without the first five characters, as a decimal integer.</summary>
    public static int LevelFromSceneName(string sceneName) => ParseAfter(sceneName, ScenePrefix.Length);

    /// <summary>As <see cref="LevelFromSceneName"/>, but false for a name that carries no level number.</summary>
    public static bool TryLevelFromSceneName(string sceneName, out int level)
    {
        level = 0;
        return sceneName.Length > ScenePrefix.Length
            && int.TryParse(sceneName.AsSpan(ScenePrefix.Length), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out level);
    }

    /// <summary>The level a level button opens: the position after its first five characters, in the chosen mission.</summary>
    public static int LevelFromButtonText(string buttonText, int missionSelect) =>
        LevelOf(missionSelect, ParseAfter(buttonText, LevelButtonPrefixLength));

    /// <summary>The mission a mission button opens: the number after its first seven characters.</summary>
    public static int MissionFromButtonText(string buttonText) => ParseAfter(buttonText, MissionButtonPrefixLength);

    /// <summary>Level button k (0-based, grid order) of a mission is open when k &lt; LevelOpen − 5 × mission + 5.</summary>
    public static bool IsLevelButtonOpen(int k, int levelOpen, int mission) => k < levelOpen - LevelsPerMission * mission + LevelsPerMission;

    /// <summary>Mission button i (0-based, grid order) is open when i &lt; MissionOpen.</summary>
    public static bool IsMissionButtonOpen(int i, int missionOpen) => i < missionOpen;

    /// <summary>"LevelOpen" as the level selection keeps it: ≤ 0 becomes 1, ≥ 25 becomes 25, written back.</summary>
    public static int ClampLevelOpen(IPreferenceStore prefs) => ClampAndStore(prefs, PrefKeys.LevelOpen, LevelCount);

    /// <summary>"MissionOpen" as the mission selection keeps it: ≤ 0 becomes 1, ≥ 5 becomes 5, written back.</summary>
    public static int ClampMissionOpen(IPreferenceStore prefs) => ClampAndStore(prefs, PrefKeys.MissionOpen, MissionCount);

    /// <summary>
    /// Progress after winning a level: "LevelOpen" rises to level + 1, and after every fifth level
    /// "MissionOpen" rises to the mission chosen on the mission screen + 1. Nothing is ever lowered.
    /// The chosen mission, not one worked out from the level, decides: next buttons carry a player across
    /// missions without touching <c>MissionSelect</c>.
    /// </summary>
    public static void UnlockAfter(IPreferenceStore prefs, int level, int missionSelect)
    {
        if (prefs.GetInt(PrefKeys.LevelOpen) < level + 1)
        {
            prefs.SetInt(PrefKeys.LevelOpen, level + 1);
        }
        if (level % LevelsPerMission == 0 && prefs.GetInt(PrefKeys.MissionOpen) < missionSelect + 1)
        {
            prefs.SetInt(PrefKeys.MissionOpen, missionSelect + 1);
        }
    }

    private static int ClampAndStore(IPreferenceStore prefs, string key, int max)
    {
        int value = prefs.GetInt(key);
        if (value <= 0)
        {
            value = 1;
            prefs.SetInt(key, value);
        }
        else if (value >= max)
        {
            value = max;
            prefs.SetInt(key, value);
        }
        return value;
    }

    private static int ParseAfter(string text, int skip) =>
        int.Parse(text.AsSpan(skip), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture);
}
