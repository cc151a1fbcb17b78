using LimoStrike.Engine;
using Raylib_cs;

namespace LimoStrike.Desktop.Window;

/// <summary>
/// Plays the game's clips on raylib's audio device. Each clip becomes one sound the first time it plays,
/// plus a few aliases sharing its samples so the same clip can overlap itself (rapid gunfire, crashes).
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);

    private sealed class Voices
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public int Count;
        public int Next;
    }

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default device, or returns null (after one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen(AudioSystem audio)
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                audio.ReportNoDevice("Audio: the sound device could not be opened, sounds are recorded only");
                return null;
            }
            return new RaylibAudio();
        }
        catch (Exception e)
        {
            audio.ReportNoDevice($"Audio: the sound device could not be opened ({e.Message}), sounds are recorded only");
            return null;
        }
    }

    public void Play(AudioClip clip, float volume)
    {
        if (clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }
        if (!_sounds.TryGetValue(clip, out Voices? voices))
        {
            voices = new Voices();
            voices.Sounds[0] = Load(clip);
            voices.Count = 1;
            _sounds[clip] = voices;
        }
        // A free voice if there is one; otherwise add an alias, or cut the oldest once all are busy.
        Sound? chosen = null;
        for (int i = 0; i < voices.Count; i++)
        {
            if (!Raylib.IsSoundPlaying(voices.Sounds[i]))
            {
                chosen = voices.Sounds[i];
                break;
            }
        }
        if (chosen == null && voices.Count < VoicesPerClip)
        {
            voices.Sounds[voices.Count] = Raylib.LoadSoundAlias(voices.Sounds[0]);
            chosen = voices.Sounds[voices.Count];
            voices.Count++;
        }
        if (chosen is not Sound sound)
        {
            sound = voices.Sounds[voices.Next];
            voices.Next = (voices.Next + 1) % voices.Count;
            Raylib.StopSound(sound);
        }
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.PlaySound(sound);
    }

    internal static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * short.MaxValue);
        }
        return pcm;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        short[] pcm = ToPcm16(clip.Samples);
        fixed (short* data = pcm)
        {
            // The device copies (and converts) the samples, so the managed buffer can go afterwards.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (Voices v in _sounds.Values)
        {
            for (int i = v.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(v.Sounds[i]);
            }
            Raylib.UnloadSound(v.Sounds[0]);
        }
        _sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
