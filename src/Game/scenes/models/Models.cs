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
}
