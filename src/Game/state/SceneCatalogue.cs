using LimoStrike.Engine;

namespace LimoStrike.Game.State;

/// <summary>The game's scenes in build order. Scenes without a builder yet load as an empty scene with a note.</summary>
public static class SceneCatalogue
{
    public const string StartUp = "Splash";
    public const string MainMenu = "MainMenu";
    public const string MissionSelection = "MissionSelection";
    public const string LevelSelection = "LevelSelection";
    public const string EndlessRun = "GamePlayFinal 2";
    public const string Garage = "Garage";

    /// <summary>The endless run comes after the four front-end scenes and every level.</summary>
    public const int EndlessRunBuildIndex = 4 + LevelNumbers.LevelCount;

    /// <summary>The garage comes last, so every scene before it keeps the index it always had.</summary>
    public const int GarageBuildIndex = EndlessRunBuildIndex + 1;

    /// <summary>Build order: start-up 0, main menu 1, mission selection 2, level selection 3, level1..level25, the endless run, the garage.</summary>
    public static IReadOnlyList<string> Names { get; } = BuildNames();

    private static List<string> BuildNames()
    {
        var names = new List<string> { StartUp, MainMenu, MissionSelection, LevelSelection };
        for (int i = 1; i <= LevelNumbers.LevelCount; i++)
        {
            names.Add("level" + i);
        }
        names.Add(EndlessRun);
        names.Add(Garage);
        return names;
    }

    public static void Install(Runtime runtime, IReadOnlyDictionary<string, Action<SceneContent>> builders)
    {
        foreach (string name in Names)
        {
            if (builders.TryGetValue(name, out Action<SceneContent>? build))
            {
                runtime.Scenes.Register(name, build);
            }
            else
            {
                string n = name;
                runtime.Scenes.Register(name, content => content.Runtime.Log.Write($"Scene '{n}' has no content yet"));
            }
        }
    }
}
