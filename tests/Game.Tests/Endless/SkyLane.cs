using LimoStrike.Engine;
using LimoStrike.Game.Enemies;

namespace LimoStrike.Game.Tests.Endless;

/// <summary>Steps the sky run's tests share.</summary>
internal static class SkyLane
{
    /// <summary>Switches off every barrier and block standing, so a test's pilot flies where it likes.</summary>
    public static void Clear(TestGame game)
    {
        foreach (SceneObject o in game.Runtime.Scenes.FindAllWithTag(CollisionHanlerTestcript.FenceTag).Concat(game.Runtime.Scenes.FindAllWithTag(CollisionHanlerTestcript.GameOverTag)))
        {
            o.SetActive(false);
        }
    }
}
