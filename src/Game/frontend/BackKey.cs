using LimoStrike.Engine;

namespace LimoStrike.Game.FrontEnd;

/// <summary>The back key as the selection screens read it: the moment it is let go.</summary>
internal static class BackKey
{
    public static bool Released(InputState input) => input.BackKeyUp;

    /// <summary>The screens' back moves are for platforms with a back button (the phone's, the desktop's Escape).</summary>
    public static bool PlatformHasOne(Runtime runtime) => FrontEndSettings.PlatformHasBackButton(runtime.Settings);
}
