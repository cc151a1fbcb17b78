using LimoStrike.Engine;
using LimoStrike.Game.Endless;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.Level;
using LimoStrike.Game.Platform;
using LimoStrike.Game.Options;
using LimoStrike.Game.State;

namespace LimoStrike.Game;

/// <summary>Puts the game into a runtime: its scenes, resources and the stand-ins for the outside SDKs.</summary>
public static class LimoStrikeGame
{
    /// <summary>Every assembly whose static fields and components the automation dump reports.</summary>
    public static System.Reflection.Assembly Assembly => typeof(LimoStrikeGame).Assembly;

    /// <param name="adjustScenes">Replaces or adds scene builders before the catalogue is registered (tests build levels from data).</param>
    public static void Install(Runtime runtime, Action<IDictionary<string, Action<SceneContent>>>? adjustScenes = null)
    {
        // The static facades (ads, analytics, the phone-side helper) reach the runtime through here.
        GameRuntime.Use(runtime);
        RunState.Reset(runtime);
        var builders = new Dictionary<string, Action<SceneContent>>(StringComparer.Ordinal);
        GameContent.Install(runtime);
        // The stored keys, window and interface size count from the first frame.
        Controls.Of(runtime);
        DisplaySettings.Of(runtime);
        FrontEndScenes.Register(builders);
        LevelScenes.Register(builders);
        builders[SceneCatalogue.EndlessRun] = EndlessRunScene.Build;
        adjustScenes?.Invoke(builders);
        SceneCatalogue.Install(runtime, builders);
    }

    /// <summary>
    /// A run that starts straight in a level (the command line's first scene) has that level and its mission chosen,
    /// as the selection screens would have chosen them: the robot's rules for levels 4 to 10 and the next button
    /// go by the chosen level, not by the scene.
    /// </summary>
    public static void StartingIn(string sceneName)
    {
        if (LevelNumbers.TryLevelFromSceneName(sceneName, out int level) && level >= 1 && level <= LevelNumbers.LevelCount)
        {
            LevelSelection.LevelSelect = level;
            MissionSelection.MissionSelect = LevelNumbers.MissionOf(level);
        }
    }
}
