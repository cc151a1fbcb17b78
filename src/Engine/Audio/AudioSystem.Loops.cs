namespace LimoStrike.Engine;

/// <summary>Which volume control a sound answers to.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>
/// A clip that plays round and round until stopped: the music, or an engine's hum. Volume and pitch may be
/// changed every frame; the host's device reads them when it updates its streams.
/// </summary>
public sealed class AudioLoop
{
    internal AudioLoop(AudioClip clip, AudioChannel channel)
    {
        Clip = clip;
        Channel = channel;
    }

    public AudioClip Clip { get; }

    public AudioChannel Channel { get; }

    /// <summary>0..1, before the channel's volume.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed: 1 as made, 2 an octave up.</summary>
    public float Pitch { get; set; } = 1f;

    public bool IsPlaying { get; internal set; }

    public override string ToString() => Clip.Name;
}

public sealed partial class AudioSystem
{
    private readonly List<AudioLoop> _loops = new();
    private float _musicVolume = 1f;
    private float _effectsVolume = 1f;

    /// <summary>0..1 for every one-shot and every effects loop.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>0..1 for the music.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
    }

    /// <summary>The loops playing now, music included; the host's device keeps its streams in step with them.</summary>
    public IReadOnlyList<AudioLoop> Loops => _loops;

    /// <summary>The music loop playing now, if any.</summary>
    public AudioLoop? Music { get; private set; }

    /// <summary>
    /// Plays <paramref name="clip"/> as the music, round and round. Asking for the track that is already
    /// playing carries on where it is, so a scene change within one mood does not restart the tune.
    /// </summary>
    public AudioLoop PlayMusic(AudioClip clip)
    {
        if (Music != null && ReferenceEquals(Music.Clip, clip))
        {
            return Music;
        }
        StopMusic();
        Music = StartLoop(clip, AudioChannel.Music);
        return Music;
    }

    public void StopMusic()
    {
        if (Music != null)
        {
            StopLoop(Music);
            Music = null;
        }
    }

    /// <summary>Starts a loop on a channel; keep the handle to change its volume and pitch and to stop it.</summary>
    public AudioLoop StartLoop(AudioClip clip, AudioChannel channel = AudioChannel.Effects)
    {
        var loop = new AudioLoop(clip, channel) { IsPlaying = true };
        _loops.Add(loop);
        // No log line here: a loop starts with the first scene, before a window has tried its device and can
        // say why there is none.
        _runtime.Calls.Record(channel == AudioChannel.Music ? "music" : "sound", "loop", clip.Name);
        return loop;
    }

    public void StopLoop(AudioLoop? loop)
    {
        if (loop == null || !loop.IsPlaying)
        {
            return;
        }
        loop.IsPlaying = false;
        _loops.Remove(loop);
    }

    /// <summary>What the device should play a loop at: its own volume times its channel's.</summary>
    public float EffectiveVolume(AudioLoop loop) =>
        Math.Clamp(loop.Volume, 0f, 1f) * (loop.Channel == AudioChannel.Music ? _musicVolume : _effectsVolume);
}
