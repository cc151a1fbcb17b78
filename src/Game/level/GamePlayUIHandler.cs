using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Level;

/// <summary>
/// The pause and game-over menus of the endless flying-car run. Its operations are the run's button entry
/// points; the crash rules call <see cref="ShowGameOverDialog"/>. It keeps no state but its two dialogues
/// and does nothing per frame (the back key is not its business).
/// </summary>
public class GamePlayUIHandler : Behaviour
{
    public SceneObject? _PauseDialog;
    public SceneObject? _GameOverDialog;

    public void PauseGame()
    {
        Time.Scale = 0f;
        ShowPauseDialog(true);
        ZorbelUtills.showBanner();
    }

    public void ResumeGame()
    {
        ShowPauseDialog(false);
        ZorbelUtills.hideBanner();
        Time.Scale = 1f;
    }

    public void ShowPauseDialog(bool status) => _PauseDialog.SetShown(status);

    public void ShowGameOverDialog(bool status)
    {
        Time.Scale = 0f;
        _GameOverDialog.SetShown(status);
        ZorbelUtills.showAd(3);
    }

    public void Restart()
    {
        ZorbelUtills.showAd(3);
        Time.Scale = 1f;
        Runtime.Scenes.Load(SceneCatalogue.EndlessRun);
    }

    public void GoToHome()
    {
        Time.Scale = 1f;
        Runtime.Scenes.Load(SceneCatalogue.MainMenu);
    }
}
