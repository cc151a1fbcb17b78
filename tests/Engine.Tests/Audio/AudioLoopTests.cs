/*
 * Tests looping sounds and volume channels of the audio system. Music has a single slot that
 * PlayMusic fills or replaces, while StartLoop adds effect loops beside it; both appear in Loops
 * until stopped. A fake backend captures the final volume of one-shot sounds.
 */
namespace LimoStrike.Engine.Tests.Audio;

public sealed class AudioLoopTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class FakeBackend : IAudioBackend
    {
        public List<float> Volumes { get; } = new();

        public void Play(AudioClip clip, float volume) => Volumes.Add(volume);
    }

    [Fact]
    public void Asking_for_the_playing_track_carries_on_and_another_track_replaces_it()
    {
        AudioSystem audio = _world.Runtime.Audio;
        var menu = new AudioClip("menu", new float[100]);
        var level = new AudioClip("level", new float[100]);

        AudioLoop first = audio.PlayMusic(menu);
        Assert.Same(first, audio.PlayMusic(menu));
        AudioLoop second = audio.PlayMusic(level);

        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        Assert.Equal(new[] { second }, audio.Loops);
        // Two entries for three PlayMusic calls: asking again for the current track starts nothing
        // new.
        Assert.Equal(new[] { "menu", "level" }, _world.Runtime.Calls.Of("music", "loop").Select(c => (string)c.Args[0]!));
        audio.StopMusic();
        Assert.Empty(audio.Loops);
        Assert.Null(audio.Music);
    }

    [Fact]
    public void Each_channel_answers_to_its_own_volume_and_one_shots_to_the_effects_volume()
    {
        AudioSystem audio = _world.Runtime.Audio;
        var backend = new FakeBackend();
        audio.Backend = backend;
        AudioLoop music = audio.PlayMusic(new AudioClip("tune", new float[10]));
        AudioLoop engine = audio.StartLoop(new AudioClip("engine", new float[10]));
        engine.Volume = 0.5f;

        audio.MusicVolume = 0.4f;
        audio.EffectsVolume = 2f;
        // The effects volume of 2 is limited to 1, so the engine keeps its own 0.5, and the music
        // follows only the music volume.
        Assert.Equal(0.4f, audio.EffectiveVolume(music));
        Assert.Equal(0.5f, audio.EffectiveVolume(engine));

        audio.EffectsVolume = 0.25f;
        audio.Play(new AudioClip("hit", new float[10]), 0.8f);
        Assert.Equal(0.125f, audio.EffectiveVolume(engine));
        // One-shots are scaled before they reach the backend: 0.8 * 0.25 = 0.2. The two loops add
        // no entry, as they do not go through Play.
        Assert.Equal(new[] { 0.2f }, backend.Volumes);

        audio.StopLoop(engine);
        // Stopping a loop twice is allowed and leaves the music running.
        audio.StopLoop(engine);
        Assert.Equal(new[] { music }, audio.Loops);
    }
}
