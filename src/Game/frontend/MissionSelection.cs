using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.State;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The mission screen: the first "MissionOpen" mission buttons are open; a mission leads to its levels.</summary>
public class MissionSelection : Behaviour
{
    /// <summary>The mission chosen on the mission screen (1 to 5); 0 until the first choice. Never reset during a run.</summary>
    public static int MissionSelect = 0;

    public AudioClip? buttonSound;
    public SceneObject? loading;
    public SceneObject? bg;
    public SceneObject? scroll;
    public SceneObject? btns;
    public SceneObject[] levelsContent = Array.Empty<SceneObject>();
    public int levelOpen;

    public override void OnCreated()
    {
        ZorbelUtills.showAd(2);
        IPreferenceStore prefs = Runtime.Prefs;
        Log.Write("Levlssss" + prefs.GetInt(PrefKeys.MissionOpen));
        levelOpen = LevelNumbers.ClampMissionOpen(prefs);
    }

    public override void OnFrameStep()
    {
        if (BackKey.Released(Input))
        {
            PlayButtonSound();
            if (BackKey.PlatformHasOne(Runtime))
            {
                Runtime.Scenes.Load(Runtime.Scenes.CurrentBuildIndex - 1);
            }
        }
        for (int i = 0; LevelNumbers.IsMissionButtonOpen(i, levelOpen) && i < levelsContent.Length; i++)
        {
            SceneObject mission = levelsContent[i];
            if (mission.GetComponent<Button>() is Button b)
            {
                b.Interactable = true;
            }
            if (mission.ChildCount > 0)
            {
                mission.GetChild(0).SetActive(false);
            }
        }
    }

    /// <summary>A mission button; its text carries the mission number after seven characters ("Mission3").</summary>
    public void ChangeScene(string levelName)
    {
        PlayButtonSound();
        // A badly set button stays on this screen rather than freezing behind the loading screen.
        if (!ButtonNumber.TryRead(levelName, LevelNumbers.MissionButtonPrefixLength, out int mission))
        {
            Log.Write("Mission button text has no mission number: " + levelName);
            return;
        }
        OnLoading();
        MissionSelect = mission;
        Log.Write("Mission" + MissionSelect);
        Runtime.Scenes.Load(SceneCatalogue.LevelSelection);
    }

    /// <summary>A button that leaves for another scene by its build index (the endless run's).</summary>
    public void SceneChange(int SceneNo)
    {
        PlayButtonSound();
        OnLoading();
        Runtime.Scenes.Load(SceneNo);
    }

    public void OnBtnBack()
    {
        PlayButtonSound();
        Runtime.Scenes.Load(Runtime.Scenes.CurrentBuildIndex - 1);
    }

    public void OnLoading()
    {
        loading?.SetActive(true);
        bg?.SetActive(false);
        scroll?.SetActive(false);
        btns?.SetActive(false);
    }

    private void PlayButtonSound() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
