using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.Level;

namespace LimoStrike.Game.State;

/// <summary>Resources (sounds, pictures, templates) and services the game registers at start-up.</summary>
public static class GameContent
{
    public const string ButtonSound = "buttonClick";

    public static void Install(Runtime runtime)
    {
        runtime.Resources.RegisterLazy(GameSetup.LevelCompleteClip, () => Sounds.LevelComplete(GameSetup.LevelCompleteClip));
        runtime.Resources.RegisterLazy(GameSetup.LevelFailedClip, () => Sounds.LevelFailed(GameSetup.LevelFailedClip));
        runtime.Resources.RegisterLazy(ButtonSound, () => Sounds.ButtonClick(ButtonSound));
        runtime.Resources.RegisterLazy(Vehicles.RideRig.ImpactClip, () => Sounds.Impact(Vehicles.RideRig.ImpactClip));
    }
}
