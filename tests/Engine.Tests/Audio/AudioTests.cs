/*
 * Checks what an audio source asks of the audio system, without a sound device. One test sets no
 * backend and reads the recorded calls and the log; the other plugs in a fake backend that keeps
 * each clip's name and volume. xUnit makes a new instance for each test, so each has its own
 * world, disposed afterwards.
 */
namespace LimoStrike.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private sealed class FakeBackend : IAudioBackend
    {
        public List<(string, float)> Played { get; } = new();

        public void Play(AudioClip clip, float volume) => Played.Add((clip.Name, volume));
    }

    [Fact]
    public void Headless_plays_are_recorded_with_one_log_line()
    {
        _world.Runtime.Resources.Register("horn", new AudioClip("horn", new float[2205]));
        SceneObject car = _world.SceneWith("Car", o => o.AddComponent<AudioSource>());
        AudioSource source = car.GetComponent<AudioSource>()!;

        source.PlayOneShot(_world.Runtime.Resources.Load<AudioClip>("horn"));
        source.PlayOneShot(_world.Runtime.Resources.Load<AudioClip>("horn"));
        // Nothing is registered under this name, so the three requests must leave only two
        // recorded plays.
        source.PlayOneShot(_world.Runtime.Resources.Load<AudioClip>("missing"));

        Assert.Equal(new[] { "horn", "horn" }, _world.Runtime.Calls.Of("sound", "play").Select(c => (string)c.Args[0]!));
        Assert.Single(_world.Log, l => l.StartsWith("Audio:"));
    }

    [Fact]
    public void A_backend_gets_the_clip_and_the_source_volume()
    {
        var backend = new FakeBackend();
        _world.Runtime.Audio.Backend = backend;
        var clip = new AudioClip("crash", new float[100], 100);
        AudioSource source = _world.SceneWith("Car", o => o.AddComponent(new AudioSource { Volume = 0.5f, Clip = clip })).GetComponent<AudioSource>()!;

        source.Play();
        // Six frames, a tenth of a second, keep the two plays apart, because the same clip asked
        // for twice at once is played once.
        _world.Step(6);
        source.PlayOneShot(clip, 0.5f);

        // The one-shot's own volume multiplies the source's: 0.5 times 0.5 gives 0.25.
        Assert.Equal(new[] { ("crash", 0.5f), ("crash", 0.25f) }, backend.Played);
        Assert.Equal(1f, clip.Length);
        Assert.DoesNotContain(_world.Log, l => l.StartsWith("Audio:"));
    }
}
