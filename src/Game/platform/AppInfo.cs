/*
 * Reads the product name from the runtime's settings, with a built-in default, and derives the
 * platform name from the operating system the process runs on.
 */
using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>The application's product name and the running platform's name, as the engine would report them.</summary>
public static class AppInfo
{
    public const string ProductNameSetting = "app.productName";
    public const string DefaultProductName = "Limo Strike";

    public static string ProductName(Runtime runtime) => runtime.Settings.Get(ProductNameSetting, DefaultProductName);

    public static string PlatformName
    {
        get
        {
            if (OperatingSystem.IsAndroid())
            {
                return "Android";
            }
            if (OperatingSystem.IsWindows())
            {
                return "WindowsPlayer";
            }
            if (OperatingSystem.IsMacOS())
            {
                return "OSXPlayer";
            }
            // Reached by elimination, not by a Linux check, so FreeBSD, for example, also reads
            // LinuxPlayer.
            return "LinuxPlayer";
        }
    }
}
