using LimoStrike.Engine;
using LimoStrike.Game.Platform;
using LimoStrike.Game.UI;

namespace LimoStrike.Game.Options;

/// <summary>
/// The settings screen, over the main menu or the pause dialogue: a GAME page (music and effects volume,
/// camera shake, picture, window, frame rate, text size) and a CONTROLS page (every action's key, pressed
/// anew to change it, a key already used swapping; RESET KEYS; the pad's layout). Everything is kept in the
/// preferences and applied at once. BACK or the back key closes it (while a key is being waited for, the
/// back key only stops the wait).
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public const string RootName = "SettingsScreen";
    public const int SortOrder = 600;

    public const string WindowToggle = "WindowToggle";
    public const string FrameCapToggle = "FrameCapToggle";
    public const string TextSizeToggle = "TextSizeToggle";
    public const string GameTab = "GameTab";
    public const string ControlsTab = "ControlsTab";
    public const string ResetKeys = "ResetKeys";
    public const string BackButton = "SettingsBack";

    /// <summary>The button of an action's key: "KeyPunch", "KeyForward".</summary>
    public static string KeyButton(PlayAction action) => "Key" + action;

    public const string WaitingLabel = "PRESS A KEY";

    private const float CardWidth = 940f;
    private const float CardHeight = 520f;
    private const float RowHeight = 42f;
    private const float RowStep = 50f;
    private const float PageTop = 140f;

    private SceneObject _gamePage = null!;
    private SceneObject _controlsPage = null!;
    private Button _gameTab = null!;
    private Button _controlsTab = null!;
    private Text _music = null!;
    private Text _effects = null!;
    private Button _shake = null!;
    private Button _quality = null!;
    private Button _window = null!;
    private Button _frameCap = null!;
    private Button _textSize = null!;
    private Text _keyNote = null!;
    private readonly Dictionary<PlayAction, Button> _keys = new();
    private PlayAction? _waitingFor;
    private long _waitFrom;
    private int? _bannerPlacement;

    /// <summary>Opens the screen over whatever shows (once: a second call finds the open one).</summary>
    public static SettingsScreen Open(Runtime runtime)
    {
        if (runtime.Scenes.FindComponent<SettingsScreen>() is SettingsScreen open)
        {
            return open;
        }
        SceneObject root = UiKit.Canvas(RootName, SortOrder);
        SettingsScreen screen = root.AddComponent<SettingsScreen>();
        screen.Build(root);
        runtime.Instantiate(root);
        // The banner along the bottom would cover the screen's last rows at a large text size; it comes back on closing.
        AdMediationSdk sdk = AdMediationSdk.Of(runtime);
        if (sdk.BannerShown)
        {
            screen._bannerPlacement = sdk.BannerPlacement;
            AdMediation.HideBanner();
        }
        screen.Refresh();
        return screen;
    }

    public bool ShowingControls => _controlsPage.ActiveSelf;

    private void Build(SceneObject root)
    {
        UiKit.Backdrop(root, "Blocker", UiKit.Blocker);
        UiKit.OnBack(root, Back);
        SceneObject card = UiKit.Panel(root, "Card", Rect.Center(0, 0, CardWidth, CardHeight), UiKit.DialogueBox.WithAlpha(255), 22, border: UiKit.DialogueBorder).SceneObject;
        UiKit.Text(card, "Title", "SETTINGS", Rect.Top(0, 16, 500, 54), 44, Color.White, bold: true, wrap: false);
        UiKit.Button(card, BackButton, "< BACK", Rect.TopLeft(24, 20, 150, 50), UiKit.Slate, Close, 24);
        UiKit.BackHint(card, Rect.TopLeft(28, 74, 150, 26));

        _gameTab = UiKit.FocusFirst(UiKit.Button(card, GameTab, "GAME", Rect.Top(-110, 80, 200, 46), UiKit.Orange, () => ShowPage(controls: false), 24));
        _controlsTab = UiKit.Button(card, ControlsTab, "CONTROLS", Rect.Top(110, 80, 200, 46), UiKit.Slate, () => ShowPage(controls: true), 24);

        _gamePage = UiKit.Child(card, "GamePage");
        BuildGamePage(_gamePage);
        _controlsPage = UiKit.Child(card, "ControlsPage", active: false);
        BuildControlsPage(_controlsPage);
    }

    private static Rect GameRow(int i) => Rect.Top(0, PageTop + i * RowStep, 720, RowHeight);

    private void BuildGamePage(SceneObject page)
    {
        _music = SettingRows.Volume(page, "Music", "MUSIC", GameRow(0), "MusicDown", "MusicUp",
            () => Change(() => SettingChoices.ChangeMusic(Runtime, -1)), () => Change(() => SettingChoices.ChangeMusic(Runtime, +1)));
        _effects = SettingRows.Volume(page, "Effects", "EFFECTS", GameRow(1), "EffectsDown", "EffectsUp",
            () => Change(() => SettingChoices.ChangeEffects(Runtime, -1)), () => Change(() => SettingChoices.ChangeEffects(Runtime, +1)));
        _shake = SettingRows.Choice(page, "Shake", "CAMERA SHAKE", GameRow(2), "ShakeToggle", () => Change(() => SettingChoices.ToggleShake(Runtime)), 240);
        _quality = SettingRows.Choice(page, "Quality", "PICTURE", GameRow(3), "QualityToggle", () => Change(() => SettingChoices.NextQuality(Runtime)), 240);
        _window = SettingRows.Choice(page, "Window", "WINDOW", GameRow(4), WindowToggle, () => Change(() => SettingChoices.NextWindow(Runtime)), 240);
        _frameCap = SettingRows.Choice(page, "FrameCap", "FRAME RATE", GameRow(5), FrameCapToggle, () => Change(() => SettingChoices.NextFrameCap(Runtime)), 240);
        _textSize = SettingRows.Choice(page, "TextSize", "TEXT SIZE", GameRow(6), TextSizeToggle, () => Change(() => SettingChoices.NextTextSize(Runtime)), 240);
    }

    private void BuildControlsPage(SceneObject page)
    {
        // Two columns of rows: the moves and pause on the left, the actions on the right, RESET KEYS under them.
        IReadOnlyList<ControlInfo> actions = Controls.Actions;
        const int perColumn = 6;
        for (int i = 0; i < actions.Count; i++)
        {
            ControlInfo info = actions[i];
            int column = i < perColumn ? 0 : 1;
            int row = column == 0 ? i : i - perColumn;
            Rect rect = Rect.Top(column == 0 ? -225 : 225, PageTop + row * RowStep, 420, RowHeight);
            PlayAction action = info.Action;
            _keys[action] = SettingRows.Choice(page, "Key" + action, info.Name, rect, KeyButton(action), () => WaitForKey(action), 170, 20);
        }
        UiKit.Button(page, ResetKeys, "RESET KEYS", Rect.Top(225, PageTop + 5 * RowStep, 420, RowHeight), UiKit.ButtonGrey, ResetToDefaults, 22);
        _keyNote = UiKit.Text(page, "KeyNote", "Arrow keys always move, Escape always goes back, F11 switches full screen.", Rect.Top(0, PageTop + 6 * RowStep - 4, 860, 28), 18, UiKit.Mist);
        UiKit.Text(page, "PadLayout", PadLayout(), Rect.Top(0, PageTop + 6 * RowStep + 24, 880, 56), 18, UiKit.TitleYellow, bold: true);
    }

    /// <summary>The pad's fixed layout, as the controls page shows it.</summary>
    public static string PadLayout()
    {
        var parts = new List<string> { "PAD:  LEFT STICK move / steer" };
        foreach (ControlInfo info in Controls.Actions)
        {
            if (info.Action is PlayAction.Forward or PlayAction.Back)
            {
                continue;
            }
            if (info.PadButton != Engine.Key.None)
            {
                parts.Add(info.PadName + " " + info.Name.ToLowerInvariant());
            }
        }
        parts.Add("RT / LT gas / brake");
        parts.Add("B or BACK goes back in menus");
        return string.Join("   ", parts);
    }

    private void ShowPage(bool controls)
    {
        CancelWait();
        _gamePage.SetActive(!controls);
        _controlsPage.SetActive(controls);
        _gameTab.Color = controls ? UiKit.Slate : UiKit.Orange;
        _controlsTab.Color = controls ? UiKit.Orange : UiKit.Slate;
    }

    private void Change(Action change)
    {
        change();
        Refresh();
    }

    /// <summary>The key button waits for the next key; the back key (or a tap elsewhere) stops the wait.</summary>
    public void WaitForKey(PlayAction action)
    {
        _waitingFor = action;
        _waitFrom = Time.FrameCount;
        _keyNote.Value = "Press the new key for " + Controls.Info(action).Name + ", or Escape to keep it.";
        Runtime.Focus.CaptureNextKey(TakeKey);
        Refresh();
    }

    private bool TakeKey(Key key)
    {
        if (_waitingFor is not PlayAction action)
        {
            return true;
        }
        if (key is Key.Escape or Key.GamepadBack or Key.GamepadB)
        {
            CancelWait();
            return true;
        }
        if (!Controls.Of(Runtime).Bind(action, key))
        {
            // Kept for their own jobs; go on waiting for another.
            _keyNote.Value = Controls.KeyName(key) + " is kept for its own job; press another key, or Escape.";
            return false;
        }
        _waitingFor = null;
        _keyNote.Value = Controls.Info(action).Name + " is now " + Controls.KeyName(key) + ".";
        Refresh();
        return true;
    }

    private void CancelWait()
    {
        if (_waitingFor == null)
        {
            return;
        }
        _waitingFor = null;
        Runtime.Focus.CancelCapture();
        Refresh();
    }

    public void ResetToDefaults()
    {
        CancelWait();
        Controls.Of(Runtime).ResetToDefaults();
        _keyNote.Value = "Every key is back to its default.";
        Refresh();
    }

    private void Back()
    {
        if (_waitingFor != null)
        {
            CancelWait();
            return;
        }
        Close();
    }

    public void Close()
    {
        CancelWait();
        if (_bannerPlacement is int placement)
        {
            _bannerPlacement = null;
            AdMediation.ShowBanner(placement);
        }
        Runtime.Destroy(SceneObject);
    }

    public override void OnFrameStep()
    {
        // A tap on anything else while a key is awaited stops the wait (the tap that began it is that frame's).
        if (_waitingFor != null && Input.Taps.Count > 0 && Time.FrameCount > _waitFrom)
        {
            CancelWait();
        }
    }

    private void Refresh()
    {
        Runtime runtime = Runtime;
        _music.Value = SettingChoices.Tenths(SettingChoices.MusicVolume(runtime));
        _effects.Value = SettingChoices.Tenths(SettingChoices.EffectsVolume(runtime));
        bool shake = SettingChoices.ShakeOn(runtime);
        _shake.Label = shake ? "ON" : "OFF";
        _shake.Color = shake ? UiKit.ButtonBlue : UiKit.ButtonGrey;
        _quality.Label = SettingChoices.QualityLabel(runtime);
        _window.Label = SettingChoices.WindowLabel(runtime);
        _frameCap.Label = SettingChoices.FrameCapLabel(runtime);
        _textSize.Label = SettingChoices.TextSizeLabel(runtime);
        Controls controls = Controls.Of(runtime);
        foreach ((PlayAction action, Button button) in _keys)
        {
            bool waiting = _waitingFor == action;
            button.Label = waiting ? WaitingLabel : Controls.KeyName(controls.KeyOf(action));
            button.Color = waiting ? UiKit.Orange : UiKit.ButtonBlue;
        }
    }
}
