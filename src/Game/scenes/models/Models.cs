using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>
/// Factories for every model of the game, built from the engine's primitive shapes. Each returns a detached
/// tree of objects (metres; +Y up, +Z forward, +X right) standing on its origin, ready for a scene builder.
/// </summary>
public static partial class Models
{
    /// <summary>The limo-robot transformation model in its limo layout; pose it with <see cref="Game.TransformationRig.Pose"/>.</summary>
    public static SceneObject TransformationRig() => Game.TransformationRig.Build();

    /// <summary>One block of city (buildings, a park or a yard) centred on the origin; see <see cref="LevelScenery.CityBlock"/>.</summary>
    public static SceneObject CityBlock(float width, float depth, int mission, int seed, List<SceneryObstacle>? obstacles = null) =>
        LevelScenery.CityBlock(width, depth, mission, seed, obstacles);
}
