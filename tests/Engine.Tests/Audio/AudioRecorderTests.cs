namespace LimoStrike.Engine.Tests.Audio;

/// <summary>What the recorder writes is what the device would play: every voice at its volume, summed and limited.</summary>
public sealed class AudioRecorderTests : IDisposable
{
    private readonly TestWorld _world = new();
    private readonly string _file;

    public AudioRecorderTests() => _file = Path.Combine(_world.DataDirectory, "mix.wav");

    public void Dispose() => _world.Dispose();

    private static AudioClip Constant(string name, float value, int samples, int rate = AudioRecorder.SampleRate) =>
        new(name, Enumerable.Repeat(value, samples).ToArray(), rate);

    /// <summary>The samples of a 16-bit mono WAV file, after checking its header says so.</summary>
    private static float[] Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal((short)1, BitConverter.ToInt16(bytes, 20)); // PCM
        Assert.Equal((short)1, BitConverter.ToInt16(bytes, 22)); // mono
        Assert.Equal(AudioRecorder.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal((short)16, BitConverter.ToInt16(bytes, 34));
        int data = BitConverter.ToInt32(bytes, 40);
        Assert.Equal(bytes.Length - 44, data);
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        var samples = new float[data / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 44 + 2 * i) / (float)short.MaxValue;
        }
        return samples;
    }

    [Fact]
    public void A_loop_and_a_one_shot_are_mixed_at_their_volumes_frame_by_frame_and_the_loop_goes_round()
    {
        AudioSystem audio = _world.Runtime.Audio;
        audio.MusicVolume = 0.5f;
        audio.EffectsVolume = 0.8f;
        using (AudioRecorder.Start(_world.Runtime, _file))
        {
            // A 100-sample loop, shorter than a frame, and an eighth of a second of effect.
            audio.PlayMusic(Constant("music", 0.25f, 100));
            _world.Step(1);
            audio.Play(Constant("hit", 0.5f, AudioRecorder.SampleRate / 8));
            _world.Step(29);
            audio.StopMusic();
            _world.Step(6);
            // Paused, the game's time stands still; what plays does not.
            _world.Runtime.Time.Scale = 0f;
            audio.Play(Constant("hit2", 0.5f, 1000));
            _world.Step(1);
        }

        float[] mix = Read(_file);
        // 37 frames of 1/60 s: 367.5 samples each, the half carried over.
        Assert.Equal((int)(37 * AudioRecorder.SampleRate / 60.0), mix.Length);
        Assert.Equal(0.125f, mix[10], 0.002f);
        Assert.Equal(0.125f, mix[250], 0.002f); // the loop went round twice already
        Assert.Equal(0.125f + 0.4f, mix[368], 0.002f); // the hit of the second frame
        Assert.Equal(0.125f, mix[368 + AudioRecorder.SampleRate / 8 + 10], 0.002f); // the hit is over
        Assert.Equal(0f, mix[30 * 367 + 400], 0.002f); // the music stopped
        Assert.Equal(0.4f, mix[^50], 0.002f); // heard while paused
    }

    [Fact]
    public void Pitch_and_other_sample_rates_are_played_at_their_speed_and_a_pile_up_never_reaches_full_scale()
    {
        AudioSystem audio = _world.Runtime.Audio;
        using (AudioRecorder.Start(_world.Runtime, _file))
        {
            // A ramp at half the recording's rate lasts twice as many samples; a loop at pitch 2 runs twice as fast.
            float[] ramp = Enumerable.Range(0, 100).Select(i => i / 400f).ToArray();
            audio.Play(new AudioClip("ramp", ramp, AudioRecorder.SampleRate / 2));
            AudioLoop engine = audio.StartLoop(new AudioClip("engine", Enumerable.Range(0, 200).Select(i => i < 100 ? 0f : 0.1f).ToArray(), AudioRecorder.SampleRate));
            engine.Pitch = 2f;
            _world.Step(1);
            audio.StopLoop(engine);
            foreach (string blast in new[] { "a", "b", "c" })
            {
                audio.Play(Constant(blast, 0.7f, 2000));
            }
            _world.Step(3);
        }

        float[] mix = Read(_file);
        Assert.Equal(50 / 400f, mix[100], 0.002f); // halfway through the ramp at sample 100, not 50
        Assert.Equal(0.1f + 99 / 400f, mix[198], 0.002f);
        Assert.Equal(0f, mix[210], 0.002f); // the ramp is over; the engine, at pitch 2, is in its silent half again
        Assert.Equal(0.1f, mix[260], 0.002f);
        // Three blasts at 0.7 sum to 2.1: limited, not clipped.
        float loudest = mix.Skip(368).Max(MathF.Abs);
        Assert.InRange(loudest, 0.95f, 0.999f);
    }

    [Fact]
    public void A_clip_asked_for_twice_at_once_is_played_once()
    {
        AudioSystem audio = _world.Runtime.Audio;
        AudioClip hit = Constant("hit", 0.3f, 1000);
        using (AudioRecorder.Start(_world.Runtime, _file))
        {
            audio.Play(hit);
            audio.Play(hit);
            _world.Step(6);
            audio.Play(hit);
            _world.Step(1);
        }

        float[] mix = Read(_file);
        Assert.Equal(0.3f, mix[10], 0.002f);
        Assert.Equal(0.3f, mix[6 * 367 + 10], 0.002f); // a tenth of a second later it plays again
        Assert.Equal(3, _world.Runtime.Calls.Of("sound", "play").Count());
    }
}
