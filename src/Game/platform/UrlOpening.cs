using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The one place the game hands an address to the system's URL opener (only http, https and mailto go out).
/// When the system cannot open it, <see cref="LinkDialog"/> shows the address for the player to copy.
/// </summary>
public static class UrlOpening
{
    public static void Open(Runtime runtime, string address)
    {
        LinkDialog dialog = LinkDialog.Of(runtime);
        runtime.Urls.Open(address);
        // No opener at all is known at once; an opener that gives up later is picked up by the dialogue itself.
        if (runtime.Urls.TryTakeFailure(out string failed))
        {
            dialog.Show(failed);
        }
    }
}
