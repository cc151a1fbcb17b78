using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.State;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The level screen: five level buttons of the chosen mission, open up to "LevelOpen".</summary>
public class LevelSelection : Behaviour
{
    /// <summary>The level number chosen (1 to 25); a level's next button raises it by one. 0 until the first choice. Never reset.</summary>
    public static int LevelSelect = 0;

    public SceneObject? loading;
    public AudioClip? buttonSound;
    public int levelOpen;
    public SceneObject[] levelsContent = Array.Empty<SceneObject>();

    public override void OnStarted()
    {
        IPreferenceStore prefs = Runtime.Prefs;
        Log.Write("Open LevelOpen Level: " + prefs.GetInt(PrefKeys.LevelOpen));
        levelOpen = LevelNumbers.ClampLevelOpen(prefs);
        ZorbelUtills.showAd(2);
        ZorbelUtills.showBanner();
    }

    public override void OnFrameStep()
    {
        for (int k = 0; k < LevelNumbers.LevelsPerMission && k < levelsContent.Length; k++)
        {
            bool locked = !LevelNumbers.IsLevelButtonOpen(k, levelOpen, MissionSelection.MissionSelect);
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
        if (!ButtonNumber.TryRead(levelName, LevelNumbers.LevelButtonPrefixLength, out int position))
        {
            Log.Write("Level button text has no level position: " + levelName);
            return;
        }
        OnLoading();
        LevelSelect = LevelNumbers.LevelOf(MissionSelection.MissionSelect, position);
        Log.Write("Level Slected" + LevelSelect);
        Runtime.Scenes.Load(LevelNumbers.SceneNameOf(LevelSelect));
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
