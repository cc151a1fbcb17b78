/*
 * Tests the mission and level screens: which of the five buttons are open, what a tap records and
 * loads, and where the ways back lead. Screen prepares preferences, settings and the chosen
 * mission, loads the scene and ticks once; Locks then turns the buttons into a string such as
 * "ooxxx". The two screens share state through the statics MissionSelect and LevelSelect, which
 * outlive scene loads. A level's number is (mission - 1) * 5 + position, and many expected values
 * follow from that.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.FrontEnd;

public sealed class SelectionTests
{
    /// <summary>
    /// A null argument leaves its preference or setting unwritten, so the screen meets it as on a
    /// fresh device. The caller disposes the game.
    /// </summary>
    private static TestGame Screen(string scene, int? missionOpen = null, int? levelOpen = null, int mission = 0, bool? backButton = null)
    {
        var settings = new Dictionary<string, string>();
        if (backButton is bool b)
        {
            settings[FrontEndSettings.HasBackButton] = b ? "true" : "false";
        }
        var game = new TestGame(settings: settings);
        if (missionOpen is int m)
        {
            game.Prefs.SetInt(PrefKeys.MissionOpen, m);
        }
        if (levelOpen is int l)
        {
            game.Prefs.SetInt(PrefKeys.LevelOpen, l);
        }
        // The level screen works from this static, so it must be set before the scene loads, as
        // the preferences must.
        MissionSelection.MissionSelect = mission;
        game.Load(scene, frames: 0);
        game.Tick();
        return game;
    }

    /// <summary>Open or locked, button by button: open means tappable with the lock hidden.</summary>
    private static string Locks(SceneObject[] buttons) =>
        string.Concat(buttons.Take(5).Select(b =>
        {
            bool tappable = b.GetComponent<Button>()!.Interactable;
            bool lockShown = b.GetChild(0).ActiveSelf;
            // Being tappable and showing the lock must be opposites; a button with only one of
            // them changed fails here, before any string is compared.
            Assert.NotEqual(tappable, lockShown);
            return tappable ? "o" : "x";
        }));

    /// <summary>
    /// Each row gives the stored value, the value written back after clamping to 1..5, and the
    /// look. An unset value and -3 both become 1, and 6 becomes 5.
    /// </summary>
    [Theory]
    [InlineData(null, 1, "oxxxx")]
    [InlineData(-3, 1, "oxxxx")]
    [InlineData(2, 2, "ooxxx")]
    [InlineData(5, 5, "ooooo")]
    [InlineData(6, 5, "ooooo")]
    public void Mission_screen_clamps_mission_open_and_opens_that_many(int? stored, int written, string expected)
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection, missionOpen: stored);
        Assert.Equal(written, game.Prefs.GetInt(PrefKeys.MissionOpen));
        // The log has the value as it was read, before clamping, with 0 for an unset one.
        Assert.Contains("Levlssss" + (stored ?? 0), game.Log);
        Assert.Equal(expected, Locks(game.Find<MissionSelection>().levelsContent));
    }

    /// <summary>
    /// LevelOpen is clamped to 1..25 and compared with the mission's own five levels. With 12 open,
    /// mission 3 has levels 11 to 15, so two are open ("ooxxx"); mission 2 (6 to 10) is all open
    /// and mission 4 (16 to 20) all locked.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1, "oxxxx")]
    [InlineData(26, 25, 5, "ooooo")]
    [InlineData(12, 12, 3, "ooxxx")]
    [InlineData(12, 12, 2, "ooooo")]
    [InlineData(12, 12, 4, "xxxxx")]
    [InlineData(7, 7, 2, "ooxxx")]
    [InlineData(7, 7, 3, "xxxxx")]
    public void Level_screen_clamps_level_open_and_opens_levels_up_to_it(int? stored, int written, int mission, string expected)
    {
        using TestGame game = Screen(SceneCatalogue.LevelSelection, levelOpen: stored, mission: mission);
        Assert.Equal(written, game.Prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Contains("Open LevelOpen Level: " + (stored ?? 0), game.Log);
        Assert.Equal(expected, Locks(game.Find<LevelSelection>().levelsContent));
    }

    [Fact]
    public void Level_screen_shows_the_banner_and_its_tiles_the_missions_level_numbers()
    {
        using TestGame game = Screen(SceneCatalogue.LevelSelection, levelOpen: 9, mission: 2);
        Assert.Equal(new[] { "ads.showBanner(1)" }, game.Calls("ads"));
        // The third tile of mission 2 shows (2 - 1) * 5 + 3 = 8, not its position on the screen.
        Assert.Equal("8", game.Object("LevelSelectionCanvas/Level3Art/Number").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_mission_button_records_the_mission_and_loads_the_level_screen()
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection, missionOpen: 3);
        // The tap stores the mission, plays the sound and swaps the content for the loading panel
        // at once; the level screen arrives with the tick below.
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "Mission3")!.Tap());

        Assert.Equal(3, MissionSelection.MissionSelect);
        Assert.Contains("Mission3", game.Log);
        Assert.Equal(new[] { "sound.play(buttonSound)" }, game.Calls("sound"));
        Assert.True(game.Object("MissionSelectionCanvas/loading").ActiveSelf);
        Assert.False(game.Object("MissionSelectionCanvas/scroll").ActiveSelf);
        Assert.False(game.Object("MissionSelectionCanvas/bg").ActiveSelf);
        game.Tick();
        Assert.Equal(SceneCatalogue.LevelSelection, game.Runtime.Scenes.CurrentName);
        // The title proves that the level screen took up the mission recorded by the tap.
        Assert.Equal("MISSION 3: DESERT RUN", game.Object("LevelSelectionCanvas/Title").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_locked_mission_cannot_be_tapped()
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection);
        // With nothing stored only mission 1 is open. The locked button is tried both by name and
        // by the point at its centre, so neither route may reach it.
        Assert.Null(InterfaceQuery.FindButton(game.Runtime, "Mission2"));
        SceneObject locked = game.Object("MissionSelectionCanvas/scroll/btns/Mission2");
        Assert.Null(InterfaceQuery.HitTest(game.Runtime, locked.GetComponent<Button>()!.Rect.Center));
    }

    [Fact]
    public void Position_three_of_mission_two_loads_level_eight()
    {
        using TestGame game = Screen(SceneCatalogue.LevelSelection, levelOpen: 8, mission: 2);
        // LevelOpen 8 is just enough: position 3 of mission 2 is level 8, the last one open.
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "Level3")!.Tap());

        Assert.Equal(8, LevelSelection.LevelSelect);
        Assert.Contains("Level Slected8", game.Log);
        Assert.True(game.Object("LevelSelectionCanvas/loading").ActiveSelf);
        game.Tick();
        Assert.Equal("level8", game.Runtime.Scenes.CurrentName);
    }

    /// <summary>
    /// One text with nothing after the prefix and one with a letter there. Neither gives a number,
    /// so the screen must log the text and neither show loading nor change scene.
    /// </summary>
    [Theory]
    [InlineData("Mission")]
    [InlineData("MissionX")]
    public void A_mission_button_without_a_number_stays_on_the_screen(string text)
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection);
        game.Find<MissionSelection>().ChangeScene(text);
        game.Tick();
        Assert.Equal(SceneCatalogue.MissionSelection, game.Runtime.Scenes.CurrentName);
        Assert.False(game.Object("MissionSelectionCanvas/loading").ActiveSelf);
        Assert.Contains("Mission button text has no mission number: " + text, game.Log);
    }

    [Theory]
    [InlineData("Level")]
    [InlineData("LevelX")]
    public void A_level_button_without_a_position_stays_on_the_screen(string text)
    {
        using TestGame game = Screen(SceneCatalogue.LevelSelection, levelOpen: 5, mission: 1);
        game.Find<LevelSelection>().OnBtnLevel(text);
        game.Tick();
        Assert.Equal(SceneCatalogue.LevelSelection, game.Runtime.Scenes.CurrentName);
        Assert.False(game.Object("LevelSelectionCanvas/loading").ActiveSelf);
        // Still 0, so a text that cannot be read leaves the chosen level untouched.
        Assert.Equal(0, LevelSelection.LevelSelect);
        Assert.Contains("Level button text has no level position: " + text, game.Log);
    }

    /// <summary>A button as a scene might add it: tappable or not, with its lock icon as the first child.</summary>
    private static SceneObject ExtraButton(SceneObject parent, bool openLook)
    {
        // The lock is added as child 0 because the checks look for it there, and its state is the
        // opposite of the button's.
        var o = new SceneObject("Extra");
        o.AddComponent(new Button { Interactable = openLook });
        var lockIcon = new SceneObject("Lock");
        lockIcon.SetActive(!openLook);
        o.AddChild(lockIcon);
        parent.AddChild(o);
        return o;
    }

    [Theory]
    [InlineData(25, false)] // everything open: a sixth button left locked stays locked
    [InlineData(1, true)] // only level 1 open: a sixth button left open stays open
    public void TheLevelScreenSetsFiveButtonsWhateverTheGridHoldsBeyondThem(int levelOpen, bool openLook)
    {
        using TestGame game = Screen(SceneCatalogue.LevelSelection, levelOpen: levelOpen, mission: 1);
        LevelSelection screen = game.Find<LevelSelection>();
        SceneObject extra = ExtraButton(screen.SceneObject, openLook);
        // Puts a sixth button into the array of the running screen. Its look is the opposite of
        // what the open levels would give it, so any change the screen made would show.
        screen.levelsContent = screen.levelsContent.Append(extra).ToArray();

        game.Tick(2);

        Assert.Equal(openLook, extra.GetComponent<Button>()!.Interactable);
        Assert.Equal(!openLook, extra.GetChild(0).ActiveSelf);
        // Mission 1 holds levels 1 to 5, so 25 opens all five and 1 opens just the first. Locks
        // ignores the sixth button.
        Assert.Equal(levelOpen >= 5 ? "ooooo" : "oxxxx", Locks(screen.levelsContent));
    }

    [Fact]
    public void The_mission_screen_leaves_buttons_beyond_mission_open_as_the_scene_has_them()
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection, missionOpen: 2);
        MissionSelection screen = game.Find<MissionSelection>();
        // The scene gives the fourth mission an open look: the screen opens the first two and locks nothing.
        SceneObject fourth = screen.levelsContent[3];
        fourth.GetComponent<Button>()!.Interactable = true;
        fourth.GetChild(0).SetActive(false);

        game.Tick(2);

        // The third button keeps the scene's lock and the fourth keeps its open look: the screen
        // opens buttons up to MissionOpen but does not lock those after it.
        Assert.Equal("ooxox", Locks(screen.levelsContent));
    }

    /// <summary>
    /// The key leads to the main menu from both screens, whereas the level screen's on-screen BACK
    /// leads to the mission screen.
    /// </summary>
    [Theory]
    [InlineData(SceneCatalogue.MissionSelection, true, SceneCatalogue.MainMenu)]
    [InlineData(SceneCatalogue.MissionSelection, false, SceneCatalogue.MissionSelection)]
    [InlineData(SceneCatalogue.LevelSelection, true, SceneCatalogue.MainMenu)]
    [InlineData(SceneCatalogue.LevelSelection, false, SceneCatalogue.LevelSelection)]
    public void Releasing_the_back_key_clicks_and_goes_back_only_where_there_is_a_back_button(string scene, bool backButton, string expected)
    {
        using TestGame game = Screen(scene, mission: 1, backButton: backButton);

        game.Runtime.Input.SetKey(Key.Escape, true);
        game.Tick(3);
        // Three frames with the key held do nothing; the screen acts on the release.
        Assert.Empty(game.Calls("sound"));
        Assert.Equal(scene, game.Runtime.Scenes.CurrentName);

        game.Runtime.Input.SetKey(Key.Escape, false);
        game.Tick();
        // The click sounds with or without a back button; the setting decides only whether the
        // scene changes.
        Assert.Equal(new[] { "sound.play(buttonSound)" }, game.Calls("sound"));
        Assert.Equal(expected, game.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void On_screen_back_buttons_work_without_a_platform_back_button()
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection, backButton: false);
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "< BACK")!.Tap());
        game.Tick();
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);

        // The level screen is loaded directly here, without a mission tap, so the mission is
        // chosen by hand.
        MissionSelection.MissionSelect = 1;
        game.Load(SceneCatalogue.LevelSelection, frames: 0);
        game.Tick();
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "< BACK")!.Tap());
        game.Tick();
        Assert.Equal(SceneCatalogue.MissionSelection, game.Runtime.Scenes.CurrentName);
        // BACK has left the level screen, so it is loaded again to try HOME.
        game.Load(SceneCatalogue.LevelSelection, frames: 0);
        game.Tick();
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "HOME")!.Tap());
        game.Tick();
        Assert.Equal(SceneCatalogue.MainMenu, game.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void The_choices_outlive_scene_loads()
    {
        using TestGame game = Screen(SceneCatalogue.MissionSelection, missionOpen: 2);
        game.Find<MissionSelection>().ChangeScene("Mission2");
        game.Tick();
        // Called directly, so the locks play no part: LevelOpen is unset, yet position 1 of
        // mission 2 gives level 6.
        game.Find<LevelSelection>().OnBtnLevel("Level1");
        game.Tick();
        game.Load(SceneCatalogue.MainMenu, frames: 0);
        game.Tick();
        Assert.Equal((2, 6), (MissionSelection.MissionSelect, LevelSelection.LevelSelect));
    }
}
