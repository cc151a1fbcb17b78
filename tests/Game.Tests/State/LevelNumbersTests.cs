/*
 * Pins down the numbering that ties levels, missions, buttons, scenes and stored progress
 * together. Levels run from 1 to 25, five to a mission, so a level is (mission - 1) * 5 +
 * position, with both counted from 1. The progress tests use an in-memory preference store, while
 * the last two install a whole game to check the scene order and the static choices that outlast a
 * scene load.
 */
using LimoStrike.Engine;
using LimoStrike.Game.FrontEnd;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.State;

public sealed class LevelNumbersTests
{
    /// <summary>
    /// The rows sit on the mission edges, where an off-by-one would show: level 5 closes mission 1
    /// and level 6 opens mission 2. Each conversion is also checked in reverse.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 1)]
    [InlineData(10, 2, 5)]
    [InlineData(25, 5, 5)]
    public void Levels_missions_and_positions_agree(int level, int mission, int position)
    {
        Assert.Equal(mission, LevelNumbers.MissionOf(level));
        Assert.Equal(position, LevelNumbers.PositionInMission(level));
        Assert.Equal(level, LevelNumbers.LevelOf(mission, position));
        Assert.Equal(level, LevelNumbers.LevelFromSceneName(LevelNumbers.SceneNameOf(level)));
        Assert.Equal(level, LevelNumbers.LevelFromButtonText("Level" + position, mission));
    }

    [Fact]
    public void Button_texts_skip_their_prefixes()
    {
        Assert.Equal(3, LevelNumbers.MissionFromButtonText("Mission3"));
        // The first five characters are skipped unread, whatever they are, and the rest is the
        // position: in mission 3, 4 gives 2 * 5 + 4 = 14.
        Assert.Equal(14, LevelNumbers.LevelFromButtonText("xxxxx4", 3));
        Assert.Equal("level7", LevelNumbers.SceneNameOf(7));
    }

    /// <summary>
    /// Button indexes count from 0 within the mission. With level 7 open, mission 2 shows levels 6
    /// to 10, so only its first two buttons are open.
    /// </summary>
    [Theory]
    [InlineData(7, 2, new[] { true, true, false, false, false })]
    [InlineData(7, 3, new[] { false, false, false, false, false })]
    [InlineData(1, 1, new[] { true, false, false, false, false })]
    [InlineData(26, 5, new[] { true, true, true, true, true })]
    public void LevelButtonsOpenUpToLevelOpen(int levelOpen, int mission, bool[] open)
    {
        Assert.Equal(open, Enumerable.Range(0, 5).Select(k => LevelNumbers.IsLevelButtonOpen(k, levelOpen, mission)).ToArray());
    }

    // (level won, mission chosen, LevelOpen before, MissionOpen before, LevelOpen after, MissionOpen after)
    [Theory]
    [InlineData(5, 1, 5, 1, 6, 2)]
    [InlineData(10, 1, 10, 2, 11, 2)]
    [InlineData(25, 5, 25, 5, 26, 6)]
    [InlineData(3, 1, 0, 0, 4, 0)]
    [InlineData(5, 1, 20, 4, 20, 4)]
    [InlineData(7, 2, 12, 3, 12, 3)]
    public void Winning_unlocks_and_never_lowers(int level, int mission, int levelOpen, int missionOpen, int levelAfter, int missionAfter)
    {
        var prefs = new MemoryPreferenceStore();
        // Both values are written first, so each row starts from known progress and shows whether
        // a win raises it or leaves it alone. Level 3 ends no mission and leaves MissionOpen at 0,
        // and replaying level 5 with 20 and 4 stored changes neither.
        prefs.SetInt(PrefKeys.LevelOpen, levelOpen);
        prefs.SetInt(PrefKeys.MissionOpen, missionOpen);

        LevelNumbers.UnlockAfter(prefs, level, mission);

        Assert.Equal(levelAfter, prefs.GetInt(PrefKeys.LevelOpen));
        Assert.Equal(missionAfter, prefs.GetInt(PrefKeys.MissionOpen));
    }

    /// <summary>
    /// A null row stores nothing, as on a first start. The last row matters because winning level
    /// 25 stores 26, one past the final level.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(-3, 1)]
    [InlineData(12, 12)]
    [InlineData(26, 25)]
    public void Selection_clamps_level_open_and_writes_it_back(int? stored, int expected)
    {
        var prefs = new MemoryPreferenceStore();
        if (stored is int s)
        {
            prefs.SetInt(PrefKeys.LevelOpen, s);
        }
        Assert.Equal(expected, LevelNumbers.ClampLevelOpen(prefs));
        Assert.Equal(expected, prefs.GetInt(PrefKeys.LevelOpen));
    }

    [Fact]
    public void Selection_clamps_mission_open()
    {
        var prefs = new MemoryPreferenceStore();
        Assert.Equal(1, LevelNumbers.ClampMissionOpen(prefs));
        prefs.SetInt(PrefKeys.MissionOpen, 6);
        Assert.Equal(5, LevelNumbers.ClampMissionOpen(prefs));
        Assert.Equal(5, prefs.GetInt(PrefKeys.MissionOpen));
        // The button index counts from 0 but MissionOpen from 1, so a value of 1 opens button 0
        // only.
        Assert.True(LevelNumbers.IsMissionButtonOpen(0, 1));
        Assert.False(LevelNumbers.IsMissionButtonOpen(1, 1));
    }

    [Fact]
    public void Catalogue_keeps_its_build_order()
    {
        using var game = new TestGame();
        SceneManager scenes = game.Runtime.Scenes;
        // Level scenes follow the four front-end scenes, so level n sits at index n + 3, up to 28
        // for level 25.
        Assert.Equal(0, scenes.IndexOf(SceneCatalogue.StartUp));
        Assert.Equal(1, scenes.IndexOf("MainMenu"));
        Assert.Equal(2, scenes.IndexOf("MissionSelection"));
        Assert.Equal(3, scenes.IndexOf("LevelSelection"));
        Assert.Equal(4, scenes.IndexOf("level1"));
        Assert.Equal(28, scenes.IndexOf("level25"));
        Assert.Equal(29, scenes.IndexOf("GamePlayFinal 2"));
    }

    [Fact]
    public void Run_wide_choices_survive_scene_loads()
    {
        using var game = new TestGame();
        // These statics are set after the game is created, because installing it resets the
        // run-wide state and would wipe values set earlier.
        MissionSelection.MissionSelect = 3;
        LevelSelection.LevelSelect = 12;
        DriverPlay.shouldShowArrow = false;
        LoadingFirstScene.isFirstLoading = true;

        game.Load("level12");
        game.Load("MainMenu");

        Assert.Equal((3, 12, false, true), (MissionSelection.MissionSelect, LevelSelection.LevelSelect, DriverPlay.shouldShowArrow, LoadingFirstScene.isFirstLoading));
    }
}
