using LimoStrike.Engine;
using LimoStrike.Game.Level;
using LimoStrike.Game.Options;

namespace LimoStrike.Game.Endless;

/// <summary>
/// The back key in the run (and the pause key, P or the pad's start): it pauses a run in flight and resumes a
/// paused one, through the menu controller's own entry points. After the game is over it does nothing; the
/// dialogue's buttons lead on.
/// </summary>
public sealed class EndlessBackKey : Behaviour
{
    public GamePlayUIHandler? Menus { get; set; }

    public override void OnFrameStep()
    {
        if (Menus is null || !(Input.BackKeyDown || Controls.Of(Runtime).Pressed(PlayAction.Pause)))
        {
            return;
        }
        if (Menus._GameOverDialog is { ActiveSelf: true })
        {
            return;
        }
        if (Menus._PauseDialog is { ActiveSelf: true })
        {
            Menus.ResumeGame();
        }
        else
        {
            Menus.PauseGame();
        }
    }
}
