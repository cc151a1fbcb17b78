/*
 * Forwards static calls to the one AdMediationSdk kept in the installed runtime's services, so
 * callers need no runtime and nothing is stored here.
 */
namespace LimoStrike.Game.Platform;

/// <summary>The ad-mediation SDK's static entry points, as the game's screens call them.</summary>
public static class AdMediation
{
    /// <summary>
    /// Looked up on every use, so a later GameRuntime.Use takes effect at once; with no runtime
    /// installed it throws InvalidOperationException.
    /// </summary>
    private static AdMediationSdk Sdk => AdMediationSdk.Of(GameRuntime.Current);

    public static string ConfiguredTestDevice => Sdk.ConfiguredTestDevice;

    public static void RegisterTestDevice(string deviceId) => Sdk.RegisterTestDevice(deviceId);

    public static void Initialise(bool consent) => Sdk.Initialise(consent);

    public static void ShowBanner(int placement) => Sdk.ShowBanner(placement);

    public static void HideBanner() => Sdk.HideBanner();

    public static void ShowInterstitial(int placement) => Sdk.ShowInterstitial(placement);

    public static bool IsRewardedVideoAvailable(int placement) => Sdk.IsRewardedVideoAvailable(placement);

    public static void ShowRewardedVideo(int placement) => Sdk.ShowRewardedVideo(placement);

    /// <summary>
    /// Only records the request; availability comes from a setting, so loading does not change it.
    /// </summary>
    public static void LoadRewardedVideo(int placement) => Sdk.LoadRewardedVideo(placement);

    public static string RateUsAddress => Sdk.RateUsAddress;

    public static string SupportEmailAddress => Sdk.SupportEmailAddress;
}
