using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>Builders of the start-up, menu and selection scenes.</summary>
public static class FrontEndScenes
{
    public static void Register(IDictionary<string, Action<SceneContent>> builders)
    {
    }
}
