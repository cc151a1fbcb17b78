using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Audio;

/// <summary>
/// The game's sound set-up: registers every clip by name, keeps the music and effects volumes from the
/// preferences, and plays the track that fits each scene (the menus' tune, or the mission's mood in a level).
/// </summary>
public sealed class GameAudio
{
    public const string Impact = "impact";
    public const string Explosion = "explosion";
    public const string Whoosh = "whoosh";
    public const string Footstep = "footstep";
    public const string FootstepOther = "footstep2";
    public const string Transformation = "transformation";
    public const string Tick = "tick";
    public const string LimoEngine = "limoEngine";
    public const string Coin = "coin";
    public const string CloseCall = "closeCall";

    /// <summary>Volumes are kept as tenths, 0..10.</summary>
    public const int VolumeSteps = 10;
    public const int DefaultMusicVolume = 7;
    public const int DefaultEffectsVolume = 9;

    private readonly Runtime _runtime;

    private GameAudio(Runtime runtime) => _runtime = runtime;

    public static GameAudio? Of(Runtime runtime) => runtime.Services.Get<GameAudio>();

    public static void Install(Runtime runtime)
    {
        Resources r = runtime.Resources;
        r.RegisterLazy(Impact, () => ActionSounds.Impact(Impact));
        r.RegisterLazy(Explosion, () => ActionSounds.Explosion(Explosion));
        r.RegisterLazy(Whoosh, () => ActionSounds.Whoosh(Whoosh));
        r.RegisterLazy(Footstep, () => ActionSounds.Footstep(Footstep, 0));
        r.RegisterLazy(FootstepOther, () => ActionSounds.Footstep(FootstepOther, 1));
        r.RegisterLazy(Transformation, () => ActionSounds.Transformation(Transformation));
        r.RegisterLazy(Tick, () => ActionSounds.Tick(Tick));
        r.RegisterLazy(LimoEngine, () => ActionSounds.EngineLoop(LimoEngine));
        r.RegisterLazy(Coin, () => ActionSounds.Coin(Coin));
        r.RegisterLazy(CloseCall, () => ActionSounds.CloseCall(CloseCall));
        foreach (string track in MusicTracks.Names)
        {
            string name = track;
            r.RegisterLazy(name, () => MusicTracks.Track(name));
        }
        var audio = new GameAudio(runtime);
        runtime.Services.Set(audio);
        audio.ApplyVolumes();
        // The track is made on a worker while the scene is built, ready when the scene starts it.
        runtime.SceneLoading += (scene, _) => MusicTracks.Prepare(TrackFor(scene));
        runtime.SceneLoaded += (scene, _) => audio.PlayMusicFor(scene);
    }

    public int MusicVolume => Math.Clamp(_runtime.Prefs.GetInt(PrefKeys.MusicVolume, DefaultMusicVolume), 0, VolumeSteps);

    public int EffectsVolume => Math.Clamp(_runtime.Prefs.GetInt(PrefKeys.EffectsVolume, DefaultEffectsVolume), 0, VolumeSteps);

    /// <summary>Sets a volume (tenths, clamped to 0..10), keeps it in the preferences and applies it at once.</summary>
    public void SetMusicVolume(int tenths)
    {
        _runtime.Prefs.SetInt(PrefKeys.MusicVolume, Math.Clamp(tenths, 0, VolumeSteps));
        ApplyVolumes();
    }

    public void SetEffectsVolume(int tenths)
    {
        _runtime.Prefs.SetInt(PrefKeys.EffectsVolume, Math.Clamp(tenths, 0, VolumeSteps));
        ApplyVolumes();
    }

    public void ApplyVolumes()
    {
        _runtime.Audio.MusicVolume = MusicVolume / (float)VolumeSteps;
        _runtime.Audio.EffectsVolume = EffectsVolume / (float)VolumeSteps;
    }

    /// <summary>The track for a scene: a level plays its mission's mood, the endless run the first mission's, everything else the menus' tune.</summary>
    public static string TrackFor(string scene)
    {
        if (LevelNumbers.TryLevelFromSceneName(scene, out int level) && level >= 1 && level <= LevelNumbers.LevelCount)
        {
            return MusicTracks.OfMission(LevelNumbers.MissionOf(level));
        }
        return scene == SceneCatalogue.EndlessRun ? MusicTracks.OfMission(1) : MusicTracks.Menu;
    }

    private void PlayMusicFor(string scene)
    {
        AudioClip? track = _runtime.Resources.Load<AudioClip>(TrackFor(scene));
        if (track != null)
        {
            _runtime.Audio.PlayMusic(track);
        }
    }

    /// <summary>Plays a registered clip as a one-shot at the effects volume.</summary>
    public static void PlayEffect(Runtime runtime, string clip, float volume = 1f)
    {
        if (runtime.Resources.Load<AudioClip>(clip) is AudioClip c)
        {
            runtime.Audio.Play(c, volume);
        }
    }
}
