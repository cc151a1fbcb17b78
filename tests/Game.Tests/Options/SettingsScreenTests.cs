/*
 * Drives the settings screen as a player would, by button taps and key presses, and compares what
 * it displays with what the running game does. Most checks come in pairs: the effect is read from
 * the runtime and the text from the screen's own labels. Tests of persistence dispose one TestGame
 * and start another on the same preference store, the only thing the test hands from one start to
 * the next. The key tests use the controls tab or bind through Controls directly, then press keys
 * to see which action answers.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Options;
using LimoStrike.Game.State;
using LimoStrike.Game.Vehicles;

namespace LimoStrike.Game.Tests.Options;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row begins with an empty
    /// store while both starts within one case share it.
    /// </summary>
    private readonly MemoryPreferenceStore _prefs = new();

    /// <summary>A start of the game on this test's preferences, at the main menu with the settings screen open.</summary>
    private TestGame SettingsOnTheMenu()
    {
        var game = new TestGame(prefs: _prefs);
        game.Load(SceneCatalogue.MainMenu);
        game.TapButton("SETTINGS");
        game.Tick();
        return game;
    }

    /// <summary>
    /// A button that is not on screen makes this throw, so a wrong name fails the test instead of
    /// comparing against null.
    /// </summary>
    private static string Label(TestGame game, string button) => InterfaceQuery.FindButton(game.Runtime, button)!.Label;

    /// <summary>
    /// The text argument is a path below GamePage, such as "MusicRow/MusicValue".
    /// </summary>
    private static string Shown(TestGame game, string text) => game.Object(SettingsScreen.RootName + "/Card/GamePage/" + text).GetComponent<Text>()!.Value;

    /// <summary>
    /// Each row holds the button to tap, the key InEffect switches on, and the value expected after
    /// exactly one tap. That value must differ from the default, and a new key needs its own arm in
    /// InEffect, which throws for unknown ones.
    /// </summary>
    public static TheoryData<string, string, string> Settings() => new()
    {
        { "MusicUp", "music volume", "0.8" },
        { "EffectsDown", "effects volume", "0.8" },
        { "ShakeToggle", "camera shake", "OFF" },
        { "QualityToggle", "picture", "LOW" },
        { SettingsScreen.WindowToggle, "window", "1600x900" },
        { SettingsScreen.FrameCapToggle, "frame cap", "30 FPS" },
        { SettingsScreen.TextSizeToggle, "interface scale", "1.1" },
    };

    /// <summary>What the game does with each setting, as a player would notice it.</summary>
    private static string InEffect(Runtime runtime, string what) => what switch
    {
        "music volume" => runtime.Audio.MusicVolume.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        "effects volume" => runtime.Audio.EffectsVolume.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        "camera shake" => CameraShake.TurnedOff(runtime) ? "OFF" : "ON",
        "picture" => RenderSettings.Of(runtime).Chosen.ToString().ToUpperInvariant(),
        "window" => DisplaySettings.Of(runtime).Window.Label,
        "frame cap" => DisplaySettings.CapLabel(DisplaySettings.Of(runtime).FrameCap),
        "interface scale" => runtime.InterfaceScale.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_applies_at_once_and_is_kept_for_the_next_start(string button, string what, string changed)
    {
        // Declared outside the first start because the second start compares its own text with it.
        string shownBefore;
        using (TestGame game = SettingsOnTheMenu())
        {
            string before = InEffect(game.Runtime, what);
            shownBefore = ShownFor(game, button);
            game.TapButton(button);

            // Guards the next check: if the default already equalled the expected value, a tap
            // that did nothing would pass.
            Assert.NotEqual(before, changed);
            Assert.Equal(changed, InEffect(game.Runtime, what));
            // Only a change of text is required here, since the wording on screen may differ from
            // the value InEffect gives.
            Assert.NotEqual(shownBefore, ShownFor(game, button));
        }
        // No button is tapped in this second start, so the changed value has to come from the
        // stored preferences.
        using (TestGame again = SettingsOnTheMenu())
        {
            Assert.Equal(changed, InEffect(again.Runtime, what));
            Assert.NotEqual(shownBefore, ShownFor(again, button));
        }
    }

    // A volume shows its value beside its buttons; every other setting on its own button.
    private static string ShownFor(TestGame game, string button) => button switch
    {
        "MusicUp" => Shown(game, "MusicRow/MusicValue"),
        "EffectsDown" => Shown(game, "EffectsRow/EffectsValue"),
        _ => Label(game, button),
    };

    [Fact]
    public void The_interface_is_laid_out_in_a_smaller_screen_at_a_larger_size_and_the_settings_still_fit()
    {
        using TestGame game = SettingsOnTheMenu();
        // One tap moves the interface scale to 1.1, as the row for this button in Settings
        // expects.
        game.TapButton(SettingsScreen.TextSizeToggle);

        UiRect screen = Canvas.ScreenOf(game.Runtime);
        // A larger scale leaves fewer layout units: 1280 / 1.1 is about 1163.6, compared to one
        // decimal place.
        Assert.Equal(1280f / 1.1f, screen.Width, 1);
        UiRect card = game.Object(SettingsScreen.RootName + "/Card").GetComponent<Panel>()!.Rect;
        // All four edges are checked, because a card that keeps its size in a shrunken layout
        // could overflow on any side.
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= screen.Width && card.Y + card.Height <= screen.Height, $"the card {card} leaves the screen {screen}");
    }

    [Fact]
    public void A_remapped_key_works_in_play_after_a_restart_and_the_old_key_no_longer_does()
    {
        using (TestGame game = SettingsOnTheMenu())
        {
            game.TapButton(SettingsScreen.ControlsTab);
            game.TapButton(SettingsScreen.KeyButton(PlayAction.Jump));
            // The tap alone puts the button into its waiting state; the next accepted key press
            // becomes the binding.
            Assert.Equal(SettingsScreen.WaitingLabel, Label(game, SettingsScreen.KeyButton(PlayAction.Jump)));
            game.Runtime.Input.TapKey(Key.K);
            game.Tick(2);
            Assert.Equal("K", Label(game, SettingsScreen.KeyButton(PlayAction.Jump)));
        }

        // The second start skips the settings screen and goes straight into play, so K can only be
        // known from the store.
        using var again = new TestGame(prefs: _prefs);
        again.Load("level1");
        again.TapButton("PLAY");
        again.Tick();
        Animator robot = again.Object("FinalRobot").GetComponent<Animator>()!;
        // The old key goes first: once K has set the jump animation, a check that J does not set
        // it would mean nothing.
        again.Runtime.Input.TapKey(Key.J);
        again.Tick();
        Assert.NotEqual(6, robot.GetInteger("currentAnimation"));
        again.Tick();
        again.Runtime.Input.TapKey(Key.K);
        again.Tick();
        // The value 6 is what a jump puts in currentAnimation, so the same number serves as the
        // negative check for J and the positive one for K.
        Assert.Equal(6, robot.GetInteger("currentAnimation"));
    }

    [Fact]
    public void A_key_in_use_swaps_the_arrows_and_escape_are_kept_and_reset_brings_back_every_default()
    {
        using TestGame game = SettingsOnTheMenu();
        game.TapButton(SettingsScreen.ControlsTab);
        string jump = SettingsScreen.KeyButton(PlayAction.Jump);
        string punch = SettingsScreen.KeyButton(PlayAction.Punch);

        game.TapButton(jump);
        // An arrow key is refused without ending the wait, which is why Space below is taken with
        // no second tap on the button.
        game.Runtime.Input.TapKey(Key.Up);
        game.Tick(2);
        Assert.Equal(SettingsScreen.WaitingLabel, Label(game, jump));
        game.Runtime.Input.TapKey(Key.Space);
        game.Tick(2);
        // Space belonged to Punch, so the two actions trade keys: Jump and Punch go from (J,
        // SPACE) to (SPACE, J), and neither is left without a key.
        Assert.Equal(("SPACE", "J"), (Label(game, jump), Label(game, punch)));
        Assert.Equal(Key.J, Controls.Of(game.Runtime).KeyOf(PlayAction.Punch));

        game.TapButton(punch);
        // Escape ends the wait and leaves the binding at J. The screen must also remain open, so
        // the same press may not act as the back key.
        game.Runtime.Input.TapKey(Key.Escape);
        game.Tick(2);
        Assert.Equal("J", Label(game, punch));
        Assert.NotNull(game.Runtime.Scenes.FindComponent<SettingsScreen>());

        game.TapButton(SettingsScreen.ResetKeys);
        Assert.Equal(("J", "SPACE"), (Label(game, jump), Label(game, punch)));
        // The labels above cover two actions; this goes through the whole action table and the
        // bindings themselves.
        Assert.All(Controls.Actions, a => Assert.Equal(a.DefaultKey, Controls.Of(game.Runtime).KeyOf(a.Action)));
    }

    [Fact]
    public void Moving_keys_remapped_drive_the_axes()
    {
        using TestGame game = SettingsOnTheMenu();
        Controls controls = Controls.Of(game.Runtime);
        // Bind reports whether the key was accepted, so a refusal fails here and not later as a
        // puzzling axis value.
        Assert.True(controls.Bind(PlayAction.Forward, Key.I));

        // SetKey holds the key down until it is released, which an axis needs.
        game.Runtime.Input.SetKey(Key.I, true);
        game.Tick();
        Assert.Equal(1f, game.Runtime.Input.GetAxis("Vertical"));
        game.Runtime.Input.SetKey(Key.I, false);
        game.Runtime.Input.SetKey(Key.W, true);
        game.Tick();
        Assert.Equal(0f, game.Runtime.Input.GetAxis("Vertical"));
    }
}
