using System.Globalization;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Options;

/// <summary>
/// The settings the pause dialogue and the settings screen change, read and stepped in one place. Every
/// change is kept in the preferences and applied at once (the window's from its next frame).
/// </summary>
public static class SettingChoices
{
    public static int MusicVolume(Runtime runtime) => GameAudio.Of(runtime)?.MusicVolume ?? GameAudio.DefaultMusicVolume;

    public static int EffectsVolume(Runtime runtime) => GameAudio.Of(runtime)?.EffectsVolume ?? GameAudio.DefaultEffectsVolume;

    public static void ChangeMusic(Runtime runtime, int tenths)
    {
        if (GameAudio.Of(runtime) is GameAudio audio)
        {
            audio.SetMusicVolume(audio.MusicVolume + tenths);
        }
    }

    public static void ChangeEffects(Runtime runtime, int tenths)
    {
        if (GameAudio.Of(runtime) is GameAudio audio)
        {
            audio.SetEffectsVolume(audio.EffectsVolume + tenths);
            // A sample of the new loudness.
            GameAudio.PlayEffect(runtime, GameAudio.Tick);
        }
    }

    public static string Tenths(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static bool ShakeOn(Runtime runtime) => !CameraShake.TurnedOff(runtime);

    public static void ToggleShake(Runtime runtime) => runtime.Prefs.SetInt(PrefKeys.CameraShakeOff, ShakeOn(runtime) ? 1 : 0);

    public static string QualityLabel(Runtime runtime) => RenderSettings.Of(runtime).Chosen switch
    {
        RenderQuality.Low => "LOW",
        RenderQuality.High => "HIGH",
        _ => "AUTO",
    };

    /// <summary>Auto, then low, then high, then auto again.</summary>
    public static void NextQuality(Runtime runtime)
    {
        RenderSettings settings = RenderSettings.Of(runtime);
        settings.Choose(settings.Chosen switch
        {
            RenderQuality.Auto => RenderQuality.Low,
            RenderQuality.Low => RenderQuality.High,
            _ => RenderQuality.Auto,
        });
    }

    public static string WindowLabel(Runtime runtime) => DisplaySettings.Of(runtime).Window.Label;

    /// <summary>The next of the offered windows after the one shown (a size of its own goes to the first).</summary>
    public static void NextWindow(Runtime runtime)
    {
        DisplaySettings display = DisplaySettings.Of(runtime);
        display.ChooseWindow(Next(WindowChoice.Offered, Offered(display.Window)));
    }

    private static WindowChoice Offered(WindowChoice shown)
    {
        foreach (WindowChoice w in WindowChoice.Offered)
        {
            if (w.FullScreen ? shown.FullScreen : !shown.FullScreen && w.Width == shown.Width && w.Height == shown.Height)
            {
                return w;
            }
        }
        return WindowChoice.Offered[^1];
    }

    public static string FrameCapLabel(Runtime runtime) => DisplaySettings.CapLabel(DisplaySettings.Of(runtime).FrameCap);

    public static void NextFrameCap(Runtime runtime)
    {
        DisplaySettings display = DisplaySettings.Of(runtime);
        display.ChooseFrameCap(Next(DisplaySettings.OfferedCaps, display.FrameCap));
    }

    public static string TextSizeLabel(Runtime runtime) => DisplaySettings.Of(runtime).InterfaceScalePercent.ToString(CultureInfo.InvariantCulture) + "%";

    public static void NextTextSize(Runtime runtime)
    {
        DisplaySettings display = DisplaySettings.Of(runtime);
        display.ChooseInterfaceScale(Next(DisplaySettings.OfferedScales, display.InterfaceScalePercent));
    }

    /// <summary>The item after <paramref name="current"/>, round to the first; the first when it is not offered.</summary>
    private static T Next<T>(IReadOnlyList<T> offered, T current)
    {
        for (int i = 0; i < offered.Count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(offered[i], current))
            {
                return offered[(i + 1) % offered.Count];
            }
        }
        return offered[0];
    }
}
