using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Audio;

/// <summary>
/// The game heard through its recording, music and effects mixed as the device mixes them: loud enough, never
/// clipped, the action standing out of the music, and the menus' tune going round without a click.
/// </summary>
public sealed class SoundMixTests
{
    private static float[] Samples(string wav)
    {
        byte[] bytes = File.ReadAllBytes(wav);
        var samples = new float[(bytes.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, 44 + 2 * i) / (float)short.MaxValue;
        }
        return samples;
    }

    private static double Decibels(double rms) => 20 * Math.Log10(Math.Max(rms, 1e-9));

    private static double Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += s[i] * (double)s[i];
        }
        return Math.Sqrt(sum / count);
    }

    /// <summary>A shipped script played on, past its end, until at least <paramref name="seconds"/> of it are recorded.</summary>
    private static float[] Record(string scene, string script, float seconds)
    {
        using var game = new TestGame();
        string wav = Path.Combine(game.DataDirectory, "mix.wav");
        Directory.CreateDirectory(game.DataDirectory);
        List<string> lines = File.ReadAllLines(TestGame.RepoFile(script)).Where(l => l.Trim() != "quit").ToList();
        string played = Path.Combine(game.DataDirectory, "played.txt");
        File.WriteAllLines(played, lines.Append($"wait {seconds}s").Append("quit"));
        using (AudioRecorder.Start(game.Runtime, wav))
        {
            game.RunScript(scene, played);
        }
        float[] mix = Samples(wav);
        Assert.True(mix.Length >= seconds * AudioRecorder.SampleRate, $"only {mix.Length / (float)AudioRecorder.SampleRate:0.0} s recorded");
        return mix;
    }

    [Theory]
    [InlineData("level1", "tests/scripts/level1-robot-win.txt")]
    [InlineData("level11", "tests/scripts/level11-tank-ram-win.txt")]
    public void Play_is_audible_never_clipped_and_the_action_stands_out_of_the_music(string scene, string script)
    {
        float[] mix = Record(scene, script, 20f);

        Assert.True(Decibels(Rms(mix, 0, mix.Length)) >= -40, $"the mix is {Decibels(Rms(mix, 0, mix.Length)):0.0} dBFS");
        int fullScale = mix.Count(s => MathF.Abs(s) >= 1f);
        Assert.True(fullScale == 0, $"{fullScale} samples at full scale");
        // Tenths of a second: the loudest (the blasts, the hits) against the typical one (the music).
        int window = AudioRecorder.SampleRate / 10;
        List<double> levels = Enumerable.Range(0, mix.Length / window).Select(k => Decibels(Rms(mix, k * window, window))).Order().ToList();
        double loudest = levels[^1], median = levels[levels.Count / 2];
        Assert.True(loudest - median >= 6, $"the loudest tenth of a second is only {loudest - median:0.0} dB over the median ({loudest:0.0} against {median:0.0} dBFS)");
    }

    [Fact]
    public void The_menus_tune_goes_round_without_a_click_at_its_seam()
    {
        using var game = new TestGame();
        string wav = Path.Combine(game.DataDirectory, "menu.wav");
        Directory.CreateDirectory(game.DataDirectory);
        using (AudioRecorder.Start(game.Runtime, wav))
        {
            game.Load(SceneCatalogue.MainMenu);
            game.TickSeconds(20f);
        }
        float[] mix = Samples(wav);
        AudioClip track = game.Runtime.Resources.Load<AudioClip>(MusicTracks.Menu)!;
        int loop = track.Samples.Length;
        Assert.True(mix.Length > loop + 10, "the recording is shorter than one round of the tune");

        // Where the tune starts in the recording: the offset at which its opening matches best.
        int start = Enumerable.Range(0, AudioRecorder.SampleRate / 2)
            .MinBy(o => Enumerable.Range(0, 2000).Sum(i => Math.Abs(mix[o + i] - track.Samples[i] * game.Runtime.Audio.MusicVolume)));
        float Step(int at) => MathF.Abs(mix[start + at] - mix[start + at - 1]);

        // A click is a jump the music does not make of itself: the seam may jump no more than the tune does where
        // its other bars begin, on the same drum beat.
        int bar = loop / 8;
        float seam = Step(loop);
        float barStarts = Enumerable.Range(1, 7).Max(k => Step(k * bar));
        Assert.True(seam <= barStarts, $"the seam jumps {seam:0.000}, the tune's own bar starts at most {barStarts:0.000}");
        Assert.True(MathF.Abs(mix[start + loop + 5] - track.Samples[5] * game.Runtime.Audio.MusicVolume) < 0.01f, "the tune does not start again from its beginning");
    }
}
