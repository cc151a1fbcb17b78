/*
 * Calls the static AdMediation entry points and reads the outcome from the AdMediationSdk
 * belonging to the running game. Those calls take no runtime argument, so each test creates its
 * TestGame before making them. Closing an ad goes through the real overlay, by its CLOSE button or
 * the Escape key, with frames ticked in between.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Tests.Platform;

public sealed class AdMediationSdkTests
{
    [Fact]
    public void Only_the_first_initialise_takes_effect()
    {
        using var game = new TestGame();
        AdMediation.RegisterTestDevice(AdMediation.ConfiguredTestDevice);
        AdMediation.Initialise(false);
        AdMediation.Initialise(true);

        AdMediationSdk sdk = AdMediationSdk.Of(game.Runtime);
        Assert.True(sdk.IsInitialised);
        // False comes from the first call; the second asked for true and changed nothing.
        Assert.False(sdk.PersonalisedAds);
        Assert.Equal(new[] { AdMediationSdk.DefaultTestDevice }, sdk.TestDevices);
        Assert.Equal(32, AdMediationSdk.DefaultTestDevice.Length);
        // The ignored second call is still logged, so the log shows what was asked for and not
        // what took effect.
        Assert.Equal(new[] { $"ads.registerTestDevice({AdMediationSdk.DefaultTestDevice})", "ads.initialise(False)", "ads.initialise(True)" }, game.Calls("ads"));
    }

    [Fact]
    public void Interstitial_closes_only_after_a_moment_even_while_paused()
    {
        using var game = new TestGame();
        // With the time scale at zero, the close delay has to count real time or the ad could
        // never be closed.
        game.Runtime.Time.Scale = 0;
        AdMediation.ShowInterstitial(3);
        AdMediationSdk sdk = AdMediationSdk.Of(game.Runtime);
        Assert.True(sdk.InterstitialShown);

        // Before CloseDelay has passed, Escape does nothing and no CLOSE button exists.
        game.Runtime.Input.TapKey(Key.Escape);
        game.Tick();
        Assert.True(sdk.InterstitialShown);
        Assert.Null(InterfaceQuery.FindButton(game.Runtime, "CLOSE"));

        game.TickSeconds(AdMediationOverlay.CloseDelay + 0.1f);
        Assert.True(InterfaceQuery.FindButton(game.Runtime, "CLOSE")!.Tap());
        Assert.False(sdk.InterstitialShown);

        // A second showing is needed to test the other way out: after the same delay, Escape
        // closes it too.
        AdMediation.ShowInterstitial(3);
        game.TickSeconds(AdMediationOverlay.CloseDelay + 0.1f);
        game.Runtime.Input.TapKey(Key.Escape);
        game.Tick();
        Assert.False(sdk.InterstitialShown);
    }

    [Fact]
    public void Test_ads_outlive_scene_loads_and_cover_the_scene()
    {
        // This setting makes the interstitial unavailable, so showing it is refused while the
        // banner still appears.
        using var game = new TestGame(new Dictionary<string, string> { [AdMediationSdk.InterstitialReadySetting] = "false" });
        game.Runtime.Scenes.LoadNow("MainMenu");
        AdMediation.ShowBanner(1);
        AdMediation.ShowInterstitial(3);
        Assert.False(AdMediationSdk.Of(game.Runtime).InterstitialShown);

        game.Runtime.Scenes.LoadNow("MissionSelection");

        Assert.True(AdMediationSdk.Of(game.Runtime).BannerShown);
        // The last canvas in the list is taken as the topmost, so the ads must come after the
        // newly loaded scene's canvases.
        Canvas top = InterfaceQuery.Canvases(game.Runtime).Last();
        Assert.Equal("AdMediationSdk", top.SceneObject.Name);
    }
}
