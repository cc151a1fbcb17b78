using LimoStrike.Engine;
using LimoStrike.Game.Consent;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.FrontEnd;

/// <summary>
/// The settings the front end reads, with defaults that work offline. Addresses use the reserved ".example"
/// domain until a real build puts its own pages in the settings file.
/// </summary>
public static class FrontEndSettings
{
    /// <summary>The maker's privacy-policy page, opened from the main menu and the in-game privacy panel.</summary>
    public const string PrivacyPage = "privacy.page";

    /// <summary>Prefix of the per-brand privacy pages: "privacy.page.brand0" to "privacy.page.brand10".</summary>
    public const string BrandPrivacyPagePrefix = "privacy.page.brand";

    /// <summary>The device the ad-mediation SDK serves test advertisements to (32 hexadecimal digits).</summary>
    public const string TestDevice = AdMediationSdk.TestDeviceSetting;

    /// <summary>The publishing brand the consent dialog dresses itself for (a number 0 to 10).</summary>
    public const string ConsentBrand = "consent.brand";

    /// <summary>Whether the platform has a back button: the phone's system back, the desktop's Escape.</summary>
    public const string HasBackButton = "platform.hasBackButton";

    public const string DefaultPrivacyPage = "https://zorbel.example/privacy/limo-strike";

    public static string PrivacyPageAddress(Settings settings) => settings.Get(PrivacyPage, DefaultPrivacyPage);

    public static string BrandPrivacyPageKey(int brandValue) => BrandPrivacyPagePrefix + brandValue;

    public static string DefaultBrandPrivacyPage(int brandValue) =>
        $"https://{((brand)brandValue).ToString().ToLowerInvariant()}.example/privacy";

    /// <summary>One address per brand value, indexed by the value.</summary>
    public static string[] BrandPrivacyPages(Settings settings) =>
        Enumerable.Range(0, 11).Select(b => settings.Get(BrandPrivacyPageKey(b), DefaultBrandPrivacyPage(b))).ToArray();

    public static string TestDeviceId(Settings settings) => settings.Get(TestDevice, AdMediationSdk.DefaultTestDevice);

    public static brand SelectedBrand(Settings settings) =>
        int.TryParse(settings.Get(ConsentBrand, "0"), out int b) ? (brand)b : brand.Zorbel;

    public static bool PlatformHasBackButton(Settings settings) => settings.GetBool(HasBackButton, true);
}
