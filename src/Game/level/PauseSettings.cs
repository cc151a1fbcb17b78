using System.Globalization;
using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.Audio;
using LimoStrike.Game.State;
using LimoStrike.Game.UI;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Level;

/// <summary>
/// The pause dialogue's settings under its buttons: music and effects volume in tenths (- and + buttons),
/// camera shake on or off, and the picture quality (auto, low, high). Every change is kept in the
/// preferences at once.
/// </summary>
public sealed class PauseSettings : Behaviour
{
    public const string MusicDown = "MusicDown";
    public const string MusicUp = "MusicUp";
    public const string EffectsDown = "EffectsDown";
    public const string EffectsUp = "EffectsUp";
    public const string ShakeToggle = "ShakeToggle";
    public const string QualityToggle = "QualityToggle";

    private const float RowHeight = 50f;
    private const float RowGap = 10f;

    private Text? _music;
    private Text? _effects;
    private Button? _shake;
    private Button? _quality;

    public static PauseSettings Build(SceneObject pauseDialogue)
    {
        SceneObject box = pauseDialogue.FindChild("Box")!;
        Panel panel = box.GetComponent<Panel>()!;
        float added = 4 * (RowHeight + RowGap) + 10f;
        panel.Size += new Vector2(0f, added);
        PauseSettings settings = box.AddComponent<PauseSettings>();
        // Bottom up: picture, shake, effects, music; the dialogue's buttons keep their places above.
        const float bottom = -30f;
        const float step = RowHeight + RowGap;
        settings._music = Row(box, "Music", "MUSIC", bottom - 3 * step, MusicDown, MusicUp, settings.MusicLess, settings.MusicMore);
        settings._effects = Row(box, "Effects", "EFFECTS", bottom - 2 * step, EffectsDown, EffectsUp, settings.EffectsLess, settings.EffectsMore);
        UiKit.Text(box, "ShakeLabel", "CAMERA SHAKE", Rect.BottomLeft(40, bottom - step, 240, RowHeight), 24, UiKit.Mist, bold: true, align: TextAlign.Left);
        settings._shake = UiKit.Button(box, ShakeToggle, "ON", Rect.BottomRight(-40, bottom - step, 180, RowHeight), UiKit.ButtonBlue, settings.ToggleShake, 24);
        UiKit.Text(box, "QualityLabel", "PICTURE", Rect.BottomLeft(40, bottom, 240, RowHeight), 24, UiKit.Mist, bold: true, align: TextAlign.Left);
        settings._quality = UiKit.Button(box, QualityToggle, "AUTO", Rect.BottomRight(-40, bottom, 180, RowHeight), UiKit.ButtonBlue, settings.NextQuality, 24);
        return settings;
    }

    private static Text Row(SceneObject box, string name, string label, float y, string down, string up, Action less, Action more)
    {
        UiKit.Text(box, name + "Label", label, Rect.BottomLeft(40, y, 200, RowHeight), 24, UiKit.Mist, bold: true, align: TextAlign.Left);
        UiKit.Button(box, down, "-", Rect.BottomRight(-160, y, 60, RowHeight), UiKit.ButtonGrey, less, 30);
        Text value = UiKit.Text(box, name + "Value", "", Rect.BottomRight(-100, y, 60, RowHeight), 26, Color.White, bold: true);
        UiKit.Button(box, up, "+", Rect.BottomRight(-40, y, 60, RowHeight), UiKit.ButtonGrey, more, 30);
        return value;
    }

    public override void OnEnabled() => Refresh();

    public void MusicLess() => Change(music: -1);

    public void MusicMore() => Change(music: +1);

    public void EffectsLess() => Change(effects: -1);

    public void EffectsMore() => Change(effects: +1);

    public void ToggleShake()
    {
        IPreferenceStore prefs = Runtime.Prefs;
        prefs.SetInt(PrefKeys.CameraShakeOff, CameraShake.TurnedOff(Runtime) ? 0 : 1);
        Refresh();
    }

    /// <summary>Auto, then low, then high, then auto again; the window follows from the next frame.</summary>
    public void NextQuality()
    {
        RenderSettings settings = RenderSettings.Of(Runtime);
        settings.Choose(settings.Chosen switch
        {
            RenderQuality.Auto => RenderQuality.Low,
            RenderQuality.Low => RenderQuality.High,
            _ => RenderQuality.Auto,
        });
        Refresh();
    }

    private void Change(int music = 0, int effects = 0)
    {
        if (GameAudio.Of(Runtime) is not GameAudio audio)
        {
            return;
        }
        if (music != 0)
        {
            audio.SetMusicVolume(audio.MusicVolume + music);
        }
        if (effects != 0)
        {
            audio.SetEffectsVolume(audio.EffectsVolume + effects);
            // A sample of the new loudness.
            GameAudio.PlayEffect(Runtime, GameAudio.Tick);
        }
        Refresh();
    }

    private void Refresh()
    {
        GameAudio? audio = GameAudio.Of(Runtime);
        if (_music != null && audio != null)
        {
            _music.Value = audio.MusicVolume.ToString(CultureInfo.InvariantCulture);
        }
        if (_effects != null && audio != null)
        {
            _effects.Value = audio.EffectsVolume.ToString(CultureInfo.InvariantCulture);
        }
        if (_shake != null)
        {
            bool off = CameraShake.TurnedOff(Runtime);
            _shake.Label = off ? "OFF" : "ON";
            _shake.Color = off ? UiKit.ButtonGrey : UiKit.ButtonBlue;
        }
        if (_quality != null)
        {
            RenderQuality chosen = RenderSettings.Of(Runtime).Chosen;
            _quality.Label = chosen switch
            {
                RenderQuality.Low => "LOW",
                RenderQuality.High => "HIGH",
                _ => "AUTO",
            };
        }
    }
}
