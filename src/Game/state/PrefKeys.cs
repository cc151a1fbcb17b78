namespace LimoStrike.Game.State;

/// <summary>
/// Every key the game keeps in the preference store. All values are integers; a missing key reads 0.
/// </summary>
public static class PrefKeys
{
    /// <summary>The coin balance; completing a level adds the reward, <c>CoinsDeduction</c> takes coins off (no lower bound).</summary>
    public const string CashPref = "CashPref";

    /// <summary>The highest level the player may play (0 reads as 1; 26 after the last level until the selection clamps it).</summary>
    public const string LevelOpen = "LevelOpen";

    /// <summary>How many missions are open (0 reads as 1; 6 after the last mission until the selection clamps it).</summary>
    public const string MissionOpen = "MissionOpen";

    /// <summary>Present once the first-run privacy notice has been shown; only presence matters.</summary>
    public const string PrivacyPolicy = "PrivacyPolicy";

    /// <summary>0: the consent dialog still has to be shown; 1: it need not be shown again.</summary>
    public const string ShowConsent = "showConsent";

    /// <summary>1: the player allows personalised advertising; 0: not.</summary>
    public const string SetConsent = "setConsent";

    /// <summary>When not 0 the consent dialog skips its start-up logic.</summary>
    public const string ComingFromOtherScene = "Coming_From_OtherScene";

    /// <summary>The longest endless run flown, in whole metres.</summary>
    public const string BestFlightDistance = "BestFlightDistance";

    /// <summary>Music volume in tenths, 0..10; a missing key reads as the default (7).</summary>
    public const string MusicVolume = "MusicVolume";

    /// <summary>Sound-effects volume in tenths, 0..10; a missing key reads as the default (9).</summary>
    public const string EffectsVolume = "EffectsVolume";

    /// <summary>1: the camera does not shake when a hit lands; 0 or missing: it does.</summary>
    public const string CameraShakeOff = "CameraShakeOff";

    /// <summary>The garage's armour grade, 0..3: each grade adds armour to every ridden vehicle's start.</summary>
    public const string UpgradeArmour = "UpgradeArmour";

    /// <summary>The garage's clock grade, 0..3: each grade adds seconds to every level's countdown.</summary>
    public const string UpgradeClock = "UpgradeClock";

    /// <summary>The paint the limo and the robot wear in every level, an index into the garage's paints (0 the free one).</summary>
    public const string LimoPaint = "LimoPaint";

    /// <summary>Stars of level N's best win, 1..3; missing until the level is won.</summary>
    public static string LevelStars(int level) => "LevelStars" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The most whole seconds left on level N's countdown in any win; missing until the level is won.</summary>
    public static string LevelBest(int level) => "LevelBest" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>1 once paint N has been bought (the free paint needs no key).</summary>
    public static string PaintOwned(int paint) => "PaintOwned" + paint.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The picture quality chosen (0 auto, 1 low, 2 high); kept by the engine's render settings.</summary>
    public const string RenderQuality = Engine.RenderSettings.QualityPref;

    /// <summary>The window's size, place and full-screen state (1 full screen), as chosen or as last left.</summary>
    public const string WindowWidth = Engine.DisplaySettings.WindowWidthPref;
    public const string WindowHeight = Engine.DisplaySettings.WindowHeightPref;
    public const string WindowX = Engine.DisplaySettings.WindowXPref;
    public const string WindowY = Engine.DisplaySettings.WindowYPref;
    public const string WindowFullScreen = Engine.DisplaySettings.FullScreenPref;

    /// <summary>0 or missing: vsync at 60; a positive number: that many frames a second at most; -1: no cap.</summary>
    public const string FrameCap = Engine.DisplaySettings.FrameCapPref;

    /// <summary>The interface's size in percent (missing: 100).</summary>
    public const string InterfaceScale = Engine.DisplaySettings.InterfaceScalePref;

    // The keys of play, each the number of its key; missing means the default (see Options.Controls).
    public const string KeyForward = "KeyForward";
    public const string KeyBack = "KeyBack";
    public const string KeyLeft = "KeyLeft";
    public const string KeyRight = "KeyRight";
    public const string KeyPunch = "KeyPunch";
    public const string KeyJump = "KeyJump";
    public const string KeyChangeForm = "KeyChangeForm";
    public const string KeyTransform = "KeyTransform";
    public const string KeyRide = "KeyRide";
    public const string KeyView = "KeyView";
    public const string KeyPause = "KeyPause";

    public static IReadOnlyList<string> All { get; } = new[]
    {
        CashPref, LevelOpen, MissionOpen, PrivacyPolicy, ShowConsent, SetConsent, ComingFromOtherScene,
        MusicVolume, EffectsVolume, CameraShakeOff, BestFlightDistance, UpgradeArmour, UpgradeClock, LimoPaint, RenderQuality,
        WindowWidth, WindowHeight, WindowX, WindowY, WindowFullScreen, FrameCap, InterfaceScale,
        KeyForward, KeyBack, KeyLeft, KeyRight, KeyPunch, KeyJump, KeyChangeForm, KeyTransform, KeyRide, KeyView, KeyPause,
    };
}
