using LimoStrike.Engine;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.FrontEnd;

/// <summary>Builders of the start-up, menu, selection and garage scenes.</summary>
public static class FrontEndScenes
{
    public static void Register(IDictionary<string, Action<SceneContent>> builders)
    {
        builders[SceneCatalogue.StartUp] = FrontEndSplash.Build;
        builders[SceneCatalogue.MainMenu] = FrontEndMainMenu.Build;
        builders[SceneCatalogue.MissionSelection] = FrontEndMissions.Build;
        builders[SceneCatalogue.LevelSelection] = FrontEndLevels.Build;
        builders[SceneCatalogue.Garage] = Progress.GarageScene.Build;
    }

    /// <summary>A full-screen "loading" cover, hidden until a screen hands over to the next scene.</summary>
    internal static SceneObject LoadingScreen(SceneObject canvas, string name)
    {
        SceneObject loading = UiKit.Cover(canvas, name, UiKit.Night.WithAlpha(250), blockTaps: true, active: false).SceneObject;
        UiKit.ShadowedText(loading, "Title", "LOADING...", Rect.Center(0, -20, 800, 90), 60, Color.White);
        UiKit.Text(loading, "Hint", "Transform, drive, strike: every enemy car must go.", Rect.Center(0, 60, 900, 40), 26, new Color(200, 205, 230));
        return loading;
    }

    /// <summary>The title picture behind a screen, darkened by <paramref name="shade"/> (0 to 255).</summary>
    internal static SceneObject Backdrop(SceneObject canvas, string name, byte shade)
    {
        SceneObject bg = UiKit.Picture(canvas, name, TitleArt.Sprite).SceneObject;
        UiKit.Cover(bg, "Shade", new Color(6, 6, 18, shade));
        return bg;
    }
}
