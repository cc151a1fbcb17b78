using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Level;

/// <summary>Builders that turn content/levels/levelN.json into level scenes.</summary>
public static class LevelScenes
{
    public static void Register(IDictionary<string, Action<SceneContent>> builders)
    {
        for (int level = 1; level <= LevelNumbers.LevelCount; level++)
        {
            int n = level;
            builders[LevelNumbers.SceneNameOf(n)] = content => BuildFromFile(content, n, LevelFile.PathOf(n));
        }
    }

    /// <summary>Builds the level from its file; a missing or malformed file leaves a scene that says so, with a way back.</summary>
    public static void BuildFromFile(SceneContent content, int level, string path) =>
        Build(content, level, path, () => LevelFile.Load(path));

    /// <summary>Builds the level from the text of a level file, as <see cref="BuildFromFile"/> does from the file.</summary>
    public static void BuildFromText(SceneContent content, int level, string json, string fileName) =>
        Build(content, level, fileName, () => LevelFile.Parse(json, fileName));

    private static void Build(SceneContent content, int level, string path, Func<LevelData> read)
    {
        LevelData data;
        try
        {
            data = read();
        }
        catch (LevelFileException e)
        {
            LevelSceneBuilder.BuildUnavailable(content, e.Message, e.Message.Replace($"'{path}'", $"'{Path.GetFileName(path)}'"));
            return;
        }
        LevelSceneBuilder.Build(content, level, data);
    }
}
