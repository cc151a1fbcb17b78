using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.Enemies;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Level;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.State;

/// <summary>
/// The game's run-wide static state, in one place. The statics live for the whole run and survive scene
/// loads; a run starts with every one as a fresh process has it. The game's start calls <see cref="Reset"/>,
/// and so does every test harness (through the same start), so no test puts a static back by hand.
/// </summary>
public static class RunState
{
    public static void Reset(Runtime runtime)
    {
        // The choices of the selection screens.
        MissionSelection.MissionSelect = 0;
        LevelSelection.LevelSelect = 0;

        // The running level's flags (a level's controller resets them again when it starts).
        GameSetup.goalAchievedCount = 0;
        GameSetup.isLevelFinish = false;
        GameSetup.isCrashed = false;
        GameSetup.gameOver = false;
        GameSetup.pauseActive = false;
        GameSetup.adShow = false;
        GamePlay.reachCount = 0;
        NavMeshMovement.canMove = false;

        // Once-a-run flags of the vehicles, the endless run and the privacy panel.
        DriverPlay.shouldShowArrow = true;
        DriverPlay.isRiding = false;
        CollisionHanlerTestcript.closeCall = false;
        PrivacyPolicyHandler.isPanelActive = false;

        // The house ads and the cross-promotion (LoadingFirstScene's first-load flag among them).
        HouseAdRun.Reset();
        ZorbelCrossPromoSystem.CustomCrossPromo.BeginRun(runtime);
    }
}
