namespace LimoStrike.Desktop.Tests.Fixtures;

/// <summary>
/// The game keeps one runtime per process (the screens' static entry points reach it), and this assembly's test
/// classes run side by side: a test that installs the game in this process holds this gate for as long as its
/// runtime is in use, or another class's runtime answers its banner and consent calls.
/// </summary>
public static class InProcessGame
{
    public static readonly Lock Gate = new();
}
