using LimoStrike.Engine;

namespace LimoStrike.Game;

/// <summary>The level screen: five level buttons of the chosen mission, open up to "LevelOpen".</summary>
public class LevelSelection : Behaviour
{
    /// <summary>The level number chosen (1 to 25); a level's next button raises it by one. 0 until the first choice. Never reset.</summary>
    public static int LevelSelect = 0;

    public const int ButtonsPerMission = 5;

    public SceneObject? loading;
    public AudioClip? buttonSound;
    public int levelOpen;
    public SceneObject[] levelsContent = Array.Empty<SceneObject>();

    public override void OnStarted()
    {
        IPreferenceStore prefs = Runtime.Prefs;
        Log.Write("Open LevelOpen Level: " + prefs.GetInt(PrefKeys.LevelOpen));
        if (prefs.GetInt(PrefKeys.LevelOpen) <= 0)
        {
            prefs.SetInt(PrefKeys.LevelOpen, 1);
        }
        if (prefs.GetInt(PrefKeys.LevelOpen) >= SceneCatalogue.LevelCount)
        {
            prefs.SetInt(PrefKeys.LevelOpen, SceneCatalogue.LevelCount);
        }
        levelOpen = prefs.GetInt(PrefKeys.LevelOpen);
        ZorbelUtills.showAd(2);
        ZorbelUtills.showBanner();
    }

    public override void OnFrameStep()
    {
        for (int k = 0; k < ButtonsPerMission && k < levelsContent.Length; k++)
        {
            bool locked = k >= levelOpen - ButtonsPerMission * MissionSelection.MissionSelect + ButtonsPerMission;
            SceneObject level = levelsContent[k];
            if (level.GetComponent<Button>() is Button b)
            {
                b.Interactable = !locked;
            }
            if (level.ChildCount > 0)
            {
                level.GetChild(0).SetActive(locked);
            }
        }
        if (BackKey.Released(Input))
        {
            PlayButtonSound();
            if (BackKey.PlatformHasOne(Runtime))
            {
                Runtime.Scenes.Load(1);
            }
        }
    }

    /// <summary>A level button; its text carries the position in the mission after five characters ("Level3").</summary>
    public void OnBtnLevel(string levelName)
    {
        PlayButtonSound();
        // A badly set button stays on this screen rather than freezing behind the loading screen.
        if (!ButtonNumber.TryRead(levelName, 5, out int position))
        {
            Log.Write("Level button text has no level position: " + levelName);
            return;
        }
        OnLoading();
        LevelSelect = position + ButtonsPerMission * MissionSelection.MissionSelect - ButtonsPerMission;
        Log.Write("Level Slected" + LevelSelect);
        Runtime.Scenes.Load("level" + LevelSelect);
    }

    public void SceneChange(int SceneNo)
    {
        PlayButtonSound();
        Runtime.Scenes.Load(SceneNo);
    }

    public void OnLoading()
    {
        loading?.SetActive(true);
    }

    private void PlayButtonSound() => GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
}
