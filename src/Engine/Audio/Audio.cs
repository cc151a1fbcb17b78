namespace LimoStrike.Engine;

/// <summary>A sound: mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The record of one play of this clip, made once, so playing it allocates nothing.</summary>
    internal OutsideCall PlayCall => _playCall ??= new OutsideCall("sound", "play", new object?[] { Name });

    private OutsideCall? _playCall;

    public override string ToString() => Name;
}

/// <summary>Plays clips on a real device. The desktop provides one; headless runs have none.</summary>
public interface IAudioBackend
{
    void Play(AudioClip clip, float volume);
}

/// <summary>Plays one-shot clips through the backend and records every play.</summary>
public sealed partial class AudioSystem
{
    /// <summary>A clip asked for again this soon after it started is not layered on itself.</summary>
    public const double RestartSeconds = 0.05;

    private readonly Runtime _runtime;
    private readonly Dictionary<AudioClip, double> _lastStart = new(ReferenceEqualityComparer.Instance);
    private bool _saidNoDevice;

    internal AudioSystem(Runtime runtime, IAudioBackend? backend)
    {
        _runtime = runtime;
        Backend = backend;
    }

    public IAudioBackend? Backend { get; set; }

    /// <summary>Writes what is played to a file as well, device or none (see <see cref="AudioRecorder"/>).</summary>
    internal AudioRecorder? Recorder { get; set; }

    /// <summary>A host that tried a device and failed says why, once; sounds are then recorded without a second line.</summary>
    public void ReportNoDevice(string reason)
    {
        if (!_saidNoDevice)
        {
            _saidNoDevice = true;
            _runtime.Log.Write(reason);
        }
    }

    public void Play(AudioClip clip, float volume = 1f)
    {
        _runtime.Calls.Record(clip.PlayCall);
        // Two plays of one clip a few milliseconds apart (a ram's hit and its feedback in one frame) would add the
        // same wave to itself in step: twice as loud, clipped, and no fuller a sound. The first one plays.
        double now = _runtime.Time.UnscaledTimeSinceStart;
        if (_lastStart.TryGetValue(clip, out double started) && now - started < RestartSeconds && now >= started)
        {
            return;
        }
        _lastStart[clip] = now;
        Recorder?.Played(clip, volume * EffectsVolume);
        if (Backend == null)
        {
            if (!_saidNoDevice)
            {
                _saidNoDevice = true;
                _runtime.Log.Write("Audio: no sound device, sounds are recorded only");
            }
            return;
        }
        try
        {
            Backend.Play(clip, volume * EffectsVolume);
        }
        catch (Exception e)
        {
            _runtime.Log.WriteException($"playing sound '{clip.Name}'", (SceneObject?)null, e);
        }
    }
}

/// <summary>A sound source on an object; plays clips as one-shots.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    public AudioClip? Clip { get; set; }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }
        SceneObject.Runtime?.Audio.Play(clip, Volume * volumeScale);
    }

    public void Play() => PlayOneShot(Clip);
}
