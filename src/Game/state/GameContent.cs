using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Level;
using LimoStrike.Game.Vehicles;
using LimoStrike.Game.World;

namespace LimoStrike.Game.State;

/// <summary>Resources (sounds, pictures, templates) and services the game registers at start-up.</summary>
public static class GameContent
{
    public const string ButtonSound = "buttonClick";

    public static void Install(Runtime runtime)
    {
        runtime.Resources.RegisterLazy(GameSetup.LevelCompleteClip, () => Jingles.LevelComplete(GameSetup.LevelCompleteClip));
        runtime.Resources.RegisterLazy(GameSetup.LevelFailedClip, () => Jingles.LevelFailed(GameSetup.LevelFailedClip));
        runtime.Resources.RegisterLazy(ButtonSound, () => Jingles.ButtonClick(ButtonSound));
        runtime.Resources.RegisterLazy(GamePlay.ReachedClip, () => Jingles.DestinationReached(GamePlay.ReachedClip));
        Progress.GarageSounds.Register(runtime.Resources);
        GameAudio.Install(runtime);
        // Traffic rolls up the levels' avenue unless a scene registers its own lanes.
        TrafficTemplates.Register(runtime.Resources, new System.Numerics.Vector3(LevelScenery.AvenueX, 0f, 0f));
    }
}
