using LimoStrike.Engine;
using LimoStrike.Game.Options;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Level;

/// <summary>
/// The pause dialogue's settings beside its buttons: music and effects volume in tenths (- and + buttons),
/// camera shake on or off, and the picture quality (auto, low, high). The dialogue is laid out in two columns,
/// its buttons on the left and these rows on the right, in an opaque box that keeps clear of the banner the
/// pause shows along the bottom. Every change is kept in the preferences at once.
/// </summary>
public sealed class PauseSettings : Behaviour
{
    /// <summary>
    /// These name the button objects. Both volume rows use the same "-" and "+" captions, so the
    /// names are what tells their buttons apart.
    /// </summary>
    public const string MusicDown = "MusicDown";
    public const string MusicUp = "MusicUp";
    public const string EffectsDown = "EffectsDown";
    public const string EffectsUp = "EffectsUp";
    public const string ShakeToggle = "ShakeToggle";
    public const string QualityToggle = "QualityToggle";

    /// <summary>The dialogue's button that opens the whole settings screen.</summary>
    public const string SettingsButton = "SettingsButton";

    public const float BoxWidth = 880f;
    private const float TitleHeight = 92f;
    private const float ButtonWidth = 340f;
    private const float ButtonHeight = 56f;
    private const float Gap = 12f;
    private const float Margin = 36f;
    private const float RowWidth = 400f;

    /// <summary>How far above the middle the box sits, so the bottom banner never reaches it.</summary>
    public const float AboveMiddle = 40f;

    private Text? _music;
    private Text? _effects;
    private int _shownMusic = -1;
    private int _shownEffects = -1;
    private Button? _shake;
    private Button? _quality;

    public static PauseSettings Build(SceneObject pauseDialogue)
    {
        SceneObject box = pauseDialogue.FindChild("Box")!;
        Panel panel = box.GetComponent<Panel>()!;
        // Nothing of play shows through the box, and the screen behind it is dimmed further than an end dialogue's.
        panel.Color = UiKit.DialogueBox.WithAlpha(255);
        if (pauseDialogue.GetComponent<Panel>() is Panel shade)
        {
            shade.Color = new Color(0, 0, 0, 170);
        }
        List<Button> buttons = box.Children.Select(c => c.GetComponent<Button>()).OfType<Button>().ToList();
        int rows = Math.Max(buttons.Count, 4);
        float height = TitleHeight + rows * (ButtonHeight + Gap) - Gap + Margin;
        panel.Place(Rect.Center(0, -AboveMiddle, BoxWidth, height));
        if (box.FindChild("Title")?.GetComponent<Text>() is Text title)
        {
            title.Place(Rect.Top(0, 18, BoxWidth - 2 * Margin, 60));
        }
        for (int i = 0; i < buttons.Count; i++)
        {
            buttons[i].Place(Rect.TopLeft(Margin, RowY(i), ButtonWidth, ButtonHeight));
        }
        UiKit.BackHint(box, Rect.TopRight(-Margin + 4, 30, 160, 30), TextAlign.Right);

        PauseSettings settings = box.AddComponent<PauseSettings>();
        settings._music = SettingRows.Volume(box, "Music", "MUSIC", RowRect(0), MusicDown, MusicUp, settings.MusicLess, settings.MusicMore);
        settings._effects = SettingRows.Volume(box, "Effects", "EFFECTS", RowRect(1), EffectsDown, EffectsUp, settings.EffectsLess, settings.EffectsMore);
        settings._shake = SettingRows.Choice(box, "Shake", "CAMERA SHAKE", RowRect(2), ShakeToggle, settings.ToggleShake);
        settings._quality = SettingRows.Choice(box, "Quality", "PICTURE", RowRect(3), QualityToggle, settings.NextQuality);
        return settings;
    }

    private static float RowY(int i) => TitleHeight + i * (ButtonHeight + Gap);

    private static Rect RowRect(int i) => Rect.TopRight(-Margin, RowY(i), RowWidth, ButtonHeight);

    public override void OnEnabled() => Refresh();

    public void MusicLess() => Change(() => SettingChoices.ChangeMusic(Runtime, -1));

    public void MusicMore() => Change(() => SettingChoices.ChangeMusic(Runtime, +1));

    public void EffectsLess() => Change(() => SettingChoices.ChangeEffects(Runtime, -1));

    public void EffectsMore() => Change(() => SettingChoices.ChangeEffects(Runtime, +1));

    public void ToggleShake() => Change(() => SettingChoices.ToggleShake(Runtime));

    /// <summary>Auto, then low, then high, then auto again; the window follows from the next frame.</summary>
    public void NextQuality() => Change(() => SettingChoices.NextQuality(Runtime));

    private void Change(Action change)
    {
        change();
        Refresh();
    }

    // The settings screen opened from here may have changed them too.
    public override void OnFrameStep() => Refresh();

    private void Refresh()
    {
        Runtime runtime = Runtime;
        int music = SettingChoices.MusicVolume(runtime);
        if (_music != null && music != _shownMusic)
        {
            _shownMusic = music;
            _music.Value = SettingChoices.Tenths(music);
        }
        int effects = SettingChoices.EffectsVolume(runtime);
        if (_effects != null && effects != _shownEffects)
        {
            _shownEffects = effects;
            _effects.Value = SettingChoices.Tenths(effects);
        }
        if (_shake != null)
        {
            bool on = SettingChoices.ShakeOn(runtime);
            _shake.Label = on ? "ON" : "OFF";
            _shake.Color = on ? UiKit.ButtonBlue : UiKit.ButtonGrey;
        }
        if (_quality != null)
        {
            _quality.Label = SettingChoices.QualityLabel(runtime);
        }
    }
}
