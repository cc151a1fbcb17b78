using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>The one place the game hands an address to the system's URL opener (only http, https and mailto go out).</summary>
public static class UrlOpening
{
    public static void Open(Runtime runtime, string address) => runtime.Urls.Open(address);
}
