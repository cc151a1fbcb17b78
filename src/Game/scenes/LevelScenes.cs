using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>Builders that turn content/levels/levelN.json into level scenes.</summary>
public static class LevelScenes
{
    public static void Register(IDictionary<string, Action<SceneContent>> builders)
    {
    }
}
