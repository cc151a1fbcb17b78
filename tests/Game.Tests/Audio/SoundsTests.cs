/*
 * Exercises the game's sounds from four sides: clips loaded by name, the track chosen for a scene,
 * the loop the device plays after scene loads, and the stored volumes. The loading, playback and
 * volume tests run a TestGame and read its runtime, while the track choice and the bar length are
 * asked of GameAudio and MusicTracks without a game. Volumes travel from the GameAudio setters
 * both to the preferences, in tenths, and to the device, as a fraction.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Audio;

public sealed class SoundsTests
{
    /// <summary>
    /// The two numbers bound the clip's length in seconds, so a sound can be retuned within them
    /// without a change here.
    /// </summary>
    [Theory]
    [InlineData("levelComplete", 0.5f, 1.5f)]
    [InlineData("levelFailed", 0.6f, 1.5f)]
    [InlineData("buttonClick", 0.02f, 0.2f)]
    [InlineData("impact", 0.2f, 0.5f)]
    [InlineData("explosion", 1f, 2f)]
    [InlineData("whoosh", 0.2f, 0.5f)]
    [InlineData("footstep", 0.05f, 0.2f)]
    [InlineData("footstep2", 0.05f, 0.2f)]
    [InlineData("transformation", 1f, 2.5f)]
    [InlineData("tick", 0.03f, 0.15f)]
    [InlineData("limoEngine", 0.9f, 1.1f)]
    [InlineData("music.menu", 10f, 25f)]
    [InlineData("music.mission1", 10f, 25f)]
    [InlineData("music.mission4", 10f, 25f)]
    public void The_game_makes_its_own_sounds(string name, float shortest, float longest)
    {
        using var game = new TestGame();

        AudioClip clip = game.Runtime.Resources.Load<AudioClip>(name)!;

        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, shortest, longest);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // A clip of zeros would pass the range check above, so the peak must also rise over 0.1.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.1f, "the clip is silent");
    }

    /// <summary>
    /// The level rows fit five levels to a mission: level5 still has mission 1, level6 starts
    /// mission 2, and level25 gives (25 - 1) / 5 + 1 = 5.
    /// </summary>
    [Theory]
    [InlineData("Splash", "music.menu")]
    [InlineData("MainMenu", "music.menu")]
    [InlineData("LevelSelection", "music.menu")]
    [InlineData("level1", "music.mission1")]
    [InlineData("level5", "music.mission1")]
    [InlineData("level6", "music.mission2")]
    [InlineData("level25", "music.mission5")]
    [InlineData("GamePlayFinal 2", "music.mission1")]
    public void Every_scene_plays_the_music_of_its_mood(string scene, string track)
    {
        Assert.Equal(track, GameAudio.TrackFor(scene));
    }

    [Fact]
    public void A_loaded_level_loops_its_mission_track_and_the_menu_after_it_loops_the_menu_tune()
    {
        using var game = new TestGame();
        game.Load("level7");
        Assert.Equal("music.mission2", game.Runtime.Audio.Music!.Clip.Name);
        game.Load("MainMenu");
        Assert.Equal("music.menu", game.Runtime.Audio.Music!.Clip.Name);
        // If the mission's loop outlived its scene, two music loops would sound together and this
        // would count 2.
        Assert.Single(game.Runtime.Audio.Loops, l => l.Channel == AudioChannel.Music);
    }

    [Fact]
    public void Volumes_are_kept_in_tenths_in_the_preferences_and_applied_to_the_device()
    {
        using var game = new TestGame();
        GameAudio audio = GameAudio.Of(game.Runtime)!;
        Assert.Equal(GameAudio.DefaultMusicVolume / 10f, game.Runtime.Audio.MusicVolume);

        audio.SetMusicVolume(3);
        // 42 lies beyond the scale of ten: it is stored as 10 and reaches the device as 1.0, while
        // the 3 above becomes 0.3.
        audio.SetEffectsVolume(42);

        Assert.Equal(3, game.Prefs.GetInt(PrefKeys.MusicVolume));
        Assert.Equal(10, game.Prefs.GetInt(PrefKeys.EffectsVolume));
        Assert.Equal(0.3f, game.Runtime.Audio.MusicVolume, 3);
        Assert.Equal(1f, game.Runtime.Audio.EffectsVolume);
    }

    [Fact]
    public void A_music_track_is_a_whole_number_of_bars_so_it_loops_without_a_seam()
    {
        foreach (string name in MusicTracks.Names)
        {
            AudioClip track = MusicTracks.Track(name);
            float bars = MusicTracks.LoopSeconds(MusicTracks.MoodOf(name));
            // One sample of slack either way, since the bars' length in seconds need not fall on a
            // whole sample.
            Assert.InRange(track.Length, bars - 1f / Synth.Rate, bars + 1f / Synth.Rate);
        }
    }
}
