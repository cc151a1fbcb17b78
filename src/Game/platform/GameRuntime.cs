using LimoStrike.Engine;

namespace LimoStrike.Game.Platform;

/// <summary>
/// The runtime the game is installed in. Static entry points (the ad facade, the SDK stand-ins) have no
/// component to reach it through, so installing the game records it here.
/// </summary>
public static class GameRuntime
{
    private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("the game is not installed in a runtime");

    public static bool IsInstalled => _current != null;

    public static void Use(Runtime? runtime) => _current = runtime;
}
