using System.Text;
using LimoStrike.Engine;
using LimoStrike.Game.Platform;

namespace LimoStrike.Game.Ads;

/// <summary>
/// The game's one static entry point to advertising, analytics and the phone-side helper. Screens call it
/// from any scene; the SDK object it leans on outlives scene loads.
/// </summary>
public static class ZorbelUtills
{
    /// <summary>The phone-side helper class reached through the Java bridge.</summary>
    public static readonly string fullClassName = "com.zorbel.zorbelutils.Utills";

    public const int BannerPlacement = 1;
    public const int RewardedVideoPlacement = 4;
    public const string NoVideoToast = "No Video is Availble, Please Try Later.";

    // The characters that are escaped besides control and non-ASCII bytes.
    private const string Reserved = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    private static Runtime Runtime => GameRuntime.Current;

    public static void showBanner() => AdMediation.ShowBanner(BannerPlacement);

    public static void hideBanner()
    {
        log("Hiding Banner in Utils.");
        AdMediation.HideBanner();
    }

    /// <summary>Interstitials through the facade are switched off: the index is ignored and nothing happens.</summary>
    public static void showAd(int index)
    {
    }

    public static void showExitAd() => new JavaClass(Runtime, fullClassName).CallStatic("showExitDialog");

    /// <summary>Plays a rewarded video and at once fetches the next one, or tells the player none is ready.</summary>
    public static void showRewardedVideo()
    {
        if (AdMediation.IsRewardedVideoAvailable(RewardedVideoPlacement))
        {
            AdMediation.ShowRewardedVideo(RewardedVideoPlacement);
            AdMediation.LoadRewardedVideo(RewardedVideoPlacement);
        }
        else
        {
            new JavaClass(Runtime, fullClassName).CallStatic("showToast", NoVideoToast);
        }
    }

    public static void openRateApp() => UrlOpening.Open(Runtime, AdMediation.RateUsAddress);

    public static void sendFeedbackEmail()
    {
        Runtime runtime = Runtime;
        UrlOpening.Open(runtime, FeedbackMailLink(AdMediation.SupportEmailAddress, AppInfo.ProductName(runtime), AppInfo.PlatformName));
    }

    /// <summary>The mail link <see cref="sendFeedbackEmail"/> opens; the address itself is not escaped.</summary>
    public static string FeedbackMailLink(string supportAddress, string productName, string platformName)
    {
        string body = "Please Type Your Feedback Below";
        string subject = "Issues With: " + productName + " Platform: " + platformName;
        string escapedSubject = MyEscapeURL(subject);
        string escapedBody = MyEscapeURL(body);
        return "mailto:" + supportAddress + "?subject=" + escapedSubject + "&body=" + escapedBody;
    }

    /// <summary>URL escaping with every space as "%20" (a plus sign of the input is already "%2b" by then).</summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder();
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            if (b == (byte)' ')
            {
                sb.Append('+');
            }
            else if (b < 0x20 || b > 0x7E || Reserved.Contains((char)b))
            {
                sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                sb.Append((char)b);
            }
        }
        return sb.ToString().Replace("+", "%20");
    }

    /// <summary>Records a screen with both analytics services; never lets a failure reach the caller.</summary>
    public static void logScreen(string screenName)
    {
        try
        {
            // Each service is reached inside its own step: one that cannot even be set up fails only its
            // own event, and the SDK's event goes out before the engine's service is touched.
            try
            {
                AnalyticsSdk.Of(Runtime).DesignEvent(screenName, 1.0f);
            }
            catch (Exception e)
            {
                log(e.Message + ":IN LOG SCREEN:");
            }
            log("Analytics SDK event recorded: " + screenName);
            try
            {
                EngineAnalytics.Of(Runtime).CustomEvent(screenName);
            }
            catch (Exception e)
            {
                log(e.Message + ":IN LOG SCREEN:");
            }
            log("Engine analytics event recorded: " + screenName);
        }
        catch (Exception e)
        {
            LogOrConsole("Error While Loging Screen::" + e.Message);
        }
    }

    public static void log(string msg) => Runtime.Log.Write(msg);

    // The outer failure may be that there is no runtime to log to at all.
    private static void LogOrConsole(string line)
    {
        if (GameRuntime.IsInstalled)
        {
            Runtime.Log.Write(line);
        }
        else
        {
            Console.Error.WriteLine(line);
        }
    }
}
