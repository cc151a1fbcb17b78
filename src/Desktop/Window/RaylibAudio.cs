using System.Runtime.InteropServices;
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

    private static readonly sbyte[] WavType = { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };

    private readonly Dictionary<AudioClip, Voices> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioClip, NativeWave> _waves = new(ReferenceEqualityComparer.Instance);
    private readonly List<Stream> _streams = new();

    // A music stream decodes from memory as it plays, so its WAV bytes live in native memory until it is unloaded.
    private readonly record struct NativeWave(IntPtr Data, int Length);

    private sealed class Stream
    {
        public required AudioLoop Loop;
        public Music Music;
        public float Volume = -1f;
        public float Pitch = -1f;
    }

    private sealed class Voices
    {
        public readonly Sound[] Sounds = new Sound[VoicesPerClip];
        public int Count;
        public int Next;
    }

    // Kept in a field: the device calls it from its own thread for as long as it is attached.
    private static readonly AudioCallback<float> Limiter = LimitMix;

    private RaylibAudio()
    {
    }

    /// <summary>The device's final mix, passed through the same limit a recording gets.</summary>
    private static void LimitMix(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            buffer[i] = AudioMix.SoftLimit(buffer[i]);
        }
    }

    /// <summary>Opens the default device, or returns null (after one log line) when there is none.</summary>
    public static RaylibAudio? TryOpen(AudioSystem audio)
    {
        // Without a sound card the device search is loud (ALSA's own messages, raylib's warning); the one
        // line below says it instead.
        AlsaQuiet.Install();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            try
            {
                Raylib.InitAudioDevice();
            }
            finally
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                audio.ReportNoDevice("Audio: the sound device could not be opened, sounds are recorded only");
                return null;
            }
            Raylib.AttachAudioMixedProcessor(Limiter);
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

    /// <summary>
    /// Keeps the device's streams in step with the game's loops: starts the new ones, stops the ended ones,
    /// passes on volume and pitch, and feeds every stream its next samples. Called once a frame.
    /// </summary>
    public unsafe void Update(AudioSystem audio)
    {
        IReadOnlyList<AudioLoop> loops = audio.Loops;
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            if (!_streams[i].Loop.IsPlaying)
            {
                Raylib.StopMusicStream(_streams[i].Music);
                Raylib.UnloadMusicStream(_streams[i].Music);
                _streams.RemoveAt(i);
            }
        }
        for (int i = 0; i < loops.Count; i++)
        {
            AudioLoop loop = loops[i];
            Stream? stream = null;
            for (int j = 0; j < _streams.Count; j++)
            {
                if (ReferenceEquals(_streams[j].Loop, loop))
                {
                    stream = _streams[j];
                    break;
                }
            }
            if (stream == null)
            {
                if (loop.Clip.Samples.Length == 0 || loop.Clip.SampleRate <= 0)
                {
                    continue;
                }
                NativeWave wave = WaveOf(loop.Clip);
                Music music;
                fixed (sbyte* type = WavType)
                {
                    music = Raylib.LoadMusicStreamFromMemory(type, (byte*)wave.Data, wave.Length);
                }
                music.Looping = true;
                Raylib.PlayMusicStream(music);
                stream = new Stream { Loop = loop, Music = music };
                _streams.Add(stream);
            }
            float volume = audio.EffectiveVolume(loop);
            if (volume != stream.Volume)
            {
                stream.Volume = volume;
                Raylib.SetMusicVolume(stream.Music, volume);
            }
            float pitch = Math.Clamp(loop.Pitch, 0.25f, 4f);
            if (pitch != stream.Pitch)
            {
                stream.Pitch = pitch;
                Raylib.SetMusicPitch(stream.Music, pitch);
            }
            Raylib.UpdateMusicStream(stream.Music);
        }
    }

    private unsafe NativeWave WaveOf(AudioClip clip)
    {
        if (_waves.TryGetValue(clip, out NativeWave wave))
        {
            return wave;
        }
        byte[] bytes = ToWav(ToPcm16(clip.Samples), clip.SampleRate);
        IntPtr data = (IntPtr)NativeMemory.Alloc((nuint)bytes.Length);
        Marshal.Copy(bytes, 0, data, bytes.Length);
        wave = new NativeWave(data, bytes.Length);
        _waves[clip] = wave;
        return wave;
    }

    /// <summary>A mono 16-bit PCM WAV file in memory.</summary>
    internal static byte[] ToWav(short[] pcm, int sampleRate)
    {
        int dataBytes = pcm.Length * 2;
        using var memory = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(memory, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            AudioRecorder.WriteWavHeader(w, sampleRate, dataBytes);
            foreach (short s in pcm)
            {
                w.Write(s);
            }
        }
        return memory.ToArray();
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

    public unsafe void Dispose()
    {
        foreach (Stream stream in _streams)
        {
            Raylib.StopMusicStream(stream.Music);
            Raylib.UnloadMusicStream(stream.Music);
        }
        _streams.Clear();
        foreach (NativeWave wave in _waves.Values)
        {
            NativeMemory.Free((void*)wave.Data);
        }
        _waves.Clear();
        foreach (Voices v in _sounds.Values)
        {
            for (int i = v.Count - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(v.Sounds[i]);
            }
            Raylib.UnloadSound(v.Sounds[0]);
        }
        _sounds.Clear();
        Raylib.DetachAudioMixedProcessor(Limiter);
        Raylib.CloseAudioDevice();
    }
}
