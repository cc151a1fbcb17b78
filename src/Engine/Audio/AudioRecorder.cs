namespace LimoStrike.Engine;

/// <summary>
/// Writes what the game plays to a 16-bit mono PCM WAV file: every one-shot at the volume it was played with and
/// every loop (the music, an engine's hum) at its channel's volume and its pitch, mixed the way the sound device
/// mixes them (summed, then <see cref="AudioMix.SoftLimit"/>) and timed by the frames' unscaled time. It needs no device, so a
/// headless run or one on a machine without a sound card is heard all the same.
/// </summary>
public sealed class AudioRecorder : IDisposable
{
    public const int SampleRate = 22050;

    /// <summary>The device plays a clip on at most this many voices at once and cuts the oldest for a fifth.</summary>
    public const int VoicesPerClip = 4;

    private const int HeaderBytes = 44;

    private readonly Runtime _runtime;
    private readonly BinaryWriter _out;
    private readonly List<Voice> _voices = new();
    private float[] _mix = new float[1024];
    private double _owed;
    private long _samples;
    private bool _closed;

    private sealed class Voice
    {
        public required AudioClip Clip;
        public AudioLoop? Loop;
        public float Volume;
        public double Position;
        public long Started;
    }

    private AudioRecorder(Runtime runtime, FileStream file)
    {
        _runtime = runtime;
        _out = new BinaryWriter(new BufferedStream(file, 1 << 16));
        WriteHeader(0);
        runtime.FrameEnded += MixFrame;
    }

    /// <summary>Starts recording into <paramref name="path"/>, replacing any file there; the file is complete once disposed.</summary>
    public static AudioRecorder Start(Runtime runtime, string path)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        var recorder = new AudioRecorder(runtime, file);
        runtime.Audio.Recorder = recorder;
        return recorder;
    }

    /// <summary>Samples written so far.</summary>
    public long Samples => _samples;

    /// <summary>A one-shot the game played, at its final volume (the effects volume included).</summary>
    internal void Played(AudioClip clip, float volume)
    {
        if (_closed || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return;
        }
        Voice? oldest = null;
        int playing = 0;
        foreach (Voice v in _voices)
        {
            if (v.Loop == null && ReferenceEquals(v.Clip, clip))
            {
                playing++;
                if (oldest == null || v.Started < oldest.Started)
                {
                    oldest = v;
                }
            }
        }
        if (playing >= VoicesPerClip && oldest != null)
        {
            _voices.Remove(oldest);
        }
        _voices.Add(new Voice { Clip = clip, Volume = Math.Clamp(volume, 0f, 1f), Started = _samples });
    }

    // Each frame adds as many samples as its unscaled time lasted, carrying the fraction to the next.
    private void MixFrame()
    {
        if (_closed)
        {
            return;
        }
        _owed += _runtime.Time.UnscaledDeltaTime * SampleRate;
        int count = (int)_owed;
        _owed -= count;
        if (count <= 0)
        {
            return;
        }
        FollowLoops();
        if (_mix.Length < count)
        {
            _mix = new float[count];
        }
        Array.Clear(_mix, 0, count);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (!Mix(_voices[i], count))
            {
                _voices.RemoveAt(i);
            }
        }
        for (int i = 0; i < count; i++)
        {
            // The device sums its voices and limits the sum; so does the recording.
            float s = AudioMix.SoftLimit(_mix[i]);
            _out.Write((short)MathF.Round(s * short.MaxValue));
        }
        _samples += count;
    }

    // A loop the game has started gets a voice; one it has stopped loses its voice.
    private void FollowLoops()
    {
        IReadOnlyList<AudioLoop> loops = _runtime.Audio.Loops;
        _voices.RemoveAll(v => v.Loop != null && !v.Loop.IsPlaying);
        foreach (AudioLoop loop in loops)
        {
            bool voiced = false;
            foreach (Voice v in _voices)
            {
                if (ReferenceEquals(v.Loop, loop))
                {
                    voiced = true;
                    break;
                }
            }
            if (!voiced && loop.Clip.Samples.Length > 0 && loop.Clip.SampleRate > 0)
            {
                _voices.Add(new Voice { Clip = loop.Clip, Loop = loop, Started = _samples });
            }
        }
    }

    /// <summary>Adds <paramref name="count"/> samples of the voice to the mix; false once a one-shot has played out.</summary>
    private bool Mix(Voice v, int count)
    {
        float[] source = v.Clip.Samples;
        int length = source.Length;
        float volume = v.Loop != null ? _runtime.Audio.EffectiveVolume(v.Loop) : v.Volume;
        double step = v.Clip.SampleRate / (double)SampleRate * (v.Loop != null ? Math.Clamp(v.Loop.Pitch, 0.25f, 4f) : 1f);
        double position = v.Position;
        for (int i = 0; i < count; i++)
        {
            if (position >= length)
            {
                if (v.Loop == null)
                {
                    return false;
                }
                position %= length;
            }
            int at = (int)position;
            float frac = (float)(position - at);
            // A loop reads on across its seam into its own beginning.
            float next = at + 1 < length ? source[at + 1] : v.Loop != null ? source[0] : 0f;
            float sample = source[at] + (next - source[at]) * frac;
            if (float.IsFinite(sample))
            {
                _mix[i] += sample * volume;
            }
            position += step;
        }
        v.Position = position;
        return v.Loop != null || position < length;
    }

    private void WriteHeader(long samples) => WriteWavHeader(_out, SampleRate, (int)Math.Min(int.MaxValue - HeaderBytes, samples * 2));

    /// <summary>The 44-byte header of a mono 16-bit PCM WAV file holding <paramref name="dataBytes"/> of samples.</summary>
    public static void WriteWavHeader(BinaryWriter w, int sampleRate, int dataBytes)
    {
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
    }

    /// <summary>Stops recording and completes the file's header with its length.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }
        _closed = true;
        _runtime.FrameEnded -= MixFrame;
        if (ReferenceEquals(_runtime.Audio.Recorder, this))
        {
            _runtime.Audio.Recorder = null;
        }
        _out.Seek(0, SeekOrigin.Begin);
        WriteHeader(_samples);
        _out.Flush();
        _out.Dispose();
    }
}
