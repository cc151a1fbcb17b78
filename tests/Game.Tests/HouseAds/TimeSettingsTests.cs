/*
 * Starts a game whose six time settings hold unusable numbers and checks that each is refused with
 * a log line while the ads still come up. The test hands a settings dictionary to HouseAdGame,
 * which runs against the PromoSite shared through the class fixture. It then loads the main menu,
 * ticks past the ad delays and reads the scene components, static flags and log.
 */
using LimoStrike.Engine;
using LimoStrike.Game.Ads;
using LimoStrike.Game.HouseAds;
using LimoStrike.Game.Platform;
using ZorbelCrossPromoSystem;

namespace LimoStrike.Game.Tests.HouseAds;

/// <summary>Time settings no span of time can hold, on a main menu against the promotion server.</summary>
public sealed class TimeSettingsTests : IClassFixture<PromoSite>
{
    private readonly PromoSite _site;

    public TimeSettingsTests(PromoSite site) => _site = site;

    [Fact]
    public void Out_of_range_time_settings_are_refused_by_name_and_every_ad_still_builds()
    {
        // The values fail in different ways: 1e30 is finite but far above the maximum, 1e39 is
        // beyond the float range (about 3.4e38), NaN makes ordered comparisons false, and -1 lies
        // below the minimum of 0.
        var settings = new Dictionary<string, string>
        {
            [HouseAdSettings.TimeoutSeconds] = "1e30",
            [WebClient.TimeoutSetting] = "Infinity",
            [NativeAdNetwork.LoadSecondsSetting] = "1e30",
            [NativeAdNetwork.IconDelaySetting] = "NaN",
            [NativeAdNetwork.CoverDelaySetting] = "-1",
            [NativeAdNetwork.AdChoicesDelaySetting] = "1e39",
        };
        using var game = new HouseAdGame(_site, settings);

        game.LoadMainMenu().Settle();
        // The native ad loads in its default 0.4 s; the widget shows its first promotion 3 s after its icons are in.
        game.Tick(4 * 60);

        Assert.True(JSON_Interstitials.initializedInterstitials);
        Assert.True(JSON_Interstitials.exitInterstitialinitialized);
        Assert.True(game.List.initialized);
        NativeAdTest native = game.Runtime.Scenes.FindComponent<NativeAdTest>()!;
        Assert.Equal(NativeAdNetwork.TestTitle, native.title!.Value);
        Assert.NotNull(native.coverImage!.Sprite);
        Assert.NotNull(native.iconImage!.Sprite);
        Assert.NotNull(game.Runtime.Scenes.FindComponent<CustomCrossPromo>()!.GetComponent<Image>()!.Sprite);
        // Both sides are sorted, so the wording and number of refusals are fixed but not the order
        // in which the settings are read. A seventh line starting with "Setting " would fail the
        // test as well.
        Assert.Equal(new[]
        {
            "Setting 'houseads.timeoutSeconds' refused: '1e30' is not a number of seconds from 0.1 to 600; the default 15 is used",
            "Setting 'web.timeoutSeconds' refused: 'Infinity' is not a number of seconds from 0.1 to 600; the default 30 is used",
            "Setting 'native.loadSeconds' refused: '1e30' is not a number of seconds from 0 to 60; the default 0.4 is used",
            "Setting 'native.iconDelaySeconds' refused: 'NaN' is not a number of seconds from 0 to 60; the default 0 is used",
            "Setting 'native.coverDelaySeconds' refused: '-1' is not a number of seconds from 0 to 60; the default 0 is used",
            "Setting 'native.adChoicesDelaySeconds' refused: '1e39' is not a number of seconds from 0 to 60; the default 0 is used",
        }.Order(), game.Log.Where(l => l.StartsWith("Setting ", StringComparison.Ordinal)).Order());
        game.AssertNoExceptionLines();
    }
}
