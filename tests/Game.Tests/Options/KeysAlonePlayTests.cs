using System.Numerics;
using LimoStrike.Engine;
using LimoStrike.Game.State;

namespace LimoStrike.Game.Tests.Options;

/// <summary>
/// A new player's whole road without the mouse: from the first start (consent, privacy notice) through the
/// menus into level 1, moving and punching there, pausing, and out to the main menu again; once with the
/// keyboard alone, once with the gamepad alone.
/// </summary>
[Trait("Category", "Slow")]
public sealed class KeysAlonePlayTests
{
    /// <summary>The presses each device makes for the menu's moves.</summary>
    public sealed record Device(string Name, Key Press, Key Down, Key Back, Key Pause, Key Punch, Action<InputState, bool> Forward)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Device> Devices() => new()
    {
        new Device("keyboard", Key.Enter, Key.Down, Key.Escape, Key.Escape, Key.Space, (input, on) => input.SetKey(Key.W, on)),
        new Device("gamepad", Key.GamepadA, Key.GamepadDown, Key.GamepadB, Key.GamepadStart, Key.GamepadA, (input, on) => input.SetStickOverride(right: false, on ? new Vector2(0f, 1f) : null)),
    };

    [Theory]
    [MemberData(nameof(Devices))]
    public void From_a_first_start_into_level_one_and_back_to_the_main_menu(Device device)
    {
        // The house-ad feeds arrive frame by frame, as on any machine, so the first-load cover goes at its pace.
        using var game = new TestGame(new Dictionary<string, string> { [WebRequest.LockstepSetting] = "true" });
        game.Load(SceneCatalogue.StartUp);

        Assert.Equal("I AGREE", FocusedLabel(game));
        Press(game, device.Press);
        TickUntil(game, () => game.Runtime.Scenes.CurrentName == SceneCatalogue.MainMenu && FocusedLabel(game) != null, 900);
        Assert.Equal("OK", FocusedLabel(game));
        Press(game, device.Press);
        Assert.Equal("PLAY", FocusedLabel(game));
        Press(game, device.Press);

        TickUntil(game, () => FocusedName(game) == "Mission1", 300);
        Press(game, device.Press);
        TickUntil(game, () => FocusedName(game) == "Level1", 300);
        Press(game, device.Press);
        TickUntil(game, () => game.Runtime.Scenes.CurrentName == "level1" && FocusedLabel(game) == "PLAY", 600);
        Press(game, device.Press);
        Assert.True(game.Setup.isTimeCount);

        // In play the same keys belong to play: forward walks, the punch key punches.
        SceneObject robot = game.Object("FinalRobot");
        Vector3 start = robot.Transform.Position;
        device.Forward(game.Runtime.Input, true);
        game.TickSeconds(1.5f);
        device.Forward(game.Runtime.Input, false);
        Assert.True(Vector3.Distance(start, robot.Transform.Position) > 1f, $"the robot stayed at {start}");
        // The stick eases back to rest (and keeps the robot walking) for a moment after it is let go.
        game.TickSeconds(0.5f);
        game.Runtime.Input.TapKey(device.Punch);
        game.Tick();
        // The punch's animation is asked for on the frame of the press.
        Assert.Equal(55, robot.GetComponent<Animator>()!.GetInteger("currentAnimation"));
        game.Tick();

        Press(game, device.Pause);
        Assert.True(game.Shown("Canvas/PauseDialogue"));
        // Pausing shows the test interstitial; once it can close, one back press closes it and only it.
        game.TickSeconds(1.6f);
        Press(game, device.Back);
        Assert.False(game.Sdk.InterstitialShown);
        Assert.True(game.Shown("Canvas/PauseDialogue"));
        Assert.Equal("RESUME", FocusedLabel(game));
        for (int i = 0; i < 3; i++)
        {
            Press(game, device.Down);
        }
        Assert.Equal("MAIN MENU", FocusedLabel(game));
        Press(game, device.Press);

        TickUntil(game, () => game.Runtime.Scenes.CurrentName == SceneCatalogue.MainMenu, 900);
        TickUntil(game, () => FocusedLabel(game) == "PLAY", 300);
    }

    private static string? FocusedLabel(TestGame game) => game.Runtime.Focus.Current?.Label;

    private static string? FocusedName(TestGame game) => game.Runtime.Focus.Current?.SceneObject.Name;

    /// <summary>A press: the key's frame down, then a frame up.</summary>
    private static void Press(TestGame game, Key key)
    {
        game.Runtime.Input.TapKey(key);
        game.Tick(2);
    }

    private static void TickUntil(TestGame game, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            game.Tick();
        }
        Assert.True(done(), $"not reached within {frames} frames; scene {game.Runtime.Scenes.CurrentName}, focus on {FocusedName(game) ?? "nothing"}");
    }
}
